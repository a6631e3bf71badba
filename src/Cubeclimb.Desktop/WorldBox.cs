using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Desktop;

/// <summary>A mesh's box in world space: centre, rotation and half the size along its own axes.</summary>
public readonly record struct WorldBox(Vector3 Center, Quaternion Rotation, Vector3 Half)
{
    /// <summary>The box a renderer's mesh fills at its node (a sphere or figure is its bounding box).</summary>
    public static WorldBox Of(Node node, MeshRenderer r, float grow = 1f)
    {
        var scale = node.LocalScale * grow;
        var rotation = node.Rotation;
        return new WorldBox(node.Position + Vector3.Transform(r.Center * scale, rotation), rotation, Vector3.Abs(r.Size * scale) * 0.5f);
    }

    /// <summary>Half the extent of the box along the world axes.</summary>
    public Vector3 AxisHalf
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            return new Vector3(
                MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
        }
    }

    /// <summary>
    /// Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the
    /// box (slab test in the box's own axes).
    /// </summary>
    public bool Crosses(Vector3 from, Vector3 to)
    {
        var inverse = Quaternion.Conjugate(Rotation);
        var a = Vector3.Transform(from - Center, inverse);
        var d = Vector3.Transform(to - from, inverse);
        float enter = 0f, leave = 1f;
        return Slab(a.X, d.X, Half.X, ref enter, ref leave)
            && Slab(a.Y, d.Y, Half.Y, ref enter, ref leave)
            && Slab(a.Z, d.Z, Half.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float dir, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(dir) < 1e-7f) return MathF.Abs(start) <= half;
        float t0 = (-half - start) / dir, t1 = (half - start) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
