namespace Cubeclimb;

/// <summary>
/// Child indices and names the game's code relies on in its scenes and templates.
/// </summary>
public static class Layout
{
    // Racer root.
    /// <summary>Root child 0: seat of the first stack piece (and of the character with no stack).</summary>
    public const int Anchor = 0;
    /// <summary>Root child 1: the animated figure.</summary>
    public const int Character = 1;
    /// <summary>Root children from 2 on: stack pieces, bottom to top; n children carry n − 2 pieces.</summary>
    public const int FirstPiece = 2;
    /// <summary>Anchor child 0: the winner effect.</summary>
    public const int WinnerEffect = 0;
    /// <summary>Character child 1: the body mesh (material slot 1 carries the racer colour).</summary>
    public const int BodyMesh = 1;
    /// <summary>Body material slot that carries the racer colour.</summary>
    public const int BodyColorSlot = 1;
    /// <summary>Character child 2: the name plate (child 0 name label, child 1 flag image).</summary>
    public const int NamePlate = 2;
    public const int NameLabel = 0;
    public const int FlagImage = 1;

    // Stack piece.
    /// <summary>Piece child 0: seat of the next piece.</summary>
    public const int PieceAnchor = 0;

    // Stage.
    /// <summary>Stage child 0: the platform (spawn point, floor area, end point).</summary>
    public const int Platform = 0;
    /// <summary>Platform child 0: the spawn point, named with the stage index + 1.</summary>
    public const int SpawnPoint = 0;
    /// <summary>Spawn point child 0: where plain cubes are cloned.</summary>
    public const int DropPoint = 0;
    /// <summary>Platform child 1: the floor area (position and scale bound where items land).</summary>
    public const int FloorArea = 1;
    /// <summary>Floor area child 1: the last-stage cue.</summary>
    public const int LastStageCue = 1;
    /// <summary>Stage child 1 (also its last child): the wall holder.</summary>
    public const int WallHolder = 1;

    // Wall cube.
    /// <summary>Wall cube child 0: anchor of the next wall cube or finish marker.</summary>
    public const int WallAnchor = 0;
    /// <summary>Wall cube child 1: the point beyond the cube the next platform moves to.</summary>
    public const int BeyondPoint = 1;

    /// <summary>Name of a finish marker's last child, which acts as its wall holder.</summary>
    public const string EndName = "end";

    /// <summary>Name of the player's racer root made by a barrier break.</summary>
    public const string PlayerRootName = "Player";
}
