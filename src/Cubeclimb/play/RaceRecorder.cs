using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Records every race of a game on its own, as the window does: from the race scene's build to
/// the frame that leaves it (or the end of the game), into a file of the race folder
/// (<see cref="RaceFiles"/>), which keeps the last ten. A race left before its countdown ended
/// is not kept: it holds nothing to watch, and it would push a race that was run out of the ten.
/// Put around the game's outermost input source before the first scene loads.
/// </summary>
/// <remarks>
/// A race starts mid-run, so its file carries what the race starts from (<see cref="ReplayStart"/>),
/// taken as the race is about to be built. A file that cannot be written is said once, and the
/// game goes on.
/// </remarks>
public sealed class RaceRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly string _folder;
    private readonly int _seed;
    private readonly Action<string> _report;
    private bool _failureReported;
    private ReplayStart? _start;
    private InputTape? _tape;
    // The race under way, and whether its countdown has ended (seen as a frame begins).
    private main_player_controler? _race;
    private bool _went;

    private RaceRecorder(IInputSource inner, string folder, int seed, Action<string> report)
    {
        _inner = inner;
        _folder = folder;
        _seed = seed;
        _report = report;
    }

    /// <summary>The file the last race went to, if any.</summary>
    public string? LastFile { get; private set; }

    /// <summary>Records the races of <paramref name="game"/> (seeded with <paramref name="seed"/>) into <paramref name="folder"/>.</summary>
    public static RaceRecorder Attach(Game game, string folder, int seed, Action<string> report)
    {
        var recorder = new RaceRecorder(game.InputSource, folder, seed, report);
        game.InputSource = recorder;
        game.SceneBuilding += recorder.Building;
        return recorder;
    }

    public void Poll(Game game, InputState state)
    {
        _inner.Poll(game, state);
        if (_tape is null) return;
        _tape.Add(game.DeltaTime, state);
        if (!_went)
        {
            _race ??= game.Scene.FindObjectOfType<main_player_controler>();
            _went = _race?.game_start == true;
        }
    }

    private void Building(Game game, int index)
    {
        Finish();
        if (index != SceneIndex.Race) return;
        _start = ReplayStart.Capture(game, index, _seed);
        _tape = new InputTape();
        _race = null;
        _went = false;
    }

    /// <summary>Keeps the race under way, if its countdown ended (the game is ending).</summary>
    public void Finish()
    {
        var (start, tape, went) = (_start, _tape, _went);
        _start = null;
        _tape = null;
        _race = null;
        if (start is null || tape is not { Frames: > 0 } || !went) return;
        try
        {
            LastFile = RaceFiles.Keep(_folder, ReplayFile.Encode(new Replay(start, tape.ToArray(), tape.Frames), Cli.VersionText));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureReported) return;
            _failureReported = true;
            _report($"replays: cannot keep the race in {_folder} ({e.Message}); races are not kept");
        }
    }
}
