using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On every finish marker: touching it takes the top piece off the player's stack.</summary>
public class the_end : Behaviour
{
    /// <summary>The scene's first finish marker behaviour, looked up on every read.</summary>
    public static the_end? inst => Game.Current.Scene.FindObjectOfType<the_end>();
}
