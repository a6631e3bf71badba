/*
 * Covers the barrires component, which hears contacts on a wall's cubes, decides whether the
 * toucher may try to break through and notes its name in deja_entrer. Touch feeds it a hand-made
 * contact, and an accepted one goes on to the breaking rule in the same call, so results can be
 * read at once. The tests tell the two steps apart by the noted names, the racer's root and its
 * level. Acceptance rests on the root, the racer's level and its piece count.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Walls;

/// <summary>Which wall contacts are handed to the breaking rule, and what the wall remembers.</summary>
public class BarrierRelayTests
{
    /// <summary>Pieces relative to the wall's size (0: exactly as many) and whether the racer gets through.</summary>
    public static TheoryData<bool, int, bool> Entitlement => new()
    {
        { false, 0, false },
        { false, 1, true },
        { true, 0, false },
        { true, 1, true },
    };

    /// <summary>
    /// The comparison is strict: a count equal to the wall's cubes is refused. One more gives b + 3
    /// children with the two that are not pieces, which is also enough for the breaking rule, so
    /// the level rises in the same call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entitlement))]
    public void A_racer_needs_more_pieces_than_the_wall_at_its_level_has_cubes(bool rival, int extra, bool handed)
    {
        var race = WallRace.Load();
        var racer = rival ? race.Rival(0) : race.Player;
        int b = race.Wall(0).ChildCount;
        race.Grow(racer, b + extra);
        var oldRoot = racer.gamer;

        race.Touch(0, oldRoot);

        Assert.Equal(handed ? 1 : 0, racer.niveaux);
        Assert.Equal(handed, racer.gamer != oldRoot);
        Assert.Equal(handed ? [racer.gamer.Name] : [], race.Relay(0).deja_entrer);
    }

    [Fact]
    public void The_wall_measured_is_the_one_at_the_racers_level_not_the_one_touched()
    {
        var race = WallRace.Load();
        race.SizeWall(1, 4);
        race.SizeWall(2, 12);
        race.Player.niveaux = 1;
        race.Grow(race.Player, 8);

        // The wall of the next stage has 12 cubes, but the barrier at level 1 has 4.
        race.Touch(2, race.Player.gamer);

        // Eight pieces beat the 4 cubes at level 1 but could not pay for 12, so reaching level 2
        // shows that the price came from the level's wall too. The name is still noted on the wall
        // that was touched.
        Assert.Equal(2, race.Player.niveaux);
        Assert.Equal(["Player"], race.Relay(2).deja_entrer);
        Assert.Empty(race.Relay(1).deja_entrer);
    }

    [Fact]
    public void A_racer_whose_level_is_past_the_barrier_list_is_never_handed_over()
    {
        var race = WallRace.Load();
        // One past the last valid index, so the handler has to refuse before it looks up a wall
        // for this level.
        race.Player.niveaux = race.Ctl.barrieres.Count;
        race.Grow(race.Player, 5);
        var root = race.Player.gamer;

        race.Touch(race.Ctl.barrieres.Count - 1, root);

        Assert.Same(root, race.Player.gamer);
        Assert.Empty(race.Relay(race.Ctl.barrieres.Count - 1).deja_entrer);
    }

    [Fact]
    public void A_finish_wall_lets_a_rival_through_untested_and_does_not_note_it()
    {
        var race = WallRace.Load();
        var rival = race.Rival(1);
        int end = race.FirstEndWall;
        rival.niveaux = end;

        // An empty stack: the breaking rule stops the rival for good.
        race.Touch(end, rival.gamer);

        // The kinematic body is the evidence that the breaking rule ran, since the name list stays
        // empty for rivals here.
        Assert.False(rival.stop_my);
        Assert.True(rival.gamer.Body!.IsKinematic);
        Assert.Empty(race.Relay(end).deja_entrer);
    }

    [Fact]
    public void The_player_at_a_finish_wall_passes_the_same_count_test()
    {
        var race = WallRace.Load();
        int end = race.FirstEndWall;
        race.Player.niveaux = end;
        int b = race.Wall(end).ChildCount;
        race.Grow(race.Player, b);
        var root = race.Player.gamer;

        race.Touch(end, root);
        Assert.Same(root, race.Player.gamer);

        // The same root is used again because the refused touch left it in place; b + 2 pieces now
        // exceed b.
        race.Grow(race.Player, 2);
        race.Touch(end, root);
        Assert.NotSame(root, race.Player.gamer);
        Assert.Equal(["Player"], race.Relay(end).deja_entrer);
    }

    [Fact]
    public void Every_hand_off_is_noted_duplicates_included()
    {
        var race = WallRace.Load();
        // Counted pieces that are not on the root: entitled, yet too small to break.
        race.Player.comp = race.Wall(0).ChildCount + 1;
        var root = race.Player.gamer;

        race.Touch(0, root);
        race.Touch(0, root);

        Assert.Same(root, race.Player.gamer);
        // The entitlement test reads comp, while the breaking rule counts the root's children. The
        // refused player's names stay in the list, unlike those of a turned-back rival, which are
        // pruned.
        Assert.Equal(["Player", "Player"], race.Relay(0).deja_entrer);
    }

    [Fact]
    public void Contacts_from_nodes_that_are_no_racers_root_hand_nothing_over()
    {
        var race = WallRace.Load();
        var stranger = race.Scene.CreateNode("7");
        stranger.Tag = Tags.Bot;
        stranger.AddComponent<BoxCollider>();
        var untagged = race.Scene.CreateNode("box");
        untagged.AddComponent<BoxCollider>();
        // The player is made rich enough to break wall 0, so a contact wrongly credited to it
        // would show as a raised level.
        race.Grow(race.Player, 30);
        race.Ctl.bots.Clear();

        race.Touch(0, stranger);
        race.Touch(0, untagged);
        race.Touch(race.FirstEndWall, stranger);

        Assert.Equal(0, race.Player.niveaux);
        Assert.Empty(race.Relay(0).deja_entrer);
    }

    [Fact]
    public void A_racer_landing_on_the_wall_it_just_broke_does_not_break_the_next_one_from_there()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 4);
        race.SizeWall(1, 5);
        race.Grow(race.Player, 16); // keeps 10: more than the next wall's 5
        race.Touch(0, race.Player.gamer);
        var fresh = race.Player.gamer;
        Assert.Equal(1, race.Player.niveaux);

        // Ten pieces exceed the 5 cubes at level 1, so the count alone would accept this contact.
        // It must be refused because wall 0 lies behind the racer's level; a wall ahead of it is
        // accepted.
        race.Touch(0, fresh);

        Assert.Same(fresh, race.Player.gamer);
        Assert.Equal(1, race.Player.niveaux);
        Assert.Equal(10, race.Player.comp);
    }

    [Fact]
    public void The_old_root_reported_again_in_the_same_step_is_not_a_second_break()
    {
        var race = WallRace.Load();
        int end = race.FirstEndWall;
        race.Player.niveaux = end;
        race.Grow(race.Player, 12);
        var old = race.Player.gamer;

        race.Touch(end, old);
        var fresh = race.Player.gamer;
        // The level does not rise at a finish wall, so it cannot reveal the repeat; what does is
        // that the old root is no longer the racer's. Five coins mean one break.
        race.Touch(end, old); // a second cube of the same wall touched in the same step

        Assert.Same(fresh, race.Player.gamer);
        Assert.Equal(5, race.Player.Coins);
    }
}
