/*
 * Checks how a rival picks a target, moves towards it and lets it go, on the race that RivalRace
 * builds. Some tests run whole frames and measure the distance covered; others set the state by
 * hand and call one decision method, so that nothing else can change the result. The first frame
 * only picks targets and uses up the one-time drop of the wall check, so several tests run it
 * before they measure or set a chase. Park takes the other rivals out of steering where a test
 * follows just one.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Rivals;

public class RivalSteeringTests
{
    private const float Tol = 1e-3f;

    [Fact]
    public void Each_rival_covers_its_own_speed_per_second_towards_its_target_in_the_ground_plane()
    {
        var race = RivalRace.Build();
        race.Place(1, 1);
        // Far ahead along +x and well above the rivals: they turn flat and keep their height.
        race.Cubes(1, 2, new Vector3(200f, 9f, 0f));

        race.Frames(1); // the first frame picks the targets and moves nobody
        var start = race.Rivals.Select(r => r.gamer.Position).ToList();
        Assert.All(race.Rivals, r => Assert.NotNull(r.target));
        race.Frames(60);

        for (int i = 0; i < race.Rivals.Count; i++)
        {
            var r = race.Rivals[i];
            var moved = r.gamer.Position - start[i];
            // Sixty frames make one second, so the distance equals the speed: the first rival
            // covers 60 times 1.5/60, which is 1.5.
            Assert.Equal(RivalRace.Speeds[i], moved.Length(), Tol);
            Assert.Equal(0f, moved.Y, Tol);
            // The cubes are so far off that a sideways offset hardly turns the heading: 4 across
            // 200 would still give X of about 0.9998.
            Assert.Equal(1f, r.Heading().X, Tol);
        }
        // One entry for each steered rival; the gating test below expects the same list to be
        // empty when no rival is steered.
        Assert.Equal(4, race.Ctl.bots_gameogect.Count);
    }

    /// <summary>
    /// Each refused case differs from the steered one in a single condition, so a failure points at
    /// that condition.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool> GatingCases => new()
    {
        // case, records on the rival's stage, in flight, halted, steered
        { "one record", 1, false, false, false },
        { "two records", 2, false, false, true },
        { "two records, in flight", 2, true, false, false },
        { "two records, halted", 2, false, true, false },
    };

    [Theory]
    [MemberData(nameof(GatingCases))]
    public void A_rival_is_targeted_and_moved_only_with_two_records_on_its_stage_on_the_ground_and_free_to_move(
        string _, int records, bool flying, bool halted, bool steered)
    {
        var race = RivalRace.Build();
        race.Place(1, 1);
        race.Park(keep: 0);
        var rival = race.Rivals[0];
        // Both flags are true in the permissive state: is_dont_fly means on the ground and stop_my
        // means free to move, hence the negations.
        rival.is_dont_fly = !flying;
        rival.stop_my = !halted;
        var cubes = race.Cubes(1, records, new Vector3(6f, 1f, 80f));
        var at = rival.gamer.Position;

        race.Frames(3);

        if (steered)
        {
            Assert.Contains(rival.target, cubes);
            // Three frames ran but the first only picked the target, so two moves count: 2 times
            // 1.5/60 is 0.05.
            Assert.Equal(2f * RivalRace.Speeds[0] / 60f, Vector3.Distance(at, rival.gamer.Position), Tol);
        }
        else
        {
            Assert.Null(rival.target);
            Assert.Equal(at, rival.gamer.Position);
            Assert.Empty(race.Ctl.bots_gameogect);
        }
    }

    /// <summary>
    /// The root has two children besides the pieces, so the rule comes to pieces &gt;= wall + 2.
    /// Each wall size is tried exactly at that limit and one piece below it.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]  // 5 root children >= 1 + 4
    [InlineData(2, 1, false)]
    [InlineData(5, 3, true)]
    [InlineData(4, 3, false)]
    public void A_rival_two_pieces_taller_than_the_wall_ahead_heads_for_the_next_stage(int pieces, int wall, bool heads)
    {
        var race = RivalRace.Build(wallSize: wall);
        var rival = race.Rivals[0];
        rival.niveaux = 1;
        race.Grow(rival, pieces);
        var cube = race.LooseCube(1);
        rival.target = cube;

        rival.calculer_niveaux(race.Ctl.barrieres);

        if (heads)
        {
            // The rival is on stage 1, so child 2 of the stage node is the next one.
            Assert.Same(race.Stage.GetChild(2), rival.target);
            Assert.Equal(0, rival.Ver);
        }
        else
        {
            Assert.Null(rival.target);
            Assert.Equal(1, rival.Ver);
        }
    }

    [Fact]
    public void Falling_short_of_the_wall_drops_the_target_once_then_keeps_what_was_picked_until_the_stack_is_big_enough_again()
    {
        // Ver carries the memory between calls: the first shortfall drops the target and sets it
        // to 1, and while it is 1 a further shortfall leaves the target alone.
        var race = RivalRace.Build(wallSize: 1);
        var rival = race.Rivals[0];
        rival.niveaux = 1;
        var walls = race.Ctl.barrieres;
        var cube = race.LooseCube(1);

        rival.target = cube;
        rival.calculer_niveaux(walls);
        Assert.Null(rival.target);
        rival.target = cube;
        rival.calculer_niveaux(walls);
        Assert.Same(cube, rival.target);

        // Three pieces and the two other children make 5, which just meets 1 + 4.
        race.Grow(rival, 3);
        rival.calculer_niveaux(walls);
        Assert.Same(race.Stage.GetChild(2), rival.target);
        Assert.Equal(0, rival.Ver);

        // Past the last wall (and finish marker) nothing changes.
        rival.niveaux = walls.Count;
        // The stack is still tall enough to head on, so keeping the cube shows that no wall was
        // looked up with this out-of-range stage.
        rival.target = cube;
        rival.calculer_niveaux(walls);
        Assert.Same(cube, rival.target);
    }

    [Theory]
    [InlineData(0, 2, 1, true)]   // more pieces than the player on its stage
    [InlineData(2, 2, 1, false)]  // equal pieces
    [InlineData(3, 2, 1, false)]  // fewer pieces
    [InlineData(0, 2, 2, false)]  // more pieces, other stage
    public void A_rival_picks_the_player_one_time_in_three_only_when_it_carries_more_on_the_players_stage(
        int playerPieces, int rivalPieces, int playerStage, bool mayChase)
    {
        var race = RivalRace.Build();
        race.Place(playerStage, 1);
        race.Park(keep: 0);
        var rival = race.Rivals[0];
        race.Grow(race.Player, playerPieces);
        race.Grow(rival, rivalPieces);
        race.Cubes(1, 3, new Vector3(60f, 1f, 0f));
        race.Frames(1); // the first frame's wall check drops the target once; later picks are kept
        const int picks = 3000;
        int chased = 0;
        for (int i = 0; i < picks; i++)
        {
            // A target once picked is kept, so it has to be cleared to force a new draw each
            // round. SteerRivals is called directly, without running a frame.
            rival.target = null;
            race.Ctl.SteerRivals();
            Assert.NotNull(rival.target);
            if (rival.target == race.Player.gamer) chased++;
        }

        // One in three of 3000 is 1000 with a standard deviation near 26, so the bounds of 900 and
        // 1110 lie almost four deviations out and chance rarely fails the test.
        if (mayChase) Assert.InRange(chased / (double)picks, 0.30, 0.37);
        else Assert.Equal(0, chased);
    }

    [Fact]
    public void A_chase_of_the_player_ends_after_more_than_four_seconds_and_the_rival_picks_again()
    {
        var race = RivalRace.Build();
        race.Place(1, 1);
        race.Park(keep: 0);
        var rival = race.Rivals[0];
        var cubes = race.Cubes(1, 2, new Vector3(60f, 1f, 0f));
        race.Frames(1); // wall check and a first pick
        // Starts the chase directly, so the test does not depend on the one-in-three draw.
        rival.look_at_bots_init(race.Player.gamer);

        // 235 frames are about 3.92 seconds, just inside the limit; the ten more below bring it to
        // about 4.08, just past it.
        race.Frames(235);
        Assert.Same(race.Player.gamer, rival.target);
        Assert.InRange(rival.ChaseSeconds, 3.9f, 4f);
        Assert.True(rival.Heading().X < -0.99f); // towards the player at -x

        race.Frames(10);
        Assert.Contains(rival.target, cubes);
        Assert.InRange(rival.ChaseSeconds, 0f, 0f);
    }

    [Theory]
    [InlineData(true)]  // the player starts a climb
    [InlineData(false)] // the player now carries more pieces
    public void A_chase_ends_at_once_when_the_player_flies_or_outgrows_the_rival(bool climbs)
    {
        var race = RivalRace.Build();
        race.Place(1, 1);
        race.Park(keep: 0);
        var rival = race.Rivals[0];
        // The rival starts with more pieces than the player, so the chase has no reason to end
        // before the change made below.
        race.Grow(rival, 2);
        race.Cubes(1, 2, new Vector3(60f, 1f, 0f));
        race.Frames(1);
        rival.look_at_bots_init(race.Player.gamer);
        race.Frames(30);
        Assert.Same(race.Player.gamer, rival.target);
        Assert.True(rival.ChaseSeconds > 0.4f);

        if (climbs) race.Player.is_dont_fly = false;
        else race.Grow(race.Player, 3);
        // Called directly, so the chase must end in this very call and not some frames later.
        rival.look_at_bots();

        Assert.Null(rival.target);
        Assert.Equal(0f, rival.ChaseSeconds);
    }

    /// <summary>
    /// Target choice needs two records on the stage, so none leaves only the finish move, while two
    /// add a move towards a cube in the same frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)] // not steered by the target choice: one move, towards the finish
    [InlineData(2, 2)] // steered towards a cube first: two moves in the frame
    public void On_the_last_stage_a_rival_heads_for_the_end_of_the_finish_run_whatever_it_chose(int records, int moves)
    {
        var race = RivalRace.Build();
        race.Place(1, 1);
        race.Park(keep: 0);
        var rival = race.Rivals[0];
        var at = rival.gamer.Position;
        var finish = race.Ctl.barrieres[^1];
        finish.Position = at + new Vector3(0f, 3f, 200f);
        // A cube straight ahead on the same line, so both moves of a frame add up.
        var cubes = race.Cubes(1, records, at + new Vector3(0f, 0f, 100f));
        race.Frames(1);
        if (records > 0) Assert.Contains(rival.target, cubes);
        // Set after the first frame, so the ordinary choice of a cube can be checked before the
        // finish takes over as the target.
        rival.stop_counting = false;
        at = rival.gamer.Position;

        race.Frames(1);

        Assert.Same(finish, rival.target);
        Assert.Equal(1f, rival.Heading().Z, Tol);
        // One move is 1.5/60, or 0.025, and two are 0.05; they add up because the cube and the
        // finish lie in the same direction.
        Assert.Equal(moves * RivalRace.Speeds[0] / 60f, Vector3.Distance(at, rival.gamer.Position), Tol);
    }

    [Fact]
    public void Rival_targets_without_a_mesh_renderer_are_cleared()
    {
        var race = RivalRace.Build();
        var cube = race.LooseCube(1);
        race.Rivals[0].target = cube;
        race.Rivals[1].target = race.Player.gamer; // the racer root has its own mesh

        race.Ctl.fixed_target_bot_doblage_level();

        Assert.Null(race.Rivals[0].target);
        Assert.Same(race.Player.gamer, race.Rivals[1].target);
        // This rival never had a target, so the pass must also cope with null.
        Assert.Null(race.Rivals[2].target);
    }
}
