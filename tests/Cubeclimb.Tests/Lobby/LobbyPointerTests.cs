/*
 * Plays press, hold and release frames into the lobby and checks which widget reacts. Each test
 * loads the scene with an empty pointer script, looks up widget centres in the loaded scene,
 * queues gestures there, then steps frames. One queued entry is read per frame, so the number of
 * frames stepped decides which gesture has been seen when an assertion runs.
 */
using System.Numerics;
using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The lobby's START button and name field, worked through the pointer of the input model.</summary>
public class LobbyPointerTests
{
    /// <summary>
    /// A point off every widget at the default screen size, so a press here counts as a touch for
    /// the stick.
    /// </summary>
    private static readonly Vector2 Sky = new(270f, 180f);

    /// <summary>
    /// A click needs both its press and its release on the button, so the two gestures with one end
    /// off it must leave the lobby loaded.
    /// </summary>
    public enum Gesture { PressThenRelease, QuickClick, PressOnStartReleaseOff, PressOffReleaseOnStart, ReleaseAndPressAgainInOneFrame }

    [Theory]
    [InlineData(Gesture.PressThenRelease, true)]
    [InlineData(Gesture.QuickClick, true)]
    [InlineData(Gesture.PressOnStartReleaseOff, false)]
    [InlineData(Gesture.PressOffReleaseOnStart, false)]
    [InlineData(Gesture.ReleaseAndPressAgainInOneFrame, true)]
    public void Start_is_clicked_by_a_press_and_release_on_it_even_within_one_frame(Gesture gesture, bool races)
    {
        var pointer = new ScriptedPointer();
        var g = LobbyGame.Load(input: pointer);
        var start = g.CentreOf(LobbyScene.StartButtonName);
        _ = gesture switch
        {
            Gesture.PressThenRelease => pointer.Press(start).Hold(start).Release(start),
            Gesture.QuickClick => pointer.QuickClick(start),
            Gesture.PressOnStartReleaseOff => pointer.Press(start).Hold(Sky).Release(Sky),
            Gesture.PressOffReleaseOnStart => pointer.Press(Sky).Hold(start).Release(start),
            // The press held from before ends and a new one begins; that one ends on the next frame.
            Gesture.ReleaseAndPressAgainInOneFrame => pointer.Press(Sky).ReleaseAndPress(start).Release(start),
            _ => throw new ArgumentOutOfRangeException(nameof(gesture)),
        };

        // The click is heard on the frame the pointer comes up, and the race loads at its end.
        g.Frames(pointer.Queued, LobbyGame.Dt);

        Assert.Equal(races ? SceneIndex.Race : SceneIndex.Lobby, g.Scene.Index);
    }

    [Fact]
    public void Start_shows_pressed_while_held_and_a_press_off_every_widget_is_a_touch_for_the_stick()
    {
        var pointer = new ScriptedPointer();
        var g = LobbyGame.Load(input: pointer);
        var start = g.CentreOf(LobbyScene.StartButtonName);
        var button = g.Scene.FindObjectsOfType<Button>().Single();
        // Five frames, read below in steps of 1, 2, 1 and 1: a press on the button that is dragged
        // off and let go, then a fresh press on the sky that is dragged right.
        pointer.Press(start).Hold(Sky).Release(Sky).Press(Sky).Hold(Sky + new Vector2(30f, 0f));

        g.Frames(1, LobbyGame.Dt);
        Assert.True(button.Pressed);
        Assert.False(g.Input.TouchBegan);
        g.Frames(2, LobbyGame.Dt);
        Assert.False(button.Pressed);
        // A press that began on a widget does not turn into a stick touch when it is dragged off.
        Assert.False(g.Input.TouchHeld);

        g.Frames(1, LobbyGame.Dt);
        Assert.True(g.Input.TouchBegan && g.Input.TouchHeld);
        Assert.Equal(Sky, g.Pointer.StickOrigin);
        g.Frames(1, LobbyGame.Dt);
        // Half the stick's radius to the right.
        Assert.Equal(0.5f, g.Input.Horizontal, 3);
        Assert.Equal(0f, g.Input.Vertical, 3);
    }

    [Fact]
    public void A_click_on_the_name_field_gives_it_the_keyboard_and_a_click_elsewhere_ends_the_edit_and_stores_the_name()
    {
        var pointer = new ScriptedPointer();
        var g = LobbyGame.Load(input: pointer);
        var field = g.Lobby().names;
        pointer.QuickClick(g.CentreOf("name field"));

        g.Frames(1, LobbyGame.Dt);
        Assert.Same(field, g.Pointer.Focused);
        field.SetText("Ada");
        // The script is empty by now, so the pointer stays up where it was; focus remains and
        // nothing is stored yet.
        g.Frames(2, LobbyGame.Dt);
        Assert.False(g.Settings.HasKey(SettingKeys.Name));

        pointer.QuickClick(Sky);
        g.Frames(1, LobbyGame.Dt);
        Assert.Null(g.Pointer.Focused);
        Assert.Equal("Ada", g.Settings.GetString(SettingKeys.Name));
        Assert.Equal(SceneIndex.Lobby, g.Scene.Index);
    }
}
