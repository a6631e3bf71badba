/*
 * Turns a clip's float samples into one in-memory byte array: a fixed 44-byte header, then two
 * little-endian bytes per sample.
 */
using System.Buffers.Binary;
using Cubeclimb.Engine;

namespace Cubeclimb.Desktop;

/// <summary>Writes a sound clip as a 16-bit mono PCM WAV file in memory.</summary>
public static class WaveFile
{
    public static byte[] From(SoundClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts everything after the first 8 bytes: 100 samples give 236 here in a 244-byte
        // array.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN would pass through Clamp, so non-finite samples become silence; the clamp keeps
            // the scaled value within ±32767, which the cast to short can hold.
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
