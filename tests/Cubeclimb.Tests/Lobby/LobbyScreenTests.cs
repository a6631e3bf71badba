/*
 * Checks the lobby's layout in pixels for several window shapes, and the wording of its texts. The
 * layout test takes widget boxes from the interface and projects the contestants' 3D positions
 * through a small camera model, so both can be compared on one screen. All contestants are
 * revealed first, since their names count towards the height of the row. Screen y grows downwards,
 * so the highest name has the smallest y and the lowest foot the largest.
 */
using System.Numerics;
using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The lobby's screen at every window shape, and what its texts say.</summary>
public class LobbyScreenTests
{
    /// <summary>
    /// Each window shape keeps every control whole on the screen and clear of the others, the
    /// whole row of contestants (names included) between the title and the bottom controls.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(900, 900, false)]
    [InlineData(1000, 900, false)]
    [InlineData(1400, 1000, true)]
    [InlineData(400, 1000, false)]
    public void Controls_fit_the_window_and_leave_the_row_of_contestants_clear(int width, int height, bool sideBySide)
    {
        var g = LobbyGame.Load(input: new ScriptedPointer { Screen = (width, height) });
        g.RunReveals();
        Assert.Equal(sideBySide, g.Scene.FindObjectOfType<LobbyLayout>()!.Wide);

        UiBox Box(string name) => ScreenPointer.ScreenRect(g.Scene.FindObjectsOfType<UiRect>().Single(r => r.Node.Name == name).Node, width, height)!.Value;
        var title = Box("title");
        var tagline = Box("tagline");
        var panel = Box("name panel");
        var start = Box(LobbyScene.StartButtonName);
        var shadow = Box("start shadow");
        foreach (var b in (UiBox[])[title, tagline, panel, start, shadow])
        {
            // A box wider than the window makes the upper bound negative, so no position passes
            // and the check also covers size.
            Assert.InRange(b.X, 0f, width - b.Width);
            Assert.InRange(b.Y, 0f, height - b.Height);
        }
        Assert.False(Overlap(tagline, panel) || Overlap(panel, start) || Overlap(panel, shadow));

        var view = new View(g.Scene.FindObjectOfType<Camera>()!, width, height);
        var lobby = g.Lobby();
        float feet = 0f, heads = float.MaxValue;
        // The player's own racer is not among the slots in tr; it is reached by climbing from its
        // name label through plate and character to the racer node.
        foreach (var racer in lobby.tr.Append(lobby.names_copie.Node.Parent!.Parent!.Parent!))
        {
            // The racer's base box, its near corners on the floor (the camera looks along +z).
            foreach (float dx in (float[])[-0.7f, 0.7f])
            {
                // Subtracting the racer's own height puts the corner at y = 0, whatever height its
                // centre has.
                var corner = view.Project(racer.Position + new Vector3(dx, -racer.Position.Y, -0.75f));
                Assert.InRange(corner.X, 0f, width);
                feet = MathF.Max(feet, corner.Y);
            }
            var label = racer.GetChild(Layout.Character).GetChild(Layout.NamePlate).GetChild(Layout.NameLabel);
            // A font size of 100 is one world unit high: size 50 at 120 pixels per unit gives 60
            // pixels, of which half lies above the label's centre.
            float fontPixels = label.GetComponent<TextLabel>()!.FontSize / 100f * view.PixelsPerUnit(label.Position);
            heads = MathF.Min(heads, view.Project(label.Position).Y - fontPixels / 2f);
        }
        Assert.True(heads > tagline.Y + tagline.Height, $"names reach up to {heads}, the tagline ends at {tagline.Y + tagline.Height}");
        Assert.True(feet < MathF.Min(panel.Y, start.Y), $"the row reaches down to {feet}, the controls begin at {MathF.Min(panel.Y, start.Y)}");
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("Zoé", "Zoé")]
    public void The_name_field_starts_with_the_stored_name_and_asks_for_a_click_when_empty(string? stored, string field)
    {
        var g = LobbyGame.Load(storedName: stored);
        g.Frames(1, LobbyGame.Dt);
        var input = g.Lobby().names;
        Assert.Equal(field, input.Text);
        Assert.Equal("Click to type your name", input.Placeholder);
    }

    [Fact]
    public void No_text_of_the_lobby_speaks_of_tapping_or_touching()
    {
        var g = LobbyGame.Load();
        // The contestants are revealed first so that their name labels are searched too; the
        // pattern also matches inside longer words.
        g.RunReveals();
        var texts = g.Scene.FindObjectsOfType<TextLabel>().Select(l => l.Text)
            .Concat(g.Scene.FindObjectsOfType<TextInput>().Select(t => t.Placeholder));
        Assert.All(texts, t => Assert.DoesNotMatch("(?i)tap|touch|swipe|finger", t));
    }

    /// <summary>
    /// Strict comparisons let boxes that only share an edge count as apart.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The desktop's perspective: vertical field of view, the world's x mirrored on screen.</summary>
    private sealed class View(Camera camera, int width, int height)
    {
        private readonly Vector3 _eye = camera.Node.Position;
        private readonly Quaternion _toCamera = Quaternion.Inverse(camera.Node.Rotation);
        /// <summary>
        /// Dividing by 360 halves the angle and turns degrees into radians at once. At 60 degrees
        /// and a height of 720 the focal length is 360 / tan 30°, about 624 pixels.
        /// </summary>
        private readonly float _focal = height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);

        private Vector3 Local(Vector3 world) => Vector3.Transform(world - _eye, _toCamera);

        public Vector2 Project(Vector3 world)
        {
            var q = Local(world);
            // Both offsets are subtracted: x because the world is mirrored on screen, y because
            // pixels count downwards. The division by depth holds only for points in front of the
            // camera.
            return new Vector2(width / 2f - q.X / q.Z * _focal, height / 2f - q.Y / q.Z * _focal);
        }

        public float PixelsPerUnit(Vector3 world) => _focal / Local(world).Z;
    }
}
