using Cubeclimb.Engine;

namespace Cubeclimb.Bench;

/// <summary>Hears the floor's contacts in the physics benchmark, so the engine's runs include event dispatch.</summary>
internal sealed class LandingCounter : Behaviour
{
    public int Touching { get; private set; }

    public override void OnContactBegin(Contact contact) => Touching++;

    public override void OnContactEnd(Contact contact) => Touching--;
}
