namespace Cubeclimb.Desktop;

/// <summary>What the display check found: a problem (null: a window can open), the screen size and the probe's X connection.</summary>
public sealed class DisplayProbe(string? problem, int screenWidth, int screenHeight, IntPtr connection)
{
    private IntPtr _connection = connection;

    public string? Problem { get; } = problem;
    public int ScreenWidth { get; } = screenWidth;
    public int ScreenHeight { get; } = screenHeight;

    /// <summary>Closes the probe's connection to the X server (after the window has opened).</summary>
    public void Close()
    {
        if (_connection == IntPtr.Zero) return;
        DisplayCheck.Close(_connection);
        _connection = IntPtr.Zero;
    }
}
