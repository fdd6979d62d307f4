using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Busline.Engine.Core;

/// <summary>
/// Puts every class-wide (static, writable) field of the engine and of the assemblies its host names back to its
/// program-start value: first to the type's default, then by running the class's static initialiser again.
/// </summary>
public static class ClassWideState
{
    /// <summary>Why the reset cannot be proved safe in a trimmed build (which never calls it: only headless hosts do).</summary>
    public const string ByReflection = "Finds class-wide fields by reflection over whole assemblies, which trimming may have cut.";

    // The engine and what the hosts named; read-only itself, so that a reset leaves it alone.
    private static readonly List<Assembly> Owners = new() { typeof(ClassWideState).Assembly };

    public const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every writable static field of the game's loaded assemblies (compiler-made types excluded).</summary>
    [RequiresUnreferencedCode(ByReflection)]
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

    /// <summary>The host names the assemblies, beyond the engine, whose class-wide fields the reset puts back.</summary>
    public static void Include(params Assembly[] assemblies)
    {
        lock (Owners)
        {
            foreach (var a in assemblies)
                if (!Owners.Contains(a)) Owners.Add(a);
        }
    }

    /// <summary>The engine and the assemblies the host named.</summary>
    public static Assembly[] Assemblies()
    {
        lock (Owners) return Owners.ToArray();
    }

    /// <summary>Back to program start for every class-wide field of the engine and the named assemblies.</summary>
    [RequiresUnreferencedCode(ByReflection)]
    public static void ResetAll()
    {
        foreach (var a in Assemblies()) Reset(a);
    }

    [RequiresUnreferencedCode(ByReflection)]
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
    [RequiresUnreferencedCode(ByReflection)]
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
