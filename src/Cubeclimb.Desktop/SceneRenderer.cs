using System.Numerics;
using System.Runtime.CompilerServices;
using Cubeclimb.Engine;
using Raylib_cs;
using EngineCamera = Cubeclimb.Engine.Camera;
using EngineTexture = Cubeclimb.Engine.Texture;

namespace Cubeclimb.Desktop;

/// <summary>
/// Draws a scene's meshes from its camera, framed by <see cref="ViewFraming"/>: every box, figure
/// and sphere is gathered in world space into one batch per texture and drawn under one lit
/// shader, so the faces read by a single directional light. Whatever stands between the eye and
/// the camera's subject (a rival's tower, a loose piece, a wall) is drawn see-through for that
/// frame, as a whole: a racer with its stack, a wall with all its slabs. Widgets outside
/// canvases and the canvases themselves are collected on the way for <see cref="WidgetRenderer"/>.
/// </summary>
/// <remarks>
/// The game's world is left-handed (looking along +z, +x is to the right); OpenGL's is
/// right-handed, so every world point is mirrored in x on its way to the GPU.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.45f));
    private static readonly Rgba DefaultSky = new(0.55f, 0.8f, 0.95f);

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _lightLoc, _viewLoc, _fogLoc, _fogDensityLoc;
    private readonly TextureCache? _textures;
    private Rgba _sky;
    /// <summary>Opacity of whatever hides the subject: enough to see the shape, little enough to see the racer behind it.</summary>
    public const float SeeThroughAlpha = 0.3f;

    // With a comparer of its own: the default one for this key is made by reflection and
    // compiled on first use, in the window's first frame.
    private readonly Dictionary<(EngineTexture? Texture, Layer Layer), MeshBatch> _batches = new(new BatchKeys());
    private readonly List<(EngineTexture? Texture, Layer Layer)> _order = [];
    private readonly List<(Node Node, MeshRenderer Renderer, Node Group)> _items = [];
    private readonly HashSet<Node> _hiding = [];
    private readonly Dictionary<Node, Node> _widgetGroups = [];
    private readonly List<(float Distance, int Item)> _nearFirst = [];
    private readonly SubjectSight _sight = new();
    private readonly List<FigurePart> _parts = [];
    private readonly Dictionary<MeshRenderer, (Vector3 Position, double Time, double MovedAt, int Life)> _figureTrack = [];
    private Scene? _trackedScene;

    public SceneRenderer(TextureCache textures)
        : this()
    {
        _textures = textures;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lightLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(_shader, "fogDensity");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        var light = Mirror(LightDirection);
        Raylib.SetShaderValue(_shader, _lightLoc, light, ShaderUniformDataType.Vec3);
    }

    /// <summary>A renderer that only gathers (see <see cref="Rehearse"/>): no GPU, no textures.</summary>
    private SceneRenderer()
    {
        // Batches are drawn in the order they were first used, and that order decides which of two
        // faces in one plane shows: the untextured solid batch always comes first, whether or not
        // a warm-up has drawn before the first frame.
        Batch(null, Layer.Solid);
    }

    /// <summary>
    /// Gathers a frame of <paramref name="scene"/> (the walk of its nodes into batches and widgets,
    /// no GL call) on a renderer of its own, dropped afterwards. Run on the start-up worker while
    /// the window opens, it leaves that code warm (its calls bound, its types loaded), so the
    /// window's first frame does not pay for the first run of it.
    /// </summary>
    public static void Rehearse(Scene scene, int width, int height)
    {
        using var renderer = new SceneRenderer();
        renderer.Gather(scene, width, height);
        UiLayout.Collect(renderer.Canvases, width, height, []);
    }

    public TextureCache Textures => _textures ?? throw new InvalidOperationException("a rehearsal renderer has no textures");

    /// <summary>Widgets outside canvases met during the last <see cref="Draw"/>.</summary>
    public List<WorldWidget> WorldWidgets { get; } = [];

    /// <summary>Canvas nodes met during the last <see cref="Draw"/>, in scene order, the overlay's after the scene's.</summary>
    public List<(Node Node, Canvas Canvas)> Canvases { get; } = [];

    /// <summary>How the last <see cref="Draw"/> framed its camera.</summary>
    public ViewFraming Framing { get; } = new();

    /// <summary>The view of the last <see cref="Draw"/> (false when the scene has no active camera).</summary>
    public bool HasView { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The raylib camera of the last <see cref="Draw"/> (already mirrored).</summary>
    public Camera3D Camera { get; private set; }
    public Vector3 ViewPosition => Framing.View.Eye;
    public Vector3 ViewForward => Framing.View.Forward;

    /// <summary>Vertical field of view of the last <see cref="Draw"/>, in degrees, as fitted to the window.</summary>
    public float FieldOfView => HasView ? Framing.View.FieldOfView : 60f;

    /// <summary>Boxes, figures and spheres drawn by the last <see cref="Draw"/>.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Things (a racer, a wall, a loose piece) drawn see-through by the last <see cref="Draw"/> because they hid the subject.</summary>
    public int SeeThroughDrawn => _hiding.Count;

    /// <summary>
    /// Whether the world widget on <paramref name="node"/> belongs to something the last
    /// <see cref="Draw"/> drew see-through (a rival's name plate while its racer hides the
    /// player): the widget pass can fade it by <see cref="SeeThroughAlpha"/> to match.
    /// </summary>
    public bool IsSeeThrough(Node node) => _widgetGroups.TryGetValue(node, out var group) && _hiding.Contains(group);

    public static Vector3 Mirror(Vector3 v) => View.Mirror(v);

    /// <summary>Clears to the camera's background and draws the scene's meshes.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        Gather(scene, width, height);
        Raylib.ClearBackground(ColorX.From(_sky));
        if (!HasView) return;

        var view = Framing.View;
        ViewProjection = view.ViewProjection;
        var eye = Mirror(view.Eye);
        var camera = new Camera3D(eye, eye + Mirror(view.Forward), Mirror(view.Up), view.FieldOfView, CameraProjection.Perspective);
        Raylib.SetShaderValue(_shader, _viewLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogLoc, new Vector4(_sky.R, _sky.G, _sky.B, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _fogDensityLoc, 1f / MathF.Max(60f, view.Far * 0.55f), ShaderUniformDataType.Float);

        Camera = camera;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        DrawBatches(Layer.Solid);
        DrawBatches(Layer.Transparent);
        DrawBatches(Layer.SeeThrough);
        Raylib.EndMode3D();
    }

    /// <summary>The frame's meshes into their batches, its widgets and canvases into their lists: no GL call.</summary>
    private void Gather(Scene scene, int width, int height)
    {
        if (_trackedScene != scene)
        {
            ForgetScene();
            _trackedScene = scene;
        }
        WorldWidgets.Clear();
        Canvases.Clear();
        foreach (var b in _batches.Values) b.Clear();
        _items.Clear();
        _hiding.Clear();
        _widgetGroups.Clear();
        MeshesDrawn = 0;

        Framing.Update(scene, width, height);
        HasView = Framing.HasView;
        _sight.Aim(Framing);
        var cam = scene.FindObjectOfType<EngineCamera>();
        _sky = cam?.Background ?? DefaultSky;
        for (int i = 0; i < scene.TopLevel.Count; i++) Walk(scene.TopLevel[i], HasView, null, false);
        // The game's overlay (its menus) has canvases only; they are drawn above the scene's.
        if (scene.Game.Overlay is { } overlay && overlay != scene)
        {
            for (int i = 0; i < overlay.TopLevel.Count; i++) Walk(overlay.TopLevel[i], false, null, false);
        }
        if (HasView) AddItems(scene.Time);
    }

    /// <summary>
    /// Gives back what was drawn for the scene that went: its textured batches (their keys are
    /// that scene's pictures) and the GPU copies of its pictures, which the widget pass shares.
    /// The untextured batches serve every scene and stay. Called before anything of the new
    /// scene is drawn, so nothing released is drawn again this frame.
    /// </summary>
    private void ForgetScene()
    {
        _figureTrack.Clear();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var key = _order[i];
            if (key.Texture is null) continue;
            _batches[key].Dispose();
            _batches.Remove(key);
            _order.RemoveAt(i);
        }
        _textures?.Clear();
    }

    /// <summary>
    /// Fills the batches from the collected meshes. See-through ones go nearest first: each writes
    /// depth as it blends, so the faces behind it are not blended again and a tower reads as one
    /// pane rather than a stack of darker slices.
    /// </summary>
    private void AddItems(double time)
    {
        _nearFirst.Clear();
        var eye = Framing.View.Eye;
        for (int i = 0; i < _items.Count; i++)
        {
            var (node, r, group) = _items[i];
            if (_hiding.Contains(group)) _nearFirst.Add((Vector3.DistanceSquared(WorldBox.Of(node, r).Center, eye), i));
            else AddRenderer(node, r, time, seeThrough: false);
        }
        if (_nearFirst.Count == 0) return;
        _nearFirst.Sort(NearerFirst);
        foreach (var (_, i) in _nearFirst) AddRenderer(_items[i].Node, _items[i].Renderer, time, seeThrough: true);
    }

    private static readonly Comparison<(float Distance, int Item)> NearerFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Screen position (pixels) and depth along the view of a world point; depth ≤ 0 is behind the camera.</summary>
    public (Vector2 Screen, float Depth) Project(Vector3 world, int width, int height) =>
        Framing.View.Project(world, ViewProjection, width, height);

    /// <summary>Pixels covered by one world unit at <paramref name="depth"/> in a window <paramref name="height"/> tall.</summary>
    public float PixelsPerUnit(float depth, int height) =>
        height / (2f * MathF.Tan(FieldOfView * MathF.PI / 360f) * MathF.Max(depth, 0.01f));

    /// <summary>Drawing passes in order: solid, then translucent materials, then whatever hides the subject.</summary>
    private enum Layer { Solid, Transparent, SeeThrough }

    /// <summary>A batch is one picture (by identity, none for untextured) in one pass.</summary>
    private sealed class BatchKeys : IEqualityComparer<(EngineTexture? Texture, Layer Layer)>
    {
        public bool Equals((EngineTexture? Texture, Layer Layer) a, (EngineTexture? Texture, Layer Layer) b) =>
            ReferenceEquals(a.Texture, b.Texture) && a.Layer == b.Layer;

        public int GetHashCode((EngineTexture? Texture, Layer Layer) key) =>
            (key.Texture is null ? 0 : RuntimeHelpers.GetHashCode(key.Texture)) * 3 + (int)key.Layer;
    }

    private void DrawBatches(Layer layer)
    {
        foreach (var key in _order)
        {
            if (key.Layer != layer) continue;
            var batch = _batches[key];
            if (batch.Count == 0) continue;
            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(key.Texture);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            }
            batch.Draw(_material);
        }
    }

    /// <summary>
    /// Draws a box and a line of text into the window's back buffer once, so the GL driver has
    /// built its programs for them before the first real frame. They must be drawn into the window
    /// itself: the driver builds a program per kind of target, and one built for an off-screen
    /// target is of no use to the window. The first frame clears the whole buffer before it
    /// draws, so nothing of this is ever shown.
    /// </summary>
    public void WarmUp()
    {
        var camera = new Camera3D(new Vector3(0, 0, -3), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        var batch = Batch(null, Layer.Solid);
        AddBox(batch, Vector3.Zero, Quaternion.Identity, Vector3.One, 0xffffffff, 0f);
        DrawBatches(Layer.Solid);
        batch.Clear();
        Raylib.EndMode3D();
        Raylib.DrawTextEx(Raylib.GetFontDefault(), "warm", Vector2.Zero, 10, 0, Color.White);
        Raylib.DrawRectangle(0, 0, 4, 4, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Static GPU copies of what the last <see cref="Draw"/> drew, batch by batch, in drawing order.</summary>
    public List<(Mesh Mesh, Texture2D Texture, bool Transparent)> SnapshotStatic()
    {
        var list = new List<(Mesh, Texture2D, bool)>();
        foreach (var layer in (Layer[])[Layer.Solid, Layer.Transparent, Layer.SeeThrough])
        {
            foreach (var key in _order)
            {
                var batch = _batches[key];
                if (key.Layer != layer || batch.Count == 0) continue;
                list.Add((batch.ToStaticMesh(), TextureOf(key.Texture), layer != Layer.Solid));
            }
        }
        return list;
    }

    private Texture2D TextureOf(EngineTexture? texture) => texture is null ? Textures.White : Textures.Get(texture);

    /// <summary>The lit material every batch is drawn with.</summary>
    public Raylib_cs.Material LitMaterial => _material;

    private MeshBatch Batch(EngineTexture? texture, Layer layer)
    {
        var key = (texture, layer);
        if (!_batches.TryGetValue(key, out var b))
        {
            _batches[key] = b = new MeshBatch();
            _order.Add(key);
        }
        return b;
    }

    /// <summary>
    /// Collects the meshes to draw and the widgets. <paramref name="group"/> is the topmost node
    /// with a body above (or at) this one: what goes see-through together, a racer with its
    /// stack, a wall with its slabs. Nothing of the subject itself is tested.
    /// </summary>
    private void Walk(Node node, bool gather, Node? group, bool inSubject)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        group = SubjectSight.GroupBelow(node, group);
        inSubject = inSubject || node == Framing.Subject;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas:
                    // A canvas is a screen layout: its subtree is drawn by the widget pass.
                    Canvases.Add((node, canvas));
                    return;
                case MeshRenderer r when gather && r.Enabled && r.MaterialCount > 0:
                {
                    var owner = group ?? node;
                    _items.Add((node, r, owner));
                    if (!inSubject && !_hiding.Contains(owner) && _sight.Hides(WorldBox.Of(node, r))) _hiding.Add(owner);
                    break;
                }
                case TextLabel label when gather:
                    WorldWidgets.Add(new WorldWidget(node, label, null));
                    _widgetGroups[node] = group ?? node;
                    break;
                case ImageWidget image when gather:
                    WorldWidgets.Add(new WorldWidget(node, null, image));
                    _widgetGroups[node] = group ?? node;
                    break;
            }
        }
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), gather, group, inSubject);
    }

    private void AddRenderer(Node node, MeshRenderer r, double time, bool seeThrough)
    {
        MeshesDrawn++;
        var scale = node.LocalScale;
        var rotation = node.Rotation;
        if (r.Mesh == MeshKind.Box && node.GetComponent<Animator>() is Animator anim)
        {
            // A box whose animator plays "Pop" (a stack piece arriving) grows into place with a small overshoot.
            var info = anim.GetCurrentAnimatorStateInfo(0);
            if (info.Name == PopState && info.NormalizedTime < 1f) scale *= PopScale(info.NormalizedTime);
        }
        var center = node.Position + Vector3.Transform(r.Center * scale, rotation);
        var size = r.Size * scale;
        switch (r.Mesh)
        {
            case MeshKind.Box:
            {
                var m = r.MaterialAt(0);
                var batch = Batch(m.MainTexture, LayerOf(m.Color, seeThrough));
                AddBox(batch, center, rotation, size, Pack(m.Color, seeThrough), m.MainTexture is null ? 0f : m.TextureScale);
                break;
            }
            case MeshKind.Sphere:
            {
                var m = r.MaterialAt(0);
                AddSphere(Batch(null, LayerOf(m.Color, seeThrough)), center, rotation, size, Pack(m.Color, seeThrough));
                break;
            }
            case MeshKind.Figure:
                AddFigure(node, r, center, rotation, size.Y, time, seeThrough);
                break;
        }
    }

    private static Layer LayerOf(Rgba colour, bool seeThrough) =>
        seeThrough ? Layer.SeeThrough : colour.A < 0.99f ? Layer.Transparent : Layer.Solid;

    private static uint Pack(Rgba colour, bool seeThrough) =>
        ColorX.Pack(seeThrough ? colour with { A = colour.A * SeeThroughAlpha } : colour);

    private const string PopState = "Pop";

    /// <summary>From 0.55 of the size to the full size, easing out past it a little first.</summary>
    private static float PopScale(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float x = Math.Clamp(t, 0f, 1f) - 1f;
        float back = 1f + c3 * x * x * x + c1 * x * x;
        return 0.55f + 0.45f * back;
    }

    private void AddFigure(Node node, MeshRenderer r, Vector3 center, Quaternion rotation, float height, double time, bool seeThrough)
    {
        string state = node.Parent?.GetComponent<Animator>()?.GetCurrentAnimatorStateInfo(0).Name ?? FigurePose.Idle;
        // A figure carried along by physics or steering runs even when its animator says idle.
        var pos = node.Position;
        // A figure of a recycled racer root (another life of its node) starts a track of its own.
        if (_figureTrack.TryGetValue(r, out var last) && last.Life == node.Life)
        {
            double dt = time - last.Time;
            var step = pos - last.Position;
            step.Y = 0;
            double movedAt = last.MovedAt;
            if (dt > 1e-6 && step.Length() / dt > 0.6) movedAt = time;
            _figureTrack[r] = (pos, time, movedAt, node.Life);
            if (state == FigurePose.Idle && time - movedAt < 0.15) state = FigurePose.Run;
        }
        else
        {
            _figureTrack[r] = (pos, time, double.NegativeInfinity, node.Life);
        }

        var skin = r.MaterialAt(0).Color;
        var body = r.MaterialCount > 1 ? r.MaterialAt(1).Color : skin;
        FigurePose.Build(state, (float)time, _parts);
        var batch = Batch(null, seeThrough ? Layer.SeeThrough : Layer.Solid);
        foreach (var p in _parts)
        {
            var c = p.Slot switch
            {
                0 => skin,
                1 => body,
                _ => new Rgba(0.08f, 0.08f, 0.1f),
            };
            if (p.Shade != 1f) c = new Rgba(c.R * p.Shade, c.G * p.Shade, c.B * p.Shade, 1f);
            AddBox(batch, center + Vector3.Transform(p.Center * height, rotation), rotation * p.Rotation, p.Size * height, Pack(c with { A = 1f }, seeThrough), 0f);
        }
        MeshesDrawn += _parts.Count - 1;
    }

    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
    ];

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>; textured faces repeat every <paramref name="textureScale"/> units.</summary>
    public static void AddBox(MeshBatch batch, Vector3 center, Quaternion rotation, Vector3 size, uint rgba, float textureScale)
    {
        batch.Ensure(36);
        var half = size * 0.5f;
        var c = Mirror(center);
        foreach (var (n, u, v) in Faces)
        {
            var wn = Mirror(Vector3.Transform(n, rotation));
            var wu = Mirror(Vector3.Transform(u * Vector3.Dot(u, half) * Sign(u), rotation));
            var wv = Mirror(Vector3.Transform(v * Vector3.Dot(v, half) * Sign(v), rotation));
            var f = c + Mirror(Vector3.Transform(n * Vector3.Dot(n, half) * Sign(n), rotation));
            var uv = textureScale > 0f
                ? new Vector2(Math.Abs(Vector3.Dot(u, size)) / textureScale, Math.Abs(Vector3.Dot(v, size)) / textureScale)
                : Vector2.One;
            // Mirroring reverses the winding, so the corners go round the other way.
            batch.Quad(f - wu - wv, f - wu + wv, f + wu + wv, f + wu - wv, wn, uv, rgba);
        }
    }

    private static float Sign(Vector3 axis) => axis.X + axis.Y + axis.Z;

    private const int SphereRings = 8, SphereSegments = 14;

    /// <summary>An ellipsoid filling <paramref name="size"/> (a sphere of diameter size.X when all sides match).</summary>
    public static void AddSphere(MeshBatch batch, Vector3 center, Quaternion rotation, Vector3 size, uint rgba)
    {
        batch.Ensure(SphereRings * SphereSegments * 6);
        var half = size * 0.5f;
        Vector3 Point(int ring, int seg, out Vector3 normal)
        {
            float theta = MathF.PI * ring / SphereRings, phi = 2f * MathF.PI * seg / SphereSegments;
            var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            normal = Mirror(Vector3.Transform(unit, rotation));
            return Mirror(center + Vector3.Transform(unit * half, rotation));
        }
        for (int ring = 0; ring < SphereRings; ring++)
        {
            for (int seg = 0; seg < SphereSegments; seg++)
            {
                var a = Point(ring, seg, out var na);
                var b = Point(ring + 1, seg, out var nb);
                var c = Point(ring + 1, seg + 1, out var nc);
                var d = Point(ring, seg + 1, out var nd);
                batch.Vertex(a, Vector2.Zero, na, rgba); batch.Vertex(b, Vector2.Zero, nb, rgba); batch.Vertex(c, Vector2.Zero, nc, rgba);
                batch.Vertex(a, Vector2.Zero, na, rgba); batch.Vertex(c, Vector2.Zero, nc, rgba); batch.Vertex(d, Vector2.Zero, nd, rgba);
            }
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values) b.Dispose();
        _batches.Clear();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
