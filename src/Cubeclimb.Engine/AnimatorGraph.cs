namespace Cubeclimb.Engine;

/// <summary>
/// A small state graph for an <see cref="Animator"/>: named states with a clip length, and
/// transitions taken when an integer parameter has a value (from one state, or from any state),
/// or when a non-looping state has played through.
/// </summary>
public sealed class AnimatorGraph(string defaultState)
{
    private readonly Dictionary<string, AnimState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimTransition> _transitions = [];

    public string DefaultState { get; } = defaultState;
    public IReadOnlyList<AnimTransition> Transitions => _transitions;

    public AnimatorGraph State(string name, float seconds, bool loop)
    {
        _states[name] = new AnimState(name, seconds, loop);
        return this;
    }

    /// <summary>Go to <paramref name="to"/> when parameter <paramref name="param"/> equals <paramref name="value"/>; <paramref name="from"/> null means from any other state.</summary>
    public AnimatorGraph When(string? from, string to, string param, int value)
    {
        _transitions.Add(new AnimTransition(from, to, param, value, false));
        return this;
    }

    /// <summary>Go to <paramref name="to"/> from <paramref name="from"/> once it has played through, when the parameter has the value.</summary>
    public AnimatorGraph AfterPlayed(string from, string to, string param, int value)
    {
        _transitions.Add(new AnimTransition(from, to, param, value, true));
        return this;
    }

    public AnimState GetState(string name) => _states[name];
}

public sealed record AnimState(string Name, float Seconds, bool Loop);

public sealed record AnimTransition(string? From, string To, string Param, int Value, bool AfterPlayed);
