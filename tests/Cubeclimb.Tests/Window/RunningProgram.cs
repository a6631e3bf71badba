using System.Diagnostics;
using System.Text;

namespace Cubeclimb.Tests.Window;

/// <summary>A program started by a test: its output drained as it comes, its errors kept, and it is ended if still running when the test is done.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly StringBuilder _errors = new();

    public RunningProgram(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_errors) _errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>What the program has written on stderr so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    /// <summary>Fails the test, saying <paramref name="what"/> did not happen, when the program has ended.</summary>
    public void AssertRunning(string what)
    {
        if (Process.HasExited) Assert.Fail($"{what}: the program ended (exit {Process.ExitCode}): {Errors}");
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.WaitForExit();
        Process.Dispose();
    }
}
