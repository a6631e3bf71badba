/*
 * Turns the argument list into an immutable Options record in one pass from left to right, each
 * option replacing the record with a changed copy, so a repeated option keeps its last value. The
 * Parse helpers check one value's syntax and range; rules between options wait until the pass is
 * over, because options may come in any order. The first problem found throws an OptionsException
 * and no partial result is returned.
 */
using System.Globalization;

namespace Cubeclimb.Play;

/// <summary>Parses the command line; a problem is reported as one line naming it.</summary>
public static class OptionsParser
{
    public sealed class OptionsException(string message) : Exception(message);

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var given = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the option and moves i onto it, so the loop's own i++ then
            // passes over it. A next argument beginning with "--" counts as a missing value, while
            // a single dash is let through: "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            // Kept as typed because the record cannot show whether an option was given or merely
            // holds its default, as with --scene 0.
            given.Add(a);
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--scene": o = o with { SceneIndex = ParseScene(Value()) }; break;
                case "--seed": o = o with { Seed = ParseInt(a, Value(), int.MinValue), SeedGiven = true }; break;
                case "--seconds": o = o with { Seconds = ParsePositiveFloat(a, Value(), 1e7f) }; break;
                case "--frames": o = o with { Frames = ParseInt(a, Value(), 1, Options.MaxFrames) }; break;
                case "--dt": o = o with { Dt = ParsePositiveFloat(a, Value(), 1f) }; break;
                case "--trace": o = o with { TracePath = Value() }; break;
                case "--settings": o = o with { SettingsPath = Value() }; break;
                case "--analytics": o = o with { Analytics = Value() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--icon": o = o with { IconPath = Value() }; break;
                case "--record": o = o with { RecordPath = Value() }; break;
                case "--replay": o = o with { ReplayPath = Value() }; break;
                case "--replays": o = o with { ReplaysFolder = Value() }; break;
                case "--window":
                    var (w, h) = ParseSize(Value());
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                default:
                    throw new OptionsException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}");
            }
        }
        // Names the first clash in typed order: "--replay f --dt 0.1 --seed 3" complains of --dt.
        if (o.ReplayPath is not null && given.FirstOrDefault(ReplayDecides.Contains) is string clash)
            throw new OptionsException($"--replay plays the run as it was recorded; it cannot go with {clash}");
        if (o.Seconds is not null && o.Frames is not null) throw new OptionsException("give --seconds or --frames, not both");
        if (o.ScreenshotPath is not null && o.FrameBudget is null) throw new OptionsException("--screenshot needs --seconds or --frames");
        if (o.ScreenshotPath is not null && o.Headless) throw new OptionsException("--screenshot renders a window; it cannot go with --headless");
        // Checked once both values are final, since --dt may follow --seconds, and it keeps the
        // frame count within what FrameBudget can cast to int. For example, 200000 seconds at 1/60
        // makes about 12,000,000 frames, over the 10,000,000 limit, and the message suggests a
        // --dt of at least 0.02.
        if (o.Seconds is float seconds && seconds / (double)o.Dt > Options.MaxFrames)
        {
            throw new OptionsException(string.Create(CultureInfo.InvariantCulture,
                $"--seconds {seconds} at --dt {o.Dt} makes more than {Options.MaxFrames} frames; give --dt at least {seconds / Options.MaxFrames:G3} (or fewer seconds)"));
        }
        return o;
    }

    /// <summary>Options a replay takes from its file (or that would make another run of it).</summary>
    private static readonly string[] ReplayDecides = ["--scene", "--seed", "--autopilot", "--seconds", "--frames", "--dt", "--record", "--screenshot"];

    private static int ParseScene(string v) => v switch
    {
        "lobby" or "0" => 0,
        "race" or "1" => 1,
        _ => throw new OptionsException($"--scene takes lobby or race, not '{v}'"),
    };

    private static int ParseInt(string opt, string v, int min, int max = int.MaxValue)
    {
        // Only digits and a leading sign pass, so "1.5" and " 5" fail, as does a number too large
        // for an int.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            throw new OptionsException(min == int.MinValue ? $"{opt} takes a whole number, not '{v}'"
                : max == int.MaxValue ? $"{opt} takes a whole number of at least {min}, not '{v}'"
                : $"{opt} takes a whole number from {min} to {max}, not '{v}'");
        }
        return n;
    }

    private static float ParsePositiveFloat(string opt, string v, float max)
    {
        // The finite check is needed for NaN, which parses and would slip past both comparisons.
        // Exponents such as "1e-3" are accepted.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f <= 0 || f > max)
            throw new OptionsException($"{opt} takes a number above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
        return f;
    }

    private static (int, int) ParseSize(string v)
    {
        // "720x1280" gives (720, 1280); a third part, a sign or a space is refused. The length
        // test must come first, as it guards the indexing.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new OptionsException($"--window takes WIDTHxHEIGHT (64 to 16384 pixels each), not '{v}'");
    }
}
