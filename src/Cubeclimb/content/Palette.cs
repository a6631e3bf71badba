using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>The race's colours: clear, light tones that read well against the sky.</summary>
internal static class Palette
{
    public static readonly Rgba Sky = new(0.62f, 0.84f, 0.98f);
    public static readonly Rgba Sea = new(0.30f, 0.62f, 0.93f);
    public static readonly Rgba Ink = new(0.12f, 0.14f, 0.22f);
    public static readonly Rgba Paper = new(1f, 1f, 1f, 0.95f);
    public static readonly Rgba Shade = new(0.10f, 0.12f, 0.20f, 0.55f);
    public static readonly Rgba Gold = new(1.00f, 0.80f, 0.20f);
    public static readonly Rgba Skin = new(0.98f, 0.86f, 0.74f);

    /// <summary>The player's racer colour (base box, pieces and the figure's shirt).</summary>
    public static readonly Rgba Player = new(0.20f, 0.52f, 1.00f);

    /// <summary>Rival i wears element i; finish markers take any of them.</summary>
    public static readonly Rgba[] Rivals =
    [
        new(0.94f, 0.27f, 0.27f),
        new(0.99f, 0.78f, 0.16f),
        new(0.28f, 0.80f, 0.38f),
        new(0.66f, 0.38f, 0.93f),
        new(1.00f, 0.55f, 0.20f),
        new(0.98f, 0.45f, 0.72f),
    ];

    // The colour sets stay clear of every racer colour above (a racer must never look like part of
    // the track): teal, terracotta and slate walls, pale grounds, and trims in other tones again.

    /// <summary>Wall colour of each colour set.</summary>
    public static readonly Rgba[] Obstacle =
    [
        new(0.13f, 0.58f, 0.60f),
        new(0.58f, 0.40f, 0.30f),
        new(0.38f, 0.44f, 0.56f),
    ];

    /// <summary>The two tile tones of each colour set's ground texture.</summary>
    public static readonly (Rgba A, Rgba B)[] Ground =
    [
        (new(0.83f, 0.95f, 0.86f), new(0.74f, 0.90f, 0.79f)),
        (new(0.98f, 0.92f, 0.77f), new(0.94f, 0.85f, 0.67f)),
        (new(0.90f, 0.87f, 0.98f), new(0.82f, 0.78f, 0.95f)),
    ];

    /// <summary>Second ground colour (platform trims) of each colour set.</summary>
    public static readonly Rgba[] Trim =
    [
        new(0.38f, 0.44f, 0.56f),
        new(0.16f, 0.52f, 0.56f),
        new(0.80f, 0.70f, 0.52f),
    ];
}
