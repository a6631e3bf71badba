namespace Cubeclimb.Engine;

/// <summary>The headless audio backend: remembers what was played, at which volume.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    // Room for the plays of a long race (a few hundred), so that recording them grows no list.
    private readonly List<(string Clip, float Volume)> _plays = new(1024);

    /// <summary>Every play so far, in order: the clip's name and the volume. Only the first 100,000 are kept.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Plays => _plays;

    /// <summary>Records the play; nothing is heard.</summary>
    public void Play(AudioSource source)
    {
        if (_plays.Count < 100_000) _plays.Add((source.Clip?.Name ?? "", source.Volume));
    }

    /// <summary>Forgets the plays recorded so far.</summary>
    public void Clear() => _plays.Clear();
}
