using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Hud;

/// <summary>The track never wears a racer's colour, whichever colour set a race picks.</summary>
public class PaletteTests
{
    /// <summary>
    /// Racers are told apart from each other at about 37 (the player's blue against the purple
    /// rival), so a track colour must be at least that far from every one of them.
    /// </summary>
    private const double MinDistance = 37.0;

    [Fact]
    public void No_wall_ground_or_trim_of_any_colour_set_is_close_to_a_racer_colour()
    {
        var racers = Palette.Rivals.Prepend(Palette.Player).ToArray();
        var track = Palette.Obstacle.Select((c, i) => ("wall " + i, c))
            .Concat(Palette.Trim.Select((c, i) => ("trim " + i, c)))
            .Concat(Palette.Ground.SelectMany((g, i) => new[] { ("ground " + i + "a", g.A), ("ground " + i + "b", g.B) }));
        foreach (var (name, colour) in track)
        {
            foreach (var racer in racers)
            {
                Assert.True(Distance(colour, racer) >= MinDistance, $"{name} {colour} is {Distance(colour, racer):F1} from the racer colour {racer}");
            }
        }
    }

    /// <summary>Distance as the eye sees it: straight-line distance in CIE L*a*b* (D65).</summary>
    private static double Distance(Rgba a, Rgba b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt(Sq(l1 - l2) + Sq(a1 - a2) + Sq(b1 - b2));
    }

    private static (double L, double A, double B) Lab(Rgba c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;

    private static double Sq(double v) => v * v;
}
