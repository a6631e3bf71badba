using System.Runtime.InteropServices;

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
    // The transitions that can leave _state, as the graph was at the version read with them.
    private AnimTransition[] _leaving = [];
    private int _leavingVersion;
    // Every one of them that does not wait for the state to play through was found wanting by the
    // last advance, and no parameter has changed since: they are wanting still.
    private bool _settled;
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
            Wake();
            _graph = value;
            _state = value?.GetState(value.DefaultState);
            _normalized = 0f;
            ReadLeaving();
        }
    }

    /// <summary>Playback speed: 1 plays clips at their length.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Wake();
            _speed = value;
        }
    }

    private float _speed = 1f;

    /// <summary>Sets integer parameter <paramref name="name"/>; transitions look at it the next time the animator advances (after this frame's calls).</summary>
    public void SetInteger(string name, int value)
    {
        ref int stored = ref CollectionsMarshal.GetValueRefOrAddDefault(_ints, name, out _);
        // A parameter never set read as 0 already.
        if (stored != value) _settled = false;
        stored = value;
    }

    /// <summary>Integer parameter <paramref name="name"/>; 0 when it was never set.</summary>
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>The current state of layer 0 (only one layer exists).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        new(_state?.Name ?? "", (float)Normalized);

    // ---- resting -------------------------------------------------------------------------------
    // A state the graph gives no way out of (a stack piece's "Idle" after its pop, the figure's
    // "Win") can change nothing but its normalised time: the animator rests there. The scene stops
    // advancing it, and its time is counted from the scene's animation clock (the frame time the
    // scene's animators have advanced by) since it came to rest. A change of graph or speed wakes it.

    /// <summary>The scene lists the animator among those it advances (set and cleared by the scene).</summary>
    internal bool Listed;

    /// <summary>The node's life when the scene listed it.</summary>
    internal int ListedLife;

    private bool _resting;
    private double _restSince;
    private double _restRate;

    private double Normalized => _resting ? _normalized + (Node.Scene.AnimationClock - _restSince) * _restRate : _normalized;

    /// <summary>A resting animator takes its time as it stands and is advanced again from the next frame on.</summary>
    private void Wake()
    {
        if (!_resting) return;
        _normalized = Normalized;
        _resting = false;
        Node.Scene.ListAnimator(this);
    }

    /// <summary>One frame: the state's time moves on, then the first transition that applies is taken. False once the animator rests.</summary>
    internal bool Advance(float dt)
    {
        if (_graph is null || _state is null) return true;
        _normalized += (double)dt * Speed / Math.Max(1e-4, _state.Seconds);
        if (_leavingVersion != _graph.Version) ReadLeaving();
        var leaving = _leaving;
        bool settled = _settled;
        for (int i = 0; i < leaving.Length; i++)
        {
            var t = leaving[i];
            if (t.AfterPlayed ? _normalized < 1.0 : settled) continue;
            if (GetInteger(t.Param) != t.Value) continue;
            _state = _graph.GetState(t.To);
            _normalized = 0f;
            ReadLeaving();
            return true;
        }
        _settled = true;
        if (leaving.Length > 0) return true;
        _resting = true;
        _restSince = Node.Scene.AnimationClock;
        _restRate = (double)Speed / Math.Max(1e-4, _state.Seconds);
        return false;
    }

    /// <summary>Reads the transitions that can leave the current state from the graph.</summary>
    private void ReadLeaving()
    {
        if (_graph is null || _state is null)
        {
            _leaving = [];
            _settled = false;
            return;
        }
        _leaving = _graph.Leaving(_state);
        _leavingVersion = _graph.Version;
        _settled = false;
    }

    private (AnimatorGraph? Graph, AnimState? State, double Normalized, float Speed) _built;

    // An animator built with parameters already set is not recycled (content never builds one).
    internal override bool SupportsReuse => _ints.Count == 0;

    internal override void CaptureBuilt() => _built = (_graph, _state, _normalized, _speed);

    internal override void RestoreBuilt()
    {
        _ints.Clear();
        _settled = false;
        (_resting, _restSince, _restRate) = (false, 0, 0);
        (_graph, _state, _normalized, _speed) = _built;
        ReadLeaving();
    }
}
