using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The one-by-one reveal of the four contestants and the way into the race.</summary>
public class LobbyRevealTests
{
    /// <summary>
    /// Frames of 0.125 s: a wait of "more than 1.0 s" ends on its 9th frame, more than 1.2 s on the
    /// 10th, more than 1.4 s on the 12th. An even slot lengthens the next wait by 0.2 s; an odd one
    /// shortens it while it is above 1.0 s (so never below 1.0).
    /// </summary>
    [Theory]
    [InlineData(9, new[] { 2, 1, 0, 3 }, new[] { 9, 10, 9, 10 })]  // waits > 1.0, 1.2, 1.0, 1.2
    [InlineData(2, new[] { 0, 2, 1, 3 }, new[] { 9, 10, 12, 10 })] // 1.0, 1.2, 1.4, 1.2
    [InlineData(21, new[] { 0, 3, 1, 2 }, new[] { 9, 10, 9, 9 })]  // 1.0, 1.2, 1.0, 1.0
    public void Each_reveal_waits_for_the_paced_time_after_the_one_before(int seed, int[] order, int[] waits)
    {
        var g = LobbyGame.Load(seed);
        var shown = g.RunReveals();

        Assert.Equal(order, shown.Select(e => e.Slot));
        var gaps = shown.Select((e, k) => e.Frame - (k == 0 ? 0 : shown[k - 1].Frame));
        Assert.Equal(waits, gaps);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(2)]
    public void Every_slot_is_revealed_once_in_its_colour_with_a_listed_name_and_nothing_changes_afterwards(int seed)
    {
        var g = LobbyGame.Load(seed);
        var lobby = g.Lobby();
        g.Frames(8, LobbyGame.Dt);
        Assert.All(lobby.tr, slot => Assert.False(slot.ActiveSelf));

        g.Frames(100, LobbyGame.Dt);
        Assert.Equal(6, lobby.Slot);
        Assert.Equal([0, 1, 2, 3], lobby.Revealed.Order());
        var looks = Looks(lobby);
        for (int k = 0; k < 4; k++)
        {
            Assert.True(lobby.tr[k].ActiveSelf);
            Assert.Equal(lobby.colors[k], looks[k].Body);
            Assert.Equal(lobby.colors[k], looks[k].Base);
            Assert.Contains(looks[k].Name, lobby.nom);
        }

        g.Frames(200, LobbyGame.Dt);
        Assert.Equal(6, lobby.Slot);
        Assert.Equal(4, lobby.Revealed.Count);
        Assert.Equal(looks, Looks(lobby));
    }

    [Fact]
    public void A_revealed_colour_stays_on_its_own_slot_and_leaves_the_shared_material_alone()
    {
        var g = LobbyGame.Load(9);
        var lobby = g.Lobby();
        var waiting = lobby.tr[0];
        Rgba before = waiting.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        g.Frames(9, LobbyGame.Dt); // slot 2 comes first with this seed
        Assert.True(lobby.tr[2].ActiveSelf);
        Assert.False(waiting.ActiveSelf);
        Assert.Equal(before, waiting.GetComponent<MeshRenderer>()!.MaterialAt(0).Color);
    }

    [Fact]
    public void The_start_button_loads_the_race()
    {
        var g = LobbyGame.Load();
        g.Frames(2, LobbyGame.Dt);
        var start = g.Scene.FindObjectsOfType<Button>().Single();
        start.Click();
        g.Frames(1, LobbyGame.Dt);
        Assert.Equal(SceneIndex.Race, g.Scene.Index);
        Assert.NotNull(g.Scene.FindObjectOfType<main_player_controler>());
    }

    private static List<(string Name, Rgba Body, Rgba Base)> Looks(Gerer_first_scene lobby) =>
    [
        .. lobby.tr.Select(s =>
        {
            var character = s.GetChild(Layout.Character);
            string name = character.GetChild(Layout.NamePlate).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!.Text;
            var body = character.GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!.MaterialAt(Layout.BodyColorSlot).Color;
            return (name, body, s.GetComponent<MeshRenderer>()!.Color);
        }),
    ];
}
