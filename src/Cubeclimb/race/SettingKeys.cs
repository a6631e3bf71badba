namespace Cubeclimb;

/// <summary>Keys of the stored settings.</summary>
public static class SettingKeys
{
    /// <summary>String: the player's name.</summary>
    public const string Name = "name";

    /// <summary>Int: 0 sound on (or absent), 1 sound off.</summary>
    public const string Son = "son";

    /// <summary>Int: colour-set index 0, 1 or 2 of the next race.</summary>
    public const string Color = "color";

    /// <summary>Int: the coins of every finished race added up (absent: none yet).</summary>
    public const string Coins = "coins";

    /// <summary>Int: the best place of a finished race, 1 for first (absent: no finish yet).</summary>
    public const string BestPlace = "best_place";

    /// <summary>Int: the shortest finishing time of any finished race, in milliseconds (absent: no finish yet).</summary>
    public const string BestTime = "best_time_ms";

    /// <summary>
    /// Int: the sound volume in percent, 1 to 100 (absent: 100), heard while "son" says sound is
    /// on. Turning the volume down to nothing is "son" off; the volume keeps its last audible value.
    /// </summary>
    public const string Volume = "volume";
}
