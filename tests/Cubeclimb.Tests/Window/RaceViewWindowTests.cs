using System.Numerics;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>
/// The race's 3D view as the player sees it: the player's racer is never lost behind a rival,
/// stands in the lower half of the picture, and the track fills windows of every shape.
/// </summary>
public class RaceViewWindowTests(ITestOutputHelper output)
{
    /// <summary>Seeded races in which a rival's tower comes between the camera and the player (found with `draw hidden FIRST LAST SECONDS WIDTH HEIGHT`).</summary>
    public static TheoryData<int, int, int> HiddenRaces => new()
    {
        { 105, 540, 960 },
        { 112, 540, 960 },
        { 116, 540, 960 },
        { 125, 1280, 720 },
        { 139, 1280, 720 },
        { 142, 1280, 720 },
    };

    [SkippableTheory]
    [MemberData(nameof(HiddenRaces))]
    public void A_player_hidden_by_a_rival_shows_through_it_in_the_players_colour_and_the_rival_is_solid_again_once_past(int seed, int width, int height)
    {
        RaceShot.SkipWithoutXvfb();
        var game = RaceShot.Start(seed);
        var framing = new ViewFraming();
        var (frame, hider) = FirstHiddenMoment(game, framing, width, height);
        Assert.True(hider is not null, $"seed {seed}: no rival hides the player for half a second between 5 s and 50 s; pick another seed with `draw hidden`");
        var subject = framing.Subject!;
        var playerColour = subject.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        var hiderColour = hider!.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        var eye = framing.View.Eye;
        // Points the rival hides and nothing else covers: a falling cube or a piece in front of a point
        // off the lines of sight is drawn in front of it, as it should be.
        var hidden = PlayerPoints(subject, playerColour)
            .Where(p => Crosses(hider, eye, p) && !CoveredByOther(game.Scene, hider, subject, playerColour, eye, p)).ToList();

        var (img, trace) = RaceShot.Render(output, seed, frame, width, height);
        Assert.True(Vector3.Distance(RaceShot.PlayerInTrace(trace), subject.Position) < 0.02f, "the window ran a different race than the replay");
        int looked = 0;
        foreach (var point in hidden)
        {
            var (screen, depth) = framing.View.Project(point, width, height);
            float radius = MathF.Max(2f, 0.12f * framing.View.PixelsPerUnit(depth, height));
            if (depth <= 0f || screen.X < radius || screen.Y < radius || screen.X > width - radius || screen.Y > height - radius) continue;
            looked++;
            double share = RaceShot.PlayerShare(img, screen, radius, playerColour, hiderColour);
            output.WriteLine($"seed {seed}, frame {frame}: behind '{hider.Name}' at ({screen.X:0}, {screen.Y:0}) r {radius:0.0}: {share:P0} of the player's colour");
            Assert.True(share >= 0.5, $"seed {seed}, frame {frame}: at ({screen.X:0}, {screen.Y:0}), behind rival '{hider.Name}', only {share:P0} of the pixels show the player's colour");
        }
        Assert.True(looked > 0, $"seed {seed}, frame {frame}: none of the player's parts behind '{hider.Name}' is in the picture");

        // Later, with the rival off every line of sight for a second, it is drawn in its own colour again.
        var (later, seen) = FirstClearMoment(game, framing, hider.Name, hiderColour, frame, width, height);
        Assert.True(seen.Count > 0, $"seed {seed}: rival '{hider.Name}' never stood clear of the player and in the picture within 20 s after frame {frame}");
        var (again, _) = RaceShot.Render(output, seed, later, width, height);
        double best = seen.Max(p => RaceShot.SolidShare(again, p.Screen, p.Radius, hiderColour));
        output.WriteLine($"seed {seed}, frame {later}: rival '{hider.Name}' clear of the player; its best part shows {best:P0} of its own colour");
        Assert.True(best >= 0.8, $"seed {seed}, frame {later}: rival '{hider.Name}' no longer hides the player but none of its parts is drawn solid ({best:P0})");
    }

    /// <summary>
    /// The first frame after <paramref name="after"/> (within 20 s, and before the win panel) at which
    /// the rival whose root is named <paramref name="rival"/> (a wall break gives it a new root of
    /// the same name) has crossed no line of sight to the player for a second, with parts that
    /// nothing else covers in the picture then.
    /// </summary>
    private static (int Frame, List<(Vector2 Screen, float Radius)> Seen) FirstClearMoment(
        Game game, ViewFraming framing, string rival, Rgba colour, int after, int width, int height)
    {
        var sight = new SubjectSight();
        int clear = 0;
        for (int frame = after + 1; frame <= after + 20 * 60; frame++)
        {
            RaceShot.Step(game, framing, width, height);
            // Once the win panel shows it stands over the race: nothing behind it is in the picture.
            game.MakeCurrent();
            if (main_player_controler.inst is { WinPanelShown: true }) break;
            sight.Aim(framing);
            var root = game.Scene.TopLevel.LastOrDefault(n => n.Name == rival && n.ActiveSelf && n.Body is not null);
            if (root is null)
            {
                clear = 0;
                continue;
            }
            bool hides = false;
            Visit(root, (n, r) => hides |= sight.Hides(WorldBox.Of(n, r)));
            clear = hides ? 0 : clear + 1;
            if (clear < 60) continue;
            var seen = new List<(Vector2, float)>();
            foreach (var point in PlayerPoints(root, colour))
            {
                if (CoveredByOther(game.Scene, null, root, colour, framing.View.Eye, point)) continue;
                var (screen, depth) = framing.View.Project(point, width, height);
                float radius = MathF.Max(2f, 0.12f * framing.View.PixelsPerUnit(depth, height));
                if (depth > 0f && screen.X >= radius && screen.Y >= radius && screen.X <= width - radius && screen.Y <= height - radius) seen.Add((screen, radius));
            }
            if (seen.Count > 0) return (frame, seen);
        }
        return (0, []);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void At_every_window_shape_the_player_stands_in_the_lower_half_on_a_track_that_spans_the_view(int width, int height)
    {
        // Seed 105 at 6 s: the player runs on the start floor with no stack, so its base box and the floor beside it are in view.
        const int Seed = 105, Frame = 6 * 60;
        RaceShot.SkipWithoutXvfb();
        var game = RaceShot.Start(Seed);
        var framing = new ViewFraming();
        for (int i = 0; i < Frame; i++) RaceShot.Step(game, framing, width, height);
        var subject = framing.Subject!;
        var playerColour = subject.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        var (img, trace) = RaceShot.Render(output, Seed, Frame, width, height);
        Assert.Equal((width, height), (img.Width, img.Height));
        Assert.True(Vector3.Distance(RaceShot.PlayerInTrace(trace), subject.Position) < 0.02f, "the window ran a different race than the replay");

        var view = framing.View;
        var (top, _) = view.Project(framing.SubjectTop, width, height);
        var (baseAt, depth) = view.Project(subject.Position + new Vector3(0f, 0.5f, 0f), width, height);
        float radius = MathF.Max(2f, 0.2f * view.PixelsPerUnit(depth, height));
        double share = RaceShot.PlayerShare(img, baseAt, radius, playerColour, Cubeclimb.Content.Palette.Sky);
        int row = (int)baseAt.Y;
        int track = 0;
        for (int x = 0; x < width; x++)
        {
            var (r, g, b) = img.At(x, row);
            // Sky and sea are the blues with little red; floor, trims and racers are not.
            if (!(b > r + 40 && b > g + 10)) track++;
        }
        double across = track / (double)width;
        output.WriteLine($"{width}x{height}: the racer's top at {top.Y / height:P0} of the height, its base at ({baseAt.X:0}, {baseAt.Y:0}) shows {share:P0} of its colour; the track covers {across:P0} of that row");
        Assert.InRange(top.Y / height, 0.5, 0.95);
        Assert.True(share >= 0.5, $"the player's base box at ({baseAt.X:0}, {baseAt.Y:0}) shows only {share:P0} of the player's colour");
        Assert.True(across >= 0.45, $"the track covers only {across:P0} of the window's width at the player's row: a strip in a wide view");
    }

    /// <summary>The first frame, 5 to 50 s in and before the win panel, at which the same rival has hidden at least half of the player's lines of sight for half a second.</summary>
    private static (int Frame, Node? Hider) FirstHiddenMoment(Game game, ViewFraming framing, int width, int height)
    {
        const int From = 5 * 60, To = 50 * 60, Hold = 30;
        Node? hider = null;
        int held = 0;
        for (int frame = 1; frame <= To; frame++)
        {
            RaceShot.Step(game, framing, width, height);
            if (frame < From) continue;
            // Once the win panel shows it stands over the race: nothing behind it is in the picture.
            game.MakeCurrent();
            if (main_player_controler.inst is { WinPanelShown: true }) break;
            var (group, lines) = SubjectSight.MostHiding(game.Scene, framing);
            bool rival = group?.Body is not null && group.GetComponent<MeshRenderer>() is { } mesh && framing.Subject is { } subject
                && RaceShot.Distance(RaceShot.Chroma(mesh.MaterialAt(0).Color), RaceShot.Chroma(subject.GetComponent<MeshRenderer>()!.MaterialAt(0).Color)) > 0.25f
                && lines * 2 >= framing.SightPoints.Count;
            held = rival ? (group == hider ? held + 1 : 1) : 0;
            hider = rival ? group : null;
            if (held == Hold) return (frame, hider);
        }
        return (0, null);
    }

    /// <summary>Points of a racer that wear its colour: the middle of the figure (the shirt) and of each box of that colour.</summary>
    private static List<Vector3> PlayerPoints(Node racer, Rgba colour)
    {
        var points = new List<Vector3>();
        Visit(racer, (n, r) =>
        {
            if (r.Mesh == MeshKind.Figure || (r.Mesh == MeshKind.Box && r.MaterialAt(0).Color == colour)) points.Add(WorldBox.Of(n, r).Center);
        });
        return points;
    }

    /// <summary>
    /// Whether anything but <paramref name="hider"/> and the racer's own parts of its colour stands
    /// on the line from the eye to <paramref name="point"/> of <paramref name="racer"/> (a cube,
    /// another racer, a piece the racer carries).
    /// </summary>
    private static bool CoveredByOther(Scene scene, Node? hider, Node racer, Rgba colour, Vector3 eye, Vector3 point)
    {
        bool covered = false;
        foreach (var top in scene.TopLevel)
        {
            if (top == hider || covered) continue;
            Visit(top, (n, r) =>
            {
                if (top == racer && (r.Mesh == MeshKind.Figure || r.MaterialAt(0).Color == colour)) return;
                covered |= WorldBox.Of(n, r).Crosses(eye, point);
            });
        }
        return covered;
    }

    /// <summary>Whether a mesh of <paramref name="group"/> stands on the line from the eye to <paramref name="point"/>.</summary>
    private static bool Crosses(Node group, Vector3 eye, Vector3 point)
    {
        bool crosses = false;
        Visit(group, (n, r) => crosses |= WorldBox.Of(n, r).Crosses(eye, point));
        return crosses;
    }

    /// <summary>Every shown mesh of a subtree.</summary>
    private static void Visit(Node node, Action<Node, MeshRenderer> visit)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        if (node.GetComponent<MeshRenderer>() is { Enabled: true, MaterialCount: > 0 } r) visit(node, r);
        for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), visit);
    }
}
