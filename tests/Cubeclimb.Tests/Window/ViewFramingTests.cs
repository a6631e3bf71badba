/*
 * Checks how a camera's view is fitted to a window size, and which boxes count as hiding the
 * subject. Rig builds a tiny game with one column and one camera; a test passes its scene and a
 * pixel size to ViewFraming.Update, then reads the resulting View and SubjectTop. SubjectSight
 * comes last, since it is aimed with a framing already updated. The field-of-view test needs no
 * scene, only numbers.
 */
using System.Numerics;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Window;

/// <summary>The desktop's framing of a camera and its lines of sight to the subject, without a window.</summary>
public class ViewFramingTests
{
    /// <summary>
    /// The aspect scales the tangent of the half angle, not the angle: 60° at 9:16 gives tan 30° ×
    /// 0.5625 = 0.325, about 36° across.
    /// </summary>
    private static float Horizontal(float verticalDegrees, float aspect) =>
        2f * MathF.Atan(MathF.Tan(verticalDegrees * MathF.PI / 360f) * aspect) * 180f / MathF.PI;

    [Fact]
    public void A_wider_window_sees_wider_but_narrows_the_vertical_view_so_the_world_grows()
    {
        Assert.Equal(60f, ViewFraming.FieldOfViewFor(60f, ViewFraming.PortraitAspect), 3);
        float[] aspects = [9f / 16f, 3f / 4f, 1f, 16f / 9f, 21f / 9f, 32f / 9f];
        // Compares each aspect with the one before it, so the list must stay in ascending order.
        for (int i = 1; i < aspects.Length; i++)
        {
            float before = ViewFraming.FieldOfViewFor(60f, aspects[i - 1]), now = ViewFraming.FieldOfViewFor(60f, aspects[i]);
            Assert.True(now < before, $"at {aspects[i]:0.00} the vertical view is {now:0.0}°, not narrower than {before:0.0}°");
            Assert.True(Horizontal(now, aspects[i]) > Horizontal(before, aspects[i - 1]), $"at {aspects[i]:0.00} the view is no wider");
        }
        // A window narrower than 9:16 opens the view so the track's sides stay in sight.
        Assert.True(ViewFraming.FieldOfViewFor(60f, 0.4f) > 60f);
    }

    /// <summary>A camera behind and above a racer-like column, looking down at <paramref name="pitch"/>°.</summary>
    private static (Game Game, Node Camera, Node Subject) Rig(float pitch, float height, bool subject = true)
    {
        Node cam = null!, racer = null!;
        var game = TinyGame.Start(s =>
        {
            racer = s.CreateNode("racer");
            // Centred at half its height, the column stands on the node's origin with its top at y
            // = height.
            racer.Add(new MeshRenderer { SharedMaterials = [new Material("blue", new Rgba(0.2f, 0.5f, 1f))], Size = new Vector3(1f, height, 1f), Center = new Vector3(0f, height / 2f, 0f) });
            cam = s.CreateNode("camera");
            // Six above the top and ten behind it, so the top starts about 31° below the
            // horizontal (atan 6/10) at any height. At pitch 70° that is 39° above the view's
            // centre, outside the 30° half of a 60° view, so the view has to tilt.
            cam.Position = new Vector3(0f, height + 6f, -10f);
            cam.Rotation = MathX.Euler(pitch, 0f, 0f);
            var c = cam.AddComponent<Camera>();
            c.FieldOfView = 60f;
            if (subject) c.Subject = racer;
        });
        return (game, cam, racer);
    }

    [Theory]
    [InlineData(29f, 1f, 540, 960)]
    [InlineData(45f, 20f, 540, 960)]
    [InlineData(70f, 40f, 540, 960)]
    [InlineData(10f, 2f, 540, 960)]
    [InlineData(45f, 20f, 2560, 1080)]
    public void The_top_of_the_subject_is_framed_in_the_lower_half_whatever_the_cameras_pitch(float pitch, float height, int width, int h)
    {
        var (game, cam, racer) = Rig(pitch, height);
        var framing = new ViewFraming();
        framing.Update(game.Scene, width, h);
        var view = framing.View;
        Assert.Equal(cam.Position, view.Eye);
        Assert.Equal(new Vector3(0f, height, 0f), framing.SubjectTop);
        // A fraction of the window's height, growing downwards; one update of a new framing must
        // already land it in the band.
        float y = view.Project(framing.SubjectTop, width, h).Screen.Y / h;
        Assert.InRange(y, ViewFraming.SubjectTopHighest - 0.01f, ViewFraming.SubjectTopLowest + 0.01f);
        Assert.Same(racer, framing.Subject);
    }

    [Fact]
    public void The_tilt_eases_in_when_the_subject_jumps_and_the_camera_node_is_never_moved()
    {
        var (game, cam, racer) = Rig(45f, 10f);
        var framing = new ViewFraming();
        framing.Update(game.Scene, 540, 960);
        var rotation = cam.Rotation;
        // The top is now 4 below the eye instead of 6, about 22° down instead of 31°, so the
        // settled tilt no longer fits.
        racer.Position += new Vector3(0f, 2f, 0f);
        game.Frame(TinyGame.Dt);
        framing.Update(game.Scene, 540, 960);
        float first = framing.View.Project(framing.SubjectTop, 540, 960).Screen.Y / 960f;
        Assert.True(first < ViewFraming.SubjectTopHighest - 0.02f, $"the view jumped with the subject (its top at {first:P0} a frame later)");
        // One update after one frame must fall short, yet one update after 60 more must arrive:
        // the easing has to follow the game's time, not the number of updates.
        game.Frames(60);
        framing.Update(game.Scene, 540, 960);
        Assert.InRange(framing.View.Project(framing.SubjectTop, 540, 960).Screen.Y / 960f, ViewFraming.SubjectTopHighest - 0.01f, ViewFraming.SubjectTopLowest);
        Assert.Equal(rotation, cam.Rotation);
    }

    [Fact]
    public void A_camera_without_a_subject_is_drawn_as_it_stands()
    {
        // With a subject, this pitch would force a tilt and this wide window a narrower view;
        // without one, the camera's own direction and 60° must come through.
        var (game, cam, _) = Rig(70f, 40f, subject: false);
        var framing = new ViewFraming();
        framing.Update(game.Scene, 2560, 1080);
        Assert.Null(framing.Subject);
        Assert.Equal(new View(cam.Position, cam.Forward, cam.Up, 60f, 2560f / 1080f, 0.1f, 500f), framing.View);
    }

    [Theory]
    [InlineData(0f, 4.5f, -5f, true)] // on the way from the camera to the racer
    [InlineData(4f, 5f, -5f, false)] // off to the side
    [InlineData(0f, -0.5f, 0f, false)] // the floor under the racer's feet
    [InlineData(0f, 1f, 1.5f, false)] // right behind the racer, seen past it
    public void A_box_hides_the_subject_only_when_it_stands_on_a_line_from_the_eye_to_it(float x, float y, float z, bool hides)
    {
        // The eye is at (0, 8, -10) and the column's middle at (0, 1, 0), so the first box sits
        // exactly halfway between them.
        var (game, _, _) = Rig(29f, 2f);
        var framing = new ViewFraming();
        framing.Update(game.Scene, 540, 960);
        var sight = new SubjectSight();
        sight.Aim(framing);
        var box = new WorldBox(new Vector3(x, y, z), Quaternion.Identity, new Vector3(1f, 0.5f, 0.5f));
        Assert.Equal(hides, sight.Hides(box));
    }
}
