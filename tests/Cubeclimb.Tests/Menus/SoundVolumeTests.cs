/*
 * Checks that the settings panel's slider, the stored settings and the race's own sound agree,
 * whichever of them is changed. Sound has two stored parts: "son", where 1 means off, and the
 * volume in percent, which outlives being switched off. The tests build the settings, start a race
 * on them through MenuGame, open the panel with scripted keys and then move the slider by key, tap
 * or drag. The drag test keeps its settings in a real file and reopens it to tell what was written
 * from what is only in memory.
 */
using System.Globalization;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Menus;

/// <summary>The settings panel's volume beside the stored on/off "son" and the race's speaker button.</summary>
public class SoundVolumeTests
{
    /// <summary>
    /// Esc pauses with the focus on resume, two Downs reach settings and Enter opens it with the
    /// focus on the volume slider, so an arrow played next moves the slider at once.
    /// </summary>
    private const string OpenSettings = "Esc Down Down Enter";

    [Fact]
    public void With_sound_off_the_slider_reads_0_and_moving_it_up_turns_sound_on_at_that_volume_for_the_race_too()
    {
        var settings = Settings.InMemory();
        settings.SetInt(SettingKeys.Son, 1);
        settings.SetInt(SettingKeys.Volume, 70);
        // The settings are filled before the game is built, so the race starts with sound already
        // off.
        var g = new MenuGame(SceneIndex.Race, settings).Play(OpenSettings);
        var panel = g.Game.Overlay!.FindObjectOfType<SettingsPanel>()!;
        var race = g.Game.Scene.FindObjectOfType<main_player_controler>()!;
        Assert.Equal(0f, panel.Volume.Value);
        Assert.Equal("Off", panel.VolumeText.Text);
        Assert.Equal(0f, race.audio_source[0].Volume);

        // The step counts from the 0 the slider shows, not from the stored 70: 0 + 10 gives 10,
        // and a slider above zero sets son back to 0.
        g.Play("Right");

        Assert.Equal(0, settings.GetInt(SettingKeys.Son));
        Assert.Equal(10, settings.GetInt(SettingKeys.Volume));
        Assert.Equal("10%", panel.VolumeText.Text);
        // The race's source goes back to its fixed level for sound on; the chosen 10% is carried
        // by the game's volume, checked below as 0.1.
        Assert.Equal(main_player_controler.SoundOnVolume, race.audio_source[0].Volume);
        Assert.Same(race.sprite_son[0], race.Image_son.Picture);
        Assert.Equal(0.1f, g.Game.Volume, 4);
    }

    [Fact]
    public void The_speaker_button_still_switches_sound_and_the_slider_follows_it_keeping_the_volume()
    {
        var settings = Settings.InMemory();
        settings.SetInt(SettingKeys.Volume, 40);
        var g = new MenuGame(SceneIndex.Race, settings);
        var race = g.Game.Scene.FindObjectOfType<main_player_controler>()!;
        var panel = g.Game.Overlay!.FindObjectOfType<SettingsPanel>()!;
        Assert.Equal(0.4f, g.Game.Volume, 4);

        // Called directly while the race runs, before the panel opens, so the slider has to pick
        // the change up from the settings.
        race.son_active();
        g.Play(OpenSettings);

        Assert.Equal(1, settings.GetInt(SettingKeys.Son));
        Assert.Equal(0f, panel.Volume.Value);
        Assert.Equal(40, settings.GetInt(SettingKeys.Volume));
        // Switching sound off leaves the game's volume at 0.4, as it leaves the stored 40; only
        // the slider shows 0.
        Assert.Equal(0.4f, g.Game.Volume, 4);
    }

    [Fact]
    public void A_tap_along_the_slider_sets_the_volume_to_that_point()
    {
        var g = new MenuGame(SceneIndex.Race).Play(OpenSettings);
        var slider = g.Game.Overlay!.FindObjectOfType<SettingsPanel>()!.Volume;
        var box = ScreenPointer.ScreenRect(slider.Node, InputState.DefaultScreenWidth, InputState.DefaultScreenHeight)!.Value;

        // The invariant culture matters: a decimal comma would break the step, which is split at
        // its comma. A quarter of the width gives 25, so a tap is not rounded to the arrows' steps
        // of 10.
        g.Play(string.Create(CultureInfo.InvariantCulture, $"tap:{box.X + box.Width / 4f},{box.Centre.Y}"));

        Assert.Equal(25, g.Game.Settings.GetInt(SettingKeys.Volume));
        Assert.True(g.Game.Paused);
    }

    [Fact]
    public void A_drag_along_the_slider_is_heard_as_it_goes_and_stored_in_one_write_when_it_ends()
    {
        using var dir = new Cubeclimb.Tests.Engine.TempDir();
        var path = dir.File("settings.json");
        var settings = Settings.Open(path);
        settings.SetInt(SettingKeys.Volume, 50);
        var g = new MenuGame(SceneIndex.Race, settings).Play(OpenSettings);
        var slider = g.Game.Overlay!.FindObjectOfType<SettingsPanel>()!.Volume;
        var box = ScreenPointer.ScreenRect(slider.Node, InputState.DefaultScreenWidth, InputState.DefaultScreenHeight)!.Value;
        string At(float share) => string.Create(CultureInfo.InvariantCulture, $"{box.X + box.Width * share},{box.Centre.Y}");
        // Opens the file anew on each call, so it sees what is on disk and not the values the
        // running game holds.
        int Stored() => Settings.Open(path).GetInt(SettingKeys.Volume);

        // The pointer stays down after the last drag, so the checks below look at an unfinished
        // drag: 60 in memory, still 50 in the file.
        g.Play($"press:{At(0.2f)} drag:{At(0.4f)} drag:{At(0.6f)}");

        Assert.Equal(60, settings.GetInt(SettingKeys.Volume));
        Assert.Equal(0.6f, g.Game.Volume, 3);
        Assert.Equal(50, Stored()); // the file is not written on every step of the drag

        g.Play($"drag:{At(0.8f)} release:{At(0.8f)}");

        Assert.Equal(80, Stored());
        settings.SetInt(SettingKeys.Son, 1); // no hold is left behind: a change is written at once again
        Assert.Equal(1, Settings.Open(path).GetInt(SettingKeys.Son));
    }
}
