using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Triangles of one texture, gathered on the CPU in world space and drawn with one call: the
/// whole scene's boxes, figures and spheres go through a few of these, under one shader, so no
/// draw flushes the batch per box.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private bool _uploaded;
    private float* _pos;
    private float* _uv;
    private float* _normal;
    private byte* _color;

    /// <summary>Vertices gathered since the last <see cref="Clear"/> (three per triangle).</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    private void Reserve(int more)
    {
        int need = Count + more;
        if (need <= _capacity) return;
        int cap = Math.Max(4096, _capacity);
        while (cap < need) cap *= 2;
        var pos = (float*)NativeMemory.Alloc((nuint)cap * 12);
        var uv = (float*)NativeMemory.Alloc((nuint)cap * 8);
        var normal = (float*)NativeMemory.Alloc((nuint)cap * 12);
        var color = (byte*)NativeMemory.Alloc((nuint)cap * 4);
        if (Count > 0)
        {
            Buffer.MemoryCopy(_pos, pos, cap * 12L, Count * 12L);
            Buffer.MemoryCopy(_uv, uv, cap * 8L, Count * 8L);
            Buffer.MemoryCopy(_normal, normal, cap * 12L, Count * 12L);
            Buffer.MemoryCopy(_color, color, cap * 4L, Count * 4L);
        }
        ReleaseGpu();
        FreeArrays();
        _pos = pos; _uv = uv; _normal = normal; _color = color;
        _capacity = cap;
    }

    /// <summary>Adds one vertex (callers add three per triangle).</summary>
    public void Vertex(Vector3 p, Vector2 uv, Vector3 n, uint rgba)
    {
        if (Count >= _capacity) Reserve(1);
        int i = Count++;
        float* pp = _pos + i * 3;
        pp[0] = p.X; pp[1] = p.Y; pp[2] = p.Z;
        float* tp = _uv + i * 2;
        tp[0] = uv.X; tp[1] = uv.Y;
        float* np = _normal + i * 3;
        np[0] = n.X; np[1] = n.Y; np[2] = n.Z;
        *(uint*)(_color + i * 4) = rgba;
    }

    /// <summary>Makes room for <paramref name="vertices"/> more vertices at once.</summary>
    public void Ensure(int vertices) => Reserve(vertices);

    /// <summary>
    /// Adds a quad as two triangles. The corners go counter-clockwise as seen from the front:
    /// the picture's bottom left, top left, top right, bottom right.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 uvSize, uint rgba)
    {
        Reserve(6);
        var ua = new Vector2(0, uvSize.Y);
        var ub = Vector2.Zero;
        var uc = new Vector2(uvSize.X, 0);
        var ud = new Vector2(uvSize.X, uvSize.Y);
        Vertex(a, ua, n, rgba); Vertex(b, ub, n, rgba); Vertex(c, uc, n, rgba);
        Vertex(a, ua, n, rgba); Vertex(c, uc, n, rgba); Vertex(d, ud, n, rgba);
    }

    /// <summary>Sends the gathered vertices to the GPU and draws them with <paramref name="material"/>.</summary>
    public void Draw(Material material)
    {
        if (Count == 0) return;
        if (!_uploaded)
        {
            _mesh = default;
            _mesh.VertexCount = _capacity;
            _mesh.TriangleCount = _capacity / 3;
            _mesh.Vertices = _pos;
            _mesh.TexCoords = _uv;
            _mesh.Normals = _normal;
            _mesh.Colors = _color;
            Raylib.UploadMesh(ref _mesh, true);
            _uploaded = true;
        }
        Raylib.UpdateMeshBuffer(_mesh, 0, _pos, Count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _uv, Count * 8, 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _normal, Count * 12, 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _color, Count * 4, 0);
        var m = _mesh;
        m.VertexCount = Count;
        m.TriangleCount = Count / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    /// <summary>
    /// A GPU copy of the triangles gathered so far that never changes: the fastest way raylib
    /// draws geometry, which the drawing benchmark measures the batches against.
    /// </summary>
    public Mesh ToStaticMesh()
    {
        var m = new Mesh { VertexCount = Count, TriangleCount = Count / 3 };
        m.Vertices = (float*)NativeMemory.Alloc((nuint)Math.Max(1, Count) * 12);
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)Math.Max(1, Count) * 8);
        m.Normals = (float*)NativeMemory.Alloc((nuint)Math.Max(1, Count) * 12);
        m.Colors = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, Count) * 4);
        Buffer.MemoryCopy(_pos, m.Vertices, Count * 12L, Count * 12L);
        Buffer.MemoryCopy(_uv, m.TexCoords, Count * 8L, Count * 8L);
        Buffer.MemoryCopy(_normal, m.Normals, Count * 12L, Count * 12L);
        Buffer.MemoryCopy(_color, m.Colors, Count * 4L, Count * 4L);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private void ReleaseGpu()
    {
        if (!_uploaded) return;
        // The arrays are ours; only the GPU side is given back here.
        Rlgl.UnloadVertexArray(_mesh.VaoId);
        for (int i = 0; i < 4; i++)
        {
            if (_mesh.VboId[i] != 0) Rlgl.UnloadVertexBuffer(_mesh.VboId[i]);
        }
        NativeMemory.Free(_mesh.VboId);
        _mesh = default;
        _uploaded = false;
    }

    private void FreeArrays()
    {
        NativeMemory.Free(_pos); NativeMemory.Free(_uv); NativeMemory.Free(_normal); NativeMemory.Free(_color);
        _pos = null; _uv = null; _normal = null; _color = null;
    }

    public void Dispose()
    {
        ReleaseGpu();
        FreeArrays();
        _capacity = 0;
        Count = 0;
    }
}
