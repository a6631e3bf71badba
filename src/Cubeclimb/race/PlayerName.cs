using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The player's name as the game shows it: the stored name, or "Player_1" while none is stored.
/// The lobby and the race show the same text; only the lobby stores a name.
/// </summary>
public static class PlayerName
{
    /// <summary>Shown when no name (or an empty one) is stored.</summary>
    public const string Default = "Player_1";

    /// <summary>The stored name, or <see cref="Default"/> when it is absent or empty.</summary>
    public static string Shown(Settings settings)
    {
        string stored = settings.GetString(SettingKeys.Name);
        return stored.Length > 0 ? stored : Default;
    }
}
