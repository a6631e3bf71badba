using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Compiles code on workers while the window opens, so neither the start-up worker (loading the
/// scene and running its first frame) nor the first drawing waits for the JIT on each method in turn.
/// </summary>
public static class JitWarmup
{
    /// <summary>
    /// Starts one worker per assembly: the desktop, the game, the engine and each library those use
    /// (the physics); each compiles every method of its assembly once.
    /// </summary>
    public static void Start(Assembly desktop, params Assembly[] libraries)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { desktop.GetName().Name ?? "" };
        Task.Run(() => Compile(desktop));
        foreach (var library in libraries)
        {
            if (!seen.Add(library.GetName().Name ?? "")) continue;
            Task.Run(() => Compile(library));
        }
        foreach (var library in libraries)
        {
            foreach (var name in library.GetReferencedAssemblies())
            {
                if (name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name is "netstandard" or "mscorlib") continue;
                if (!seen.Add(name.Name)) continue;
                Task.Run(() =>
                {
                    try
                    {
                        Compile(Assembly.Load(name));
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // Nothing to compile ahead: the library loads when the game first needs it.
                    }
                });
            }
        }
    }

    private static void Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    // A method the runtime will not compile ahead (e.g. a generated stub) is compiled on first call instead.
                }
            }
        }
    }
}
