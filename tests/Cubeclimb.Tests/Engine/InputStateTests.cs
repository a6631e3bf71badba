/*
 * Checks `InputState.Clear` by reflection: every writable property is set to something other than
 * its default, the state is cleared, and each is compared with a fresh instance or, for the names
 * in `Kept`, with the value written. A property added later is therefore covered without a change
 * here, unless its type is new to `Other`, which then throws.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class InputStateTests
{
    /// <summary>Kept by <see cref="InputState.Clear"/>: where the screen is and where the pointer was last seen.</summary>
    private static readonly string[] Kept = [nameof(InputState.ScreenWidth), nameof(InputState.ScreenHeight), nameof(InputState.Pointer)];

    [Fact]
    public void Clear_puts_every_field_but_the_screen_size_and_the_pointer_place_back_to_no_input()
    {
        var fresh = new InputState();
        var state = new InputState();
        // Read-only properties are left out because they cannot be given a value to clear.
        var fields = typeof(InputState).GetProperties().Where(p => p.CanWrite).ToList();
        foreach (var p in fields) p.SetValue(state, Other(p.PropertyType, p.GetValue(fresh)));

        state.Clear();

        foreach (var p in fields)
        {
            // `Other` gives the same result for the same input, so calling it again yields the
            // value that was written above.
            var expected = Kept.Contains(p.Name) ? Other(p.PropertyType, p.GetValue(fresh)) : p.GetValue(fresh);
            Assert.True(Equals(expected, p.GetValue(state)), $"{p.Name} reads {p.GetValue(state)} after Clear");
        }
    }

    /// <summary>A value of the type that differs from <paramref name="value"/>.</summary>
    private static object Other(Type type, object? value) => type switch
    {
        _ when type == typeof(bool) => !(bool)value!,
        _ when type == typeof(int) => (int)value! + 7,
        _ when type == typeof(float) => (float)value! + 0.5f,
        _ when type == typeof(string) => "typed",
        _ when type == typeof(Vector2) => (Vector2)value! + new Vector2(3f, 4f),
        _ when type == typeof(Keys) => Keys.Escape | Keys.Shift,
        _ when type == typeof(PadButtons) => PadButtons.Start,
        _ => throw new InvalidOperationException($"a field of type {type.Name}: say here what differs from its default"),
    };
}
