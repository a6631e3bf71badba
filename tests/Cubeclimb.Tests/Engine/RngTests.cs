/*
 * Checks the engine's seeded random generator: the bounds of its integer and float ranges, and the
 * repeatability of its draws. Each test builds its own Rng from fixed seeds, so a failure comes
 * back identically on the next run. The integer range leaves out its top bound, while the float
 * range can return both.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class RngTests
{
    // Seeds whose first draw sits exactly on a bound of the unit interval (found by scanning seeds).
    private const int FirstDrawIsBottom = 12886519;
    private const int FirstDrawIsTop = 13942004;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(0, 7)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_range_yields_every_value_but_the_top(int min, int max)
    {
        var rng = new Rng(3);
        var seen = new HashSet<int>();
        // No row holds more than seven values, so 2000 draws practically cannot miss one; (-3, 3)
        // must give exactly -3 to 2.
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));

        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 2)]
    public void Empty_or_reversed_integer_range_yields_its_first_bound(int min, int max)
    {
        var rng = new Rng(3);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(min, rng.Range(min, max)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 12.9f)]
    [InlineData(-1f, 1f)]
    [InlineData(2f, -5f)]
    public void Float_range_includes_both_bounds_and_nothing_beyond(float a, float b)
    {
        Assert.Equal(a, new Rng(FirstDrawIsBottom).Range(a, b));
        // The bounds follow argument order: for (2, -5) the bottom draw gives 2 and the top draw
        // gives -5.
        Assert.Equal(b, new Rng(FirstDrawIsTop).Range(a, b));
        var rng = new Rng(9);
        var (lo, hi) = (MathF.Min(a, b), MathF.Max(a, b));
        Assert.All(Enumerable.Range(0, 5000), _ => Assert.InRange(rng.Range(a, b), lo, hi));
    }

    [Fact]
    public void Same_seed_repeats_the_sequence_and_another_seed_does_not()
    {
        static int[] Draws(int seed)
        {
            var rng = new Rng(seed);
            return [.. Enumerable.Range(0, 200).Select(_ => rng.Range(0, 1000))];
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }
}
