/*
 * Exercises barrieres_collision, the rule that lets a racer through a wall, by calling it directly
 * through WallRace.Break without the wall's own entitlement test. A test loads the real race
 * scene, sizes a wall, grows pieces on a racer and then compares the old root with whatever root
 * the racer holds afterwards. A successful break swaps racer.gamer for a new root, so the old one
 * has to be saved before the call. Player and rivals differ in price, in the height of the new
 * root and in what finish walls do to them.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Walls;

/// <summary>Breaking through a wall: what it costs, where the new racer root appears and what it shows.</summary>
public class BarrierBreakTests
{
    /// <summary>Pieces carried, wall size, pieces kept (a wall of B cubes costs B + 2; -1: no break).</summary>
    public static TheoryData<int, int, int> PlayerCosts => new()
    {
        { 15, 6, 7 },
        { 9, 6, 1 },
        { 8, 6, 0 },
        { 7, 6, 0 },
        { 5, 6, -1 },
        { 4, 18, -1 },
    };

    /// <summary>
    /// A root has two children that are not pieces, so the 15-piece row gives 15 - 6 - 2 = 7 pieces
    /// and nine children on the new root. Seven pieces against six cubes would leave -1, which is
    /// held at 0. In the -1 rows the racer must keep its root, pieces, coins and level.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerCosts))]
    public void A_player_keeps_what_is_left_after_paying_the_wall_plus_two(int pieces, int wall, int kept)
    {
        var race = WallRace.Load();
        race.SizeWall(0, wall);
        race.Grow(race.Player, pieces);
        var old = race.Player.gamer;

        race.Break(race.Player, race.Wall(0), rival: false);

        if (kept < 0)
        {
            Assert.Same(old, race.Player.gamer);
            Assert.Equal(pieces, race.Player.comp);
            Assert.Equal(0, race.Player.Coins);
            Assert.Equal(0, race.Player.niveaux);
            return;
        }
        Assert.Equal(kept, race.Player.comp);
        Assert.Equal(kept + 2, race.Player.gamer.ChildCount);
        Assert.Equal(5, race.Player.Coins);
        Assert.Equal(1, race.Player.niveaux);
    }

    [Fact]
    public void The_players_new_root_takes_over_above_the_spent_pieces()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 6);
        race.Grow(race.Player, 15);
        var old = race.Player.gamer;
        // Pieces start at child index 2, so index 6 + 1 is the sixth piece, the highest of those
        // spent on a six-cube wall. Read before the break, since the new root's position is
        // measured from it.
        var topSpent = old.GetChild(6 + 1).Position;
        var spawn = race.Wall(0).Parent!.GetChild(Layout.Platform).GetChild(Layout.SpawnPoint);
        // Switched off first, so that finding it active at the end proves the break turned it on.
        spawn.SetActive(false);

        race.Break(race.Player, race.Wall(0), rival: false);

        var root = race.Player.gamer;
        Assert.Equal("Player", root.Name);
        Assert.Equal(Tags.Player, root.Tag);
        Assert.Equal(topSpent + new Vector3(0f, 0.3f, 0f), root.Position);
        Assert.Equal(Quaternion.Identity, root.Rotation);
        var label = WallRace.NameLabel(root);
        Assert.Equal(WallRace.StoredName, label.Text);
        Assert.Equal(WallRace.Body(root).MaterialAt(Layout.BodyColorSlot).Color, label.Color);
        Assert.False(WallRace.Plate(root).GetChild(Layout.FlagImage).ActiveSelf);
        Assert.Same(root, race.Ctl.main_camera.Node.GetComponent<Camera_follow>()!.Player_orig);
        Assert.True(spawn.ActiveSelf);
        // The unspent pieces go dark on the old root; the pieces are grown again at speed 10.
        for (int k = 2; k < old.ChildCount; k++) Assert.Equal(k <= 7, old.GetChild(k).ActiveSelf);
        Assert.All(Enumerable.Range(2, root.ChildCount - 2), k => Assert.Equal(10f, root.GetChild(k).GetComponent<Animator>()!.Speed));
    }

    /// <summary>
    /// Finish walls follow the stage walls in the barrier list, so wall end + 1 belongs to marker
    /// 1. Breaking the same wall twice pays 5 + 5 coins while the level stays put. The second call
    /// works because Break passes the racer's current root, not the one used up by the first.
    /// </summary>
    [Fact]
    public void A_player_earns_five_coins_per_wall_and_stays_on_its_level_at_finish_walls()
    {
        var race = WallRace.Load();
        int end = race.FirstEndWall;
        race.Player.niveaux = end;
        race.Grow(race.Player, 20);
        var marker = race.Track.the_ends[1];
        var score = marker.GetChild(0).GetChild(0);
        Assert.False(score.ActiveSelf);

        race.Break(race.Player, race.Wall(end + 1), rival: false);
        race.Break(race.Player, race.Wall(end + 1), rival: false);

        Assert.Equal(10, race.Player.Coins);
        Assert.Equal(end, race.Player.niveaux);
        Assert.True(score.ActiveSelf);
    }

    /// <summary>
    /// The row without pieces shows that the markers depend on the hand-off at the last stage wall,
    /// not on what the player can pay. The markers are hidden first, so those found active were
    /// switched on by the call.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(0)]
    public void Handing_off_at_the_last_stage_wall_shows_every_finish_marker_but_the_first(int pieces)
    {
        var race = WallRace.Load();
        var ends = race.Track.the_ends;
        foreach (var m in ends) m.SetActive(false);
        int last = race.Track.tot_stage - 1;
        race.Player.niveaux = last;
        race.Grow(race.Player, pieces);

        race.Break(race.Player, race.Wall(last), rival: false);

        Assert.False(ends[0].ActiveSelf);
        Assert.All(ends.Skip(1), m => Assert.True(m.ActiveSelf));
    }

    /// <summary>
    /// Thirty pieces are grown so that the player arrives well supplied; the markers must stay
    /// hidden because wall 0 is not the last stage wall.
    /// </summary>
    [Fact]
    public void Before_the_last_stage_wall_the_finish_markers_are_left_alone()
    {
        var race = WallRace.Load();
        var ends = race.Track.the_ends;
        foreach (var m in ends) m.SetActive(false);
        race.Grow(race.Player, 30);

        race.Break(race.Player, race.Wall(0), rival: false);

        Assert.All(ends, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void A_rivals_new_root_keeps_its_name_flag_colour_and_tag()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 5);
        var rival = race.Rival(2);
        race.Grow(rival, 12);
        // Any non-null node will do here: the break has to clear the target, and a null one would
        // prove nothing.
        rival.target = race.Player.gamer;
        var old = rival.gamer;
        var colour = old.GetComponent<MeshRenderer>()!.Color;
        var flag = WallRace.Plate(old).GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture;
        string name = WallRace.NameLabel(old).Text;
        var topSpent = old.GetChild(5 + 1).Position;

        race.Break(rival, race.Wall(0), rival: true);

        var root = rival.gamer;
        Assert.NotSame(old, root);
        Assert.Equal("2", root.Name);
        Assert.Equal(Tags.Bot, root.Tag);
        // The offset is 1.1 for a rival against 0.3 for the player, measured in both cases from
        // the topmost spent piece, here the fifth at child index 6.
        Assert.Equal(topSpent + new Vector3(0f, 1.1f, 0f), root.Position);
        Assert.Equal(colour, root.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(colour, WallRace.Body(root).MaterialAt(Layout.BodyColorSlot).Color);
        Assert.Equal(colour, WallRace.NameLabel(root).Color);
        Assert.Equal(name, WallRace.NameLabel(root).Text);
        Assert.Same(flag, WallRace.Plate(root).GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture);
        Assert.True(WallRace.Plate(root).GetChild(Layout.FlagImage).ActiveSelf);
        Assert.Null(rival.target);
        Assert.Equal(1, rival.niveaux);
        Assert.Equal(12 - 5 - 2, rival.comp);
        // Coins belong to the player's own breaks; a rival getting through must not add to them.
        Assert.Equal(0, race.Player.Coins);
        // The player's camera stays on the player.
        Assert.Same(race.Player.gamer, race.Ctl.main_camera.Node.GetComponent<Camera_follow>()!.Player_orig);
    }

    [Fact]
    public void A_rival_one_short_of_the_wall_plus_three_is_turned_back()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 5);
        var rival = race.Rival(0);
        race.Grow(rival, 5); // J = 7 = B + 2
        rival.target = race.Player.gamer;
        var names = race.Relay(0).deja_entrer;
        // The rival's name is "0". Step 0 removes the first "0" and leaves 3, 0, 0, Player; step 1
        // removes the "0" now at index 1, and the one sliding into its place is skipped; step 2
        // sees Player. One "0" therefore survives.
        names.AddRange(["0", "3", "0", "0", "Player"]);
        var old = rival.gamer;

        race.Break(rival, race.Wall(0), rival: true);

        Assert.Same(old, rival.gamer);
        Assert.Null(rival.target);
        // Being turned back costs two pieces: 5 become 3, while root and level stay as they were.
        Assert.Equal(3, rival.comp);
        Assert.Equal(0, rival.niveaux);
        // One walk from the front: a name that slides into a place just emptied is not looked at.
        Assert.Equal(["3", "0", "Player"], names);
    }

    /// <summary>Pieces a rival carries at a finish wall and pieces kept (-1: it stops for good).</summary>
    public static TheoryData<int, int> FinishCosts => new()
    {
        { 18, 7 }, { 9, 2 }, { 5, 0 }, { 2, 0 }, { 1, -1 }, { 0, -1 },
    };

    /// <summary>
    /// The wall's size plays no part in the price. Eighteen pieces make 20 children, and 20 / 2 - 3
    /// = 7; nine make 11, which halves to 5 in whole numbers and leaves 2. Two pieces give 4 / 2 -
    /// 3 = -1, held at 0. With one piece or none the rival stops.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishCosts))]
    public void A_rival_at_a_finish_wall_keeps_half_its_children_less_three_or_stops(int pieces, int kept)
    {
        var race = WallRace.Load();
        var rival = race.Rival(1);
        int end = race.FirstEndWall;
        rival.niveaux = end;
        race.Grow(rival, pieces);
        rival.target = race.Player.gamer;
        var old = rival.gamer;
        int finishes = rival.CompteurEnd;

        race.Break(rival, race.Wall(end + 2), rival: true);

        Assert.Null(rival.target);
        Assert.Equal(end, rival.niveaux);
        if (kept < 0)
        {
            Assert.Same(old, rival.gamer);
            // The flag is false on the rival that stops and true on one that gets through, so
            // don't read its meaning from its name. The halt itself shows in the kinematic body
            // and the disabled collider.
            Assert.False(rival.stop_my);
            Assert.True(old.Body!.IsKinematic);
            Assert.False(old.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(finishes, rival.CompteurEnd);
            return;
        }
        Assert.NotSame(old, rival.gamer);
        // Child 3 is the second piece whatever the wall's size. A rival with a single piece has no
        // such child, which agrees with that row stopping.
        Assert.Equal(old.GetChild(3).Position + new Vector3(0f, 1.1f, 0f), rival.gamer.Position);
        Assert.Equal(kept, rival.comp);
        Assert.Equal(finishes + 1, rival.CompteurEnd);
        Assert.True(rival.stop_my);
        Assert.True(race.Track.the_ends[2].GetChild(0).GetChild(0).ActiveSelf);
    }

    [Fact]
    public void The_old_root_is_blown_apart_and_gone_a_second_later()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 4);
        race.Grow(race.Player, 9);
        var old = race.Player.gamer;
        var character = old.GetChild(Layout.Character);
        var top = old.LastChild;
        var spent = old.GetChild(3);
        // Saved before the break because the spent piece is shrunk in place; the top piece is
        // compared with the same value and must still have it.
        var scale = spent.LocalScale;

        race.Break(race.Player, race.Wall(0), rival: false);

        Assert.Equal(scale / 15f, spent.LocalScale);
        Assert.Equal(RigidbodyConstraints.None, spent.Body!.Constraints);
        Assert.Equal(scale, top.LocalScale); // every child but the last
        Assert.Equal(RigidbodyConstraints.FreezeAll, top.Body!.Constraints);

        // The character goes within the first frame, but the root outlives it. It must exist after
        // 56 frames and be gone after 66, which brackets the one-second delay without tying the
        // test to an exact frame.
        race.Frames(1);
        Assert.True(character.IsDestroyed);
        Assert.False(old.IsDestroyed);
        race.Frames(55);
        Assert.False(old.IsDestroyed);
        race.Frames(10);
        Assert.True(old.IsDestroyed);
        Assert.True(spent.IsDestroyed);
        Assert.False(race.Player.gamer.IsDestroyed);
    }

    [Fact]
    public void Released_pieces_fly_and_fall_while_the_new_root_stays_whole()
    {
        var race = WallRace.Load();
        race.SizeWall(0, 4);
        race.Grow(race.Player, 9);
        var old = race.Player.gamer;
        var spent = old.GetChild(4);
        var before = spent.Position;

        race.Break(race.Player, race.Wall(0), rival: false);
        race.Frames(20);

        // Twenty frames end well before the old root is destroyed, so the piece can still be read.
        // The new root must hold 9 - 4 - 2 = 3 pieces plus its two other children.
        Assert.True(spent.Position.Y < before.Y - 0.2f, $"piece at {spent.Position}, was {before}");
        Assert.Equal(3 + 2, race.Player.gamer.ChildCount);
    }
}
