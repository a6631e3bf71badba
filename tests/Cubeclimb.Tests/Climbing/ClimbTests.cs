/*
 * Checks the climb flight of racers on a hand-built race: how it starts, moves, lands, or is
 * refused. A test requests a flight through a level pad's trigger or by setting the racer's
 * request fields, then runs frames; the ClimbSteps behaviour in the scene performs the steps, so
 * nothing moves until a frame runs. The last test instead takes a single blend step through
 * BlendOnce. Pads carry the stage number counted from 1, while niveaux and the asserts count from
 * 0. Each test builds its own race, so none depends on another's state.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Climbing;

public class ClimbTests
{
    [Fact]
    public void A_climb_lands_within_1_of_5_above_the_floor_area_and_hands_the_racer_back_to_physics()
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        var body = player.gamer.Body!;
        var spawn = race.SpawnPoint(3);
        Assert.False(spawn.ActiveSelf);
        player.Enter(race.Pad(1, "4"));

        // One frame is enough to take the racer from physics, but niveaux stays at the old stage
        // until the landing.
        race.Frames(1);
        Assert.True(body.IsKinematic);
        Assert.False(player.is_dont_fly);
        Assert.Equal(0, player.niveaux);
        float before = Vector3.Distance(player.gamer.Position, race.Aim(3));
        race.Frames(1);
        Assert.True(Vector3.Distance(player.gamer.Position, race.Aim(3)) < before);

        int frames = race.FlyUntilLanded(player);

        Assert.False(player.se_Deplacer);
        // The player starts about 63 units from the aim and each frame covers 1.1/60 of what is
        // left, so getting under 1.0 takes roughly 224 frames.
        Assert.InRange(frames, 100, 1000);
        Assert.InRange(Vector3.Distance(player.gamer.Position, race.Aim(3)), 0.9f, 1.0f); // left at the first frame under 1.0
        Assert.False(body.IsKinematic);
        Assert.True(player.is_dont_fly);
        Assert.Equal(3, player.niveaux);
        Assert.True(spawn.ActiveSelf);
        Assert.Equal(0, player.Tot);
    }

    /// <summary>
    /// Tot is the root's child count at take-off: the anchor, the character and the carried pieces.
    /// Half of it, rounded down, is regrown: 3 carried give 2 + 3 = 5, and 5 / 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(10, 12, 6)]
    [InlineData(3, 5, 2)]
    public void A_climb_drops_the_stack_in_flight_and_regrows_half_the_roots_child_count(int carried, int tot, int regrown)
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        race.Grow(player, carried);
        // Children 0 and 1 are the anchor and the character, so pieces start at index 2. The list
        // is made now because the flight removes them from the root.
        var pieces = Enumerable.Range(2, carried).Select(player.gamer.GetChild).ToList();
        int sounds = race.PickUps();
        player.Enter(race.Pad(1, "3"));

        race.Frames(1);
        Assert.Equal(tot, player.Tot);
        Assert.Equal(0, player.comp);
        // The pieces go at staggered times, so the test waits 10 frames (0.167 s) before expecting
        // all of them destroyed.
        race.Frames(10);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(2, player.gamer.ChildCount);
        Assert.Equal(tot, player.Tot); // taken on the first step only

        race.FlyUntilLanded(player);

        Assert.Equal(regrown, player.comp);
        Assert.Equal(2 + regrown, player.gamer.ChildCount);
        Assert.Equal(regrown, race.PickUps() - sounds);
    }

    [Fact]
    public void The_top_piece_goes_first_when_a_climb_drops_the_stack()
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        race.Grow(player, 3);
        var root = player.gamer;
        var pieces = new[] { root.GetChild(4), root.GetChild(3), root.GetChild(2) };
        player.Enter(race.Pad(1, "2"));
        // Read before the frame: the delays are compared to 4 decimals, so a reading one frame
        // (0.0167 s) off would fail.
        double now = race.Scene.Time;

        race.Frames(1);

        Assert.Equal(0.03, pieces[0].DestroyDue - now, 4);
        Assert.Equal(0.04, pieces[1].DestroyDue - now, 4);
        Assert.Equal(0.05, pieces[2].DestroyDue - now, 4);
    }

    [Fact]
    public void A_flying_rival_forgets_its_target_every_step()
    {
        var race = ClimbRace.Build();
        var rival = race.Rivals[2];
        rival.Enter(race.Pad(1, "3"));
        race.Frames(1);
        // Set in mid-flight, so the null below must come from a later step and not from the
        // take-off.
        rival.target = race.LooseCube(1);
        race.Frames(1);
        Assert.Null(rival.target);
    }

    /// <summary>
    /// With 6 stages, labels 6 and 7 ask for indices 5 and 6, and both must land on 4. Index 6 in
    /// the stage container is already a finish marker, not a stage.
    /// </summary>
    [Theory]
    [InlineData(ClimbRace.LastStage)]
    [InlineData(ClimbRace.LastStage + 1)]
    public void A_climb_aimed_at_the_last_race_stage_or_beyond_lands_on_the_stage_before_it(int target)
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        player.Enter(race.Pad(1, (target + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));

        race.FlyUntilLanded(player);

        Assert.False(player.se_Deplacer);
        Assert.True(player.is_dont_fly);
        Assert.False(player.gamer.Body!.IsKinematic);
        Assert.Equal(ClimbRace.LastStage - 1, player.niveaux);
        Assert.InRange(Vector3.Distance(player.gamer.Position, race.Aim(ClimbRace.LastStage - 1)), 0f, 1.0f);
    }

    [Theory]
    [InlineData(ClimbRace.LastStage - 1, ClimbRace.LastStage)] // capped to its own stage
    [InlineData(3, 2)] // a stage below
    public void A_climb_request_that_would_not_raise_the_racer_is_dropped_and_the_racer_walks_on(int stage, int target)
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        player.niveaux = stage;
        race.Grow(player, 2);
        // The request is written directly, without a pad, so the step itself has to turn it down.
        player.niveaux_se_deplacer = target;
        player.se_Deplacer = true;

        race.Frames(1);

        Assert.False(player.se_Deplacer);
        Assert.True(player.is_dont_fly);
        Assert.False(player.gamer.Body!.IsKinematic);
        Assert.Equal(stage, player.niveaux);
        // A flight empties the stack on its first step, so two pieces left show that none began.
        Assert.Equal(2, player.comp);
    }

    [Fact]
    public void A_racer_in_flight_whose_climb_is_renewed_towards_the_last_stage_flies_on_and_lands()
    {
        // The rivals' catch-up flight renews its request every frame with the player's stage; once
        // the player stands on the last stage, a rival already in the air must still come down.
        var race = ClimbRace.Build();
        var rival = race.Rivals[0];
        rival.Enter(race.Pad(1, "3"));
        // After 20 frames about 31% of the way is flown, so the new target reaches a rival well
        // clear of landing.
        race.Frames(20);
        Assert.True(rival.gamer.Body!.IsKinematic);

        rival.niveaux_se_deplacer = ClimbRace.LastStage;
        race.FlyUntilLanded(rival);

        Assert.False(rival.se_Deplacer);
        Assert.False(rival.gamer.Body!.IsKinematic);
        Assert.True(rival.is_dont_fly);
        Assert.Equal(ClimbRace.LastStage - 1, rival.niveaux);
    }

    /// <summary>
    /// The gap decides: 3 - 2 = 1 leaves the rival walking with its target kept, while 2 - 0 = 2
    /// requests a flight and clears the target.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(3, 2, false)]
    [InlineData(2, 0, true)]
    [InlineData(4, 1, true)]
    public void A_rival_two_or_more_stages_behind_the_player_is_flown_to_the_players_stage(int playerStage, int rivalStage, bool flown)
    {
        var race = ClimbRace.Build();
        var rival = race.Rivals[1];
        race.Player.niveaux = playerStage;
        rival.niveaux = rivalStage;
        var cube = race.LooseCube(1);
        rival.target = cube;

        // Called directly, with no frame run, so the asserts below see the request before any
        // climb step acts on it.
        rival.bot_rapid_vers_level_gamer();

        Assert.Equal(flown, rival.se_Deplacer);
        Assert.Equal(flown ? null : cube, rival.target);
        if (!flown) return;
        Assert.Equal(playerStage, rival.niveaux_se_deplacer);
        race.FlyUntilLanded(rival);
        Assert.Equal(playerStage, rival.niveaux);
        Assert.InRange(Vector3.Distance(rival.gamer.Position, race.Aim(playerStage)), 0f, 1f);
    }

    [Fact]
    public void The_player_is_never_given_a_catch_up_flight()
    {
        var race = ClimbRace.Build();
        // A gap of 4 stages would send a rival flying, so only the racer being the player can
        // prevent it here.
        race.Rivals[0].niveaux = 4;
        race.Player.bot_rapid_vers_level_gamer();
        Assert.False(race.Player.se_Deplacer);
    }

    /// <summary>
    /// The share of the way is dt * 1.1, capped at 1: 0.5 s gives 0.55 and ends at (5.5, 12, 22),
    /// while 1.5 s would give 1.65 and stops on the aim.
    /// </summary>
    [Theory]
    [InlineData(1f / 1.1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0.5f, false)]
    public void A_blend_step_covers_1_1_times_the_frame_time_of_the_way_and_a_long_frame_lands_on_the_aim(float dt, bool lands)
    {
        var race = ClimbRace.Build();
        var root = race.Player.gamer;
        var from = new Vector3(0f, 1f, 0f);
        var aim = new Vector3(10f, 21f, 40f);
        root.Position = from;
        var blend = race.Scene.CreateNode("blend").AddComponent<BlendOnce>();
        blend.Racer = race.Player;
        blend.Aim = aim;

        // The step runs inside this frame so that it sees dt as the frame time, and BlendOnce
        // notes the position right after it.
        race.Game.Frame(dt);

        var expected = lands ? aim : from + (aim - from) * (dt * 1.1f);
        Assert.True(Vector3.Distance(expected, blend.After) < 1e-4f, $"{blend.After} vs {expected}");
    }
}
