using System.Numerics;
using Cubeclimb.Engine;
using EngineCamera = Cubeclimb.Engine.Camera;

namespace Cubeclimb.Desktop;

/// <summary>
/// Chooses the view a frame is drawn from. A camera without a subject is drawn as it stands. A
/// camera with a subject (the race's follow camera) keeps its place, but the drawing frames it:
/// the view is tilted so the top of the subject stands in the lower half of the picture (the way
/// ahead above it), and the field of view follows the window's shape, so a wide window sees
/// more to the sides while the track stays large.
/// </summary>
/// <remarks>
/// Framing is drawing only: it never writes the camera node. The tilt eases in over a fraction
/// of a second of scene time, so a piece landing on the stack does not jolt the picture. The
/// subject's boxes and the points the see-through test aims at are kept for the renderer.
/// </remarks>
public sealed class ViewFraming
{
    /// <summary>The window shape the cameras' fields of view are authored for (9:16 portrait).</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The top of the subject is kept between these fractions of the picture's height, from the top.</summary>
    public const float SubjectTopHighest = 0.58f, SubjectTopLowest = 0.75f;

    /// <summary>How much of a window's extra width goes into a narrower vertical view (0: none, 1: all).</summary>
    public const float WideNarrowing = 0.6f;

    /// <summary>Never tilted past these pitches (degrees below the horizon): up, the track stays below the sky; down, the view never turns over.</summary>
    private const float MinPitch = 8f, MaxPitch = 85f;

    /// <summary>Share of the remaining tilt caught up per second (exponential ease).</summary>
    private const float TiltRate = 6f;

    /// <summary>A gap in scene time longer than this (a new scene, a pause) starts the ease afresh.</summary>
    private const double MaxGap = 0.5;

    /// <summary>At most this many points of the subject are aimed at by the see-through test.</summary>
    private const int MaxSightPoints = 9;

    private readonly List<WorldBox> _subjectBoxes = [];
    private readonly List<Vector3> _sightPoints = [];
    private Scene? _scene;
    private double _time = double.NaN;
    private float _tilt;

    /// <summary>False when the scene has no camera (nothing 3D is drawn).</summary>
    public bool HasView { get; private set; }

    public View View { get; private set; }

    /// <summary>The camera's subject when it is alive and shown, else none.</summary>
    public Node? Subject { get; private set; }

    /// <summary>The subject's boxes, in world space, as of the last <see cref="Update"/>.</summary>
    public IReadOnlyList<WorldBox> SubjectBoxes => _subjectBoxes;

    /// <summary>Points on the subject (its figure, its base, pieces between): whatever crosses a line from the eye to one hides it.</summary>
    public IReadOnlyList<Vector3> SightPoints => _sightPoints;

    /// <summary>Corners of the world-axis box around the subject's boxes (meaningless without a subject).</summary>
    public Vector3 SubjectMin { get; private set; }
    public Vector3 SubjectMax { get; private set; }

    /// <summary>The top of the subject's figure (or of its boxes, without a figure): the point the tilt frames.</summary>
    public Vector3 SubjectTop { get; private set; }

    /// <summary>
    /// Vertical field of view (degrees) for a camera authored with <paramref name="authored"/> at
    /// 9:16 shown in a window of <paramref name="aspect"/> (width over height). A wider window
    /// narrows it by <see cref="WideNarrowing"/>'s power of the widening, so the view still gains
    /// width (the sides show more) while the track grows instead of shrinking into a strip; a
    /// narrower window opens it so the sides stay in view.
    /// </summary>
    public static float FieldOfViewFor(float authored, float aspect)
    {
        float ratio = PortraitAspect / MathF.Max(aspect, 0.05f);
        float factor = ratio < 1f ? MathF.Pow(ratio, WideNarrowing) : MathF.Min(ratio, 1.4f);
        float half = MathF.Atan(MathF.Tan(authored * MathF.PI / 360f) * factor);
        return half * 360f / MathF.PI;
    }

    /// <summary>Frames the scene's camera for a window of <paramref name="width"/> by <paramref name="height"/> at the scene's time.</summary>
    public void Update(Scene scene, int width, int height)
    {
        double time = scene.Time;
        bool fresh = scene != _scene || double.IsNaN(_time) || time < _time || time - _time > MaxGap;
        float dt = fresh ? 0f : (float)(time - _time);
        _scene = scene;
        _time = time;

        var cam = scene.FindObjectOfType<EngineCamera>();
        HasView = cam is not null;
        _subjectBoxes.Clear();
        _sightPoints.Clear();
        Subject = null;
        if (cam is null) return;

        var node = cam.Node;
        float aspect = width / (float)Math.Max(1, height);
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 1f, cam.Far);
        var rotation = node.Rotation;
        var subject = Node.OrNone(cam.Subject);
        if (subject is null || !subject.ActiveInHierarchy || !CollectSubject(subject))
        {
            _tilt = 0f;
            View = new View(node.Position, node.Forward, node.Up, cam.FieldOfView, aspect, near, far);
            return;
        }
        Subject = subject;
        float fov = FieldOfViewFor(cam.FieldOfView, aspect);
        float goal = TiltFor(node.Position, rotation, SubjectTop, fov);
        _tilt = fresh ? goal : _tilt + (goal - _tilt) * (1f - MathF.Exp(-TiltRate * dt));
        var framed = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_tilt * MathX.Deg2Rad);
        View = new View(node.Position, Vector3.Transform(Vector3.UnitZ, framed), Vector3.Transform(Vector3.UnitY, framed), fov, aspect, near, far);
    }

    /// <summary>
    /// Degrees to tilt up (negative: down) from the camera's own rotation so that
    /// <paramref name="top"/> lands between <see cref="SubjectTopHighest"/> and
    /// <see cref="SubjectTopLowest"/> of the picture, between <see cref="MinPitch"/> and <see cref="MaxPitch"/>.
    /// </summary>
    private static float TiltFor(Vector3 eye, Quaternion rotation, Vector3 top, float fov)
    {
        var local = Vector3.Transform(top - eye, Quaternion.Conjugate(rotation));
        if (local.Z <= 0.01f) return 0f;
        float below = MathF.Atan2(-local.Y, local.Z) * MathX.Rad2Deg;
        float tanHalf = MathF.Tan(fov * MathF.PI / 360f);
        float highest = MathF.Atan(tanHalf * (2f * SubjectTopHighest - 1f)) * MathX.Rad2Deg;
        float lowest = MathF.Atan(tanHalf * (2f * SubjectTopLowest - 1f)) * MathX.Rad2Deg;
        float tilt = below < highest ? highest - below : below > lowest ? lowest - below : 0f;
        float pitch = MathX.PitchDegrees(rotation);
        return Math.Clamp(tilt, MathF.Min(0f, pitch - MaxPitch), MathF.Max(0f, pitch - MinPitch));
    }

    /// <summary>Gathers the subject's shown boxes, their bounds, its top and the sight points; false if it shows none.</summary>
    private bool CollectSubject(Node subject)
    {
        WorldBox? figure = null;
        Gather(subject, ref figure);
        if (_subjectBoxes.Count == 0) return false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in _subjectBoxes)
        {
            var h = b.AxisHalf;
            min = Vector3.Min(min, b.Center - h);
            max = Vector3.Max(max, b.Center + h);
        }
        SubjectMin = min;
        SubjectMax = max;
        if (figure is WorldBox f)
        {
            SubjectTop = f.Center + new Vector3(0f, f.AxisHalf.Y, 0f);
            _sightPoints.Add(f.Center);
            _sightPoints.Add(f.Center + new Vector3(0f, f.AxisHalf.Y * 0.6f, 0f));
        }
        else
        {
            SubjectTop = new Vector3((min.X + max.X) / 2f, max.Y, (min.Z + max.Z) / 2f);
        }
        // The rest of the racer (its base, then the pieces up the stack), spread evenly.
        int room = MaxSightPoints - _sightPoints.Count, n = _subjectBoxes.Count;
        for (int k = 0; k < Math.Min(room, n); k++)
        {
            int i = n <= room ? k : (int)((long)k * (n - 1) / (room - 1));
            _sightPoints.Add(_subjectBoxes[i].Center);
        }
        return true;
    }

    private void Gather(Node node, ref WorldBox? figure)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || !r.Enabled || r.MaterialCount == 0) continue;
            var box = WorldBox.Of(node, r);
            _subjectBoxes.Add(box);
            if (r.Mesh == MeshKind.Figure) figure ??= box;
        }
        for (int i = 0; i < node.ChildCount; i++) Gather(node.GetChild(i), ref figure);
    }
}
