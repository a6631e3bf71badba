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

    /// <summary>
    /// Stopwatch ticks inside Jitter2's <c>World.Step</c>, less the time its calls into the engine
    /// took (see <see cref="CallbackTicks"/>): Jitter2's own work.
    /// </summary>
    public long StepTicks { get; private set; }

    /// <summary>
    /// Stopwatch ticks Jitter2's step spent in the engine's own code: the broad-phase filter and the
    /// contact handlers, each call timed (less the cost of reading the clock twice).
    /// </summary>
    public long CallbackTicks { get; private set; }

    /// <summary>Calls of the broad-phase filter timed.</summary>
    public long FilterCalls { get; private set; }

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
        StepTicks = SyncTicks = AfterTicks = CallbackTicks = 0;
        FilterCalls = 0;
        Resolves = Steps = 0;
    }

    internal static long Now() => Stopwatch.GetTimestamp();

    /// <summary>What two clock reads cost, taken off every timed call.</summary>
    private static readonly long ClockPair = MeasureClockPair();

    private long _stepCallbacks;

    private static long MeasureClockPair()
    {
        long best = long.MaxValue;
        for (int i = 0; i < 2000; i++)
        {
            long a = Now();
            long b = Now();
            if (b - a < best) best = b - a;
        }
        return best;
    }

    /// <summary>Adds one timed call into the engine from inside the step (started at <paramref name="since"/>).</summary>
    internal void AddCallback(long since, bool filter)
    {
        long spent = Now() - since - ClockPair;
        if (spent > 0) _stepCallbacks += spent;
        if (filter) FilterCalls++;
    }

    internal void Add(long sync, long step, long after)
    {
        // The engine's code called from inside the step is the engine's cost, not Jitter2's.
        long callbacks = Math.Min(_stepCallbacks, step);
        _stepCallbacks = 0;
        CallbackTicks += callbacks;
        step -= callbacks;
        SyncTicks += sync;
        StepTicks += step;
        AfterTicks += after;
        Steps++;
    }

    internal void CountResolve() => Resolves++;
}
