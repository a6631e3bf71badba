using System.Diagnostics;

namespace Cubeclimb.Tests.Window;

/// <summary>Steps of a test that plays the real program in a window: start it, wait on its trace, act until the trace shows the act landed.</summary>
internal static class WindowSteps
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Polls the trace until <paramref name="done"/> holds; fails, saying what, if the program ends or time runs out first.</summary>
    public static void WaitFor(RunningProgram program, TraceTail tail, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            tail.Read();
            if (done()) return;
            program.AssertRunning(what);
            Assert.True(clock.Elapsed < Patience, $"{what} within {Patience.TotalSeconds:0} s");
            Thread.Sleep(15);
        }
    }

    /// <summary>Does <paramref name="act"/> until <paramref name="done"/> holds, again every few seconds (an input can land before the window reads it).</summary>
    public static void Retrying(RunningProgram program, TraceTail tail, Action act, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            act();
            var since = Stopwatch.StartNew();
            while (since.Elapsed < TimeSpan.FromSeconds(3))
            {
                tail.Read();
                if (done()) return;
                program.AssertRunning(what);
                Thread.Sleep(15);
            }
            Assert.True(clock.Elapsed < Patience, $"{what} within {Patience.TotalSeconds:0} s");
        }
    }
}
