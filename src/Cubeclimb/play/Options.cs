namespace Cubeclimb.Play;

/// <summary>The program's command line, parsed.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public int SceneIndex { get; init; }
    public int Seed { get; init; } = 1;
    public bool SeedGiven { get; init; }
    public float? Seconds { get; init; }
    public int? Frames { get; init; }
    public float Dt { get; init; } = 1f / 60f;
    public string? TracePath { get; init; }
    public bool Autopilot { get; init; }
    public string? SettingsPath { get; init; }

    /// <summary>Null: the default file; "off": no analytics; otherwise the file to append to.</summary>
    public string? Analytics { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>--icon: write the game's icon as a PNG there and exit.</summary>
    public string? IconPath { get; init; }

    /// <summary>--record: the file the whole run is recorded to.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay: the file to play back.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The replay read from <see cref="ReplayPath"/> (the command line reads it before the run).</summary>
    public Replay? Replay { get; init; }

    /// <summary>--replays: null for the default folder, "off" for none, otherwise the folder the window keeps its races in.</summary>
    public string? ReplaysFolder { get; init; }

    /// <summary>Frames to run for --frames or --seconds at <see cref="Dt"/> (null: until closed).</summary>
    /// <summary>Most frames one run may take (about 46 hours of play at 60 frames a second).</summary>
    public const int MaxFrames = 10_000_000;

    public int? FrameBudget => Frames ?? (Seconds is float s ? Math.Max(1, (int)Math.Round(s / Dt)) : null);

    public const string Usage = """
        usage: cubeclimb [options]

        Without options the lobby opens in a window.

          --scene lobby|race     start in that scene (or its index, 0 or 1)
          --seed N               seed of the game's random numbers (default 1)
          --autopilot            the computer plays: clicks START in the lobby, then steers
                                 through the stick, as a person would
          --headless             run without a window, sound or display
          --seconds S            run S seconds of frame time, then stop
          --frames F             run F frames, then stop
          --dt X                 headless frame time in seconds (default 1/60)
          --trace FILE           write the run as JSON lines to FILE
          --settings PATH        stored settings file (default $XDG_CONFIG_HOME/cubeclimb/settings.json)
          --analytics PATH|off   analytics events file, or off (default $XDG_STATE_HOME/cubeclimb/analytics.jsonl)
          --window WxH           window size in pixels (default: as the window was left,
                                 else 9:16 fitted to the screen)
          --screenshot FILE      render for --seconds or --frames, save a PNG, exit
          --icon FILE            write the game's icon (a 256x256 PNG) to FILE, exit
          --record FILE          record the whole run (its input, frame by frame) to FILE
          --replay FILE          play a recorded run back, in the window (Space pause,
                                 1 2 4 speed, Esc end) or with --headless
          --replays FOLDER|off   where the window keeps its last 10 races, or nowhere
                                 (default $XDG_STATE_HOME/cubeclimb/replays)
          --help                 this text
          --version              the program's version

        Exit codes: 0 done, 1 failure inside the game, 2 bad options or no display.
        """;
}
