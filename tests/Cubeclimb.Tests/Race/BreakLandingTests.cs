using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

/// <summary>
/// The track's shapes against a wall break: the new racer root appears straight above the old one
/// (which stood against the wall's front face) at the height of its spent pieces, and must come
/// down on the wall's top or beyond it, never in front of the wall.
/// </summary>
public class BreakLandingTests
{
    public static TheoryData<int, float> Cases => new()
    {
        { 1, 0.3f }, { 1, 1.1f }, { 2, 0.3f }, { 3, 1.1f }, { 4, 0.3f }, { 5, 0.3f },
    };

    /// <summary>Clones the re-spawn template where a break puts it and lets physics run; untagged, so no rule hears it.</summary>
    private static Node Respawn(Game game, Vector3 oldRoot, int wallSize, float raise)
    {
        var ctl = game.Controller();
        // Old root child B + 1 is piece B: anchor (one unit above the root) plus B − 1 units.
        var at = oldRoot + new Vector3(0f, 1f + (wallSize - 1) + raise, 0f);
        var root = game.Scene.Instantiate(ctl.player_origin, at, Quaternion.Identity);
        root.Tag = Tags.Untagged;
        game.Frames(150);
        return root;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_racer_re_spawned_at_a_stage_wall_lands_on_its_top_or_the_platform_beyond(int seed, float raise)
    {
        var game = RaceGame.Load(seed);
        game.Frames(2);
        var stage = game.Track().stage;
        var before = stage.GetChild(0);
        var next = stage.GetChild(1);
        int b = next.GetChild(1).ChildCount;
        float front = next.Position.Z;
        // Against the front face, on the floor before the wall, a little to the side.
        var oldRoot = new Vector3(1.5f, next.Position.Y, front - 0.5f);

        var root = Respawn(game, oldRoot, b, raise);

        float top = next.GetChild(1).LastChild.GetChild(0).Position.Y;
        Assert.Equal(before.Position.Y + b, top, 3);
        Assert.InRange(root.Position.Y, top - 0.05f, top + 0.05f);
        Assert.True(root.Position.Z > front + 0.5f, $"root at z {root.Position.Z}, wall front at {front}");
        Assert.InRange(root.Position.X, 1.3f, 1.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_racer_re_spawned_at_a_finish_wall_lands_on_it_or_on_the_next_step(int seed)
    {
        var game = RaceGame.Load(seed);
        game.Frames(2);
        var marker = game.Track().the_ends[0];
        var end = marker.LastChild;
        var slab = end.GetChild(0);
        float front = slab.Position.Z - 0.5f;
        float stepTop = slab.Position.Y;
        var oldRoot = new Vector3(-1f, stepTop, front - 0.5f);

        var root = Respawn(game, oldRoot, end.ChildCount, 0.3f);

        Assert.InRange(root.Position.Y, stepTop + 2f - 0.05f, stepTop + 2f + 0.05f);
        Assert.True(root.Position.Z > front + 0.5f);
    }
}
