using System.Diagnostics;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// The windowed program: checks for a display, opens the window (titled "Cubeclimb", with the
/// game's icon), then runs the game's frame loop with the measured frame time, drawing each frame
/// and honouring the game's frame pacing.
/// With --screenshot it runs a fixed number of frames at the fixed frame time, saves the last
/// frame as a PNG and exits.
/// </summary>
/// <remarks>
/// Start-up overlaps: while the window opens on the main thread, a worker builds the game, loads
/// its scene and runs the first frame (without input: there is no window yet to read it from).
/// Every later frame runs on the main thread. <see cref="Run"/> is the program's whole windowed
/// life: it leaves the window open for the process's end to take away.
/// </remarks>
public sealed class DesktopHost : IDesktopHost
{
    /// <summary>The longest frame time handed to the game: a stall must not teleport racers.</summary>
    public const float MaxFrameTime = 1f / 20f;

    /// <summary>Frames drawn before the screenshot (earlier ones are only simulated).</summary>
    private const int ScreenshotDrawnFrames = 60;

    public int Run(Options options, TextWriter output, TextWriter error)
    {
        var probe = DisplayCheck.Probe();
        if (probe.Problem is not null)
        {
            error.WriteLine($"cubeclimb: {probe.Problem}");
            return 2;
        }
        if (options.TracePath is not null && !CanWrite(options.TracePath, out string why))
        {
            probe.Close();
            error.WriteLine($"cubeclimb: cannot write the trace {options.TracePath}: {why}");
            return 2;
        }
        bool shooting = options.ScreenshotPath is not null;
        var (width, height) = WindowSize(options, probe.ScreenWidth, probe.ScreenHeight);
        // The first frame runs before the window opens; it sees the screen the window will have.
        var input = new DesktopInput { PlannedScreen = (width, height) };
        using var audio = shooting ? null : new DesktopAudio(error);
        // Everything but the window is begun on a thread of its own, so the window starts opening
        // at once instead of after the thread pool's own start and the workers' launches.
        Task<(byte[]? Ttf, FontCache.Prepared? Prepared)>? fontTask = null;
        Task<Texture>? iconTask = null;
        Task<DesktopSession>? prepared = null;
        var starter = new Thread(() =>
        {
            // The font is found and its first atlases rasterised while the window opens.
            fontTask = Task.Run(() =>
            {
                var ttf = FontCache.FindSystemFont(error);
                return (ttf, FontCache.Prepare(ttf));
            });
            iconTask = Task.Run(() => IconFile.Picture(IconFile.WindowSize));
            prepared = Task.Run(() => options.Replay is { } replay
                ? PrepareReplay(options, replay, output, audio)
                : Prepare(options, output, error, input, audio));
            JitWarmup.Start(typeof(DesktopHost).Assembly, typeof(GameFactory).Assembly, typeof(Game).Assembly);
            MouseButtonHook.FindInBackground();
        })
        { Name = "start-up" };
        starter.Start();
        // The race played is written to disk while the window closes.
        Task? keeping = null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Cubeclimb");
        probe.Close();
        // The thread only starts the workers: it is long done.
        starter.Join();
        try
        {
            if (!Raylib.IsWindowReady())
            {
                error.WriteLine("cubeclimb: the window could not be opened");
                return 2;
            }
            SetWindowIcon(iconTask!.GetAwaiter().GetResult());
            using var textures = new TextureCache();
            using var renderer = new SceneRenderer(textures);
            // While the game is still being made, the driver builds its programs for the first
            // frame; once the game is ready the first frame builds them itself, sooner.
            if (!prepared!.IsCompleted) renderer.WarmUp();
            // The worker's exception, if any, surfaces here as itself.
            var session = prepared!.GetAwaiter().GetResult();
            using (session.Trace)
            {
                MouseButtonHook.Install();
                input.Live = true;
                var (ttf, preparedFonts) = fontTask!.GetAwaiter().GetResult();
                using var fonts = new FontCache(ttf, preparedFonts);
                var widgets = new WidgetRenderer(fonts, textures);
                if (session.Replay is { } replay) return new ReplayViewer(session.Game, replay, options.Replay!.Seconds(), audio).Loop(renderer, widgets, input);
                var game = session.Game;
                // A screenshot is the window it was asked for; a played window is kept as the player left it.
                var keeper = shooting ? null : new WindowKeeper(game.Display, remember: options.WindowWidth is null);
                keeper?.Restore((width, height));
                int code = 1;
                try
                {
                    code = Loop(game, options, renderer, widgets, input, audio, keeper, shooting);
                }
                finally
                {
                    // A drag of the volume slider cut short by closing the window holds its volume back.
                    game.Settings.ReleaseAll();
                    keeper?.Save();
                    if (session.Races is { } races) keeping = Task.Run(races.Finish);
                    if (session.Run is { } run && !run.Save(options.RecordPath!, error)) code = 1;
                }
                return code;
            }
        }
        finally
        {
            // The window is not closed: the program ends as soon as this returns, and the window,
            // its GL context and all they hold go with the process's connection to the X server.
            // Taking them down one by one first (a good part of the time from the last frame to
            // the end) would only keep the player waiting. The race kept on disk is waited for.
            keeping?.GetAwaiter().GetResult();
        }
    }

    private static DesktopSession Prepare(Options options, TextWriter output, TextWriter error, DesktopInput input, DesktopAudio? audio)
    {
        var game = GameFactory.Create(options, error, input, audio ?? (IAudioBackend)new RecordingAudio());
        game.Log.Written += output.WriteLine;
        var trace = options.TracePath is null ? null : new TraceWriter(OutputFiles.OpenWrite(options.TracePath), game);
        // Every race played in the window is kept (a screenshot plays none).
        var folder = options.ScreenshotPath is not null || options.ReplaysFolder == "off" ? null : options.ReplaysFolder ?? RaceFiles.DefaultFolder();
        var races = folder is null ? null : RaceRecorder.Attach(game, folder, options.Seed, error.WriteLine);
        var run = options.RecordPath is null ? null : RunRecorder.Attach(game, options.Seed, options.SceneIndex);
        game.LoadSceneNow(options.SceneIndex);
        game.Frame(options.Dt);
        DrawPictures(game.Scene);
        DrawPictures(game.Overlay);
        // The window's first frame draws the scene as it is now, between the game's first two frames.
        SceneRenderer.Rehearse(game.Scene, input.PlannedScreen.Width, input.PlannedScreen.Height);
        // The game's own start-up messages are out by now, so the device's complaints can be hushed.
        audio?.OpenInBackground();
        return new DesktopSession(game, trace, null, races, run);
    }

    /// <summary>
    /// Draws the scene's pictures (they are drawn on their first use) here on the start-up worker,
    /// while the window opens, instead of in the window's first frame.
    /// </summary>
    private static void DrawPictures(Scene? scene)
    {
        if (scene is null) return;
        foreach (var image in scene.FindObjectsOfType<ImageWidget>()) _ = image.Picture?.Pixels;
        foreach (var mesh in scene.FindObjectsOfType<MeshRenderer>())
        {
            foreach (var material in mesh.SharedMaterials) _ = material.MainTexture?.Pixels;
        }
    }

    /// <summary>The game of a replay, its first scene loaded; its frames run in the window's loop as the viewer lets them.</summary>
    private static DesktopSession PrepareReplay(Options options, Replay replay, TextWriter output, DesktopAudio? audio)
    {
        var (game, input) = GameFactory.CreateReplay(replay, audio ?? (IAudioBackend)new RecordingAudio());
        game.Log.Written += output.WriteLine;
        var trace = options.TracePath is null ? null : new TraceWriter(OutputFiles.OpenWrite(options.TracePath), game);
        game.LoadSceneNow(input.Scene);
        DrawPictures(game.Scene);
        DrawPictures(game.Overlay);
        audio?.OpenInBackground();
        return new DesktopSession(game, trace, input, null, null);
    }

    /// <summary>The window's icon (and the one a desktop's task bar shows): raylib copies the pixels.</summary>
    private static unsafe void SetWindowIcon(Texture picture)
    {
        fixed (byte* p = picture.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private static bool CanWrite(string path, out string why)
    {
        try
        {
            using (OutputFiles.OpenWrite(path)) { }
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>--window, else a 9:16 portrait window 90% of the screen's height.</summary>
    public static (int Width, int Height) WindowSize(Options options, int screenW, int screenH)
    {
        if (options.WindowWidth is int w && options.WindowHeight is int h) return (w, h);
        // A replay opens at the size it was played at (its pointer and its layout were that screen's), when the screen has room.
        if (options.Replay?.FirstScreen() is (int rw, int rh) && rw >= 64 && rh >= 64 && (screenW <= 0 || (rw <= screenW && rh <= screenH))) return (rw, rh);
        if (screenW <= 0 || screenH <= 0) return (540, 960);
        int height = (int)(screenH * 0.9f);
        int width = height * 9 / 16;
        if (width > screenW * 0.95f)
        {
            width = (int)(screenW * 0.95f);
            height = width * 16 / 9;
        }
        return (Math.Max(width, 240), Math.Max(height, 400));
    }

    private static int Loop(Game game, Options options, SceneRenderer renderer, WidgetRenderer widgets, DesktopInput input, DesktopAudio? audio, WindowKeeper? keeper, bool shooting)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        // A screenshot runs a fixed number of fixed-time frames; a played window with --seconds runs
        // that much frame time, however fast the display paces frames.
        int? budget = shooting ? options.FrameBudget : options.Frames;
        double played = 0;
        var pacing = new PacingState();
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool collect = false;
        // Frame 0 has already run (on the start-up worker); it is drawn first.
        for (int frame = 0; budget is null || frame < budget; frame++)
        {
            if (Raylib.WindowShouldClose()) break;
            if (!shooting && options.Seconds is float seconds && played >= seconds) break;
            if (shooting) pacing.Unlimited();
            else pacing.Apply(game.Pacing);
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            double now = clock.Elapsed.TotalSeconds;
            if (frame > 0)
            {
                float dt = shooting ? options.Dt : (float)Math.Clamp(now - last, 0.0, MaxFrameTime);
                var before = game.Scene;
                game.Frame(dt);
                played += dt;
                // The game's own Quit (the lobby's question, the pause panel) ends the program.
                if (game.QuitRequested) break;
                // F11 toggles fullscreen on every press, in every scene (a key the name field leaves alone).
                if (game.Keyboard.Pressed(Keys.F11)) game.Display.Fullscreen = !game.Display.Fullscreen;
                keeper?.Follow(now);
                audio?.ApplyVolume(game.Volume);
                // The frame loaded another scene: the sounds the old one made go with it (the
                // renderer gives back its pictures and batches on its next draw).
                if (game.Scene != before)
                {
                    audio?.Release();
                    collect = true;
                }
            }
            last = now;

            bool lastFrame = budget is int b && frame == b - 1;
            if (shooting && !lastFrame && frame < budget - ScreenshotDrawnFrames)
            {
                Raylib.PollInputEvents();
                continue;
            }
            Raylib.BeginDrawing();
            DrawFrame(game.Scene, renderer, widgets, input, w, h);
            if (shooting && lastFrame && !Save(options.ScreenshotPath!)) return 1;
            Raylib.EndDrawing();
            if (frame == 0) JitWarmup.FirstFrameShown();
            if (collect)
            {
                // The old scene is garbage now that its first successor frame is drawn (the
                // renderer held it until then), and the player is looking at a scene change
                // anyway: a full collection here keeps the heap at one scene's size instead of
                // letting it grow for several rounds before the collector's budget settles.
                // It takes one or two milliseconds.
                GC.Collect();
                collect = false;
            }
        }
        return 0;
    }

    /// <summary>One frame's picture: the scene, the world widgets, the canvases, then the stick on top.</summary>
    public static void DrawFrame(Scene scene, SceneRenderer renderer, WidgetRenderer widgets, DesktopInput? input, int w, int h)
    {
        renderer.Draw(scene, w, h);
        widgets.Layout(renderer, w, h);
        widgets.PrepareFonts(renderer);
        widgets.DrawWorld(renderer, w, h);
        var keys = scene.Game.Keyboard;
        widgets.DrawCanvases(scene.Time, keys.FocusShown ? keys.Focus : null);
        input?.DrawStick();
    }

    private static bool Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) return true;
            throw new IOException($"could not write the screenshot {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
