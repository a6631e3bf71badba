using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class MathXTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // yaw turns +z to +x
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitch down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll turns +x to +y
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]    // pitch, then yaw: up -> +z -> +x
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]    // roll, then yaw: +x -> +y stays up
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]    // roll, then pitch: +x -> +y -> +z
    public void Euler_rotates_roll_then_pitch_then_yaw(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathX.Euler(x, y, z)));
    }

    [Fact]
    public void Rotation_blend_takes_the_short_way_and_clamps_its_factor()
    {
        var a = MathX.Euler(0, 10, 0);
        var b = -MathX.Euler(0, 50, 0); // the same turn written the long way round

        Near(Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 30, 0)), Vector3.Transform(Vector3.UnitZ, MathX.LerpRotation(a, b, 0.5f)));
        Near(Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 50, 0)), Vector3.Transform(Vector3.UnitZ, MathX.LerpRotation(a, b, 7f)));
        Near(Vector3.Transform(Vector3.UnitZ, a), Vector3.Transform(Vector3.UnitZ, MathX.LerpRotation(a, b, -1f)));
    }

    [Theory]
    [InlineData(0f, 2, 0, 0)]
    [InlineData(0.5f, 2.1213203f, 0, 2.1213203f)] // half way round the quarter arc, length 3 between 2 and 4
    [InlineData(1f, 0, 0, 4)]
    [InlineData(3f, 0, 0, 4)]
    public void Vector_slerp_turns_along_the_arc_and_blends_the_length(float t, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), MathX.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), t));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-3, 2, -1)]
    [InlineData(0, -2, 1)]
    public void Look_rotation_points_forward_along_the_direction_and_pitch_reads_back(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathX.LookRotation(dir);

        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(-MathF.Asin(dir.Y) * MathX.Rad2Deg, MathX.PitchDegrees(q), 2);
        Assert.True(Vector3.Transform(Vector3.UnitX, q).Y is > -1e-4f and < 1e-4f); // no roll: right stays level
    }
}
