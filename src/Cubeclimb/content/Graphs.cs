using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>The animator graphs of the racer figure and of a stack piece.</summary>
internal static class Graphs
{
    /// <summary>
    /// The figure: "Idle" loops; a pick-up sets "jump" to 1 and plays "Jumping" once (0.6 s), and the
    /// race sets "jump" back to 0 after it has played through, which returns to "Idle"; "win" = 1 goes
    /// to "Win" and stays there. A jump starts from "Idle" only: from "Win" it would pull the figure
    /// out of its win pose and back every frame while both parameters are 1.
    /// </summary>
    public static AnimatorGraph Character() => new AnimatorGraph("Idle")
        .State("Idle", 1.2f, loop: true)
        .State("Jumping", 0.6f, loop: false)
        .State("Win", 1.0f, loop: true)
        .When(null, "Win", "win", 1)
        .When("Idle", "Jumping", "jump", 1)
        .When("Jumping", "Idle", "jump", 0);

    /// <summary>A stack piece pops in ("Pop", 0.25 s at speed 1) and then rests ("Idle").</summary>
    public static AnimatorGraph Piece() => new AnimatorGraph("Pop")
        .State("Pop", 0.25f, loop: false)
        .State("Idle", 1f, loop: true)
        .AfterPlayed("Pop", "Idle", "pop", 0);
}
