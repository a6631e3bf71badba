using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

/// <summary>The steering keys and the pad hold the stick as a drag would, the pad's stick past a small dead zone of its own.</summary>
public class KeySteeringTests
{
    [Theory]
    [InlineData("Right", 0f, 0f, "", true, true, true, 1f, 0f)]
    [InlineData("Up Left", 0f, 0f, "", true, true, true, -0.7071f, 0.7071f)]
    [InlineData("W D", 0f, 0f, "", true, true, true, 0.7071f, 0.7071f)]
    [InlineData("Left Right", 0f, 0f, "", true, true, true, 0f, 0f)]        // held, though pointing nowhere
    [InlineData("Right", 0f, 0f, "", false, true, false, 0f, 0f)]            // keys taken (typing, or moving the focus)
    [InlineData("", 0.15f, 0f, "", true, true, false, 0f, 0f)]               // inside the pad's dead zone: at rest
    [InlineData("", 0.6f, 0f, "", true, true, true, 0.5f, 0f)]              // half way past it
    [InlineData("", 0f, -1f, "", true, true, true, 0f, -1f)]
    [InlineData("", 0f, 0f, "DpadUp", true, true, true, 0f, 1f)]
    [InlineData("", 0f, 0f, "DpadUp", true, false, false, 0f, 0f)]           // the d-pad moving the focus
    public void Held_keys_and_the_pad_hold_the_touch_and_point_the_stick(string keys, float sx, float sy, string dpad, bool keysFree, bool padFree, bool held, float h, float v)
    {
        var state = new InputState();
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) state.KeysHeld |= Enum.Parse<Keys>(k);
        state.PadConnected = true;
        state.PadStick = new Vector2(sx, sy);
        if (dpad.Length > 0) state.PadHeld = Enum.Parse<PadButtons>(dpad);

        new KeySteering().Apply(state, new ScreenPointer(), keysFree, padFree);

        Assert.Equal(held, state.TouchHeld);
        Assert.Equal(held, state.TouchBegan);
        Assert.Equal(h, state.Horizontal, 3);
        Assert.Equal(v, state.Vertical, 3);
    }

    [Fact]
    public void The_touch_begins_once_when_steering_starts_and_steering_stopped_leaves_the_source_s_touch_alone()
    {
        var steering = new KeySteering();
        var pointer = new ScreenPointer();
        var state = new InputState { KeysHeld = Keys.Right };
        steering.Apply(state, pointer, true, true);
        Assert.True(state.TouchBegan);

        state.TouchBegan = false;
        steering.Apply(state, pointer, true, true);
        Assert.False(state.TouchBegan);
        Assert.True(state.TouchHeld);

        // Keys up: what the source wrote stands (the autopilot's own touch, say).
        state.KeysHeld = Keys.None;
        state.TouchHeld = false;
        state.SetStick(0.3f, 0f);
        steering.Apply(state, pointer, true, true);
        Assert.False(state.TouchHeld);
        Assert.Equal(0.3f, state.Horizontal);
    }
}
