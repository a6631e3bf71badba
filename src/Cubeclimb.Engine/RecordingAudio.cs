namespace Cubeclimb.Engine;

/// <summary>The headless audio backend: remembers what was played, at which volume.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<(string Clip, float Volume)> _plays = [];

    public IReadOnlyList<(string Clip, float Volume)> Plays => _plays;

    public void Play(AudioSource source)
    {
        if (_plays.Count < 100_000) _plays.Add((source.Clip?.Name ?? "", source.Volume));
    }

    public void Clear() => _plays.Clear();
}
