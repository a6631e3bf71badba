using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The sound volume of the settings panel, beside the stored on/off "son": what the player hears
/// is the volume while sound is on and nothing while it is off, so the volume slider reads 0 with
/// sound off. Dragging it to 0 switches sound off (as the race's speaker button does) and keeps
/// the volume for when sound comes back on; dragging it up from 0 switches sound on again.
/// </summary>
/// <remarks>
/// The volume is the whole game's (<see cref="Game.Volume"/>): the race's sources keep their own
/// volumes, 0.6 with sound on and 0 with it off, as the sound setting has them.
/// </remarks>
public static class SoundVolume
{
    /// <summary>The volume stored as a percentage, 0 to 100; 100 when none is stored.</summary>
    public static int Stored(Settings settings) =>
        settings.HasKey(SettingKeys.Volume) ? Math.Clamp(settings.GetInt(SettingKeys.Volume), 0, 100) : 100;

    /// <summary>What the player hears, as the slider shows it: 0 while "son" says sound is off, else the stored volume.</summary>
    public static int Heard(Settings settings) => settings.GetInt(SettingKeys.Son) != 0 ? 0 : Stored(settings);

    /// <summary>Hands the stored volume to the game's sound (on every scene's start).</summary>
    public static void Apply(Game game) => game.Volume = Stored(game.Settings) / 100f;

    /// <summary>
    /// The slider moved to <paramref name="percent"/>: 0 stores "son" off; anything more stores
    /// the volume and "son" on. The race, if one runs, applies the sound setting at once.
    /// </summary>
    public static void Set(Game game, int percent)
    {
        var settings = game.Settings;
        percent = Math.Clamp(percent, 0, 100);
        int son = percent == 0 ? 1 : 0;
        if (percent > 0 && (!settings.HasKey(SettingKeys.Volume) || settings.GetInt(SettingKeys.Volume) != percent))
        {
            settings.SetInt(SettingKeys.Volume, percent);
        }
        if (settings.GetInt(SettingKeys.Son) != son)
        {
            settings.SetInt(SettingKeys.Son, son);
            game.Scene.FindObjectOfType<main_player_controler>()?.sound_value(son);
        }
        Apply(game);
    }
}
