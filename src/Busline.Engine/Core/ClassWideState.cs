using System.Reflection;
using System.Runtime.CompilerServices;

namespace Busline.Engine.Core;

/// <summary>
/// Puts every class-wide (static, writable) field of the game's assemblies back to its program-start value:
/// first to the type's default, then by running the class's static initialiser again. Classes with class-wide
/// fields keep their read-only statics to immutable values, since those are assigned afresh too.
/// </summary>
public static class ClassWideState
{
    /// <summary>Assemblies whose class-wide fields belong to the game.</summary>
    public static readonly string[] GameAssemblyNames = { "Busline.Engine", "Busline.Driving", "Busline.Game" };

    public const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every writable static field of an assembly, static auto-properties included (compiler-made closure types excluded).</summary>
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
            if (any) RunInitialiser(type);
        }
    }

    /// <summary>
    /// Runs the body of the class's static initialiser once more (reflection's Invoke would skip a class that has
    /// already been initialised), so every field initialiser assigns its program-start value again.
    /// </summary>
    private static unsafe void RunInitialiser(Type type)
    {
        var init = type.TypeInitializer;
        if (init == null) return;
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
