using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The node paths of the game's scene conventions, named once (the child indices themselves are
/// in <see cref="Layout"/>): every rule reaches a racer's name plate, a stage's spawn point or a
/// standings row through here.
/// </summary>
public static class Paths
{
    // ---- racer root ------------------------------------------------------------------------------

    /// <summary>Root child 1: the animated figure.</summary>
    public static Node Character(Node root) => root.GetChild(Layout.Character);

    /// <summary>Character child 2: the name plate (name label, flag).</summary>
    public static Node NamePlate(Node root) => Character(root).GetChild(Layout.NamePlate);

    /// <summary>The racer's name label on its plate.</summary>
    public static TextLabel NameLabel(Node root) => NamePlate(root).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;

    /// <summary>The flag's node on the plate.</summary>
    public static Node Flag(Node root) => NamePlate(root).GetChild(Layout.FlagImage);

    /// <summary>The flag's picture.</summary>
    public static ImageWidget FlagImage(Node root) => Flag(root).GetComponent<ImageWidget>()!;

    /// <summary>The body mesh (material slot 1 carries the racer colour).</summary>
    public static MeshRenderer BodyMesh(Node root) => Character(root).GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!;

    /// <summary>The character's last child: shown on the leading racer.</summary>
    public static Node LeaderMarker(Node root) => Character(root).LastChild;

    /// <summary>Anchor child 0: lit when the player arrives first.</summary>
    public static Node WinnerEffect(Node root) => root.GetChild(Layout.Anchor).GetChild(Layout.WinnerEffect);

    // ---- stage ---------------------------------------------------------------------------------

    /// <summary>Stage child 0: the platform.</summary>
    public static Node Platform(Node stage) => stage.GetChild(Layout.Platform);

    /// <summary>The stage's spawn point (named with the stage index + 1), carrying its cube spawner.</summary>
    public static Node SpawnPoint(Node stage) => Platform(stage).GetChild(Layout.SpawnPoint);

    /// <summary>The stage's floor area: where items land; climbs and water returns aim above it.</summary>
    public static Node FloorArea(Node stage) => Platform(stage).GetChild(Layout.FloorArea);

    /// <summary>The number a stage's spawn point is named with (its index + 1).</summary>
    public static int StageNumber(Node stage) => DecimalText.Parse(SpawnPoint(stage).Name);

    /// <summary>
    /// What breaking <paramref name="wall"/> reveals (child 0 → child 0 of the wall's parent): the
    /// next stage's spawn point, or a finish marker's score label.
    /// </summary>
    public static Node FarNode(Node wall) => wall.Parent!.GetChild(0).GetChild(0);

    // ---- items and labels ------------------------------------------------------------------------

    /// <summary>The text label at child 0 → child 0: a pad's count or stage, a finish marker's score.</summary>
    public static TextLabel ItemLabel(Node item) => item.GetChild(0).GetChild(0).GetComponent<TextLabel>()!;

    /// <summary>Row <paramref name="row"/> of a standings name column: child 0 → child 0 holds the label.</summary>
    public static TextLabel RowName(Node column, int row) => column.GetChild(row).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;

    /// <summary>Row <paramref name="row"/> of a standings knock-out column: child 0 holds the label.</summary>
    public static TextLabel RowKicks(Node column, int row) => column.GetChild(row).GetChild(0).GetComponent<TextLabel>()!;
}
