namespace Cubeclimb.Engine;

/// <summary>A short mono sound made in code: samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Seconds => Samples.Length / (float)SampleRate;
}
