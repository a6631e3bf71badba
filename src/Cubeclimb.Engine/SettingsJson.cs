using System.Globalization;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// The settings file's JSON, read and written here instead of through a general JSON library
/// (loading one costs a good part of a headless race's start): a single object whose values are
/// whole numbers that fit an int, or strings. Anything else in the file, a repeated key, or text
/// that is not strict JSON (no comments, no trailing commas) makes it unreadable.
/// </summary>
internal static class SettingsJson
{
    /// <summary>The values of <paramref name="text"/>; throws <see cref="InvalidDataException"/> when it is not such an object.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Parse(string text)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        int at = SkipSpace(text, 0);
        if (at >= text.Length || text[at] != '{') throw new InvalidDataException("not a JSON object");
        at = SkipSpace(text, at + 1);
        if (at < text.Length && text[at] == '}')
        {
            at++;
        }
        else
        {
            while (true)
            {
                string key = ReadString(text, ref at);
                at = SkipSpace(text, at);
                Expect(text, at++, ':');
                at = SkipSpace(text, at);
                if (ints.ContainsKey(key) || strings.ContainsKey(key)) throw new InvalidDataException($"\"{key}\" appears twice");
                if (at < text.Length && text[at] == '"') strings[key] = ReadString(text, ref at);
                else ints[key] = ReadInt(text, ref at, key);
                at = SkipSpace(text, at);
                if (at < text.Length && text[at] == ',')
                {
                    at = SkipSpace(text, at + 1);
                    continue;
                }
                Expect(text, at++, '}');
                break;
            }
        }
        if (SkipSpace(text, at) != text.Length) throw new InvalidDataException($"text after the object at character {at}");
        return (ints, strings);
    }

    /// <summary>
    /// The file's bytes: one indented JSON object (two spaces, the platform's line ends), keys in
    /// the order given, in UTF-8 without a byte order mark; strings escaped as the runtime's own
    /// JSON writer escapes them by default (everything outside printable ASCII, and the characters
    /// HTML gives a meaning), so a file reads the same in any JSON tool.
    /// </summary>
    public static byte[] Write(IEnumerable<string> keys, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var text = new StringBuilder();
        string nl = Environment.NewLine;
        bool first = true;
        text.Append('{');
        foreach (var key in keys)
        {
            text.Append(first ? "" : ",").Append(nl).Append("  ");
            first = false;
            AppendString(text, key);
            text.Append(": ");
            if (ints.TryGetValue(key, out var i)) text.Append(i.ToString(CultureInfo.InvariantCulture));
            else AppendString(text, strings[key]);
        }
        if (!first) text.Append(nl);
        text.Append('}');
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    private static int SkipSpace(string text, int at)
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r') at++;
        return at;
    }

    private static void Expect(string text, int at, char c)
    {
        if (at >= text.Length || text[at] != c) throw new InvalidDataException($"'{c}' expected at character {at}");
    }

    private static string ReadString(string text, ref int at)
    {
        Expect(text, at++, '"');
        var s = new StringBuilder();
        while (true)
        {
            if (at >= text.Length) throw new InvalidDataException("unterminated string");
            char c = text[at++];
            if (c == '"') break;
            if (c < ' ') throw new InvalidDataException($"control character in a string at character {at - 1}");
            if (c != '\\')
            {
                s.Append(c);
                continue;
            }
            if (at >= text.Length) throw new InvalidDataException("unterminated string");
            char e = text[at++];
            switch (e)
            {
                case '"' or '\\' or '/': s.Append(e); break;
                case 'b': s.Append('\b'); break;
                case 'f': s.Append('\f'); break;
                case 'n': s.Append('\n'); break;
                case 'r': s.Append('\r'); break;
                case 't': s.Append('\t'); break;
                case 'u':
                    if (at + 4 > text.Length || !ushort.TryParse(text.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u))
                        throw new InvalidDataException($"bad \\u escape at character {at - 2}");
                    s.Append((char)u);
                    at += 4;
                    break;
                default: throw new InvalidDataException($"bad escape at character {at - 2}");
            }
        }
        // An escaped half of a surrogate pair with no other half is no text.
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) throw new InvalidDataException("a string holds half a surrogate pair");
        }
        return s.ToString();
    }

    /// <summary>A JSON number that is a whole number within an int (no fraction, no exponent); anything else is no setting.</summary>
    private static int ReadInt(string text, ref int at, string key)
    {
        int start = at;
        if (at < text.Length && text[at] == '-') at++;
        int digits = at;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        bool number = at > digits && (text[digits] != '0' || at == digits + 1);
        if (!number || (at < text.Length && text[at] is '.' or 'e' or 'E')
            || !int.TryParse(text.AsSpan(start, at - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new InvalidDataException($"unexpected value for \"{key}\"");
        }
        return value;
    }

    private static void AppendString(StringBuilder text, string s)
    {
        text.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\b': text.Append("\\b"); break;
                case '\t': text.Append("\\t"); break;
                case '\n': text.Append("\\n"); break;
                case '\f': text.Append("\\f"); break;
                case '\r': text.Append("\\r"); break;
                case '\\': text.Append("\\\\"); break;
                default:
                    if (c < ' ' || c > '~' || c is '"' or '&' or '\'' or '+' or '<' or '>' or '`')
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }
}
