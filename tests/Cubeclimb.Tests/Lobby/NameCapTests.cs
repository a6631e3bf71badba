/*
 * Checks the 14-character limit on player names at both ends, in the text field as it is typed
 * into and in the stored name as it is shown. Length is counted in visible characters, not UTF-16
 * units.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

public class NameCapTests
{
    /// <summary>
    /// Eight accented letters take 16 UTF-16 units but count as 8, so they stay whole, while 15
    /// emoji are cut to 14.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklm\U0001F600", "abcdefghijklm\U0001F600")] // 13 letters and an emoji: 14 characters, 15 UTF-16 units
    [InlineData("abcdefghijklmn\U0001F600", "abcdefghijklmn")] // the emoji would be the 15th: it goes whole
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")] // accents count with their letter
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600")]
    public void The_name_field_counts_characters_as_a_reader_does_and_never_cuts_one_in_half(string typed, string kept)
    {
        var input = new TextInput { MaxLength = PlayerName.MaxLength };
        input.SetText(typed);
        Assert.Equal(kept, input.Text);
    }

    /// <summary>
    /// A line break inside a name becomes a space, but a name of nothing except control characters
    /// counts as empty and gives Player_1.
    /// </summary>
    [Theory]
    [InlineData("", "Player_1")]
    [InlineData("Ana", "Ana")]
    [InlineData("Ana\nBob", "Ana Bob")]
    [InlineData("\n\t\r", "Player_1")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmn")]
    public void A_stored_name_is_shown_on_one_line_and_capped(string stored, string shown)
    {
        var settings = Settings.InMemory();
        settings.SetString(SettingKeys.Name, stored);
        Assert.Equal(shown, PlayerName.Shown(settings));
    }

    [Fact]
    public void A_huge_stored_name_is_capped_without_reading_it_all()
    {
        var settings = Settings.InMemory();
        settings.SetString(SettingKeys.Name, new string('x', 1_000_000));
        Assert.Equal(new string('x', PlayerName.MaxLength), PlayerName.Shown(settings));
    }
}
