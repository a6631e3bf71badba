/*
 * Plays short input scripts through whole scenes and compares the end state with what is expected.
 * A table-driven test builds a fresh MenuGame for a row, feeds it the row's steps and only then
 * reads the scene, the pause flag, the pressed buttons, the stored settings and the focus, so
 * states in between go unchecked. A second test lets the autopilot drive a race to its win panel,
 * which the scripts alone do not reach, and then presses Enter. Both lean on MenuGame to run
 * frames after a step, and on Pressed, which gathers node names from the moment the scene loads.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Menus;

/// <summary>
/// Keys, the pad and the window's focus played into the real scenes with their menus, and what
/// must follow: where the game is, whether it is paused, which buttons were pressed, what was
/// stored and where the keyboard focus is.
/// </summary>
public class MenuSequenceTests
{
    /// <summary>The stored settings the menus write (the race also stores its colour set, always).</summary>
    private static readonly string[] Watched = [SettingKeys.Name, SettingKeys.Son, SettingKeys.Volume, Display.FullscreenKey];

    /// <summary>
    /// The pause panel's order is resume, restart, settings, lobby, quit: Tab goes round it, so
    /// five Tabs come back to resume, while Up on resume stays there. The volume starts at 100 and
    /// an arrow moves it by 10, so three Lefts store 70 and a Right after them 80. The long run of
    /// Lefts ends at son=1 volume=10: the step down to zero turns sound off and leaves the last
    /// volume above zero in the store.
    /// </summary>
    [Theory]
    // Pausing and resuming a race.
    [InlineData("race", "Esc", "race", true, "", "", "resume")]
    [InlineData("race", "Esc Esc", "race", false, "", "", "")]
    [InlineData("race", "P", "race", true, "", "", "resume")]
    [InlineData("race", "pad:Start pad:B", "race", false, "", "", "")]
    [InlineData("race", "pad:Start pad:Start", "race", false, "", "", "")]
    [InlineData("race", "blur", "race", true, "", "", "resume")]
    [InlineData("race", "blur focus", "race", true, "", "", "resume")]
    [InlineData("race", "plug unplug", "race", true, "", "", "resume")]
    [InlineData("race", "plug", "race", false, "", "", "")]
    // The pause panel's buttons, by keys and by pad.
    [InlineData("race", "Esc Enter", "race", false, "resume", "", "")]
    [InlineData("race", "Esc pad:A", "race", false, "resume", "", "")]
    [InlineData("race", "Esc Up Enter", "race", false, "resume", "", "")]
    [InlineData("race", "Esc Tab Tab Tab Tab Tab Space", "race", false, "resume", "", "")]
    [InlineData("race", "Esc Down Space", "race", false, "restart", "", "")]
    [InlineData("race", "Esc pad:Down pad:Down pad:Down pad:A", "lobby", false, "lobby", "", "")]
    [InlineData("race", "Esc Shift+Tab Enter", "quit", true, "quit", "", "quit")]
    // The settings panel over the pause panel.
    [InlineData("race", "Esc Down Down Enter", "race", true, "settings", "", "volume")]
    [InlineData("race", "Esc Down Down Enter Left Left Left", "race", true, "settings", "volume=70", "volume")]
    [InlineData("race", "Esc Down Down Enter Left Left Left Right", "race", true, "settings", "volume=80", "volume")]
    [InlineData("race", "Esc Down Down Enter Left Left Left Left Left Left Left Left Left Left Left", "race", true, "settings", "son=1 volume=10", "volume")]
    [InlineData("race", "Esc Down Down Enter Down Enter", "race", true, "settings fullscreen", "fullscreen=1", "fullscreen")]
    [InlineData("race", "Esc Down Down Enter Down Enter Enter", "race", true, "settings fullscreen fullscreen", "fullscreen=0", "fullscreen")]
    [InlineData("race", "Esc Down Down Enter Down Down Enter", "race", true, "settings done", "", "settings")]
    [InlineData("race", "Esc Down Down Enter Esc", "race", true, "settings", "", "settings")]
    [InlineData("race", "Esc Down Down Enter pad:Start", "race", false, "settings", "", "")]
    // The race's own buttons: Tab reaches them; the arrows steer instead.
    [InlineData("race", "Tab Enter", "race", false, "sound button", "son=1", "sound button")]
    [InlineData("race", "Tab Tab Space", "lobby", false, "back button", "", "")]
    [InlineData("race", "Down Enter Space", "race", false, "", "", "")]
    // The lobby: the question before quitting.
    [InlineData("lobby", "Esc", "lobby", false, "", "", "quit")]
    [InlineData("lobby", "Esc Esc", "lobby", false, "", "", "")]
    [InlineData("lobby", "pad:B pad:A", "quit", false, "quit", "", "quit")]
    [InlineData("lobby", "Esc Left Enter", "lobby", false, "stay", "", "")]
    // The lobby: the name field, START and the settings button, all from the keyboard.
    [InlineData("lobby", "Tab Enter type:Ada Enter", "lobby", false, "", "name=Ada", "name field")]
    [InlineData("lobby", "Tab Enter type:Ada Esc", "lobby", false, "", "name=Ada", "name field")]
    [InlineData("lobby", "Tab Space type:Adam Backspace type:\u00E9 Enter", "lobby", false, "", "name=Ada\u00E9", "name field")]
    [InlineData("lobby", "Tab Enter type:Ada Tab Enter", "race", false, "start", "name=Ada", "")]
    [InlineData("lobby", "Down Down Enter", "race", false, "start", "", "")]
    [InlineData("lobby", "Tab Tab Tab Enter Left", "lobby", false, "settings button", "volume=90", "volume")]
    [InlineData("lobby", "Tab Tab Tab Enter Esc", "lobby", false, "settings button", "", "settings button")]
    [InlineData("lobby", "Space Enter", "lobby", false, "", "", "")]
    public void A_sequence_of_keys_pad_buttons_and_focus_changes_leaves_the_game_paused_or_not_with_those_buttons_pressed_and_that_stored(
        string start, string steps, string after, bool paused, string pressed, string stored, string focus)
    {
        // A start other than "race" opens the lobby. Play gives the last step three frames like
        // the others, so a panel or scene it opens has had time to settle before anything is read.
        var g = new MenuGame(start == "race" ? SceneIndex.Race : SceneIndex.Lobby).Play(steps);
        var game = g.Game;

        // The quit request is asked first because a scene is still there to be read after it; the
        // other way round, a quitting row would come out as "race" or "lobby".
        string where = game.QuitRequested ? "quit" : game.Scene.Index == SceneIndex.Race ? "race" : "lobby";
        Assert.Equal(after, where);
        Assert.Equal(paused, game.Paused);
        // Names are joined in the order of the clicks and repeats are kept, so switching
        // fullscreen on and off again reads "settings fullscreen fullscreen".
        Assert.Equal(pressed, string.Join(' ', g.Pressed));
        // HasKey leaves out settings that were never written, so an empty string means that none
        // of the watched keys was stored. The order is that of Watched, not of the writes: son
        // comes before volume whichever was set first.
        Assert.Equal(stored, string.Join(' ', Watched.Where(game.Settings.HasKey).Select(k => $"{k}={Stored(game.Settings, k)}")));
        Assert.Equal(focus, g.Focus ?? "");
    }

    [Fact]
    public void Enter_on_the_win_panel_presses_Continue_which_has_the_focus_as_the_panel_shows()
    {
        // The autopilot wraps the script's keys, so steps queued later by Play still reach the
        // game while it drives.
        var g = new MenuGame(SceneIndex.Race, autopilot: true);
        var ctl = g.Game.Scene.FindObjectOfType<main_player_controler>()!;
        // Runs single frames so that it can stop on the one where the panel appears. The limit is
        // 200 seconds at 60 frames a second, 12000 frames, so a stuck autopilot fails the test
        // instead of hanging it.
        for (int i = 0; i < 200 * 60 && !ctl.canvas_finish.LastChild.ActiveSelf; i++) g.Game.Frame(1f / 60f);
        Assert.True(ctl.canvas_finish.LastChild.ActiveSelf, "the autopilot's race never reached the win panel");

        // No arrow or Tab goes before Enter: it can press something only if the panel took the
        // focus by itself.
        g.Play("Enter");

        // Pressed covers the whole race, so this also shows that the autopilot clicked no button
        // on the way.
        Assert.Equal("continue", string.Join(' ', g.Pressed));
        Assert.Equal(SceneIndex.Lobby, g.Game.Scene.Index);
    }

    /// <summary>
    /// The name is stored as text and the other watched keys as whole numbers; another text setting
    /// added to Watched needs its own case here.
    /// </summary>
    private static string Stored(Settings s, string key) => key == SettingKeys.Name ? s.GetString(key) : s.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
