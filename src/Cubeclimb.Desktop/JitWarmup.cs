using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Compiles code on workers while the window opens, so neither the start-up worker (loading the
/// scene and running its first frame) nor the first drawing waits for the JIT on each method in turn.
/// </summary>
/// <remarks>
/// A program whose code was compiled ahead (the install profile's ReadyToRun publish, which says
/// so in its runtime settings) has little left to compile: there the workers start only once the
/// first frame is shown (<see cref="FirstFrameShown"/>), for the few methods left to the JIT and
/// the first calls of the rest, instead of taking the processor from the window while it opens.
/// </remarks>
public static class JitWarmup
{
    private const string CompiledAheadSwitch = "Cubeclimb.CompiledAhead";
    private static readonly object Gate = new();
    private static Action? _later;
    private static bool _shown;

    /// <summary>
    /// Starts one worker per assembly: the desktop, the game, the engine and each library those use
    /// (the physics); each compiles every method of its assembly once. Code compiled ahead waits
    /// for <see cref="FirstFrameShown"/>.
    /// </summary>
    public static void Start(Assembly desktop, params Assembly[] libraries)
    {
        if (!AppContext.TryGetSwitch(CompiledAheadSwitch, out bool ahead) || !ahead)
        {
            StartNow(desktop, libraries);
            return;
        }
        lock (Gate)
        {
            if (!_shown)
            {
                _later = () => StartNow(desktop, libraries);
                return;
            }
        }
        StartNow(desktop, libraries);
    }

    /// <summary>The window shows its first frame: a warm-up held back for it starts.</summary>
    public static void FirstFrameShown()
    {
        // Told again on every frame of a replay: once is enough.
        if (Volatile.Read(ref _shown)) return;
        Action? later;
        lock (Gate)
        {
            Volatile.Write(ref _shown, true);
            later = _later;
            _later = null;
        }
        later?.Invoke();
    }

    private static void StartNow(Assembly desktop, Assembly[] libraries)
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
