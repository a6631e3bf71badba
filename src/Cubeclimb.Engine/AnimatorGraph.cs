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
    // Per state name, the transitions that can leave it, made for every state at once when first
    // asked for and dropped by any change to the graph (see Leaving).
    private Dictionary<string, AnimTransition[]>? _leaving;

    /// <summary>The state an animator enters when it is given this graph.</summary>
    public string DefaultState { get; } = defaultState;
    /// <summary>The transitions in the order they were added: on each advance the first that applies is taken, at most one per frame.</summary>
    public IReadOnlyList<AnimTransition> Transitions => _transitions;

    /// <summary>
    /// Adds state <paramref name="name"/> (replacing one of that name) with a clip of
    /// <paramref name="seconds"/> seconds; <paramref name="loop"/> marks a clip that repeats.
    /// </summary>
    /// <returns>This graph, so states and transitions can be chained.</returns>
    public AnimatorGraph State(string name, float seconds, bool loop)
    {
        _states[name] = new AnimState(name, seconds, loop);
        Changed();
        return this;
    }

    /// <summary>Go to <paramref name="to"/> when parameter <paramref name="param"/> equals <paramref name="value"/>; <paramref name="from"/> null means from any other state.</summary>
    public AnimatorGraph When(string? from, string to, string param, int value)
    {
        _transitions.Add(new AnimTransition(from, to, param, value, false));
        Changed();
        return this;
    }

    /// <summary>Go to <paramref name="to"/> from <paramref name="from"/> once it has played through, when the parameter has the value.</summary>
    public AnimatorGraph AfterPlayed(string from, string to, string param, int value)
    {
        _transitions.Add(new AnimTransition(from, to, param, value, true));
        Changed();
        return this;
    }

    /// <summary>The state named <paramref name="name"/>; a name that was never added throws <see cref="KeyNotFoundException"/>.</summary>
    public AnimState GetState(string name) => _states[name];

    /// <summary>Moves on with every change to the graph: an animator compares it with the value it read its transitions at.</summary>
    internal int Version { get; private set; }

    private void Changed()
    {
        Version++;
        _leaving = null;
    }

    /// <summary>
    /// The transitions that can leave state <paramref name="state"/>, in the order they were added:
    /// those from it, and those from any state that lead elsewhere. Empty when the graph gives no
    /// way out of it. The lists of all states are made together at the first call after a change,
    /// which an animator makes when it is given the graph, so a race makes none.
    /// </summary>
    internal AnimTransition[] Leaving(AnimState state)
    {
        _leaving ??= MakeLeaving();
        return _leaving.TryGetValue(state.Name, out var leaving) ? leaving : [];
    }

    private Dictionary<string, AnimTransition[]> MakeLeaving()
    {
        var all = new Dictionary<string, AnimTransition[]>(_states.Count, StringComparer.Ordinal);
        var found = new List<AnimTransition>();
        foreach (var name in _states.Keys)
        {
            found.Clear();
            foreach (var t in _transitions)
            {
                if (t.From is null ? t.To != name : t.From == name) found.Add(t);
            }
            all[name] = [.. found];
        }
        return all;
    }
}

/// <summary>One state of an <see cref="AnimatorGraph"/>.</summary>
/// <param name="Name">The state's name, as transitions and <see cref="AnimatorStateInfo.IsName"/> refer to it.</param>
/// <param name="Seconds">Length of the state's clip in seconds at speed 1: normalised time 1 once played for that long.</param>
/// <param name="Loop">The clip repeats. Advancing does not look at it: normalised time grows past 1 either way.</param>
public sealed record AnimState(string Name, float Seconds, bool Loop);

/// <summary>One transition of an <see cref="AnimatorGraph"/> (made by <see cref="AnimatorGraph.When"/> and <see cref="AnimatorGraph.AfterPlayed"/>).</summary>
/// <param name="From">The state it leaves; null means from any state other than <paramref name="To"/>.</param>
/// <param name="To">The state it enters (at normalised time 0).</param>
/// <param name="Param">The integer parameter it looks at.</param>
/// <param name="Value">The value that parameter must have.</param>
/// <param name="AfterPlayed">Taken only once the current state has played through (normalised time 1 or more).</param>
public sealed record AnimTransition(string? From, string To, string Param, int Value, bool AfterPlayed);
