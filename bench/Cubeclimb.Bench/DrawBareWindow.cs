using Raylib_cs;

namespace Cubeclimb.Bench;

/// <summary>The bare program the start-up time is measured against: open a window, show one frame, close.</summary>
public static class DrawBareWindow
{
    public static int Run(string[] args)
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
