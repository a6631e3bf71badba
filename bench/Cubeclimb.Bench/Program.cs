/*
 * Picks one benchmark from the command line, hands it the arguments and returns its result as the
 * process exit code.
 */
namespace Cubeclimb.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Either flag wins wherever it stands, so "physics --json" runs the quick figures, not
        // physics.
        if (args.Contains("--quick") || args.Contains("--json") || args.Length == 0) return QuickBench.Run(args);
        // Drops the benchmark's name: "physics 600 5" reaches PhysicsBench as frames 600, rounds
        // 5.
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (args.Length > 0 ? args[0] : "")
        {
            case "draw": return DrawBench.Run(rest);
            case "draw-shot": return DrawShot.Run(rest);
            case "draw-play": return DrawPlay.Run(rest);
            case "cubes": return CubesBench.Run(rest);
            case "race": return RaceBench.Run(rest);
            case "physics": return PhysicsBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Cubeclimb.Bench [--quick] [--json] | physics [FRAMES] [ROUNDS] | race | cubes | draw (under a display) | draw-shot FILE [WxH] [SECONDS] | draw-play");
                return 2;
        }
    }
}
