using System.Reflection;
using System.Runtime.CompilerServices;

namespace Busline.Engine.Core;

/// <summary>
/// Puts every class-wide (static, writable) field of the game's assemblies back to its program-start value:
/// first to the type's default, then by running the class's static initialiser again.
/// </summary>
public static class ClassWideState
{
    /// <summary>Assemblies whose class-wide fields belong to the game.</summary>
    public static readonly string[] GameAssemblyNames = { "Busline.Engine", "Busline.Driving", "Busline.Game" };

    public const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every writable static field of the game's loaded assemblies (compiler-made types excluded).</summary>
    public static IEnumerable<FieldInfo> MutableFields(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || IsCompilerGenerated(type)) continue;
            foreach (var f in type.GetFields(StaticFields))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                yield return f;
            }
        }
    }

    public static IEnumerable<Assembly> GameAssemblies()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = a.GetName().Name;
            if (name != null && Array.IndexOf(GameAssemblyNames, name) >= 0) yield return a;
        }
    }

    /// <summary>Back to program start for every class-wide field of the game.</summary>
    public static void ResetAll()
    {
        foreach (var a in GameAssemblies()) Reset(a);
    }

    public static void Reset(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || IsCompilerGenerated(type)) continue;
            bool any = false;
            foreach (var f in type.GetFields(StaticFields))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                any = true;
            }
            if (any) RunInitializer(type);
        }
    }

    /// <summary>
    /// Runs the class's static initialiser again. Invoking it through reflection does nothing once the type is
    /// initialised, so its compiled body is called directly.
    /// </summary>
    private static unsafe void RunInitializer(Type type)
    {
        var init = type.TypeInitializer;
        if (init == null) return;
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        var body = (delegate*<void>)init.MethodHandle.GetFunctionPointer();
        body();
    }

    private static bool IsCompilerGenerated(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        return false;
    }
}
