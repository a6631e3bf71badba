using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Physics;

/// <summary>Writes every contact and trigger callback into a shared log and may react to it.</summary>
public sealed class Listener : Behaviour
{
    public List<Heard> Log = [];

    /// <summary>Runs inside the callback, after it is logged.</summary>
    public Action<Listener, Heard>? React;

    public override void OnContactBegin(Contact contact) => Note("begin", contact.Collider, contact.OtherCollider, contact.Other);

    public override void OnContactEnd(Contact contact) => Note("end", contact.Collider, contact.OtherCollider, contact.Other);

    public override void OnTriggerBegin(Collider other) => Note("enter", null, other, other.Node);

    public override void OnTriggerEnd(Collider other) => Note("exit", null, other, other.Node);

    private void Note(string kind, Collider? own, Collider other, Node otherNode)
    {
        Assert.False(Node.IsDestroyed, $"{Node.Name} heard {kind} after its destruction");
        Assert.True(Node.ActiveInHierarchy && Enabled, $"{Node.Name} heard {kind} while inactive");
        var h = new Heard(Node.Name, kind, own?.Node.Name ?? "-", other.Node.Name, otherNode.Name, Time.FrameCount);
        Log.Add(h);
        React?.Invoke(this, h);
    }
}
