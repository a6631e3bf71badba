using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>Builds a game from the command line's options: settings, analytics, seed, input, content (the scenes and the overlay of menus above them).</summary>
public static class GameFactory
{
    public static Game Create(Options o, TextWriter error, IInputSource? input = null, IAudioBackend? audio = null)
    {
        void Report(string line) => error.WriteLine(line);
        var settingsPath = o.SettingsPath ?? Settings.DefaultPath();
        if (settingsPath is null) Report("settings: no home folder to keep them in (HOME and XDG_CONFIG_HOME name none); changes are kept for this run only");
        var settings = settingsPath is null ? Settings.InMemory() : Settings.Open(settingsPath, Report);
        IAnalyticsSink? sink = o.Analytics switch
        {
            "off" => null,
            null when JsonLinesAnalyticsSink.DefaultPath() is { } path => new JsonLinesAnalyticsSink(path, Report),
            null => null,
            var path => new JsonLinesAnalyticsSink(path, Report),
        };
        var game = new Game(SceneCatalog.Build, new GameServices
        {
            Seed = o.Seed,
            Settings = settings,
            Analytics = new Analytics(sink),
            Input = input,
            Audio = audio,
            Overlay = OverlayScene.Build,
        });
        if (o.Autopilot) game.InputSource = new Autopilot(input ?? NoInput.Instance);
        return game;
    }

    /// <summary>
    /// A game that plays <paramref name="replay"/>: the recorded start put back, its input the
    /// recorded frames, on in-memory settings seeded with the recorded values and with analytics
    /// that reach no file (listeners, the trace among them, still hear them). The first scene is
    /// not loaded yet: load <see cref="ReplayStart.SceneIndex"/>, then run a frame of each time
    /// the input gives.
    /// </summary>
    public static (Game Game, ReplayInput Input) CreateReplay(Replay replay, IAudioBackend? audio = null)
    {
        var start = replay.Start;
        var input = new ReplayInput(replay);
        var game = new Game(SceneCatalog.Build, new GameServices
        {
            Seed = start.Seed,
            Settings = start.ToSettings(),
            Analytics = new Analytics(),
            Input = input,
            Audio = audio,
            FramesBefore = start.FramesBefore,
            Overlay = OverlayScene.Build,
        });
        start.Apply(game);
        return (game, input);
    }
}
