/*
 * Steps the scene by 1/60 s per pass, prints changes in the touch and stick state, then draws
 * through DesktopHost.DrawFrame. Clicks and finished edits are printed by handlers, which can be
 * hooked up only once LoadSceneNow has built the scene they search. The window opens before the
 * renderer objects are made, because raylib needs its graphics context to load textures or
 * shaders. A display problem ends the run with exit code 2.
 */
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Bench;

/// <summary>
/// Runs the draw test scene in a window with the desktop input for some seconds, printing what
/// the widgets and the stick receive: `draw-play SECONDS [SHOT.png]` (drive it with xdotool).
/// </summary>
public static class DrawPlay
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5f;
        if (DisplayCheck.Probe().Problem is string problem) { Console.Error.WriteLine(problem); return 2; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(540, 960, "draw-play");
        // The cap matches the fixed 1/60 s step, so scene time keeps pace with the clock. SECONDS
        // really counts frames: 5 means 300, which take longer if drawing falls behind.
        Raylib.SetTargetFPS(60);
        using var textures = new TextureCache();
        using var renderer = new SceneRenderer(textures);
        using var fonts = new FontCache(FontCache.FindSystemFont(Console.Error));
        var widgets = new WidgetRenderer(fonts, textures);
        var input = new DesktopInput();
        input.Live = true;
        using var audio = new DesktopAudio(Console.Error);
        var game = new Game(DrawTestScene.Build, new GameServices { Input = input, Audio = audio });
        game.LoadSceneNow(0);
        audio.Open();
        // A beep each second through the sound device, at half volume.
        var beep = game.Scene.CreateNode("beep").AddComponent<AudioSource>();
        // 8820 samples at 44100 per second last 0.2 s and hold exactly 176 cycles of 880 Hz, so
        // the wave ends close to zero.
        beep.Clip = new SoundClip("beep", [.. Enumerable.Range(0, 8820).Select(i => 0.4f * MathF.Sin(i * 2f * MathF.PI * 880f / 44100f))]);
        beep.Volume = 0.5f;
        foreach (var b in game.Scene.FindObjectsOfType<Button>()) b.Clicked += () => Console.WriteLine($"click {b.Node.Name}");
        foreach (var t in game.Scene.FindObjectsOfType<TextInput>()) t.EditEnded += s => Console.WriteLine($"edit ended '{s}'");
        bool held = false;
        for (int i = 0; i < seconds * 60 && !Raylib.WindowShouldClose(); i++)
        {
            game.Frame(1f / 60f);
            var st = game.Input;
            if (st.TouchBegan) Console.WriteLine("touch began");
            // Compared with the previous frame, so a long hold prints one line when it starts and
            // one when it ends.
            if (st.TouchHeld != held) Console.WriteLine(st.TouchHeld ? "held" : "released");
            held = st.TouchHeld;
            if (i % 60 == 30) { beep.Play(); Console.WriteLine($"beep (device ready: {audio.Ready})"); }
            if (st.TouchHeld && i % 20 == 0) Console.WriteLine($"stick {st.Horizontal:0.00} {st.Vertical:0.00}");
            Raylib.BeginDrawing();
            DesktopHost.DrawFrame(game.Scene, renderer, widgets, input, 540, 960);
            // Closing the window before this frame leaves no picture.
            if (args.Length > 1 && i == (int)(seconds * 60) - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, args[1]);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
