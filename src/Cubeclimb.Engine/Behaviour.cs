using System.Collections.Concurrent;
using System.Reflection;

namespace Cubeclimb.Engine;

/// <summary>
/// Game logic attached to a node. The engine calls it on the game thread only, in this order
/// within a frame (see <see cref="Game.Frame"/>): contact and trigger callbacks after each physics
/// step, then <see cref="Start"/> for behaviours that are active for the first time, then
/// <see cref="Update"/> for every active behaviour.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><see cref="OnLoad"/> runs when the scene has been built (scene load) or right after the
/// behaviour's template has been cloned, before any first-frame call.</item>
/// <item><see cref="Start"/> runs once, in the first frame in which the node is active in the
/// hierarchy and the behaviour is enabled, before any <see cref="Update"/> of that frame.</item>
/// <item><see cref="Update"/> runs every frame while active and enabled. A behaviour made during the
/// frame-call pass gets its first calls in the next frame.</item>
/// <item>Contact and trigger callbacks run after the physics step that found the change, never for
/// a destroyed or inactive node. Handlers may create, destroy, re-parent and switch bodies freely.</item>
/// </list>
/// </remarks>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool Contacts, bool Triggers, bool Updates)> Listening = new();

    /// <summary>A disabled behaviour gets no calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Enabled again, it may be due its first-frame call: the scene looks at its waiting ones.
            if (value && !_enabled) Node?.Scene.StartsMayBeDue();
            _enabled = value;
        }
    }

    private bool _enabled = true;

    internal bool Loaded { get; set; }
    internal bool Started { get; set; }

    private bool _builtEnabled;

    /// <summary>
    /// True when the behaviour can serve in a recycled clone of a pooled template (see
    /// <see cref="Template.Pooled"/>): every field it changes during its life is put back by
    /// <see cref="ResetForReuse"/>. False by default, which keeps its clones out of the pool.
    /// </summary>
    protected internal virtual bool Reusable => false;

    /// <summary>
    /// Called when the behaviour's clone is handed out again, before its load call: put back every
    /// field the behaviour's life changed to the value the template's builder left in it. The
    /// engine has already reset what it owns (enabled flag, load and first-frame calls).
    /// </summary>
    protected internal virtual void ResetForReuse() { }

    internal override bool SupportsReuse => Reusable;

    internal override void CaptureBuilt() => _builtEnabled = Enabled;

    internal override void RestoreBuilt()
    {
        Enabled = _builtEnabled;
        Loaded = false;
        Started = false;
        ResetForReuse();
    }

    /// <summary>True when the type overrides a contact callback (physics skips pairs nobody hears).</summary>
    internal bool HearsContacts { get; private set; }

    /// <summary>True when the type overrides a trigger callback.</summary>
    internal bool HearsTriggers { get; private set; }

    /// <summary>True when the type overrides <see cref="Update"/> (the frame pass skips the others).</summary>
    internal bool HasFrameCall { get; private set; }

    /// <summary>
    /// Called once, when the scene has been built or right after the behaviour's template was cloned,
    /// whether or not the node is active; the rest of that build already exists. A behaviour added
    /// at another time gets it just before its <see cref="Start"/>.
    /// </summary>
    public virtual void OnLoad() { }

    /// <summary>Called once, in the first frame in which the behaviour is enabled and its node active, before that frame's <see cref="Update"/> calls.</summary>
    public virtual void Start() { }

    /// <summary>Called every frame while active and enabled, after that frame's physics and first-frame calls; <see cref="Time.DeltaTime"/> is the frame's length.</summary>
    public virtual void Update() { }

    /// <summary>A solid contact between one of this node's colliders (or its body's) and another began.</summary>
    public virtual void OnContactBegin(Contact contact) { }

    /// <summary>That solid contact ended (the pair separated).</summary>
    public virtual void OnContactEnd(Contact contact) { }

    /// <summary>A trigger overlap began; <paramref name="other"/> is the collider on the other side.</summary>
    public virtual void OnTriggerBegin(Collider other) { }

    /// <summary>That trigger overlap ended.</summary>
    public virtual void OnTriggerEnd(Collider other) { }

    internal override void OnAttached()
    {
        var (contacts, triggers, updates) = Listening.GetOrAdd(GetType(), static t =>
        {
            static bool Overrides(Type t, string name)
            {
                var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance);
                return m is not null && m.DeclaringType != typeof(Behaviour);
            }
            return (Overrides(t, nameof(OnContactBegin)) || Overrides(t, nameof(OnContactEnd)),
                    Overrides(t, nameof(OnTriggerBegin)) || Overrides(t, nameof(OnTriggerEnd)),
                    Overrides(t, nameof(Update)));
        });
        HearsContacts = contacts;
        HearsTriggers = triggers;
        HasFrameCall = updates;
    }
}
