using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Races;

/// <summary>
/// The autopilot with a hand on the stick now and then: in a race the grabs override what the
/// autopilot steers; on the win panel the hand presses Continue, with the pointer, a while after
/// the panel shows (the autopilot itself clicks START in the lobby).
/// </summary>
public sealed class HandOnTheStick : IInputSource
{
    private readonly Autopilot _autopilot = new(NoInput.Instance);
    private IReadOnlyList<StickGrab> _grabs = [];
    private double _continueAfter;
    private Scene? _scene;
    private double _panelSince;
    private bool _pressing;
    private System.Numerics.Vector2 _pressedAt;

    /// <summary>Grabs and a wait before Continue for the races to come, starting with the next race scene.</summary>
    public void Plan(IEnumerable<StickGrab> grabs, double continueAfter)
    {
        _grabs = [.. grabs.OrderBy(g => g.At)];
        _continueAfter = continueAfter;
    }

    /// <summary>Continue has been pressed on this race's win panel.</summary>
    public bool PressedContinue { get; private set; }

    public void Poll(Game game, InputState state)
    {
        _autopilot.Poll(game, state);
        var scene = game.Scene;
        if (scene != _scene)
        {
            _scene = scene;
            _panelSince = double.NaN;
            _pressing = false;
            PressedContinue = false;
        }
        if (scene.Index != SceneIndex.Race) return;
        var ctl = scene.FindObjectOfType<main_player_controler>();
        if (ctl is null) return;

        double t = scene.Time;
        foreach (var g in _grabs)
        {
            if (g.At > t) break;
            if (t < g.At + g.For)
            {
                state.TouchHeld = g.Held;
                state.SetStick(g.Held ? g.H : 0f, g.Held ? g.V : 0f);
            }
        }

        var panel = ctl.canvas_finish.LastChild;
        if (!panel.ActiveSelf) return;
        if (double.IsNaN(_panelSince)) _panelSince = t;
        if (_pressing)
        {
            state.Pointer = _pressedAt;
            state.PointerPressed = false;
            state.PointerDown = false;
            state.PointerReleased = true;
            _pressing = false;
            PressedContinue = true;
        }
        else if (!PressedContinue && t - _panelSince >= _continueAfter && ContinueBox(scene, state) is { } box)
        {
            _pressedAt = box.Centre;
            state.Pointer = box.Centre;
            state.PointerPressed = true;
            state.PointerDown = true;
            state.PointerReleased = false;
            _pressing = true;
        }
    }

    private static UiBox? ContinueBox(Scene scene, InputState state)
    {
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            if (b.Node.Name == "continue" && b.Node.ActiveInHierarchy) return ScreenPointer.ScreenRect(b.Node, state.ScreenWidth, state.ScreenHeight);
        }
        return null;
    }
}
