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

    /// <summary>Longest name, in text elements: what the lobby's name field takes.</summary>
    public const int MaxLength = 14;

    /// <summary>
    /// The stored name as the game shows it: <see cref="Default"/> when absent or empty; otherwise
    /// on one line (line breaks and other control characters read as spaces) and cut to
    /// <see cref="MaxLength"/> text elements, so a hand-edited file cannot spill a name over the
    /// standings.
    /// </summary>
    public static string Shown(Settings settings)
    {
        string stored = settings.GetString(SettingKeys.Name);
        // Read at every wall the player breaks: the common cases cost nothing.
        if (stored.Length == 0) return Default;
        if (stored.Length <= MaxLength && !HasControl(stored)) return stored;
        var text = TextInput.Capped(stored.Length > 16 * MaxLength ? stored[..(16 * MaxLength)] : stored, MaxLength);
        if (HasControl(text))
        {
            var chars = text.ToCharArray();
            for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
            text = new string(chars);
        }
        text = text.Trim();
        return text.Length > 0 ? text : Default;
    }

    private static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }
}
