using System.Diagnostics;
using System.Globalization;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Plays a replay in the window: the recorded frames at their own frame times, as the clock
/// allows at the chosen speed, drawn as the game drew them. The recorded input drives the game;
/// the viewer's keys never reach it: Space pauses and resumes, 1, 2 and 4 set the speed, Esc (or
/// closing the window) ends the replay, F11 toggles fullscreen. A bar along the bottom says it is a
/// replay, its speed, and how far it has got; once the recording is over the last picture stays
/// until Esc.
/// </summary>
internal sealed class ReplayViewer(Game game, ReplayInput replay, double seconds, DesktopAudio? audio)
{
    /// <summary>Most recorded frames run before one is drawn: beyond that a slow machine slows the replay down rather than jump.</summary>
    private const int MaxFramesPerDraw = 16;

    private static readonly (KeyboardKey Key, KeyboardKey Pad, float Speed)[] SpeedKeys =
    [
        (KeyboardKey.One, KeyboardKey.Kp1, 1f),
        (KeyboardKey.Two, KeyboardKey.Kp2, 2f),
        (KeyboardKey.Four, KeyboardKey.Kp4, 4f),
    ];

    private readonly InputState _keys = new();
    private float _speed = 1f;
    private bool _paused;
    private bool _ended;
    private bool _pending;
    private float _pendingTime;
    private double _owed;
    private double _played;

    public int Loop(SceneRenderer renderer, WidgetRenderer widgets, DesktopInput input)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        var pacing = new PacingState();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!Raylib.WindowShouldClose())
        {
            pacing.Apply(game.Pacing);
            // The viewer's own keys: the window's input, read into a snapshot the game never sees.
            input.Poll(game, _keys);
            if (_keys.WasPressed(Keys.Escape)) break;
            if (_keys.WasPressed(Keys.F11)) Raylib.ToggleBorderlessWindowed();
            if (_keys.WasPressed(Keys.Space)) _paused = !_paused;
            foreach (var (key, pad, speed) in SpeedKeys)
            {
                if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressed(pad)) _speed = speed;
            }
            double now = clock.Elapsed.TotalSeconds;
            double real = Math.Clamp(now - last, 0.0, DesktopHost.MaxFrameTime);
            last = now;
            bool sceneChanged = !_paused && !_ended && Advance(real * _speed);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            DesktopHost.DrawFrame(game.Scene, renderer, widgets, input, w, h);
            DrawBar(widgets, w, h);
            Raylib.EndDrawing();
            JitWarmup.FirstFrameShown();
            // As in a played window: the old scene goes once its successor is drawn.
            if (sceneChanged) GC.Collect();
        }
        return 0;
    }

    /// <summary>Runs the recorded frames that <paramref name="due"/> more seconds of replay time cover; true when one of them changed the scene.</summary>
    private bool Advance(double due)
    {
        _owed += due;
        bool sceneChanged = false;
        for (int n = 0; n < MaxFramesPerDraw; n++)
        {
            if (!_pending && !(_pending = replay.Next(out _pendingTime)))
            {
                _ended = true;
                break;
            }
            if (_owed < _pendingTime) break;
            _owed -= _pendingTime;
            _pending = false;
            var before = game.Scene;
            game.Frame(_pendingTime);
            _played += _pendingTime;
            bool goesOn = !game.QuitRequested;
            if (game.Scene != before)
            {
                audio?.Release();
                sceneChanged = true;
            }
            if (!goesOn)
            {
                _ended = true;
                break;
            }
        }
        _owed = Math.Min(_owed, DesktopHost.MaxFrameTime * _speed);
        return sceneChanged;
    }

    /// <summary>The bar along the bottom, clear of the race's counters and buttons: what plays, how far, and the viewer's keys.</summary>
    private void DrawBar(WidgetRenderer widgets, int w, int h)
    {
        float px = Math.Clamp(Math.Min(w, h) * 0.032f, 13f, 28f);
        float barHeight = px * 1.8f;
        float top = h - barHeight;
        Raylib.DrawRectangle(0, (int)top, w, (int)MathF.Ceiling(barHeight), new Color(0, 0, 0, 160));
        string state = _ended ? "over" : _paused ? "paused" : _speed.ToString("0", CultureInfo.InvariantCulture) + "x";
        string left = $"REPLAY {state}  {Clock(_played)} / {Clock(seconds)}";
        string right = _ended ? "Esc close" : _paused ? "Space play  1 2 4 speed  Esc end" : "Space pause  1 2 4 speed  Esc end";
        var box = new Rectangle(px * 0.6f, top, w - px * 1.2f, barHeight);
        widgets.DrawText(left, box, px, TextAlign.Left, Color.White, 0f, Color.Black, wrap: false);
        widgets.DrawText(right, box, px * 0.75f, TextAlign.Right, new Color(215, 215, 215, 255), 0f, Color.Black, wrap: false);
    }

    private static string Clock(double seconds)
    {
        int s = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
