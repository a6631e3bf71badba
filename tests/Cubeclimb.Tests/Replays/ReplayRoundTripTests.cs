using System.Globalization;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Replays;

/// <summary>A recorded run, played back, is the same run: its trace comes out byte for byte, the whole run's and each race's on its own.</summary>
public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static int Cli(params string[] args) => Cubeclimb.Play.Cli.Run(args, null, TextWriter.Null, TextWriter.Null);

    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(1438)]
    public void A_recorded_headless_autopilot_run_replays_headless_to_the_same_trace_byte_for_byte_and_touches_no_stored_file(int seed)
    {
        string s = seed.ToString(CultureInfo.InvariantCulture);
        string recorded = _dir.File("recorded.jsonl"), replayed = _dir.File("replayed.jsonl"), file = _dir.File("run.replay");
        Assert.Equal(0, Cli("--headless", "--seed", s, "--seconds", "60", "--autopilot", "--trace", recorded, "--record", file,
            "--settings", _dir.File("settings.json"), "--analytics", "off"));

        Assert.Equal(0, Cli("--headless", "--replay", file, "--trace", replayed,
            "--settings", _dir.File("replay-settings.json"), "--analytics", _dir.File("replay-analytics.jsonl")));

        AssertSameLines(File.ReadAllLines(recorded), File.ReadAllLines(replayed));
        Assert.Contains("\"event\":\"panel\"", File.ReadAllText(recorded)); // lobby, START, the race and its win panel
        Assert.False(File.Exists(_dir.File("replay-settings.json")) || File.Exists(_dir.File("replay-analytics.jsonl")), "the replay wrote a stored file");
    }

    /// <summary>
    /// Plays like a person at a window, over the autopilot: clicks the lobby's name field and types
    /// into it (a character of two UTF-16 units, then Backspace and Enter), lets the autopilot press
    /// START and race, holds the arrows a while, pauses the first race and picks Lobby to go back to the
    /// lobby, and lets the second race run.
    /// </summary>
    private sealed class Person(IInputSource autopilot) : IInputSource
    {
        private int _frame, _races, _raceFrame;
        private Scene? _scene;

        public int RaceFrame => _races == 2 ? _raceFrame : 0;

        public void Poll(Game game, InputState s)
        {
            autopilot.Poll(game, s);
            _frame++;
            if (game.Scene != _scene)
            {
                _scene = game.Scene;
                if (game.Scene.Index == SceneIndex.Race) _races++;
                _raceFrame = 0;
            }
            _raceFrame++;
            if (game.Scene.FindObjectOfType<Gerer_first_scene>() is { } lobby && _races == 0)
            {
                if (_frame is 20 or 21)
                {
                    s.Pointer = ScreenPointer.ScreenRect(lobby.names.Node, s.ScreenWidth, s.ScreenHeight)!.Value.Centre;
                    (s.PointerPressed, s.PointerDown, s.PointerReleased) = (_frame == 20, _frame == 20, _frame == 21);
                }
                if (_frame == 30) s.TypedText = "Zoé 😀x";
                if (_frame == 31) s.KeysPressed = Keys.Backspace;
                if (_frame == 40) s.KeysPressed = Keys.Enter;
            }
            if (game.Scene.Index == SceneIndex.Race && _raceFrame is > 250 and < 330)
            {
                s.KeysPressed = _raceFrame == 251 ? Keys.Up : Keys.None;
                s.KeysHeld = _raceFrame < 300 ? Keys.Up : Keys.Up | Keys.Left;
            }
            // Back to the lobby the keyboard's way: Esc pauses, the focus goes down from Resume to
            // Lobby, Enter leaves.
            if (_races == 1)
            {
                if (_raceFrame == 420) s.KeysPressed = Keys.Escape;
                if (_raceFrame is 425 or 428 or 431) s.KeysPressed = Keys.Down;
                if (_raceFrame == 436) s.KeysPressed = Keys.Enter;
            }
        }
    }

    /// <summary>A window's frame times: measured, so uneven, with a stalled frame and an empty one now and then.</summary>
    private static float FrameTime(int i) =>
        i % 331 == 0 ? 0.05f : i % 97 == 0 ? 0f : 1f / 60f * (1f + 0.25f * MathF.Sin(i * 0.37f));

    [Fact]
    public void A_person_s_run_from_the_lobby_through_START_replays_whole_and_each_kept_race_replays_its_part_of_the_trace()
    {
        var options = new Options { Seed = 3, Autopilot = true, SettingsPath = _dir.File("settings.json"), Analytics = "off" };
        var game = GameFactory.Create(options, TextWriter.Null);
        var person = new Person(game.InputSource);
        game.InputSource = person;
        var reports = new List<string>();
        var races = RaceRecorder.Attach(game, _dir.File("races"), options.Seed, reports.Add);
        var run = RunRecorder.Attach(game, options.Seed, SceneIndex.Lobby);
        string recorded = _dir.File("recorded.jsonl");
        using (new TraceWriter(OutputFiles.OpenWrite(recorded), game))
        {
            game.LoadSceneNow(SceneIndex.Lobby);
            for (int i = 1; person.RaceFrame < 500; i++)
            {
                Assert.True(i < 5000, "the second race never ran");
                game.Frame(FrameTime(i));
                Assert.False(game.QuitRequested);
            }
            races.Finish();
        }
        var lines = File.ReadAllLines(recorded);

        AssertSameLines(lines, Replayed(run.ToReplay()));
        Assert.Equal([0, 1, 0, 1], lines.Where(l => l.StartsWith("{\"event\":\"scene\"", StringComparison.Ordinal)).Select(l => l[^2] - '0'));

        var files = RaceFiles.List(_dir.File("races"));
        Assert.Equal(2, files.Count);
        Assert.Empty(reports);
        int[] raceStarts = [.. lines.Index().Where(l => l.Item == "{\"event\":\"scene\",\"index\":1}").Select(l => l.Index)];
        for (int k = 0; k < files.Count; k++)
        {
            var race = ReplayFile.Read(files[k], Cubeclimb.Play.Cli.VersionText);
            Assert.Equal((SceneIndex.Race, 2), (race.Start.SceneIndex, race.Start.StageNumber));
            Assert.Contains(new StoredSetting(SettingKeys.Name, null, "Zoé 😀"), race.Start.Settings);
            // The race's part of the whole trace: its scene's lines on, less the frame line of the
            // lobby frame that loaded it, which comes after them.
            var part = lines.Skip(raceStarts[k]).ToList();
            part.RemoveAt(part.FindIndex(l => l.StartsWith("{\"frame\"", StringComparison.Ordinal)));
            var alone = Replayed(race);
            Assert.Equal(race.Frames, alone.Count(l => l.StartsWith("{\"frame\"", StringComparison.Ordinal)));
            AssertSameLines(part.Take(alone.Length).ToArray(), alone);
        }
    }

    /// <summary>The trace of <paramref name="replay"/> played headless, as the command line plays it.</summary>
    private string[] Replayed(Replay replay)
    {
        var path = _dir.File($"replayed-{Guid.NewGuid():N}.jsonl");
        var (game, input) = GameFactory.CreateReplay(replay);
        using (new TraceWriter(OutputFiles.OpenWrite(path), game)) HeadlessRunner.Play(game, input);
        return File.ReadAllLines(path);
    }

    private static void AssertSameLines(string[] expected, string[] actual)
    {
        int n = Math.Min(expected.Length, actual.Length);
        int i = 0;
        while (i < n && expected[i] == actual[i]) i++;
        Assert.True(i == expected.Length && i == actual.Length,
            i < n ? $"line {i + 1} differs:\n  recorded {expected[i]}\n  replayed {actual[i]}" : $"{expected.Length} lines recorded, {actual.Length} replayed");
    }
}

/// <summary>The window keeps the races that were run: one left during its countdown has nothing to watch and is not kept.</summary>
public sealed class KeptRacesTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(60, 0)]   // a second of the three-second countdown
    [InlineData(179, 0)]  // left on the countdown's last frame
    [InlineData(240, 1)]  // a second past GO
    public void A_race_is_kept_once_its_countdown_has_ended(int frames, int kept)
    {
        var options = new Options { Seed = 4, Autopilot = true, SettingsPath = _dir.File("settings.json"), Analytics = "off" };
        var game = GameFactory.Create(options, TextWriter.Null);
        var races = RaceRecorder.Attach(game, _dir.File("races"), options.Seed, _ => { });
        game.LoadSceneNow(SceneIndex.Race);
        for (int i = 0; i < frames; i++) game.Frame(1f / 60f);
        // Back to the lobby, as the pause panel's Lobby does, then the game ends there.
        game.LoadSceneNow(SceneIndex.Lobby);
        game.Frame(1f / 60f);
        races.Finish();

        var files = RaceFiles.List(_dir.File("races"));
        Assert.Equal(kept, files.Count);
        if (kept == 1) Assert.Equal(frames, ReplayFile.Read(files[0], Cli.VersionText).Frames);
    }
}
