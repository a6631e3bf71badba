using System.Globalization;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Bench;

/// <summary>
/// Finds the moments of seeded autopilot races where something stands between the camera and the
/// player (what the desktop then draws see-through): `draw hidden FIRST_SEED LAST_SEED [SECONDS [WIDTH HEIGHT]]` (540x960 unless given).
/// Prints one line per stretch of at least a second in which one thing crosses at least half of
/// the lines of sight, for picking window-test moments. Needs no display.
/// </summary>
public static class DrawHiddenScan
{
    public static int Run(string[] args)
    {
        int first = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int last = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : first;
        float seconds = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 60f;
        int width = args.Length > 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 540;
        int height = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 960;
        string dir = Directory.CreateTempSubdirectory("cubeclimb-hidden-").FullName;
        for (int seed = first; seed <= last; seed++)
        {
            var options = new Options { SceneIndex = 1, Seed = seed, Autopilot = true, Analytics = "off", SettingsPath = Path.Combine(dir, "settings.json") };
            var game = GameFactory.Create(options, TextWriter.Null);
            game.LoadSceneNow(1);
            var framing = new ViewFraming();
            string? name = null;
            int from = 0, most = 0;
            for (int frame = 1; frame <= seconds * 60; frame++)
            {
                game.Frame(1f / 60f);
                framing.Update(game.Scene, width, height);
                var (group, lines) = SubjectSight.MostHiding(game.Scene, framing);
                bool hidden = group is not null && lines * 2 >= framing.SightPoints.Count;
                string? now = hidden ? group!.Name : null;
                if (now != name)
                {
                    if (name is not null && frame - from >= 60) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: {from / 60f:0.00}-{frame / 60f:0.00} s hidden by '{name}', {most} of {framing.SightPoints.Count} lines"));
                    name = now;
                    from = frame;
                    most = 0;
                }
                if (hidden) most = Math.Max(most, lines);
            }
        }
        return 0;
    }
}
