namespace Cubeclimb.Engine;

/// <summary>
/// Integer parameters, a playback speed and one layer of states driven by an
/// <see cref="AnimatorGraph"/>. Advanced by the engine once per frame after the frame calls.
/// Normalised time counts clip lengths played in the current state: 1.0 once played through.
/// </summary>
public sealed class Animator : Component
{
    // A graph has a few integer parameters: room for them, so that setting one grows nothing.
    private readonly Dictionary<string, int> _ints = new(4, StringComparer.Ordinal);
    private AnimatorGraph? _graph;
    private AnimState? _state;
    // Accumulated in double: a float sum of 60 frames of 1/60 s stops just short of 1.0, and a
    // clip played for its length must read as played through.
    private double _normalized;

    /// <summary>
    /// The state graph. Setting it enters its default state at normalised time 0; with none (null)
    /// the animator stands still and reports an empty state name.
    /// </summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _state = value?.GetState(value.DefaultState);
            _normalized = 0f;
        }
    }

    /// <summary>Playback speed: 1 plays clips at their length.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Sets integer parameter <paramref name="name"/>; transitions look at it the next time the animator advances (after this frame's calls).</summary>
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>Integer parameter <paramref name="name"/>; 0 when it was never set.</summary>
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>The current state of layer 0 (only one layer exists).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        new(_state?.Name ?? "", (float)_normalized);

    internal void Advance(float dt)
    {
        if (_graph is null || _state is null) return;
        _normalized += (double)dt * Speed / Math.Max(1e-4, _state.Seconds);
        var transitions = _graph.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is null ? t.To == _state.Name : t.From != _state.Name) continue;
            if (t.AfterPlayed && _normalized < 1.0) continue;
            if (GetInteger(t.Param) != t.Value) continue;
            _state = _graph.GetState(t.To);
            _normalized = 0f;
            break;
        }
    }

    private (AnimatorGraph? Graph, AnimState? State, double Normalized, float Speed) _built;

    // An animator built with parameters already set is not recycled (content never builds one).
    internal override bool SupportsReuse => _ints.Count == 0;

    internal override void CaptureBuilt() => _built = (_graph, _state, _normalized, Speed);

    internal override void RestoreBuilt()
    {
        _ints.Clear();
        (_graph, _state, _normalized, Speed) = _built;
    }
}
