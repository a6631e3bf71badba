using System.Numerics;

namespace Cubeclimb.Desktop;

/// <summary>
/// Where a frame is drawn from, in the game's world: the eye, its forward and up directions, the
/// vertical field of view actually used (degrees) and the window's aspect ratio.
/// </summary>
/// <remarks>
/// The game's world is left-handed (looking along +z, +x is to the right); OpenGL's is
/// right-handed, so <see cref="ViewProjection"/> works on points mirrored in x.
/// </remarks>
public readonly record struct View(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect, float Near, float Far)
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>View then projection of mirrored world points (raylib's camera makes the same matrix).</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var eye = Mirror(Eye);
            return Matrix4x4.CreateLookAt(eye, eye + Mirror(Forward), Mirror(Up))
                * Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);
        }
    }

    /// <summary>Screen position (pixels) and depth along the view of a world point; depth ≤ 0 is behind the eye.</summary>
    public (Vector2 Screen, float Depth) Project(Vector3 world, int width, int height) => Project(world, ViewProjection, width, height);

    /// <summary>As <see cref="Project(Vector3, int, int)"/> with the matrix already made (for many points a frame).</summary>
    public (Vector2 Screen, float Depth) Project(Vector3 world, Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(Mirror(world), 1f), viewProjection);
        float depth = Vector3.Dot(world - Eye, Forward);
        if (clip.W <= 1e-5f) return (default, depth);
        float x = (clip.X / clip.W + 1f) * 0.5f * width;
        float y = (1f - clip.Y / clip.W) * 0.5f * height;
        return (new Vector2(x, y), depth);
    }

    /// <summary>Pixels covered by one world unit at <paramref name="depth"/> in a window <paramref name="height"/> tall.</summary>
    public float PixelsPerUnit(float depth, int height) =>
        height / (2f * MathF.Tan(FieldOfView * MathF.PI / 360f) * MathF.Max(depth, 0.01f));
}
