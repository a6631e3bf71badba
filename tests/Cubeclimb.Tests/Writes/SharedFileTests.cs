/*
 * Lets three writers loose on the same files, then reopens those files and compares them with what
 * each writer was told to store. A sharing test hands RunAll the same work in two forms: arguments
 * for a child process and a delegate for a thread. Either way a writer opens its files, then
 * blocks until all three are ready, so that their writes overlap. AssertEvents then checks the
 * analytics lines. The remaining test uses a single game and damages its settings file between two
 * writes.
 */
using System.Globalization;
using System.Text.Json;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Writes;

/// <summary>
/// Three games sharing one settings file and one analytics file, as processes and as threads of one
/// process: no write that returned is lost, and neither file is ever torn. CUBECLIMB_SHARE_ROUNDS
/// raises the number of rounds for a long run.
/// </summary>
public sealed class SharedFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each name is both a settings key and an event name, and its position matches the child
    /// process started for it.
    /// </summary>
    private static readonly string[] Keys = ["ana", "ben", "cleo"];

    private string SettingsPath => _dir.File("settings.json");

    private string AnalyticsPath => _dir.File("analytics.jsonl");

    [Theory]
    [InlineData("processes")]
    [InlineData("threads")]
    public void Three_games_sharing_the_files_keep_each_ones_last_write_of_its_own_key(string how)
    {
        int rounds = ChildRun.Count("CUBECLIMB_SHARE_ROUNDS", 100);
        Settings.Open(SettingsPath).SetString("name", "Zoé"); // none of the games writes it

        // The first argument picks the mode in Writer.Main. Threads need no "ready" or "done"
        // lines, so their output is discarded.
        RunAll(how,
            key => ["share", SettingsPath, AnalyticsPath, key, rounds.ToString(CultureInfo.InvariantCulture)],
            (key, go) => Writer.Share(SettingsPath, AnalyticsPath, key, rounds, go, TextWriter.Null));

        var reports = new List<string>();
        var after = Settings.Open(SettingsPath, reports.Add);
        Assert.Empty(reports);
        Assert.Equal(Keys.Select(_ => rounds), Keys.Select(k => after.GetInt(k)));
        // Any game may write last, but only with its final round: with 100 rounds "ben:100" is
        // fine, while "ben:99" means a newer write was lost.
        Assert.Contains(after.GetString("last"), Keys.Select(k => $"{k}:{rounds}"));
        Assert.Equal("Zoé", after.GetString("name"));
        // No temporary or set-aside file may be left behind.
        Assert.Equal(["analytics.jsonl", "settings.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // With 100 rounds a key has 1 ten times, then 2 ten times, up to 100: 1000 events.
        AssertEvents(key => Enumerable.Range(1, rounds).SelectMany(r => Enumerable.Repeat(r, Writer.EventsPerRound)));
    }

    [Theory]
    [InlineData("processes")]
    [InlineData("threads")]
    public void Three_games_appending_to_one_analytics_file_at_once_keep_every_event_whole_and_in_order(string how)
    {
        int count = 20 * ChildRun.Count("CUBECLIMB_SHARE_ROUNDS", 100);

        RunAll(how,
            key => ["append", AnalyticsPath, key, count.ToString(CultureInfo.InvariantCulture)],
            (key, go) => Writer.Append(AnalyticsPath, key, count, go, TextWriter.Null));

        AssertEvents(_ => Enumerable.Range(1, count));
    }

    [Fact]
    public void A_file_made_unreadable_while_a_game_runs_is_kept_aside_at_its_next_write_and_the_games_values_are_written()
    {
        var reports = new List<string>();
        var game = Settings.Open(SettingsPath, reports.Add);
        game.SetString("name", "Ana");
        File.WriteAllText(SettingsPath, "{\"name\": \"Ana\", \"son\":"); // another program, cut short

        game.SetInt("son", 1);

        Assert.Equal("{\"name\": \"Ana\", \"son\":", File.ReadAllText(SettingsPath + ".corrupt"));
        Assert.Contains(SettingsPath + ".corrupt", Assert.Single(reports));
        var again = Settings.Open(SettingsPath, reports.Add);
        Assert.Equal(("Ana", 1), (again.GetString("name"), again.GetInt("son")));
        // The reopening reports to the same list, so a count still at one shows the rewritten file
        // opened without a notice.
        Assert.Single(reports);
    }

    /// <summary>Every line of the analytics file is a whole event, and each game's scores are in the file in the order given.</summary>
    private void AssertEvents(Func<string, IEnumerable<int>> scoresOf)
    {
        var events = File.ReadAllLines(AnalyticsPath).Select((line, i) =>
        {
            try
            {
                using var json = JsonDocument.Parse(line);
                return (Event: json.RootElement.GetProperty("event").GetString()!, Score: json.RootElement.GetProperty("score").GetInt32());
            }
            catch (JsonException)
            {
                Assert.Fail($"line {i + 1} is not a whole event: {line}");
                // Never reached, as Assert.Fail throws, but the compiler needs this path to end.
                throw;
            }
        }).ToList();
        // Filtering keeps file order, so games may interleave freely while each one's own scores
        // must not.
        foreach (var key in Keys) Assert.Equal(scoresOf(key), events.Where(e => e.Event == key).Select(e => e.Score));
        // Catches extra lines whose event name is none of the keys.
        Assert.Equal(Keys.Sum(k => scoresOf(k).Count()), events.Count);
    }

    /// <summary>Runs one game per key, as child processes or as threads here, released together once all are ready.</summary>
    private static void RunAll(string how, Func<string, string[]> childArgs, Action<string, TextReader> inProcess)
    {
        if (how == "threads")
        {
            using var go = new Barrier(Keys.Length);
            // The barrier opens only when all three wait in it, so a lower limit would hang.
            Parallel.ForEach(Keys, new ParallelOptions { MaxDegreeOfParallelism = Keys.Length }, key => inProcess(key, new BarrierReader(go)));
            return;
        }
        // ToList starts each child once; a lazy query would start new ones at every loop below.
        var games = Keys.Select(k => Writer.Start(childArgs(k))).ToList();
        try
        {
            // Reading begins before the waits so that a child cannot block on a full error pipe.
            var errors = games.Select(g => g.StandardError.ReadToEndAsync()).ToList();
            foreach (var g in games) Assert.Equal("ready", g.StandardOutput.ReadLine());
            foreach (var g in games) g.StandardInput.WriteLine("go");
            foreach (var (g, i) in games.Select((g, i) => (g, i)))
            {
                Assert.True(g.WaitForExit(25_000), $"{Keys[i]} did not finish");
                Assert.True(g.ExitCode == 0, $"{Keys[i]} failed: {errors[i].Result}");
                Assert.Equal("done", g.StandardOutput.ReadToEnd().Trim());
            }
        }
        finally
        {
            // After a failed assertion, children may still be waiting for "go", and Dispose alone
            // would not end them.
            foreach (var g in games)
            {
                if (!g.HasExited) g.Kill();
                g.Dispose();
            }
        }
    }

    /// <summary>A "go" line that comes once every game has asked for it.</summary>
    private sealed class BarrierReader(Barrier barrier) : TextReader
    {
        public override string ReadLine()
        {
            // Share and Append read one line each, so each game signals once.
            barrier.SignalAndWait();
            return "go";
        }
    }
}
