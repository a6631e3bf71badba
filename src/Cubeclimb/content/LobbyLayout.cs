using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// Fits the lobby to the window's shape, every frame the shape changes: in a tall window the
/// name panel stands above the START button at the bottom; in a wide one they sit side by side
/// along the bottom, so both stay below the contestants. Where a window is too square for either
/// at full size, the whole screen layout shrinks until it fits; and a window narrower than a
/// phone's moves the camera back so the whole row stays in view.
/// </summary>
public sealed class LobbyLayout : Behaviour
{
    /// <summary>Canvas units of height the stacked layout needs (title, row, name panel, START).</summary>
    public const float TallNeeds = 680f;

    /// <summary>Canvas units of width the side-by-side layout needs (name panel, gap, START, margins).</summary>
    public const float WideNeeds = 860f;

    /// <summary>The narrowest window (width over height) that shows the whole row from the camera's place.</summary>
    public const float RowAspect = 9f / 16f;

    private const float BaseShortSide = 540f;

    /// <summary>The screen canvas, and each widget's offsets in the tall and in the wide layout.</summary>
    public Canvas Screen = null!;
    public readonly List<(UiRect Rect, Vector2 Tall, Vector2 Wide)> Widgets = [];

    /// <summary>
    /// The lobby camera, where it stands for a window at least <see cref="RowAspect"/> wide, and
    /// how far the row is from there.
    /// </summary>
    public Node CameraNode = null!;
    public Vector3 CameraPlace;
    public float RowDistance;

    /// <summary>
    /// The camera's vertical field of view and downward pitch (degrees) in each layout: a wide
    /// window's screen is short, so the camera closes in on the row there and looks a little
    /// higher, filling the band between the title and the bottom controls.
    /// </summary>
    public (float FieldOfView, float Pitch) TallView;
    public (float FieldOfView, float Pitch) WideView;

    private int _width = -1;
    private int _height = -1;

    /// <summary>True while the side-by-side layout is in use.</summary>
    public bool Wide { get; private set; }

    public override void Start() => Fit();

    public override void Update() => Fit();

    private void Fit()
    {
        int w = Math.Max(1, Input.ScreenWidth), h = Math.Max(1, Input.ScreenHeight);
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        float shortSide = Math.Min(w, h);
        // The canvas's reference short side for each layout: the base one, or more (everything
        // smaller) when the window lacks the height or the width that layout needs.
        float tall = MathF.Max(BaseShortSide, TallNeeds * shortSide / h);
        float wide = MathF.Max(BaseShortSide, WideNeeds * shortSide / w);
        Wide = wide < tall || (wide == tall && w > h);
        Screen.ReferenceShortSide = Wide ? wide : tall;
        foreach (var (rect, t, wd) in Widgets) rect.Offset = Wide ? wd : t;

        var (fov, pitch) = Wide ? WideView : TallView;
        CameraNode.GetComponent<Camera>()!.FieldOfView = fov;
        CameraNode.Rotation = MathX.Euler(pitch, 0f, 0f);
        // Backing off along the view keeps the row centred and its width in view.
        float aspect = (float)w / h;
        float back = aspect < RowAspect ? RowDistance * (RowAspect / aspect - 1f) : 0f;
        CameraNode.Position = CameraPlace - CameraNode.Forward * back;
    }
}
