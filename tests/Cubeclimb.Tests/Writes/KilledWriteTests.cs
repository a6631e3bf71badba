using System.Globalization;
using System.Text.Json;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Writes;

/// <summary>
/// A game killed in the middle of a write, at many moments: the files it was writing hold the old
/// value or the new one, never a torn or an empty one. CUBECLIMB_WRITE_KILLS raises the number of
/// kills for a long run.
/// </summary>
public sealed class KilledWriteTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static int Kills => ChildRun.Count("CUBECLIMB_WRITE_KILLS", 40);

    /// <summary>When to kill: right after the start (during start-up or the first open), or a seeded delay after the first few writes.</summary>
    private static (int Lines, int DelayMs) Moment(Random rng, int kill) => (kill % 4) switch
    {
        0 => (0, rng.Next(0, 120)),
        1 => (1, 0),
        _ => (rng.Next(1, 4), rng.Next(0, 12)),
    };

    [Fact]
    public void Settings_killed_in_a_write_hold_the_last_value_written_or_the_next_and_the_next_start_leaves_no_temporary_file()
    {
        var path = _dir.File("settings.json");
        var reports = new List<string>();
        var first = Settings.Open(path, reports.Add);
        first.SetString("name", "Ana"); // never written by the child: every merge must keep it
        first.SetString("climb", Writer.ClimbValue(0));
        var rng = new Random(12);
        int stored = 0, killedMidWrite = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var (lines, delay) = Moment(rng, kill);
            var (pid, printed) = ChildRun.KillAfter(lines, delay, "settings", path, (stored + 1).ToString(CultureInfo.InvariantCulture));
            int done = printed ?? stored;

            // Straight from the bytes, before anything of the game's opens the file.
            using (var json = JsonDocument.Parse(File.ReadAllBytes(path)))
            {
                var climb = json.RootElement.GetProperty("climb").GetString()!;
                int n = int.Parse(climb[..climb.IndexOf(':')], CultureInfo.InvariantCulture);
                Assert.True(n == done || n == done + 1, $"kill {kill}: the file holds write {n}, the child had finished {done}");
                Assert.Equal(Writer.ClimbValue(n), climb);
                Assert.Equal("Ana", json.RootElement.GetProperty("name").GetString());
                stored = n;
            }
            var left = Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Where(f => f != "settings.json" && f != "settings.json.lock").ToList();
            Assert.True(left.Count <= 1, $"kill {kill}: left {string.Join(", ", left)}");
            if (left.Count == 1)
            {
                Assert.Matches($@"^settings\.json\.{pid}\.\d+\.tmp$", left[0]);
                killedMidWrite++;
            }

            var next = Settings.Open(path, reports.Add);
            Assert.Equal((Writer.ClimbValue(stored), "Ana"), (next.GetString("climb"), next.GetString("name")));
            Assert.Equal(["settings.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        }

        Assert.Empty(reports);
        Assert.True(killedMidWrite > 0, $"none of {Kills} kills landed between a temporary file's creation and its rename");
    }

    [Fact]
    public void Analytics_killed_in_a_write_keep_every_event_before_it_whole_and_in_order()
    {
        var path = _dir.File("analytics.jsonl");
        var rng = new Random(13);
        int kept = 0; // events 0 .. kept-1 are in the file

        for (int kill = 0; kill < Kills; kill++)
        {
            var (lines, delay) = Moment(rng, kill);
            var (_, printed) = ChildRun.KillAfter(lines, delay, "analytics", path, kept.ToString(CultureInfo.InvariantCulture));
            if (!File.Exists(path)) continue;

            // A kill can cut the very write it lands in: the kernel stops a write that spans two of
            // the file's pages once the process is killed. Such a line is the start of an event that
            // was never finished, and stays on its own (the next run starts on a fresh line).
            var scores = new List<int>();
            foreach (var line in File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (CutEvent(line)) continue;
                using var json = JsonDocument.Parse(line);
                Assert.Equal("climb", json.RootElement.GetProperty("event").GetString());
                scores.Add(json.RootElement.GetProperty("score").GetInt32());
            }
            Assert.Equal(Enumerable.Range(0, scores.Count), scores);
            int printedCount = printed is int p ? p + 1 : kept;
            Assert.True(scores.Count == printedCount || scores.Count == printedCount + 1,
                $"kill {kill}: {scores.Count} events kept, the child had written {printedCount}");
            kept = scores.Count;
        }
        Assert.True(kept > Kills, $"only {kept} events in {Kills} runs");
    }

    /// <summary>A line that is the beginning of a climb event cut before its end.</summary>
    private static bool CutEvent(string line)
    {
        const string head = "{\"event\":\"climb\",\"score\":";
        return line.Length < head.Length ? head.StartsWith(line, StringComparison.Ordinal)
            : line.StartsWith(head, StringComparison.Ordinal) && line[head.Length..].All(char.IsAsciiDigit);
    }

    [Fact]
    public void A_race_folder_killed_in_a_keep_holds_whole_races_only_the_last_ten_and_the_next_keep_leaves_no_temporary_file()
    {
        var folder = Directory.CreateDirectory(_dir.File("races")).FullName;
        var rng = new Random(14);
        int stored = 0, killedMidWrite = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var (lines, delay) = Moment(rng, kill);
            var (_, printed) = ChildRun.KillAfter(lines, delay, "races", folder, (stored + 1).ToString(CultureInfo.InvariantCulture));
            int done = printed ?? stored;

            var races = RaceFiles.List(folder);
            var seeds = races.Select(f => ReplayFile.Read(f, Cli.VersionText).Start.Seed).ToList();
            Assert.True(races.Count <= RaceFiles.Kept, $"kill {kill}: {races.Count} races kept");
            Assert.Equal(seeds.Order(), seeds);
            int last = seeds.Count == 0 ? 0 : seeds[^1];
            Assert.True(last == done || last == done + 1, $"kill {kill}: the newest race is write {last}, the child had finished {done}");
            stored = last;
            var left = Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.EndsWith(".replay", StringComparison.Ordinal)).ToList();
            Assert.True(left.Count <= 1, $"kill {kill}: left {string.Join(", ", left)}");
            if (left.Count == 1)
            {
                // This child's, or an earlier one's when this one was killed before its first keep.
                Assert.Matches(@"^race-\d+\.replay\.\d+\.\d+\.tmp$", left[0]);
                killedMidWrite++;
            }
        }

        RaceFiles.Keep(folder, Writer.RaceValue(stored + 1));
        Assert.All(Directory.GetFiles(folder), f => Assert.EndsWith(".replay", f));
        Assert.True(killedMidWrite > 0, $"none of {Kills} kills landed between a temporary file's creation and its rename");
    }

    [Fact]
    public void A_line_cut_short_by_a_killed_game_stays_on_its_own_and_the_next_events_are_whole_lines()
    {
        var path = _dir.File("analytics.jsonl");
        File.WriteAllText(path, "{\"event\":\"game_started\"}\n{\"event\":\"game_fin");
        var sink = new JsonLinesAnalyticsSink(path);

        sink.Write(Analytics.GameStartedEvent, null);
        sink.Write(Analytics.GameFinishedEvent, 7);

        Assert.Equal(["{\"event\":\"game_started\"}", "{\"event\":\"game_fin", "{\"event\":\"game_started\"}", "{\"event\":\"game_finished\",\"score\":7}"],
            File.ReadAllLines(path));
    }
}
