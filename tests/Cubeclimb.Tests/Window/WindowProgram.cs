/*
 * Launches the program through the dotnet host with its output redirected. Start returns at once
 * with a RunningProgram that the caller must dispose, for tests that send input; Run waits for the
 * end and returns the exit code and both outputs.
 */
using System.Diagnostics;

namespace Cubeclimb.Tests.Window;

/// <summary>Runs the built program (cubeclimb.dll next to the tests), optionally inside xvfb-run.</summary>
public static class WindowProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "cubeclimb.dll");

    /// <summary>
    /// The first PATH folder holding the file wins; null when none does.
    /// </summary>
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>Starts the program on X display <paramref name="display"/> and leaves it running.</summary>
    public static RunningProgram Start(string display, IEnumerable<string> args)
    {
        // The dotnet command line sets this variable for its children, so the program runs on the
        // same host as the tests.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        return new RunningProgram(Process.Start(psi)!);
    }

    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? env = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (underXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("no xvfb-run");
            // -a picks a free display number, so runs side by side don't collide; dotnet comes
            // last because what follows it is the command to run.
            foreach (var a in (string[])["-a", "-s", "-screen 0 2600x1600x24", dotnet]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = dotnet;
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            // A null value removes a variable the child would otherwise inherit.
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs: if one filled up unread, the program would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            // Under xvfb-run the started process is only the wrapper, so its children must be
            // killed too.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within 3 minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
