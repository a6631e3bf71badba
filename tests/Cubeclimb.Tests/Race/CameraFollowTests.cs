/*
 * Checks how Camera_follow tracks the last child of a root and takes its pitch from the root's
 * child count. The pitch theory calls PitchFor directly; the other tests build a small game
 * through Rig, run one short frame so the camera records its offset, move the followed child and
 * compare after one more frame. The move must come after that first frame, or the offset would
 * already include it.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Race;

public class CameraFollowTests
{
    /// <summary>
    /// From 5 to 39 children the listed angles lie on 27.192 plus 5/6 per child, so 10 gives
    /// 35.525. At 40 and 50 the rate is 2/3, hence the drop from 59.692 to 53.859.
    /// </summary>
    [Theory]
    [InlineData(2, 29f)]
    [InlineData(4, 29f)]
    [InlineData(5, 31.359f)]
    [InlineData(10, 35.525f)]
    [InlineData(15, 39.692f)]
    [InlineData(16, 40.525f)]
    [InlineData(20, 43.859f)]
    [InlineData(39, 59.692f)]
    [InlineData(40, 53.859f)]
    [InlineData(50, 60.525f)]
    public void Pitch_target_follows_the_root_s_child_count(int children, float pitch) =>
        Assert.Equal(pitch, Camera_follow.PitchFor(children), 3);

    /// <summary>A camera following a root whose last child is at <paramref name="followed"/>, with the given child count.</summary>
    private static (Game Game, Node Camera, Node Root) Rig(Vector3 cameraStart, Vector3 followed, int children)
    {
        Node cam = null!, root = null!;
        var game = TinyGame.Start(s =>
        {
            root = s.CreateNode("root");
            for (int i = 0; i < children; i++) s.CreateNode("child" + i, root);
            // Needs children to be at least 1, as the last child is the one followed.
            root.LastChild.Position = followed;
            cam = s.CreateNode("camera");
            cam.Position = cameraStart;
            cam.AddComponent<Camera_follow>().Player_orig = root;
        });
        return (game, cam, root);
    }

    [Fact]
    public void With_a_long_frame_the_camera_jumps_to_its_goal_a_thirteenth_less_sideways_and_to_the_pitch_target()
    {
        var (game, cam, root) = Rig(new Vector3(0f, 8f, -10f), Vector3.Zero, 10);
        game.Frame(0.01f); // takes the offset (0, 8, -10)
        root.LastChild.Position = new Vector3(13f, 2.1f, 20f);

        // Five times 0.2 s is the whole way, so one frame reaches the goal.
        game.Frame(0.2f);

        Assert.Equal(10f, cam.Position.X, 3);
        Assert.Equal(2.1f / 1.05f + 8f, cam.Position.Y, 3);
        Assert.Equal(10f, cam.Position.Z, 3);
        Assert.Equal(35.525f, MathX.PitchDegrees(cam.Rotation), 2);
        Assert.Equal(0f, cam.Forward.X, 4);
    }

    [Fact]
    public void With_a_short_frame_the_camera_covers_five_times_the_frame_time_of_the_way()
    {
        var (game, cam, root) = Rig(new Vector3(0f, 5f, -5f), Vector3.Zero, 2);
        game.Frame(0.01f);
        root.LastChild.Position = new Vector3(0f, 0f, 10f);

        game.Frame(0.05f);

        // The goal is z 10 - 5 = 5, ten units from the start; a quarter of that ends at -2.5.
        Assert.Equal(-5f + 10f * 0.25f, cam.Position.Z, 3);
    }

    [Fact]
    public void A_cleared_follow_flag_freezes_the_camera()
    {
        var (game, cam, root) = Rig(new Vector3(0f, 5f, -5f), Vector3.Zero, 2);
        game.Frame(0.01f);
        cam.GetComponent<Camera_follow>()!.follow = false;
        root.LastChild.Position = new Vector3(4f, 4f, 4f);

        // A following camera would cover the whole way in half a second, so standing still shows
        // the flag at work.
        game.Frame(0.5f);

        Assert.Equal(new Vector3(0f, 5f, -5f), cam.Position);
    }
}
