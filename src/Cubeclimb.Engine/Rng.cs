namespace Cubeclimb.Engine;

/// <summary>
/// The game's seeded random numbers (xoshiro128**, seeded through splitmix64), the same sequence
/// on every machine and runtime. Integer ranges exclude their top; float ranges include both ends.
/// </summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A generator started from <paramref name="seed"/> (see <see cref="Reseed"/>).</summary>
    public Rng(int seed) => Reseed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>: one seed gives the same numbers on any machine, every seed a usable sequence.</summary>
    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        ulong a = Next(), b = Next();
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>
    /// Where the sequence stands: the generator's four words. Setting it makes the generator go on
    /// exactly as the one it was read from would (a replay of a race recorded mid-run starts from
    /// the state the race started from). Four zero words are no state of this generator.
    /// </summary>
    public (uint S0, uint S1, uint S2, uint S3) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("four zero words are no state of the generator", nameof(value));
            (_s0, _s1, _s2, _s3) = value;
        }
    }

    /// <summary>The next 32 random bits of the sequence; each <see cref="Range(int, int)"/> or <see cref="Range(float, float)"/> call uses exactly one, except an empty integer range, which uses none.</summary>
    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A whole number in [min, max): never max. An empty or reversed range yields min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max]: either bound may come up.</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps reach 0 and 1 exactly.
        float u = (NextUInt() >> 8) / 16777215f;
        if (u >= 1f) return max; // min + (max - min) can round off the top bound
        float v = min + (max - min) * u;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
