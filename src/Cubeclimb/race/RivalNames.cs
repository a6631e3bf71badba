using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The names of the contestants beside the player: each is drawn from the name list among the
/// names nobody on show carries yet (the player included), so no two racers answer to one name.
/// A draw takes exactly one number from the game's random numbers, as a draw over the whole list
/// did, so everything drawn after it comes out the same.
/// </summary>
public static class RivalNames
{
    /// <summary>
    /// A name of <paramref name="names"/> that none of <paramref name="taken"/> shows (blanks around
    /// a name do not count: "\tSuzie" is Suzie); when every name is taken, any name of the list.
    /// </summary>
    public static string Draw(string[] names, Rng rng, IReadOnlyList<string> taken)
    {
        int free = 0;
        for (int k = 0; k < names.Length; k++)
        {
            if (!IsTaken(names[k], taken)) free++;
        }
        if (free == 0) return names[rng.Range(0, names.Length)];
        int pick = rng.Range(0, free);
        for (int k = 0; k < names.Length; k++)
        {
            if (IsTaken(names[k], taken)) continue;
            if (pick-- == 0) return names[k];
        }
        throw new InvalidOperationException("unreachable: a free name was counted");
    }

    private static bool IsTaken(string name, IReadOnlyList<string> taken)
    {
        var bare = name.AsSpan().Trim();
        for (int i = 0; i < taken.Count; i++)
        {
            if (bare.SequenceEqual(taken[i].AsSpan().Trim())) return true;
        }
        return false;
    }
}
