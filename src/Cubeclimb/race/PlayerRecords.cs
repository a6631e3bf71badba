using System.Runtime.CompilerServices;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// What the game keeps of the player's finished races, in the stored settings: the coins of all of
/// them added up, the best place and the best time. The best place is the lowest place a win panel
/// has shown; the best time is the shortest time from GO to reaching the last stage among every
/// finish, whatever its place, so the two may come from different races. A race left before its
/// win panel shows counts for nothing. None of it goes to analytics.
/// </summary>
/// <param name="Coins">The coins of every finished race added up.</param>
/// <param name="BestPlace">The best place, 1 for first; 0 before the first finish.</param>
/// <param name="BestTime">The best time in milliseconds; 0 before the first finish.</param>
public readonly record struct PlayerRecords(int Coins, int BestPlace, int BestTime)
{
    /// <summary>The records as stored in <paramref name="settings"/>.</summary>
    public static PlayerRecords Read(Settings settings) => new(
        settings.GetInt(SettingKeys.Coins),
        settings.GetInt(SettingKeys.BestPlace),
        settings.GetInt(SettingKeys.BestTime));

    /// <summary>
    /// Adds one finished race: its <paramref name="coins"/> go onto the total, and its
    /// <paramref name="place"/> and <paramref name="millis"/> replace the best ones they beat. A
    /// place or time that is not positive is not known and leaves its record as it is. The three
    /// change in one write of the settings file.
    /// </summary>
    public static void AddFinish(Settings settings, int coins, int place, int millis) => settings.Change((coins, place, millis), AddChanges);

    /// <summary>The changes <see cref="AddFinish"/> makes, given the finish: one delegate for every finish.</summary>
    private static readonly Action<Settings, (int Coins, int Place, int Millis)> AddChanges = static (s, finish) =>
    {
        s.AddInt(SettingKeys.Coins, Math.Max(0, finish.Coins));
        if (finish.Place > 0) s.KeepLowest(SettingKeys.BestPlace, finish.Place);
        if (finish.Millis > 0) s.KeepLowest(SettingKeys.BestTime, finish.Millis);
    };

    /// <summary>
    /// Makes what storing a finish uses ahead of the finish (the race calls it as it starts), so the
    /// frame the win panel shows in builds nothing.
    /// </summary>
    public static void Prepare() => RuntimeHelpers.RunClassConstructor(typeof(PlayerRecords).TypeHandle);

    /// <summary>What the lobby shows before the first finished race.</summary>
    public const string NoneYet = "No race finished yet";

    /// <summary>The lobby's line: "125 coins · best 1e · 01:23.4", or <see cref="NoneYet"/>.</summary>
    public string Text()
    {
        if (BestPlace <= 0 && BestTime <= 0 && Coins <= 0) return NoneYet;
        var text = DecimalText.Of(Coins) + " coins";
        if (BestPlace > 0) text += "  ·  best " + DecimalText.Of(BestPlace) + "e";
        if (BestTime > 0) text += "  ·  " + RaceTime.Text(BestTime);
        return text;
    }
}
