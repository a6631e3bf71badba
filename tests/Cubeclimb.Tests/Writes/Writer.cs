using System.Diagnostics;
using System.Globalization;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Writes;

/// <summary>
/// The test assembly's entry point, run as a child process (<c>dotnet exec Cubeclimb.Tests.dll MODE …</c>)
/// by the tests that kill games in the middle of a write or let several share one file. Without a
/// mode it does nothing. Every mode prints one line per write that returned, so the test knows the
/// last write that succeeded; a notice from the engine goes to stderr and ends the run with exit 3.
/// </summary>
public static class Writer
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return 0;
        try
        {
            return args[0] switch
            {
                "settings" => SettingsLoop(args[1], Number(args[2])),
                "analytics" => AnalyticsLoop(args[1], Number(args[2])),
                "races" => RacesLoop(args[1], Number(args[2])),
                "share" => Share(args[1], args[2], args[3], Number(args[4]), Console.In, Console.Out),
                "append" => Append(args[1], args[2], Number(args[3]), Console.In, Console.Out),
                _ => 2,
            };
        }
        catch (NoticeException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }

    private static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The value the settings loop stores for write number <paramref name="n"/>: its number, then a run of one letter from 100 bytes to 16 KB long, so writes take several pages.</summary>
    public static string ClimbValue(int n) =>
        n.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + n % 26), 100 + (int)(n * 7919L % 16_000));

    /// <summary>Rewrites the key <c>climb</c> with write numbers from <paramref name="first"/> on, for ever.</summary>
    private static int SettingsLoop(string path, int first)
    {
        var settings = Settings.Open(path, Notice);
        for (int n = first; ; n++)
        {
            settings.SetString("climb", ClimbValue(n));
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Appends events named <c>climb</c> scored with numbers from <paramref name="first"/> on, for ever.</summary>
    private static int AnalyticsLoop(string path, int first)
    {
        var sink = new JsonLinesAnalyticsSink(path, Notice);
        for (int n = first; ; n++)
        {
            sink.Write("climb", n);
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A kept race for write number <paramref name="n"/>: its seed is the number, and a stored text as long as <see cref="ClimbValue"/>'s makes it take several pages.</summary>
    public static byte[] RaceValue(int n) => ReplayFile.Encode(
        new Replay(new ReplayStart(SceneIndex.Race, n, (1, 2, 3, 4), 0, 2, false, [new StoredSetting("climb", null, ClimbValue(n))]), [], 0),
        Cli.VersionText);

    /// <summary>Keeps races in a race folder with write numbers from <paramref name="first"/> on, for ever.</summary>
    private static int RacesLoop(string folder, int first)
    {
        for (int n = first; ; n++)
        {
            RaceFiles.Keep(folder, RaceValue(n));
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// One of several games sharing a settings file and an analytics file: says <c>ready</c>, waits
    /// for a line on <paramref name="go"/>, then for each round stores the round under its own
    /// <paramref name="key"/>, its key and round under the shared key <c>last</c>, and appends
    /// <see cref="EventsPerRound"/> events named after its key scored with the round. Every tenth round it starts afresh, as a
    /// game started again would, and checks its own key reads back its last write.
    /// </summary>
    public const int EventsPerRound = 10;

    public static int Share(string settingsPath, string analyticsPath, string key, int rounds, TextReader go, TextWriter output)
    {
        var settings = Settings.Open(settingsPath, Notice);
        var sink = new JsonLinesAnalyticsSink(analyticsPath, Notice);
        output.WriteLine("ready");
        output.Flush();
        go.ReadLine();
        for (int round = 1; round <= rounds; round++)
        {
            settings.SetInt(key, round);
            settings.SetString("last", $"{key}:{round}");
            for (int e = 0; e < EventsPerRound; e++) sink.Write(key, round);
            if (round % 10 == 0)
            {
                settings = Settings.Open(settingsPath, Notice);
                if (settings.GetInt(key) != round) throw new NoticeException($"{key}: read {settings.GetInt(key)} after writing {round}");
            }
        }
        output.WriteLine("done");
        output.Flush();
        return 0;
    }

    /// <summary>One of several games appending to one analytics file: after <c>ready</c> and a line on <paramref name="go"/>, appends events named after its key scored 1 to <paramref name="count"/>.</summary>
    public static int Append(string analyticsPath, string key, int count, TextReader go, TextWriter output)
    {
        var sink = new JsonLinesAnalyticsSink(analyticsPath, Notice);
        output.WriteLine("ready");
        output.Flush();
        go.ReadLine();
        for (int n = 1; n <= count; n++) sink.Write(key, n);
        output.WriteLine("done");
        output.Flush();
        return 0;
    }

    private static void Notice(string line) => throw new NoticeException(line);

    public sealed class NoticeException(string message) : Exception(message);

    /// <summary>Starts the entry point as a child process with standard input, output and error redirected.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["exec", typeof(Writer).Assembly.Location, .. args]) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
