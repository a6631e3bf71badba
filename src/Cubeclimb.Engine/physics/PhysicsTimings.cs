using System.Diagnostics;

namespace Cubeclimb.Engine;

/// <summary>
/// Where a scene's physics time goes, for benchmarks: timestamps summed per phase of the step while
/// <see cref="Enabled"/> is set (off by default; the cost is then one flag test per phase).
/// </summary>
public sealed class PhysicsTimings
{
    /// <summary>Collect timings from the next step on.</summary>
    public bool Enabled { get; set; }

    /// <summary>Stopwatch ticks inside Jitter2's <c>World.Step</c>.</summary>
    public long StepTicks { get; private set; }

    /// <summary>Stopwatch ticks bringing the node tree into the world (resolves included).</summary>
    public long SyncTicks { get; private set; }

    /// <summary>Stopwatch ticks in the engine's own passes after the step (write-back, reconcile, triggers, dispatch).</summary>
    public long AfterTicks { get; private set; }

    /// <summary>Full re-resolves of bodies and colliders after a structural change.</summary>
    public int Resolves { get; private set; }

    /// <summary>Steps timed.</summary>
    public int Steps { get; private set; }

    /// <summary>Sets every sum and count back to zero; <see cref="Enabled"/> is left as it is.</summary>
    public void Reset()
    {
        StepTicks = SyncTicks = AfterTicks = 0;
        Resolves = Steps = 0;
    }

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Add(long sync, long step, long after)
    {
        SyncTicks += sync;
        StepTicks += step;
        AfterTicks += after;
        Steps++;
    }

    internal void CountResolve() => Resolves++;
}
