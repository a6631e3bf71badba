using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>Builds a game from the command line's options: settings, analytics, seed, input, content.</summary>
public static class GameFactory
{
    public static Game Create(Options o, TextWriter error, IInputSource? input = null, IAudioBackend? audio = null)
    {
        void Report(string line) => error.WriteLine(line);
        var settings = Settings.Open(o.SettingsPath ?? Settings.DefaultPath(), Report);
        IAnalyticsSink? sink = o.Analytics switch
        {
            "off" => null,
            null => new JsonLinesAnalyticsSink(JsonLinesAnalyticsSink.DefaultPath(), Report),
            var path => new JsonLinesAnalyticsSink(path, Report),
        };
        var game = new Game(SceneCatalog.Build, new GameServices
        {
            Seed = o.Seed,
            Settings = settings,
            Analytics = new Analytics(sink),
            Input = input,
            Audio = audio,
        });
        if (o.Autopilot) game.InputSource = new Autopilot(input ?? NoInput.Instance);
        return game;
    }
}
