/*
 * Turns command-line arguments into one run and an exit code. Parsing comes first, then help and
 * version answer at once, then the screenshot, icon and recording paths and the replay are
 * checked, so a refusal there ends with code 2 before a game is made. Only then is one job picked,
 * in this order: icon, headless run, window. An exception caught during that job becomes code 1.
 */
using System.Reflection;

namespace Cubeclimb.Play;

/// <summary>The program's entry: options, then the headless runner or the window.</summary>
public static class Cli
{
    /// <summary>
    /// Drops build metadata after the plus sign: "1.2.0+abc" gives "cubeclimb 1.2.0". Without the
    /// attribute the whole chain is null and "0" is used. Replay reading receives this same text.
    /// </summary>
    public static string VersionText =>
        "cubeclimb " + (typeof(Cli).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0");

    public static int Run(string[] args, IDesktopHost? desktop, TextWriter output, TextWriter error)
    {
        Options o;
        try
        {
            o = OptionsParser.Parse(args);
        }
        catch (OptionsParser.OptionsException e)
        {
            error.WriteLine($"cubeclimb: {e.Message} (see --help)");
            return 2;
        }
        // Help wins when both flags are set, and either returns before a bad path could be
        // reported.
        if (o.Help) { output.WriteLine(Options.Usage); return 0; }
        if (o.Version) { output.WriteLine(VersionText); return 0; }
        // Output paths are checked before a single frame runs.
        if (o.ScreenshotPath is not null && OutputFiles.PngProblem(o.ScreenshotPath) is string problem)
        {
            error.WriteLine($"cubeclimb: cannot write the screenshot {o.ScreenshotPath}: {problem}");
            return 2;
        }
        if (o.IconPath is not null && OutputFiles.PngProblem(o.IconPath) is string iconProblem)
        {
            error.WriteLine($"cubeclimb: cannot write the icon {o.IconPath}: {iconProblem}");
            return 2;
        }
        if (o.RecordPath is not null && OutputFiles.WriteProblem(o.RecordPath) is string recordProblem)
        {
            error.WriteLine($"cubeclimb: cannot write the recording {o.RecordPath}: {recordProblem}");
            return 2;
        }
        if (o.ReplayPath is not null)
        {
            // A replay that cannot be played is refused before anything runs, in one line.
            try
            {
                // The loaded replay must be in the options before the run starts, because the
                // headless runner chooses playback by finding it non-null.
                o = o with { Replay = ReplayFile.Read(o.ReplayPath, VersionText) };
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"cubeclimb: cannot replay {o.ReplayPath}: {e.Message}");
                return 2;
            }
        }
        try
        {
            // An icon path ends the run here, even when headless is also set.
            if (o.IconPath is not null)
            {
                IconFile.Write(o.IconPath);
                return 0;
            }
            if (o.Headless) return HeadlessRunner.Run(o, output, error);
            // A null host matters only at this point, so headless runs work without one.
            if (desktop is null)
            {
                error.WriteLine("cubeclimb: this build has no window; use --headless");
                return 2;
            }
            return desktop.Run(o, output, error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"cubeclimb: the game failed: {e.GetType().Name}: {e.Message}");
            // The stack trace is for developers: set CUBECLIMB_DEBUG to see it.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CUBECLIMB_DEBUG"))) error.WriteLine(e.StackTrace);
            return 1;
        }
    }
}
