using System.Numerics;
using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Plays the way a person would, through the same input snapshot the window fills: in the lobby
/// it clicks START with the pointer, in a race it holds a touch and moves the stick. Whatever the
/// person does (the wrapped source) is read first so a window can still be closed.
/// </summary>
/// <remarks>
/// In the lobby it types nothing (the stored name, or none, stays) and waits until the reveal of
/// the contestants is over, then presses the pointer on START and lets go on the next frame;
/// the button does the rest.
/// In a race it touches once at the start (which hides the start banner), then keeps the touch
/// held and steers: towards the nearest loose cube or pad on the player's stage, staying a little
/// inside the platform; straight down the track (+z) to the next wall once the stack is taller
/// than that wall; and with nothing to fetch it waits near the middle of the floor.
/// </remarks>
public sealed class Autopilot(IInputSource inner) : IInputSource
{
    /// <summary>Items are chased only this far from the middle of the player's floor, sideways and along.</summary>
    private const float SafeHalfWidth = 3.8f;
    private const float SafeHalfLength = 4.5f;

    /// <summary>Items above or below the floor by more than this are not on the player's stage.</summary>
    private const float ItemHeightBand = 2.5f;

    /// <summary>How far below its stage's floor the racer has to be to count as having slipped off it.</summary>
    private const float FellBelowFloor = 0.5f;

    /// <summary>A pad counts as this much nearer than it is: pads are worth more than a cube.</summary>
    private const float PadBonus = 2.5f;

    private Scene? _scene;
    private bool _touched;
    private bool _pressingStart;

    public void Poll(Game game, InputState state)
    {
        inner.Poll(game, state);
        var scene = game.Scene;
        if (scene != _scene)
        {
            _scene = scene;
            _touched = false;
            _pressingStart = false;
        }
        if (scene.FindObjectOfType<Gerer_first_scene>() is { } lobby)
        {
            ClickStart(scene, lobby, state);
            return;
        }
        var ctl = scene.FindObjectOfType<main_player_controler>();
        if (ctl is null) return;
        state.TouchBegan = !_touched;
        _touched = true;
        state.TouchHeld = true;
        state.SetStick(0f, 1f);
        if (!ctl.HasRacers || !ctl.game_start) return;
        Steer(scene, ctl, state);
    }

    /// <summary>Once every contestant is out: the pointer down on START, then up again a frame later.</summary>
    private void ClickStart(Scene scene, Gerer_first_scene lobby, InputState state)
    {
        if (!_pressingStart && !lobby.AllRevealed) return;
        Button? start = null;
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            if (b.Node.Name == LobbyScene.StartButtonName && b.Node.ActiveInHierarchy) start = b;
        }
        if (start is null || ScreenPointer.ScreenRect(start.Node, state.ScreenWidth, state.ScreenHeight) is not { } box) return;
        state.Pointer = box.Centre;
        state.PointerPressed = !_pressingStart;
        state.PointerReleased = _pressingStart;
        state.PointerDown = !_pressingStart;
        _pressingStart = !_pressingStart;
    }

    private static void Steer(Scene scene, main_player_controler ctl, InputState state)
    {
        var racer = ctl.gamer;
        if (!racer.stop_counting || !racer.stop_my) return;
        var p = racer.gamer.Position;
        var stages = ctl.stage;
        int level = Math.Clamp(racer.niveaux, 0, stages.ChildCount - 1);
        var stageRoot = stages.GetChild(level);
        var centre = level == 0 ? stageRoot.Position : Paths.FloorArea(stageRoot).Position;

        // Below its own floor (slipped off the back edge and caught against the face of the wall it
        // came over): back away from the wall, as a person would, so the racer drops into the
        // water and is flown back up.
        if (p.Y < centre.Y - FellBelowFloor)
        {
            state.SetStick(0f, -1f);
            return;
        }

        Vector3 goal;
        if (level < ctl.barrieres.Count && racer.comp > ctl.barrieres[level].ChildCount && level + 1 < stages.ChildCount)
        {
            // Tall enough: run straight at the next wall, square to it.
            float wallZ = stages.GetChild(level + 1).Position.Z;
            goal = new Vector3(Math.Clamp(p.X, centre.X - 2.5f, centre.X + 2.5f), p.Y, wallZ + 1f);
        }
        else if (NearestItem(scene, centre, p) is Vector3 item)
        {
            goal = item;
        }
        else
        {
            goal = centre;
            if (Flat(goal - p).Length() < 0.6f)
            {
                state.TouchHeld = false;
                state.SetStick(0f, 0f);
                return;
            }
        }
        var d = Flat(goal - p);
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector2.Normalize(d);
        state.SetStick(d.X, d.Y);
    }

    /// <summary>The nearest live cube or pad on the floor around <paramref name="centre"/>, pads weighted nearer.</summary>
    private static Vector3? NearestItem(Scene scene, Vector3 centre, Vector3 p)
    {
        Vector3? best = null;
        float bestScore = float.MaxValue;
        Consider(scene.FindAllWithTag(Tags.Grid), 0f, centre, p, ref best, ref bestScore);
        Consider(scene.FindAllWithTag(Tags.Doublage), PadBonus, centre, p, ref best, ref bestScore);
        Consider(scene.FindAllWithTag(Tags.Level), PadBonus, centre, p, ref best, ref bestScore);
        return best;
    }

    private static void Consider(IReadOnlyList<Node> items, float bonus, Vector3 centre, Vector3 p, ref Vector3? best, ref float bestScore)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var n = items[i];
            if (!Node.Alive(n) || !n.ActiveInHierarchy) continue;
            var q = n.Position;
            if (MathF.Abs(q.X - centre.X) > SafeHalfWidth || MathF.Abs(q.Z - centre.Z) > SafeHalfLength) continue;
            if (MathF.Abs(q.Y - centre.Y) > ItemHeightBand) continue;
            float score = Flat(q - p).Length() - bonus;
            if (score < bestScore)
            {
                bestScore = score;
                best = q;
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
