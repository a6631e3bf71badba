using System.Diagnostics;

namespace Cubeclimb.Tests.Window;

/// <summary>
/// An Xvfb server of the test's own, on the first free display, with xdotool to click and press
/// keys in its windows the way a person at the machine would.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The server's display name, for DISPLAY (":N").</summary>
    public string Display { get; }

    /// <summary>Starts a server with one screen of the given size; skips the test, saying why, where none can start.</summary>
    public static PrivateXServer Start(int width, int height)
    {
        Skip.If(WindowProgram.FindOnPath("Xvfb") is null, "Xvfb is not installed (Debian package xvfb), so no X server can be started");
        Skip.If(WindowProgram.FindOnPath("xdotool") is null, "xdotool is not installed (Debian package xdotool), so nothing can click or press keys in the window");
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display and writes its number once it is ready.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var stderr = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number)) return new PrivateXServer(server, ":" + number);
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        throw new SkipException($"the X server did not start: {stderr.Result.Trim()}");
    }

    /// <summary>The id of the first visible window named exactly <paramref name="title"/>, waiting until there is one.</summary>
    public string FindWindow(string title) => XdoTool("search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>Moves the pointer to a point of the window and clicks the left button, held a little (a click inside one frame can be missed).</summary>
    public void Click(string window, int x, int y)
    {
        XdoTool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        XdoTool("mousedown", "1");
        Thread.Sleep(80);
        XdoTool("mouseup", "1");
    }

    /// <summary>Saves what the window shows now as a PNG (ImageMagick's import); skips the test, saying why, where there is no import.</summary>
    public PngImage Capture(string window, string path)
    {
        Skip.If(WindowProgram.FindOnPath("import") is null, "ImageMagick's import is not installed (Debian package imagemagick), so the window cannot be captured");
        var psi = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-window", window, "png:" + path]) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("import did not finish within 30 s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"import failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return PngImage.Load(path);
    }

    /// <summary>Presses and releases a key (an X keysym name such as "Escape") in the window.</summary>
    public void Key(string window, string key) => XdoTool("key", "--window", window, key);

    /// <summary>Presses keys one after another, a few frames apart, so each lands in a frame of its own.</summary>
    public void Keys(string window, params string[] keys) => XdoTool(["key", "--window", window, "--delay", "150", .. keys]);

    private string XdoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within 30 s");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return stdout.Result;
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
