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
    /// Stopwatch ticks Jitter2's step spent in the engine's own code: the broad-phase filter, the
    /// tree's pair filter in the tree's update, the contact handlers and the lent velocities. Each
    /// handler call is timed; the filters, called tens of times a step for a few tens of nanoseconds
    /// each (about what two clock reads cost), are timed on one call in
    /// <see cref="FilterSampleEvery"/> and their sum scaled to every call.
    /// </summary>
    public long CallbackTicks { get; private set; }

    /// <summary>Calls of the two filters inside the step (all of them, timed or not).</summary>
    public long FilterCalls { get; private set; }

    /// <summary>One filter call in this many is timed.</summary>
    public const int FilterSampleEvery = 8;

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

    // This step's timed calls into the engine: contact handlers (every call) and the filter (sampled).
    private long _stepHandlers, _stepFilterSampled;
    private int _stepTimedCalls, _stepFilterCalls, _stepFilterSamples;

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

    /// <summary>Counts a filter call; true when this one is to be timed (then <see cref="AddFilterSample"/>).</summary>
    internal bool CountFilter() => ++_stepFilterCalls % FilterSampleEvery == 0;

    /// <summary>Adds one timed filter call (started at <paramref name="since"/>).</summary>
    internal void AddFilterSample(long since)
    {
        long spent = Now() - since - ClockPair;
        if (spent > 0) _stepFilterSampled += spent;
        _stepFilterSamples++;
        _stepTimedCalls++;
    }

    /// <summary>Adds one timed contact handler call into the engine from inside the step (started at <paramref name="since"/>).</summary>
    internal void AddCallback(long since)
    {
        long spent = Now() - since - ClockPair;
        if (spent > 0) _stepHandlers += spent;
        _stepTimedCalls++;
    }

    internal void Add(long sync, long step, long after)
    {
        // The engine's code called from inside the step is the engine's cost, not Jitter2's; so are
        // the clock reads that timed it (two per timed call).
        long filter = _stepFilterSamples == 0 ? 0 : _stepFilterSampled * _stepFilterCalls / _stepFilterSamples;
        long callbacks = Math.Min(_stepHandlers + filter, step);
        long clocks = Math.Min(2 * ClockPair * _stepTimedCalls, step - callbacks);
        CallbackTicks += callbacks;
        FilterCalls += _stepFilterCalls;
        _stepHandlers = _stepFilterSampled = 0;
        _stepTimedCalls = _stepFilterCalls = _stepFilterSamples = 0;
        step -= callbacks + clocks;
        SyncTicks += sync;
        StepTicks += step;
        AfterTicks += after;
        Steps++;
    }

    internal void CountResolve() => Resolves++;
}
