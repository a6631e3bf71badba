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
}
