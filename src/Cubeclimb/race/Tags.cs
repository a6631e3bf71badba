namespace Cubeclimb;

/// <summary>The tags the game's code tests, compared as exact strings.</summary>
public static class Tags
{
    /// <summary>The player's racer root (scene player node and the racer-root template).</summary>
    public const string Player = "Player";

    /// <summary>Each rival's racer root.</summary>
    public const string Bot = "bot";

    /// <summary>The stage container (exactly one in the race scene).</summary>
    public const string Stage = "stage";

    /// <summary>A plain loose cube a racer can pick up.</summary>
    public const string Grid = "grid";

    /// <summary>A doubling pad (adds a bundle of pieces).</summary>
    public const string Doublage = "doublage";

    /// <summary>A level pad (flies the racer up to a stage).</summary>
    public const string Level = "level";

    /// <summary>A pad once taken, so it is taken only once.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The water volumes around and below the track.</summary>
    public const string Leau = "leau";
}
