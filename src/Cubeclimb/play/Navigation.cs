using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>Where a host's "back" (Esc, a window's back button) leads, decided by the game.</summary>
public static class Navigation
{
    /// <summary>
    /// The host's part of every frame, right after it, in a played run and in its replay alike: an
    /// Esc that no text input took goes back (<see cref="Back"/>). False when the game is over
    /// (Esc in the lobby).
    /// </summary>
    public static bool AfterFrame(Game game) => !game.Keyboard.Pressed(Keys.Escape) || Back(game);

    /// <summary>
    /// Goes back one place: a race is left for the lobby the race's own way (so the next race
    /// numbers its stages afresh). Returns false where there is nothing to go back to (the lobby):
    /// the host then quits.
    /// </summary>
    public static bool Back(Game game)
    {
        if (game.Scene.Index == SceneIndex.Lobby) return false;
        game.MakeCurrent();
        if (main_player_controler.inst is { } race) race.to_First_scene();
        else game.LoadScene(SceneIndex.Lobby);
        return true;
    }
}
