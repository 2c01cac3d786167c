using System.Numerics;
using Raylib_cs;
using Mesh = Pebblequay.Engine.Rendering.Mesh;

namespace Pebblequay.Desktop.Rendering;

/// <summary>A mesh as the GPU holds it: one vertex array with an interleaved buffer and, when indexed, 16-bit indices.</summary>
internal sealed class GpuMesh
{
    public uint vao, vbo, ebo;
    public int vertexCapacity, indexCapacity;
    public int drawCount;
    public bool indexed;
    public bool dynamic;
    public bool valid;
    public int uploadedVersion;
    public bool uploadedOnce;
    public long lastUsedFrame;
    public Vector3 boundsCenter;
    public float boundsRadius;
    /// <summary>Some vertex has no normal (or a zero one): the shader takes the face's normal there.</summary>
    public bool lacksNormals;

    public void Draw()
    {
        Rlgl.EnableVertexArray(vao);
        unsafe
        {
            if (indexed) Rlgl.DrawVertexArrayElements(0, drawCount, null);
            else Rlgl.DrawVertexArray(0, drawCount);
        }
    }
}

/// <summary>
/// Uploads engine meshes and keeps them on the GPU. A mesh is uploaded when first drawn and again only when its
/// version changed; a change that fits the buffers it has (always the case for blob meshes, whose arrays keep
/// their size) updates them in place, and dynamic meshes get dynamic buffers with some room to grow. Only the triangles
/// up to the last one that is not (0, 0, 0) are uploaded and drawn, with the vertices they reach. Triangles are
/// handed to GL in reverse order: the engine's fronts are clockwise, GL's are counter-clockwise. Meshes above
/// 65535 vertices are drawn as plain triangle lists, since raylib draws 16-bit indices only.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(256);
    private readonly List<Mesh> sweepList = new();
    private readonly HashSet<string> reported = new();
    private GpuVertex[] vertexScratch = new GpuVertex[1024];
    private ushort[] indexScratch = new ushort[4096];

    /// <summary>Buffers created (first uploads and regrowths) and in-place updates, for the exit summary and tests.</summary>
    public long created, updated;

    public int count => meshes.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded if it changed; null for an empty or broken mesh.</summary>
    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            meshes[mesh] = g;
        }
        g.lastUsedFrame = frame;
        if (!g.uploadedOnce || g.uploadedVersion != mesh.version) Upload(mesh, g);
        return g.valid ? g : null;
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        g.uploadedOnce = true;
        g.uploadedVersion = mesh.version;
        g.valid = false;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        var t = mesh.triangles;
        int vc = v.Length;
        // The trailing run of cleared (0, 0, 0) triangles of a fixed-size mesh (a blob body) is left out.
        int tc = mesh.drawnIndexCount;
        if (vc == 0 || tc == 0) return;
        int maxIndex = 0;
        for (int i = 0; i < tc; i++)
        {
            if ((uint)t[i] >= (uint)vc)
            {
                if (reported.Add(mesh.name)) Console.Error.WriteLine($"Pebblequay: mesh \"{mesh.name}\" has a triangle index {t[i]} outside its {vc} vertices; not drawn");
                return;
            }
            if (t[i] > maxIndex) maxIndex = t[i];
        }
        // Likewise only the vertices those triangles reach are uploaded (and bound the mesh).
        vc = maxIndex + 1;
        bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length, hasCol = col.Length == v.Length;
        bool indexed = vc <= ushort.MaxValue;
        int outVerts = indexed ? vc : tc;
        if (vertexScratch.Length < outVerts) vertexScratch = new GpuVertex[Math.Max(outVerts, vertexScratch.Length * 2)];
        if (indexed && indexScratch.Length < tc) indexScratch = new ushort[Math.Max(tc, indexScratch.Length * 2)];

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        const uint white = 0xFFFFFFFFu;
        if (indexed)
        {
            for (int i = 0; i < vc; i++)
            {
                ref var o = ref vertexScratch[i];
                o.position = v[i];
                o.normal = hasN ? n[i] : Vector3.Zero;
                o.uv = hasUv ? uv[i] : Vector2.Zero;
                o.color = hasCol ? GpuVertex.Pack(col[i]) : white;
                min = Vector3.Min(min, v[i]);
                max = Vector3.Max(max, v[i]);
            }
            for (int i = 0; i < tc; i += 3)
            {
                indexScratch[i] = (ushort)t[i];
                indexScratch[i + 1] = (ushort)t[i + 2];
                indexScratch[i + 2] = (ushort)t[i + 1];
            }
        }
        else
        {
            for (int i = 0; i < tc; i++)
            {
                // Reverse each triangle: positions 0, 2, 1.
                int k = i % 3;
                int src = t[k == 0 ? i : k == 1 ? i + 1 : i - 1];
                ref var o = ref vertexScratch[i];
                o.position = v[src];
                o.normal = hasN ? n[src] : Vector3.Zero;
                o.uv = hasUv ? uv[src] : Vector2.Zero;
                o.color = hasCol ? GpuVertex.Pack(col[src]) : white;
                min = Vector3.Min(min, v[src]);
                max = Vector3.Max(max, v[src]);
            }
        }
        g.lacksNormals = !hasN;
        if (hasN)
            for (int i = 0; i < vc && !g.lacksNormals; i++)
                if (n[i].LengthSquared() < 1e-4f) g.lacksNormals = true;
        g.boundsCenter = (min + max) * 0.5f;
        g.boundsRadius = (max - min).Length() * 0.5f;

        int needI = indexed ? tc : 0;
        bool dynamic = mesh.isDynamic;
        if (g.vao == 0 || outVerts > g.vertexCapacity || needI > g.indexCapacity || indexed != g.indexed || dynamic != g.dynamic)
        {
            Release(g);
            // A dynamic mesh's used part changes size from frame to frame: its buffers take the whole of its arrays
            // at once (with room to grow), so they are not made again each time it grows a little.
            int headroom = dynamic ? 5 : 4;
            int vertexRoom = dynamic ? Math.Max(outVerts, indexed ? v.Length : t.Length - t.Length % 3) : outVerts;
            int indexRoom = dynamic && indexed ? Math.Max(needI, t.Length - t.Length % 3) : needI;
            g.vertexCapacity = vertexRoom * headroom / 4;
            g.indexCapacity = indexRoom * headroom / 4;
            g.indexed = indexed;
            g.dynamic = dynamic;
            g.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(g.vao);
            g.vbo = Rlgl.LoadVertexBuffer(null, g.vertexCapacity * GpuVertex.Size, dynamic);
            Rlgl.SetVertexAttribute(GpuVertex.PositionLoc, 3, Rlgl.FLOAT, false, GpuVertex.Size, 0);
            Rlgl.EnableVertexAttribute(GpuVertex.PositionLoc);
            Rlgl.SetVertexAttribute(GpuVertex.NormalLoc, 3, Rlgl.FLOAT, false, GpuVertex.Size, 12);
            Rlgl.EnableVertexAttribute(GpuVertex.NormalLoc);
            Rlgl.SetVertexAttribute(GpuVertex.TexCoordLoc, 2, Rlgl.FLOAT, false, GpuVertex.Size, 24);
            Rlgl.EnableVertexAttribute(GpuVertex.TexCoordLoc);
            Rlgl.SetVertexAttribute(GpuVertex.ColorLoc, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, 32);
            Rlgl.EnableVertexAttribute(GpuVertex.ColorLoc);
            if (indexed) g.ebo = Rlgl.LoadVertexBufferElement(null, g.indexCapacity * sizeof(ushort), dynamic);
            created++;
        }
        else
        {
            Rlgl.EnableVertexArray(g.vao);
            updated++;
        }
        fixed (GpuVertex* pv = vertexScratch) Rlgl.UpdateVertexBuffer(g.vbo, pv, outVerts * GpuVertex.Size, 0);
        if (indexed)
            fixed (ushort* pi = indexScratch) Rlgl.UpdateVertexBufferElements(g.ebo, pi, tc * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        g.drawCount = tc;
        g.valid = true;
    }

    /// <summary>Frees the GPU copies of meshes not drawn for <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        sweepList.Clear();
        foreach (var (mesh, g) in meshes)
            if (frame - g.lastUsedFrame > unusedFrames) sweepList.Add(mesh);
        foreach (var mesh in sweepList)
        {
            Release(meshes[mesh]);
            meshes.Remove(mesh);
        }
    }

    private static void Release(GpuMesh g)
    {
        if (g.vao == 0) return;
        Rlgl.UnloadVertexBuffer(g.vbo);
        if (g.ebo != 0) Rlgl.UnloadVertexBuffer(g.ebo);
        Rlgl.UnloadVertexArray(g.vao);
        g.vao = g.vbo = g.ebo = 0;
        g.vertexCapacity = g.indexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        meshes.Clear();
    }
}
