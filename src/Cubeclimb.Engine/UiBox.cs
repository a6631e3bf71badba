using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>A rectangle on the screen in pixels, from its top left corner.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    /// <summary>The centre of the box, in pixels.</summary>
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
}
