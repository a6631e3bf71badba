using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On every wall holder and every finish marker's "end" node: hands entitled racers to the breaking rule.</summary>
public class barrires : Behaviour
{
    /// <summary>The scene's first barrier behaviour, looked up on every read.</summary>
    public static barrires? inst => Game.Current.Scene.FindObjectOfType<barrires>();

    /// <summary>Names of the racer roots handed to the breaking rule, in hand-off order.</summary>
    public List<string> deja_entrer = [];
}
