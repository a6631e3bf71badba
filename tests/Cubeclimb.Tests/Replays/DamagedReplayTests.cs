/*
 * Records one real run through the command line, turns its bytes into a copy with a named kind of
 * damage, and plays that copy back through the same entry point. Damage to the file's form is cut
 * or spliced into the bytes directly. Damage to its content goes through decode, change and
 * encode, so the checksum fits and another check has to refuse it. Each case pairs a damage name
 * with words its error line must hold.
 */
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Replays;

/// <summary>A replay file that is not one this game can play is refused before a frame runs, in one line naming what is wrong, with exit code 2.</summary>
public sealed class DamagedReplayTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Calls the entry point in this process, so the exit code and both streams come back as plain
    /// values to assert on.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Cubeclimb.Play.Cli.Run(args, null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A good replay: a second of the lobby with the autopilot, recorded.</summary>
    private byte[] Good()
    {
        var path = _dir.File("good.replay");
        // Checking the exit code here makes a failed recording fail as such, not as a puzzling
        // result of the damage made from it.
        Assert.Equal(0, Run("--headless", "--frames", "90", "--autopilot", "--settings", _dir.File("settings.json"), "--analytics", "off", "--record", path).Code);
        return File.ReadAllBytes(path);
    }

    /// <summary>The good replay made again with <paramref name="change"/>: a well-formed file with a sound checksum that says something this game refuses.</summary>
    private static byte[] Remade(byte[] good, Func<Replay, Replay> change, string version = "")
    {
        // Decode gets the version the file was recorded with, so it accepts it. Encode then writes
        // the given version, or this game's own when the argument is empty.
        var replay = ReplayFile.Decode(good, Cubeclimb.Play.Cli.VersionText);
        return ReplayFile.Encode(change(replay), version.Length > 0 ? version : Cubeclimb.Play.Cli.VersionText);
    }

    /// <summary>
    /// Replaces the whole recorded list of settings, so the setting under test is the only one in
    /// the file.
    /// </summary>
    private static Replay WithSettings(Replay r, params StoredSetting[] settings) =>
        new(r.Start with { Settings = settings }, r.Tape, r.Frames);

    /// <summary>
    /// Each arm builds a new array and leaves the good bytes alone. The flipped byte keeps the
    /// length: of 100 bytes, 0 to 49 and 51 to 99 are copied and byte 50 has one bit changed.
    /// </summary>
    private static byte[] Damaged(string damage, byte[] good) => damage switch
    {
        "empty" => [],
        "a text file" => "hello, replay\n"u8.ToArray(),
        "another magic" => [(byte)'X', .. good[1..]],
        "another format" => [.. good[..8], 2, .. good[9..]],
        "another version" => Remade(good, r => r, version: "cubeclimb 0.0.1"),
        "cut in the magic" => good[..4],
        "cut in the header" => good[..12],
        "cut in the frames" => good[..(good.Length / 2)],
        "cut in the checksum" => good[..^2],
        "a flipped byte" => [.. good[..(good.Length / 2)], (byte)(good[good.Length / 2] ^ 0x10), .. good[(good.Length / 2 + 1)..]],
        "trailing garbage" => [.. good, 1, 2, 3],
        "an absurd frame count" => Remade(good, r => new Replay(r.Start, r.Tape, 1 << 30)),
        "more frames than it holds" => Remade(good, r => new Replay(r.Start, r.Tape, r.Frames + 5)),
        "an absurd key length" => Remade(good, r => WithSettings(r, new StoredSetting(new string('k', 300), 1, null))),
        "an absurd text length" => Remade(good, r => WithSettings(r, new StoredSetting("name", null, new string('n', 70_000)))),
        _ => throw new ArgumentException(damage),
    };

    /// <summary>
    /// The expected words also pin the order of the checks: the file with format 2 spliced in is
    /// refused for its format, though its checksum was not remade.
    /// </summary>
    [Theory]
    [InlineData("empty", "the file is empty")]
    [InlineData("a text file", "not a Cubeclimb replay")]
    [InlineData("another magic", "not a Cubeclimb replay")]
    [InlineData("another format", "written in replay format 2; this game reads format 1")]
    [InlineData("another version", "recorded by cubeclimb 0.0.1; this is cubeclimb")]
    [InlineData("cut in the magic", "truncated")]
    [InlineData("cut in the header", "truncated")]
    [InlineData("cut in the frames", "truncated")]
    [InlineData("cut in the checksum", "truncated")]
    [InlineData("a flipped byte", "checksum does not match")]
    [InlineData("trailing garbage", "3 bytes of garbage after its end")]
    [InlineData("an absurd frame count", "1073741824 frames, more than the 10000000")]
    [InlineData("more frames than it holds", "the frames end early")]
    [InlineData("an absurd key length", "a setting's key of 300 characters, more than the 256")]
    [InlineData("an absurd text length", "of 70000 characters, more than the 65536")]
    public void A_damaged_replay_is_refused_in_one_line_naming_the_damage(string damage, string named)
    {
        var path = _dir.File("damaged.replay");
        File.WriteAllBytes(path, Damaged(damage, Good()));

        // A trace is asked for only so that its absence afterwards can show that no run began.
        var (code, output, error) = Run("--headless", "--replay", path, "--trace", _dir.File("trace.jsonl"));

        Assert.Equal(2, code);
        Assert.Empty(output);
        // Trailing newlines are trimmed first, so a newline inside the message would give two
        // parts and fail.
        var line = Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"cubeclimb: cannot replay {path}: ", line);
        Assert.Contains(named, line);
        Assert.False(File.Exists(_dir.File("trace.jsonl")), "the run began");
    }

    [Theory]
    [InlineData("a folder", "it is a folder")]
    [InlineData("no file", "there is no such file")]
    public void A_replay_path_that_names_no_file_is_refused_in_one_line(string what, string named)
    {
        var path = what == "a folder" ? _dir.Path : _dir.File("missing.replay");

        var (code, _, error) = Run("--headless", "--replay", path);

        Assert.Equal(2, code);
        // The whole message is compared here, since the path and the reason are all it may hold.
        Assert.Equal($"cubeclimb: cannot replay {path}: {named}", error.TrimEnd('\n'));
    }
}
