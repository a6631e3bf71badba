/*
 * Steps and draws the test scene for a fixed number of frames, then saves the last one as an
 * image. Time advances 1/60 s per frame whatever the real speed, and no frame cap is set, so the
 * picture shows the scene at the requested age however long the drawing took. A display problem
 * returns 2 before any window is opened.
 */
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Bench;

/// <summary>Renders the draw test scene to a PNG: `draw-shot FILE [WxH] [SECONDS]`, for looking at the drawing code.</summary>
public static class DrawShot
{
    public static int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "draw-test.png";
        var size = (args.Length > 1 ? args[1] : "540x960").Split('x');
        int w = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
        float seconds = args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1f;
        if (DisplayCheck.Probe().Problem is string problem) { Console.Error.WriteLine(problem); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "draw-shot");
        using var textures = new TextureCache();
        using var renderer = new SceneRenderer(textures);
        using var fonts = new FontCache(FontCache.FindSystemFont(Console.Error));
        var widgets = new WidgetRenderer(fonts, textures);
        var game = new Game(DrawTestScene.Build);
        game.LoadSceneNow(0);
        // At least one frame is drawn, so 0 seconds still gives a picture; 1 second gives 60
        // frames.
        int frames = Math.Max(1, (int)(seconds * 60));
        for (int i = 0; i < frames; i++)
        {
            game.Frame(1f / 60f);
            Raylib.BeginDrawing();
            DesktopHost.DrawFrame(game.Scene, renderer, widgets, null, w, h);
            if (i == frames - 1)
            {
                // raylib queues draw calls in a batch; without this flush the last of them could
                // be missing from the image. The read comes before EndDrawing, which swaps the
                // buffers.
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
