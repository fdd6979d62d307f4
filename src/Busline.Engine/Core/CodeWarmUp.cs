using System.Reflection;

namespace Busline.Engine.Core;

/// <summary>
/// Compiles code ahead on background threads, so that the first frame that runs a piece of code for the first time
/// does not stop for the compiler.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Assemblies compiled (or being compiled) in this run.</summary>
    private static readonly HashSet<Assembly> Compiled = new();

    /// <summary>Compiles these assemblies on a background thread, each once per run.</summary>
    public static void CompileInBackground(params Assembly[] assemblies)
    {
        var todo = new List<Assembly>();
        lock (Compiled)
            foreach (var a in assemblies)
                if (Compiled.Add(a)) todo.Add(a);
        if (todo.Count > 0) Task.Run(() => { foreach (var a in todo) Compile(a); });
    }

    /// <summary>Compiles every method and constructor of an assembly that can be compiled on its own (not generic, with a body).</summary>
    // In a trimmed build, what trimming removed is simply not there to compile.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only compiles what is left.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "Only compiles what is left.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles what is left.")]
    public static void Compile(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(flags).Concat<MethodBase>(type.GetConstructors(flags)))
            {
                if (method.IsStatic && method.IsConstructor) continue;
                if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
                    (method.GetMethodImplementationFlags() & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                    continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
            }
        }
    }
}
