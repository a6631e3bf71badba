/*
 * Follows a name from the input field to the label and into the settings. Typing changes the label
 * at once, but only ending the edit writes to the settings. An empty field falls back to the
 * stored name, or to Player_1 when that is missing or empty.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The lobby's name label, its fallback to "Player_1" and when the name is stored.</summary>
public class LobbyNameTests
{
    private static string Shown(Game g) => g.Lobby().names_copie.Text;

    [Fact]
    public void First_launch_shows_Player_1_and_stores_nothing_until_an_edit_ends()
    {
        var g = LobbyGame.Load();
        g.Frames(20, LobbyGame.Dt);
        Assert.Equal("Player_1", Shown(g));
        Assert.False(g.Settings.HasKey(SettingKeys.Name));

        g.Type("Ad", "Ada");
        Assert.Equal("Ada", Shown(g));
        g.Frames(3, LobbyGame.Dt);
        Assert.False(g.Settings.HasKey(SettingKeys.Name));

        g.EndEdit();
        Assert.Equal("Ada", g.Settings.GetString(SettingKeys.Name));
        Assert.Equal("Ada", Shown(g));
    }

    [Theory]
    [InlineData(null, "Player_1")]
    [InlineData("", "Player_1")]
    [InlineData("Zoé", "Zoé")]
    public void Ending_an_edit_with_an_empty_field_shows_and_stores_the_stored_name_or_Player_1(string? stored, string expected)
    {
        var g = LobbyGame.Load(storedName: stored);
        g.Frames(1, LobbyGame.Dt);
        Assert.Equal(expected, Shown(g));

        // The edit ends on empty text, so the typed x must not survive: with Zoé stored, both
        // label and settings still hold Zoé.
        g.Type("x", "");
        g.EndEdit();
        Assert.Equal(expected, Shown(g));
        Assert.Equal(expected, g.Settings.GetString(SettingKeys.Name));
    }

    /// <summary>
    /// The per-frame fallback depends on a missing name: with Zoé stored, the label stays empty
    /// until the edit ends.
    /// </summary>
    [Theory]
    [InlineData(null, "Player_1")]
    [InlineData("Zoé", "")]
    public void Deleting_all_typed_text_empties_the_label_and_only_a_missing_stored_name_brings_Player_1_back_next_frame(string? stored, string afterFrame)
    {
        var g = LobbyGame.Load(storedName: stored);
        g.Frames(1, LobbyGame.Dt);
        g.Type("B", "Bo", "B", "");
        Assert.Equal("", Shown(g));
        g.Frames(1, LobbyGame.Dt);
        Assert.Equal(afterFrame, Shown(g));
    }
}
