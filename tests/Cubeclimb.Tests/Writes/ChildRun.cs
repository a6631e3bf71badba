using System.Globalization;

namespace Cubeclimb.Tests.Writes;

/// <summary>A child <see cref="Writer"/> killed (SIGKILL) at a chosen moment, and the numbers it printed before it died.</summary>
public static class ChildRun
{
    /// <summary>The number of kills (or rounds) a test makes: <paramref name="fallback"/>, or more for a long run from the named variable.</summary>
    public static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>
    /// Starts the writer with <paramref name="args"/>; once it has printed <paramref name="waitForLines"/>
    /// lines (none: at once, so the kill may land while it starts or opens its file), waits
    /// <paramref name="delayMs"/> and kills it. Returns its process id and the last number it printed, if any.
    /// </summary>
    public static (int Pid, int? LastPrinted) KillAfter(int waitForLines, int delayMs, params string[] args)
    {
        using var p = Writer.Start(args);
        var lines = new List<string>();
        var stderr = p.StandardError.ReadToEndAsync();
        for (int i = 0; i < waitForLines; i++)
        {
            if (p.StandardOutput.ReadLine() is not { } line) break; // it died before: the check below says why
            lines.Add(line);
        }
        if (delayMs > 0) Thread.Sleep(delayMs);
        if (!p.HasExited) p.Kill(); // SIGKILL on Linux: no handler, no flush, no finally
        var rest = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), "the killed writer did not go");
        lines.AddRange(rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(p.ExitCode != 0 || lines.Count == 0, $"the writer ended by itself: {stderr.Result}");
        Assert.True(stderr.Result.Length == 0, $"the writer reported: {stderr.Result}");
        int? last = lines.Count == 0 ? null : int.Parse(lines[^1], CultureInfo.InvariantCulture);
        return (p.Id, last);
    }
}
