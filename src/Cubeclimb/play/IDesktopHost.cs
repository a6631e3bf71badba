namespace Cubeclimb.Play;

/// <summary>The windowed program: opens the window and drives the same frame loop as the headless runner.</summary>
public interface IDesktopHost
{
    /// <summary>Runs the game in a window; returns the exit code.</summary>
    int Run(Options options, TextWriter output, TextWriter error);
}
