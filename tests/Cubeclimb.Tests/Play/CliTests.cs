/*
 * Runs the command line inside the test process and checks its exit code, its two output streams
 * and the files it leaves. Run passes the arguments exactly as given, while Headless puts options
 * in front that keep settings and analytics in the test's own folder. Traces are read back as one
 * JSON document per line, or compared as raw bytes where a run must repeat itself. Exit code 2
 * stands for a refused command line or output file, and 0 for success.
 */
using System.Text.Json;
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Play;

public class CliTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Captures both streams in memory, so tests can check that a message went to the right one and
    /// that the other stayed empty.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cli.Run(args, null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A headless run that keeps its settings and analytics inside the test's folder.</summary>
    private (int Code, string Out, string Err) Headless(params string[] args) =>
        Run(["--headless", "--settings", _dir.File("settings.json"), "--analytics", _dir.File("analytics.jsonl"), .. args]);

    /// <summary>
    /// Parses each line by itself, so a blank or cut-off line throws and fails the test.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)];

    /// <summary>
    /// The rows use Run, so the arguments shown are the whole command line. Some sit on an edge:
    /// 2147483648 is one more than an int can hold, and "--trace --frames 3" must not take the next
    /// option as the file name. The first value is the text the message has to contain.
    /// </summary>
    [Theory]
    [InlineData("--bogus", new[] { "--bogus" })]
    [InlineData("--trace", new[] { "--headless", "--trace", "" })]
    [InlineData("--settings", new[] { "--headless", "--settings", " " })]
    [InlineData("stray", new[] { "stray" })]
    [InlineData("--seed", new[] { "--headless", "--seed", "seven" })]
    [InlineData("--seed", new[] { "--headless", "--seed", "2147483648" })]
    [InlineData("--frames", new[] { "--headless", "--frames", "0" })]
    [InlineData("--frames", new[] { "--headless", "--frames", "2.5" })]
    [InlineData("--frames", new[] { "--headless", "--frames" })]
    [InlineData("--trace", new[] { "--headless", "--trace", "--frames", "3" })]
    [InlineData("--dt", new[] { "--headless", "--dt", "-0.1" })]
    [InlineData("--dt", new[] { "--headless", "--dt", "NaN" })]
    [InlineData("--seconds", new[] { "--headless", "--seconds", "abc" })]
    [InlineData("moon", new[] { "--scene", "moon" })]
    [InlineData("--window", new[] { "--window", "10x10" })]
    [InlineData("--frames", new[] { "--headless", "--seconds", "1", "--frames", "2" })]
    [InlineData("--screenshot", new[] { "--headless", "--screenshot", "a.png", "--frames", "2" })]
    [InlineData("--headless", new string[0])] // no window in this build
    [InlineData("--dt at least", new[] { "--headless", "--dt", "1e-38", "--seconds", "1" })]
    [InlineData("--frames", new[] { "--headless", "--frames", "20000000" })]
    [InlineData("a folder", new[] { "--screenshot", "/tmp", "--frames", "2" })]
    [InlineData("ending in .png", new[] { "--screenshot", "/tmp/shot.jpg", "--frames", "2" })]
    [InlineData("the icon /tmp", new[] { "--icon", "/tmp" })]
    [InlineData("cannot go with --seed", new[] { "--headless", "--replay", "run.replay", "--seed", "3" })]
    [InlineData("cannot go with --autopilot", new[] { "--replay", "run.replay", "--autopilot" })]
    [InlineData("cannot go with --seconds", new[] { "--headless", "--replay", "run.replay", "--seconds", "2" })]
    [InlineData("recording /tmp: it is a folder", new[] { "--headless", "--record", "/tmp", "--frames", "2" })]
    public void Bad_command_line_is_named_in_one_line_and_exits_2(string named, string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Splitting empty text still gives one empty item, so this line alone would accept
        // silence; the Contains check below is what demands a message.
        var line = Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.Contains(named, line);
    }

    [Fact]
    public void The_icon_option_writes_the_windows_icon_as_a_PNG_with_clear_round_corners_and_exits_0()
    {
        var path = _dir.File("cubeclimb.png");
        var (code, output, error) = Run("--icon", path);

        Assert.Equal((0, "", ""), (code, output, error));
        var png = Cubeclimb.Tests.Window.PngImage.Load(path);
        var picture = IconFile.Picture(IconFile.FileSize);
        Assert.Equal((IconFile.FileSize, IconFile.FileSize), (png.Width, png.Height));
        // The decoded file must match the picture byte for byte, so neither size nor colour nor
        // alpha may change on the way through the PNG.
        Assert.Equal(picture.Pixels, png.Rgba);
        Assert.Equal(0, png.Rgba[3]); // the corner is outside the tile
        // Pixels take four bytes each, row by row, with alpha last. For a side of 4 the middle
        // pixel would be 2 * 4 + 2 = 10 and its alpha byte 10 * 4 + 3 = 43.
        Assert.Equal(255, png.Rgba[(IconFile.FileSize / 2 * IconFile.FileSize + IconFile.FileSize / 2) * 4 + 3]);
    }

    [Theory]
    [InlineData("--help", "usage: cubeclimb")]
    [InlineData("-h", "--analytics PATH|off")]
    [InlineData("--version", "cubeclimb 0.2.0")]
    public void Help_and_version_print_and_exit_0(string arg, string expected)
    {
        var (code, output, error) = Run(arg);

        Assert.Equal(0, code);
        Assert.Contains(expected, output);
        Assert.Empty(error);
    }

    /// <summary>
    /// The last time is the frame count times the step: 0.5 seconds at 0.05 gives 10 frames ending
    /// at 0.5, and without --dt the step is 1/60.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "1" }, 1, 1 / 60.0)]
    [InlineData(new[] { "--frames", "7" }, 7, 7 / 60.0)]
    [InlineData(new[] { "--seconds", "0.5", "--dt", "0.05" }, 10, 0.5)]
    [InlineData(new[] { "--scene", "race", "--frames", "3", "--dt", "0.1" }, 3, 0.3)]
    public void Headless_run_traces_the_scene_load_then_one_line_per_frame(string[] args, int frames, double lastTime)
    {
        var trace = _dir.File("trace.jsonl");

        var (code, _, error) = Headless([.. args, "--trace", trace]);

        Assert.Equal((0, ""), (code, error));
        var lines = Lines(trace);
        Assert.Equal("scene", lines[0].GetProperty("event").GetString());
        // The scene line has no frame property, so this filter leaves the per-frame lines, which
        // must then count up from 1 without a gap.
        var frameLines = lines.Where(l => l.TryGetProperty("frame", out _)).ToList();
        Assert.Equal(Enumerable.Range(1, frames), frameLines.Select(l => l.GetProperty("frame").GetInt32()));
        // Compares to four decimals, since a time built from fractional steps need not be exact.
        Assert.Equal(lastTime, frameLines[^1].GetProperty("time").GetDouble(), 4);
        // Only a race reports something (its start); the lobby reports nothing.
        Assert.Equal(args.Contains("race"), File.Exists(_dir.File("analytics.jsonl")));
    }

    /// <summary>A headless race steered by the autopilot; returns its trace's bytes.</summary>
    private byte[] RaceTrace(string seed, string seconds)
    {
        // A fresh name for each run keeps two traces in one test from overwriting each other.
        var path = _dir.File($"race-{Guid.NewGuid():N}.jsonl");
        Assert.Equal(0, Headless("--scene", "race", "--autopilot", "--seed", seed, "--seconds", seconds, "--trace", path).Code);
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void Same_seed_gives_a_byte_identical_trace()
    {
        Assert.Equal(RaceTrace("7", "3"), RaceTrace("7", "3"));
    }

    [Fact]
    public void Autopilot_without_a_scene_goes_from_the_lobby_into_a_race_that_replays_byte_for_byte()
    {
        byte[] Run()
        {
            var path = _dir.File($"lobby-{Guid.NewGuid():N}.jsonl");
            // Removes what an earlier run may have stored, so both runs start from the same
            // settings.
            File.Delete(_dir.File("settings.json"));
            Assert.Equal(0, Headless("--autopilot", "--seed", "7", "--seconds", "12", "--trace", path).Code);
            return File.ReadAllBytes(path);
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Both traces have just been found equal, so it does not matter which one comes first in
        // the listing.
        var lines = Lines(_dir.File(Directory.GetFiles(_dir.Path, "lobby-*.jsonl")[0]));
        var scenes = lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "scene").Select(l => l.GetProperty("index").GetInt32());
        // Exactly two scene loads in this order: the lobby, then the race, with no reload in
        // between.
        Assert.Equal([0, 1], scenes);
        Assert.Contains(lines, l => l.TryGetProperty("name", out var n) && n.GetString() == "game_started");
        // The last line has to come from a race that is under way, which shows that 12 seconds is
        // enough for the lobby and the start.
        Assert.True(lines[^1].GetProperty("started").GetBoolean());
    }

    [Fact]
    public void Different_seed_gives_a_different_race()
    {
        Assert.NotEqual(RaceTrace("7", "10"), RaceTrace("8", "10"));
    }

    [Fact]
    public void Trace_that_cannot_be_created_is_reported_in_one_line_and_exits_2()
    {
        // The parent folder does not exist, so the trace cannot be opened, and the run must end
        // with a message instead of an exception.
        var (code, _, error) = Headless("--frames", "2", "--trace", _dir.File("missing/folder/trace.jsonl"));

        Assert.Equal(2, code);
        Assert.Contains("trace", Assert.Single(error.TrimEnd('\n').Split('\n')));
    }

    [Fact]
    public void Output_files_are_opened_write_only_so_a_pipe_reader_going_away_ends_the_run()
    {
        string path = System.IO.Path.Combine(_dir.Path, "trace.jsonl");
        // The old text is longer than the new, so if the file were not cut on opening, its tail
        // would remain after "{}".
        File.WriteAllText(path, "an older, longer trace");
        using (var stream = OutputFiles.OpenWrite(path))
        {
            // A process that holds a pipe open for reading as well counts as one of its readers.
            // Its writes would then not fail once the real reader has gone.
            Assert.False(stream.CanRead);
            stream.Write("{}"u8);
        }
        Assert.Equal("{}", File.ReadAllText(path));
    }

    [Fact]
    public void A_screenshot_to_a_device_that_refuses_writes_is_refused_before_the_run()
    {
        string link = System.IO.Path.Combine(_dir.Path, "full.png");
        // On Linux /dev/full opens normally but fails each write with "no space left", so a check
        // that only opens the file would miss it. The link supplies the .png ending that the
        // option asks for.
        File.CreateSymbolicLink(link, "/dev/full");
        var (code, output, error) = Run(["--screenshot", link, "--frames", "2"]);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains("cannot write the screenshot", error, StringComparison.Ordinal);
    }
}
