using Raylib_cs;

namespace Cubeclimb.BareWindow;

/// <summary>
/// The bare program the game's start-up is measured against: open a window, show one frame,
/// close. A program of its own, so that it can be built and published exactly as the game is.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.DrawText("bare", 10, 10, 20, Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
