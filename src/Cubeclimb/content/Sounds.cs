using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>The race's two sounds, synthesised: a bright pick-up blip and a short noisy crash thud.</summary>
internal static class Sounds
{
    private const int Rate = 44100;

    /// <summary>A rising two-tone blip of 90 ms with a quick fade.</summary>
    public static SoundClip PickUp()
    {
        int n = (int)(Rate * 0.09f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double f = t < 0.45f ? 988.0 : 1319.0;
            phase += 2 * Math.PI * f / Rate;
            float env = MathF.Min(1f, i / 120f) * (1f - t) * (1f - t);
            s[i] = (float)(Math.Sin(phase) * 0.5 + Math.Sin(phase * 2) * 0.12) * env;
        }
        return new SoundClip("pick-up", s, Rate);
    }

    /// <summary>A 250 ms thud: low falling tone under filtered noise, fading fast.</summary>
    public static SoundClip Crash()
    {
        int n = (int)(Rate * 0.25f);
        var s = new float[n];
        var rng = new Rng(977);
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double f = 110.0 - 60.0 * t;
            phase += 2 * Math.PI * f / Rate;
            float noise = rng.Range(-1f, 1f);
            low += (noise - low) * 0.18f;
            float env = MathF.Exp(-7f * t) * MathF.Min(1f, i / 40f);
            s[i] = ((float)Math.Sin(phase) * 0.6f + low * 0.7f) * env;
        }
        return new SoundClip("crash", s, Rate);
    }
}
