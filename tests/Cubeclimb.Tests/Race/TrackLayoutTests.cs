/*
 * Checks the built track over ten seeds, and the two things that carry over from race to race. The
 * stage node's children are the start platform, then tot_stage added stages, then 20 finish
 * markers; an added stage has its platform as child 0 and its wall as child 1. The first two tests
 * walk that order for names and positions. The other two load races in a row: the stage numbering
 * goes on within one game until to_First_scene resets it, and the colour set goes on through the
 * settings.
 */
using System.Globalization;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class TrackLayoutTests
{
    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_track_has_its_stages_then_20_markers_with_names_labels_and_end_walls_in_order(int seed)
    {
        var game = RaceGame.Load(seed);
        var track = game.Track();
        var stage = track.stage;
        int added = track.tot_stage;

        Assert.InRange(added, 4, 7);
        // The 1 is the start platform: with 5 added stages there are 5 + 1 + 20 = 26 children.
        Assert.Equal(added + 1 + 20, stage.ChildCount);
        Assert.Equal("1", stage.GetChild(0).GetChild(0).GetChild(0).Name);
        Assert.Equal(added, track.terres.Count);
        for (int k = 1; k <= added; k++)
        {
            var root = stage.GetChild(k);
            // terres holds only the added stages, so child k of the stage node is entry k − 1.
            Assert.Same(track.terres[k - 1].terre, root);
            var platform = root.GetChild(0);
            var wall = root.GetChild(1);
            Assert.Same(wall, root.LastChild);
            // The platform's number is one above its wall's: stage 1 has the wall "lvl. 1" and,
            // behind it, platform "2", as the start platform is "1".
            Assert.Equal((k + 1).ToString(CultureInfo.InvariantCulture), platform.GetChild(0).Name);
            Assert.Equal("lvl. " + k.ToString(CultureInfo.InvariantCulture), wall.GetChild(0).LastChild.GetChild(0).GetComponent<TextLabel>()!.Text);
            Assert.InRange(wall.ChildCount, 4, 19);
            // The last added stage keeps its platform node but switched off, since the finish
            // markers follow its wall.
            Assert.Equal(k < added, platform.ActiveSelf);
            // The second child of the wall's last slab marks the spot where the platform is put.
            Assert.Equal(wall.LastChild.GetChild(1).Position, platform.Position);
        }
        Assert.Equal(20, track.the_ends.Count);
        for (int i = 0; i < 20; i++)
        {
            var marker = stage.GetChild(added + 1 + i);
            Assert.Same(track.the_ends[i], marker);
            // The markers are labelled 5, 10 and so on up to 100.
            Assert.Equal(((i + 1) * 5).ToString(CultureInfo.InvariantCulture), marker.GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text);
            Assert.Equal("end", marker.LastChild.Name);
            Assert.Equal(2, marker.LastChild.ChildCount);
            Assert.Contains(marker.GetComponent<MeshRenderer>()!.Color, game.Controller().coleur_bots);
        }
        // Single also fails on a second line, so building the track may log its stage count and
        // nothing more.
        Assert.Equal(track.tot_stage.ToString(CultureInfo.InvariantCulture), Assert.Single(game.Log.Lines));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Each_platform_and_the_first_finish_step_continue_level_from_the_back_of_the_wall_before_them(int seed)
    {
        var game = RaceGame.Load(seed);
        var track = game.Track();
        var stage = track.stage;
        // Height of the ground in front of the next wall, 0 at the start platform.
        float floor = 0f;
        for (int k = 1; k <= track.tot_stage; k++)
        {
            var root = stage.GetChild(k);
            var wall = root.GetChild(1);
            int b = wall.ChildCount;
            var top = wall.LastChild.GetChild(0).Position;
            // The wall stands on the floor before it and rises one unit per slab.
            Assert.Equal(floor + b, top.Y, 3);
            Assert.Equal(root.Position.Z + 0.5f, top.Z, 3);
            // A racer that breaks it (b + 1 pieces on a one-unit base) comes back 0.3 above its top.
            Assert.Equal(top.Y + 0.3f, floor + 1f + (b - 1) + 0.3f, 3);
            // The next wall stands on this one's top, so heights add up: walls of 5 and 7 slabs
            // put the second top at 12.
            floor = top.Y;
            // The next platform's floor area is level with the top, well beyond the wall's back face.
            var area = root.GetChild(0).GetChild(1).Position;
            Assert.Equal(top.Y, area.Y, 3);
            Assert.True(area.Z - 4f > top.Z + 0.5f);
        }
        var lastTop = stage.GetChild(track.tot_stage).GetChild(1).LastChild.GetChild(0).Position;
        var first = track.the_ends[0];
        // The marker's turn makes local −z point up, so the box's lowest local z is its top face.
        // With a centre of 0 and a size of 2, the top is 1 above the marker's position.
        var step = first.GetComponent<BoxCollider>()!;
        // The step's top face, in world terms (the marker lies rotated 90° about x).
        float stepTop = first.Position.Y - (step.Center.Z - step.Size.Z / 2f);
        Assert.Equal(lastTop.Y, stepTop, 3);
        // Each marker climbs 2 and runs 3, straight along the track.
        for (int i = 1; i < 20; i++)
        {
            var d = track.the_ends[i].Position - track.the_ends[i - 1].Position;
            Assert.Equal(0f, d.X, 3);
            Assert.Equal(2f, d.Y, 3);
            Assert.Equal(3f, d.Z, 3);
        }
    }

    [Fact]
    public void A_second_race_of_the_same_game_numbers_its_stages_from_2_only_after_the_way_back_reset_the_counter()
    {
        var game = RaceGame.Load(3);
        int first = game.Track().tot_stage;
        // Asks for the track on each call, because loading a scene again builds a new one.
        string FirstAddedName() => game.Track().stage.GetChild(1).GetChild(0).GetChild(0).Name;

        game.LoadSceneNow(SceneIndex.Race);
        // With 5 added stages the first race used the numbers 2 to 6, so the second begins at 7,
        // which is first + 2.
        Assert.Equal((first + 2).ToString(CultureInfo.InvariantCulture), FirstAddedName());

        game.Frames(1);
        // The way back has to run before the next load, or the numbering would simply go on.
        game.Controller().to_First_scene();
        game.Frames(1);
        game.LoadSceneNow(SceneIndex.Race);
        Assert.Equal("2", FirstAddedName());
    }

    [Fact]
    public void Colour_sets_rotate_0_1_2_0_through_the_stored_setting_and_recolour_the_shared_materials()
    {
        var settings = Settings.InMemory();
        var seen = new List<(int Stored, Rgba Obstacle)>();
        for (int race = 0; race < 4; race++)
        {
            // Each race is a new game with another seed, so the shared settings object is the only
            // thing that can carry the colour index along.
            var game = RaceGame.Load(race + 1, settings);
            // The stored value is already the one for the next race: set 0 leaves 1 behind, and
            // set 2 wraps to 0.
            seen.Add((settings.GetInt("color"), game.Track().mat_obstacle.Color));
            var track = game.Track();
            Assert.Same(track.texture_plans[race % 3], track.mat_plan.MainTexture);
            Assert.Equal(track.color_plans_2[race % 3], track.mat_plan_2.Color);
        }
        var colours = RaceGame.Load(9).Track().color_obstacle;
        Assert.Equal([(1, colours[0]), (2, colours[1]), (0, colours[2]), (1, colours[0])], seen);
    }
}
