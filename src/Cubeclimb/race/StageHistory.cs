namespace Cubeclimb;

/// <summary>
/// Every racer's stage over one race, sampled at a fixed rate from GO: sample i was taken
/// i × <see cref="Interval"/> seconds into the race, and the history ends with the stages at
/// <see cref="EndTime"/>. Once <see cref="MaxSamples"/> are taken it keeps every other sample and
/// the interval doubles, so a race left running for an hour costs no more than a short one.
/// </summary>
public sealed class StageHistory
{
    /// <summary>Seconds between samples at the start of a race.</summary>
    public const float FirstInterval = 0.25f;

    /// <summary>Samples kept at most (even, so halving keeps the grid).</summary>
    public const int MaxSamples = 512;

    private readonly List<int>[] _stages;
    private readonly int[] _end;

    /// <summary>An empty history for <paramref name="racers"/> racers.</summary>
    public StageHistory(int racers)
    {
        _stages = new List<int>[racers];
        for (int r = 0; r < racers; r++) _stages[r] = new List<int>(MaxSamples);
        _end = new int[racers];
    }

    /// <summary>Number of racers.</summary>
    public int Racers => _stages.Length;

    /// <summary>Samples taken (and kept) so far.</summary>
    public int Count { get; private set; }

    /// <summary>Seconds between two kept samples.</summary>
    public float Interval { get; private set; } = FirstInterval;

    /// <summary>When the next sample is due, in seconds from GO.</summary>
    public float NextTime => Count * Interval;

    /// <summary>True once <see cref="End"/> has closed the history.</summary>
    public bool Ended { get; private set; }

    /// <summary>Seconds from GO at which the history was closed; 0 before.</summary>
    public float EndTime { get; private set; }

    /// <summary>The stage index racer <paramref name="racer"/> stood on at sample <paramref name="sample"/>.</summary>
    public int Stage(int racer, int sample) => _stages[racer][sample];

    /// <summary>The stage index racer <paramref name="racer"/> stood on when the history was closed.</summary>
    public int EndStage(int racer) => _end[racer];

    /// <summary>Takes the sample due at <see cref="NextTime"/>: one stage index per racer.</summary>
    public void Add(ReadOnlySpan<int> stages)
    {
        if (Ended) return;
        for (int r = 0; r < _stages.Length; r++) _stages[r].Add(stages[r]);
        if (++Count < MaxSamples) return;
        foreach (var list in _stages)
        {
            for (int i = 0; i < MaxSamples / 2; i++) list[i] = list[2 * i];
            list.RemoveRange(MaxSamples / 2, MaxSamples / 2);
        }
        Count = MaxSamples / 2;
        Interval *= 2f;
    }

    /// <summary>Closes the history with the stages at <paramref name="time"/> seconds from GO; later samples are ignored.</summary>
    public void End(float time, ReadOnlySpan<int> stages)
    {
        if (Ended) return;
        for (int r = 0; r < _end.Length; r++) _end[r] = stages[r];
        EndTime = time;
        Ended = true;
    }
}
