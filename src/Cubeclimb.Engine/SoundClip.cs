namespace Cubeclimb.Engine;

/// <summary>A short mono sound made in code: samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 44100)
{
    /// <summary>The clip's name; <see cref="RecordingAudio"/> records plays by it.</summary>
    public string Name { get; } = name;
    /// <summary>The samples, in [-1, 1], <see cref="SampleRate"/> per second (the array is kept, not copied).</summary>
    public float[] Samples { get; } = samples;
    /// <summary>Samples per second (44,100 unless given).</summary>
    public int SampleRate { get; } = sampleRate;
    /// <summary>Length of the clip in seconds.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;
}
