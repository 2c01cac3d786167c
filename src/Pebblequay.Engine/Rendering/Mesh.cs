namespace Pebblequay.Engine.Rendering;

/// <summary>
/// Triangle mesh data. Writes copy into arrays the mesh keeps, reusing them while the length stays the same,
/// so a mesh rewritten every frame allocates nothing. <see cref="version"/> rises with every change, so the host
/// re-uploads only what changed. Triangles are clockwise when seen from their front.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    private Vector3[] verts = [];
    private Vector3[] norms = [];
    private Vector2[] uvs = [];
    private Color[] cols = [];
    private int[] tris = [];

    // How many leading entries of each array may differ from the default; every entry past them is clear. Lets a
    // head write (below) clear only what an earlier write may have left.
    private int vertsUsed, normsUsed, uvsUsed, trisUsed;

    /// <summary>Raised by every write; the host compares it with what it uploaded.</summary>
    public int version { get; private set; }

    /// <summary>A mesh the game rewrites every frame (blob bodies): the host keeps it in a dynamic buffer.</summary>
    public bool isDynamic;

    /// <summary>The mesh's own arrays. Read freely; write through the setters so the version rises.</summary>
    public Vector3[] vertices { get => verts; set => SetVertices(value); }
    public Vector3[] normals { get => norms; set => SetNormals(value); }
    public Vector2[] uv { get => uvs; set => SetUVs(value); }
    public Color[] colors { get => cols; set => SetColors(value); }
    public int[] triangles { get => tris; set => SetTriangles(value); }

    public int vertexCount => verts.Length;

    public void SetVertices(ReadOnlySpan<Vector3> src) { Copy(src, ref verts); vertsUsed = src.Length; version++; }
    public void SetNormals(ReadOnlySpan<Vector3> src) { Copy(src, ref norms); normsUsed = src.Length; version++; }
    public void SetUVs(ReadOnlySpan<Vector2> src) { Copy(src, ref uvs); uvsUsed = src.Length; version++; }
    public void SetColors(ReadOnlySpan<Color> src) { Copy(src, ref cols); version++; }
    public void SetTriangles(ReadOnlySpan<int> src) { Copy(src, ref tris); trisUsed = src.Length; version++; }

    // Head writes: the array becomes `length` long, its first head.Length entries taken from head and every later one
    // the default (zero). Costs in proportion to this head and the last one, not to the length, so a mesh of fixed
    // size whose used part is small (a blob body) is rewritten cheaply.
    public void SetVertices(ReadOnlySpan<Vector3> head, int length) { CopyHead(head, length, ref verts, ref vertsUsed); version++; }
    public void SetNormals(ReadOnlySpan<Vector3> head, int length) { CopyHead(head, length, ref norms, ref normsUsed); version++; }
    public void SetUVs(ReadOnlySpan<Vector2> head, int length) { CopyHead(head, length, ref uvs, ref uvsUsed); version++; }
    public void SetTriangles(ReadOnlySpan<int> head, int length) { CopyHead(head, length, ref tris, ref trisUsed); version++; }

    private static void Copy<T>(ReadOnlySpan<T> src, ref T[] dst)
    {
        if (dst.Length != src.Length) dst = new T[src.Length];
        src.CopyTo(dst);
    }

    private static void CopyHead<T>(ReadOnlySpan<T> head, int length, ref T[] dst, ref int used)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(head.Length, length);
        if (dst.Length != length)
        {
            dst = new T[length];
            used = 0;
        }
        if (used > head.Length) Array.Clear(dst, head.Length, used - head.Length);
        head.CopyTo(dst);
        used = head.Length;
    }

    private Mesh? low;
    private int lowVersion = -1;

    /// <summary>
    /// A coarser copy of the same shape that a host may draw instead while the mesh looks less than
    /// <see cref="lowDetailPixels"/> across (its bounding ball, on screen or in the sun's shadow map), where the two
    /// differ by under half a pixel. Any later change of this mesh drops it.
    /// </summary>
    public Mesh? lowDetail => lowVersion == version ? low : null;

    /// <summary>Below this size across, in pixels (or shadow-map texels), <see cref="lowDetail"/> stands in.</summary>
    public float lowDetailPixels { get; private set; }

    public void SetLowDetail(Mesh coarse, float belowPixels)
    {
        low = coarse;
        lowDetailPixels = belowPixels;
        lowVersion = version;
    }

    /// <summary>The mesh to draw when this one looks <paramref name="pixelsAcross"/> pixels across: this one or its coarser copy.</summary>
    public Mesh DetailFor(float pixelsAcross) => pixelsAcross < lowDetailPixels && lowDetail is { } coarse ? coarse : this;

    /// <summary>
    /// How many leading entries of <see cref="triangles"/> a host has to draw: whole triangles up to the last one
    /// that is not (0, 0, 0). A mesh of fixed size (a blob body) ends in a long run of cleared triangles, each one
    /// point, which cover no pixel but which a software rasteriser would still fetch and set up one by one.
    /// </summary>
    public int drawnIndexCount => DrawnIndexCount(tris);

    /// <summary>As <see cref="drawnIndexCount"/>, for any index list (a trailing part triangle is never drawn).</summary>
    public static int DrawnIndexCount(ReadOnlySpan<int> triangles)
    {
        int whole = triangles.Length - triangles.Length % 3;
        int last = triangles[..whole].LastIndexOfAnyExcept(0);
        return last < 0 ? 0 : (last / 3 + 1) * 3;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        verts = [];
        norms = [];
        uvs = [];
        cols = [];
        tris = [];
        vertsUsed = normsUsed = uvsUsed = trisUsed = 0;
        version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        if (norms.Length != verts.Length) norms = new Vector3[verts.Length];
        else Array.Clear(norms);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // Clockwise front faces in a left-handed world: (b - a) × (c - a) points out of the front.
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            norms[a] += n;
            norms[b] += n;
            norms[c] += n;
        }
        for (int i = 0; i < norms.Length; i++)
        {
            var l = norms[i].Length();
            norms[i] = l > 1e-12f ? norms[i] / l : Vector3.UnitY;
        }
        normsUsed = norms.Length;
        version++;
    }

    /// <summary>Axis-aligned bounds of the vertices (zero size when empty).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (verts.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = verts[0];
            var max = verts[0];
            foreach (var v in verts)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }
}
