/*
 * Gathers soft quads into parallel arrays for one frame, then turns them into one indexed draw
 * call. The order of calls is Begin, then Add and AddSystems in any mix, then Draw; n counts the
 * batch and stays set until the next Begin. Draw sorts keys and order together and reads centres,
 * sizes and colors through order, so those stay in arrival order. Grow sizes the CPU arrays and
 * EnsureBuffers the GL buffers, each on its own schedule.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// Draws every live particle of the active particle systems as a soft, camera-facing quad in its current colour
/// and size, sorted back to front, after the transparent surfaces. The buffers grow to the largest count seen
/// and are reused every frame.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    /// <summary>
    /// Packed to 12 + 8 + 4 = 24 bytes; Size and the attribute offsets 0, 12 and 20 in
    /// EnsureBuffers must change with it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct QuadVertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint color;
        public const int Size = 24;
    }

    /// <summary>16-bit indices reach 65535 vertices: 16383 quads per frame.</summary>
    public const int MaxQuads = 16383;

    private uint vao, vbo, ebo;
    private int capacity;
    private QuadVertex[] vertices = new QuadVertex[4 * 256];
    private float[] keys = new float[256];
    private int[] order = new int[256];
    private Vector3[] centres = new Vector3[256];
    private float[] sizes = new float[256];
    private uint[] colors = new uint[256];

    public int lastCount;

    private int n;

    /// <summary>Starts a frame's batch.</summary>
    public void Begin() => n = 0;

    /// <summary>Adds one soft quad (glows around bright surfaces use it too).</summary>
    public void Add(Vector3 pos, float size, Pebblequay.Engine.Core.Color c, Vector3 cameraPos, Vector3 forward)
    {
        // Past the limit quads are dropped as they arrive, before sorting, so those added first
        // keep their slots however far away they are.
        if (n >= MaxQuads || c.a <= 0.002f || size <= 0f) return;
        Grow(n + 1);
        centres[n] = pos;
        sizes[n] = size;
        colors[n] = GpuVertex.Pack(c);
        // Depth along the view, negated so an ascending sort puts the farthest first: depths 3 and
        // 10 give -3 and -10, and the quad at 10 is drawn first.
        keys[n] = -Vector3.Dot(pos - cameraPos, forward);
        // Must be written again for each batch, since the last sort left order shuffled.
        order[n] = n;
        n++;
    }

    /// <summary>Adds every live particle of the systems.</summary>
    public void AddSystems(IReadOnlyList<ParticleSystem> systems, Vector3 cameraPos, Vector3 forward)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var list = ps.particles;
            if (list.Length == 0) continue;
            bool local = ps.simulationSpace == ParticleSystem.SimulationSpace.Local;
            var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            for (int i = 0; i < list.Length && n < MaxQuads; i++)
            {
                ref readonly var p = ref list[i];
                // A local system's matrix moves only the position; the size is passed on unscaled.
                Add(local ? Vector3.Transform(p.position, m) : p.position, p.size, p.color, cameraPos, forward);
            }
        }
    }

    /// <summary>Sorts the batch back to front and draws it with <paramref name="shader"/>, whose uniforms the caller has set.</summary>
    public void Draw(ShaderProgram shader, Vector3 right, Vector3 up)
    {
        // Set before the early return, so an empty batch reports 0.
        lastCount = n;
        if (n == 0) return;
        Array.Sort(keys, order, 0, n);

        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            var c = centres[i];
            float h = sizes[i] * 0.5f;
            var r = right * h;
            var u = up * h;
            uint col = colors[i];
            int o = k * 4;
            vertices[o] = new QuadVertex { position = c - r - u, uv = new Vector2(0, 0), color = col };
            vertices[o + 1] = new QuadVertex { position = c + r - u, uv = new Vector2(1, 0), color = col };
            vertices[o + 2] = new QuadVertex { position = c + r + u, uv = new Vector2(1, 1), color = col };
            vertices[o + 3] = new QuadVertex { position = c - r + u, uv = new Vector2(0, 1), color = col };
        }
        EnsureBuffers(n);
        Rlgl.EnableVertexArray(vao);
        fixed (QuadVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, n * 4 * QuadVertex.Size, 0);
        shader.Use();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawVertexArrayElements(0, n * 6, null);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
    }

    private void Grow(int need)
    {
        if (keys.Length >= need) return;
        // Add has checked n, so need never exceeds MaxQuads; lengths double from 256 to 8192, then
        // stop at 16383.
        int size = Math.Min(MaxQuads, Math.Max(need, keys.Length * 2));
        Array.Resize(ref keys, size);
        Array.Resize(ref order, size);
        Array.Resize(ref centres, size);
        Array.Resize(ref sizes, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref vertices, size * 4);
    }

    private void EnsureBuffers(int quads)
    {
        if (vao != 0 && quads <= capacity) return;
        Release();
        // Release leaves capacity set, so doubling starts from the old size: 100 held and 101
        // wanted gives 200.
        capacity = Math.Min(MaxQuads, Math.Max(quads, capacity * 2));
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * QuadVertex.Size, true);
        Rlgl.SetVertexAttribute(GpuVertex.PositionLoc, 3, Rlgl.FLOAT, false, QuadVertex.Size, 0);
        Rlgl.EnableVertexAttribute(GpuVertex.PositionLoc);
        Rlgl.SetVertexAttribute(GpuVertex.TexCoordLoc, 2, Rlgl.FLOAT, false, QuadVertex.Size, 12);
        Rlgl.EnableVertexAttribute(GpuVertex.TexCoordLoc);
        Rlgl.SetVertexAttribute(GpuVertex.ColorLoc, 4, Rlgl.UNSIGNED_BYTE, true, QuadVertex.Size, 20);
        Rlgl.EnableVertexAttribute(GpuVertex.ColorLoc);
        // The corner pattern 0, 1, 2 and 0, 2, 3 repeats for each quad, so indices are filled once
        // per allocation and Draw uploads only vertices. The highest index is 16382 * 4 + 3 =
        // 65531, which fits a ushort.
        var idx = new ushort[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4, o = q * 6;
            idx[o] = (ushort)v;
            idx[o + 1] = (ushort)(v + 1);
            idx[o + 2] = (ushort)(v + 2);
            idx[o + 3] = (ushort)v;
            idx[o + 4] = (ushort)(v + 2);
            idx[o + 5] = (ushort)(v + 3);
        }
        // Loaded while vao is bound, so the vertex array remembers this index buffer for Draw.
        fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        // A zero vao means nothing is held, so disposing twice or before any drawing does nothing.
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
