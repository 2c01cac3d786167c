using System.Runtime.CompilerServices;

namespace Pebblequay.Game.Blob;

/// <summary>
/// Draws a slime body as the isosurface of an inverse-distance field around the sphere colliders in
/// <see cref="BlobObjectsLocations"/>. The field is sampled on a lattice that fills the unit cube of this object's
/// local space (-0.5 to 0.5 on each axis); the surface is followed cell to cell from one seed per blob rather than
/// by scanning the whole lattice, so a pass costs in proportion to the surface, not to the lattice volume.
/// <para>
/// Timing: <see cref="OnEnable"/> refreshes the blob records (the first time, that builds lattice and mesh);
/// <see cref="LateUpdate"/> runs after every frame update, so the surface follows parts moved by physics and
/// by the slime code in the same frame. Callers change only <see cref="isoLevel"/> and the colliders (their
/// radius, position and number) between passes; both are read anew on every pass.
/// </para>
/// A pass works in the lattice of the thread it runs on (<see cref="MesherLattice"/>), shared by every mesher on
/// that thread; a mesher itself keeps only its blob records, its lattice's shape and what its last pass was made
/// from. A pass allocates nothing.
/// </summary>
public sealed partial class MCBlob : Behaviour, ILateWork
{
    /// <summary>Upper bound on the pass's vertex and index work lists (below 2^19: a lattice edge keeps its vertex in 19 bits).</summary>
    public const int workListLength = 300000;

    private int _dimX = 30, _dimY = 30, _dimZ = 30;

    /// <summary>Per collider: centre x, y, z in this object's local space, and strength in W. Null until first built.</summary>
    internal Vector4[]? blobs;

    /// <summary>The field value on the surface. Higher shrinks the body, lower swells it.</summary>
    public float isoLevel = 2.25f;

    /// <summary>Fill counts of the last pass: triangle indices and vertices.</summary>
    internal int triP, vertP;

    /// <summary>Pass counter, raised at the start of every pass that runs.</summary>
    internal int pctr;

    /// <summary>The field's sources; expected to be children of this object (their local positions are used).</summary>
    public List<SphereCollider> BlobObjectsLocations = new();

    /// <summary>True when the last pass met a surface larger than the mesh holds and wrote only part of it.</summary>
    public bool overflowed { get; private set; }

    private MeshFilter? meshFilter;

    // The mesh's fixed sizes for N cells (N/7 vertices, floor(0.75 N) indices), and how much of the surface a pass
    // may write: the smaller of work list and mesh, whole triangles only.
    private int outVerts, outIndices;
    private int vertCap, triCap;

    // The lattice's shape, set with it: lattice point positions along each axis, and where a cell's corners, edges
    // and face neighbours lie relative to it in the point, edge and cell arrays.
    private float[] latticeX = [], latticeY = [], latticeZ = [];
    private Int8 cornerOffset;
    private Int12 edgeOffset;
    private int pointStepX, pointStepY;
    private Int6 neighbourStep;
    private int builtX, builtY, builtZ;

    // The window of cells the pass under way works in (its first cell and size), and the last pass's. A pass's
    // lattice arrays cover only its window, planned around the last pass's surface and seed searches, so they stay
    // small and close together in memory on a large lattice; a pass that would step outside it starts again over the
    // whole lattice.
    private int winX0, winY0, winZ0, winCX, winCY, winCZ;
    private int lastWinX0, lastWinY0, lastWinZ0, lastWinCX, lastWinCY, lastWinCZ;
    private bool windowPlanned;
    private int planX0, planY0, planZ0, planX1, planY1, planZ1;

    // Where and with which stamp the last pass ran, so the lattice views below can tell what it left.
    private MesherLattice? lastLattice;
    private int lastStamp, lastGeneration;
    private uint lastTag;
    private byte lastMark;

    // What the last written pass was made from. A pass whose inputs are bit for bit the same would write the same
    // mesh, so it leaves the mesh alone (and its version unraised, so the host does not upload it again).
    private bool lastPassValid;
    private Vector4[] lastBlobs = [];
    private float lastIsoLevel;
    private Matrix4x4 lastLocalToWorld;
    private Mesh? lastMesh;
    private int lastMeshVersion;

    public int dimX
    {
        get => _dimX;
        set { _dimX = Math.Max(1, value); Regen(); }
    }

    public int dimY
    {
        get => _dimY;
        set { _dimY = Math.Max(1, value); Regen(); }
    }

    public int dimZ
    {
        get => _dimZ;
        set { _dimZ = Math.Max(1, value); Regen(); }
    }

    public override void OnEnable() => UpdateBlobs();

    /// <summary>
    /// After every frame update: take the colliders' current state, then remesh (unless nobody can see the body now,
    /// <see cref="OutOfSight"/>). The pass itself is handed to the engine's late work, which runs the passes of all
    /// meshers together on spare cores once every late update is done and writes each mesh back here, in the order
    /// the meshers handed them over, before drawing.
    /// </summary>
    public override void LateUpdate()
    {
        UpdateBlobs();
        if (OutOfSight()) return;
        if (BeginPass()) LateWork.Queue(this);
    }

    /// <summary>Rebuilds the lattice and gives the mesh filter a fresh empty mesh.</summary>
    public void Regen()
    {
        startObjs();
        startEngine();
    }

    /// <summary>
    /// Copies the colliders into the blob records. While their number stays the same this only overwrites the
    /// records; a new number (or the first call) makes new records and rebuilds lattice and mesh.
    /// </summary>
    public void UpdateBlobs()
    {
        var list = BlobObjectsLocations;
        var b = blobs;
        if (b is not null && b.Length == list.Count)
        {
            for (int k = 0; k < b.Length; k++) b[k] = Record(list[k]);
            return;
        }
        b = new Vector4[list.Count];
        for (int k = 0; k < b.Length; k++) b[k] = Record(list[k]);
        blobs = b;
        startObjs();
        startEngine();
    }

    private static Vector4 Record(SphereCollider c)
    {
        var t = c.transform;
        return new Vector4(t.localPosition, c.radius * t.localScale.X * 2f);
    }

    /// <summary>
    /// Sets up the lattice for the current dimensions: its shape here, its memory in the lattice of whichever thread
    /// runs the pass. With the dimensions unchanged there is nothing to make again.
    /// </summary>
    internal void startObjs()
    {
        lastPassValid = false;
        vertP = triP = 0;
        int nx = _dimX, ny = _dimY, nz = _dimZ;
        if (nx == builtX && ny == builtY && nz == builtZ) return;
        builtX = nx;
        builtY = ny;
        builtZ = nz;
        int n = nx * ny * nz;
        outVerts = n / 7;
        outIndices = (int)(3L * n / 4);
        // Nothing past the mesh's own size can ever be shown, so the work lists stop there.
        vertCap = Math.Min(workListLength, outVerts);
        int tris = Math.Min(workListLength, outIndices);
        triCap = tris - tris % 3;

        // Lattice point (i, j, l) sits at (latticeX[i], latticeY[j], latticeZ[l]).
        latticeX = AxisPositions(nx);
        latticeY = AxisPositions(ny);
        latticeZ = AxisPositions(nz);
        latticeZPadded = new float[latticeZ.Length + 8];
        latticeZ.CopyTo(latticeZPadded, 0);
        boxRows = new ushort[(nx + 1) * (ny + 1)];
        // A box planned on the old lattice means nothing on this one.
        boxNX = 0;

        SetWindow(0, 0, 0, nx, ny, nz);
        windowPlanned = false;
        lastWinCX = 0;
    }

    /// <summary>
    /// Lays the pass's lattice arrays out over the window of cells from (x0, y0, z0), cx by cy by cz of them, in the
    /// lattice's own order (points l + (j + i (cy + 1)) (cz + 1) from the window's first point, cells likewise).
    /// </summary>
    private void SetWindow(int x0, int y0, int z0, int cx, int cy, int cz)
    {
        winX0 = x0;
        winY0 = y0;
        winZ0 = z0;
        winCX = cx;
        winCY = cy;
        winCZ = cz;
        // A cell's corners and edges lie at the same offsets from its corner 0 (its own coordinates) in every cell.
        // Edges are three to a lattice point, by axis, so cells that neighbour each other find theirs close together.
        int py = cz + 1, px = (cy + 1) * (cz + 1);
        cornerOffset[0] = 0;
        cornerOffset[1] = px;
        cornerOffset[2] = px + py;
        cornerOffset[3] = py;
        cornerOffset[4] = 1;
        cornerOffset[5] = px + 1;
        cornerOffset[6] = px + py + 1;
        cornerOffset[7] = py + 1;
        for (int e = 0; e < 12; e++) edgeOffset[e] = 3 * cornerOffset[edgeLowCorner[e]] + edgeAxis[e];
        pointStepX = px;
        pointStepY = py;
        neighbourStep[0] = cy * cz;
        neighbourStep[1] = -cy * cz;
        neighbourStep[2] = cz;
        neighbourStep[3] = -cz;
        neighbourStep[4] = 1;
        neighbourStep[5] = -1;
    }

    private static float[] AxisPositions(int cells)
    {
        var a = new float[cells + 1];
        for (int i = 0; i <= cells; i++) a[i] = (float)i / cells - 0.5f;
        return a;
    }

    /// <summary>Gives the mesh filter a new empty mesh; every later pass writes into the filter's shared mesh.</summary>
    internal void startEngine()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshFilter!.sharedMesh = new Mesh { name = "MCBlob", isDynamic = true };
    }

    private int PointIndex(int i, int j, int l) => l + (j + i * (_dimY + 1)) * (_dimZ + 1);

    private int CubeIndex(int i, int j, int l) => l + (j + i * _dimY) * _dimZ;

    // Where lattice point (i, j, l) and cell (i, j, l) are in the pass's arrays, laid out over its window.
    private int WindowPoint(int i, int j, int l) => l - winZ0 + (j - winY0 + (i - winX0) * (winCY + 1)) * (winCZ + 1);

    private int WindowCell(int i, int j, int l) => l - winZ0 + (j - winY0 + (i - winX0) * winCY) * winCZ;

    // Where the last pass left lattice point (i, j, l) and cell (i, j, l), or -1 outside its window.
    private int LastWindowPoint(int i, int j, int l)
    {
        int a = i - lastWinX0, b = j - lastWinY0, c = l - lastWinZ0;
        if ((uint)a > (uint)lastWinCX || (uint)b > (uint)lastWinCY || (uint)c > (uint)lastWinCZ) return -1;
        return c + (b + a * (lastWinCY + 1)) * (lastWinCZ + 1);
    }

    private int LastWindowCell(int i, int j, int l)
    {
        int a = i - lastWinX0, b = j - lastWinY0, c = l - lastWinZ0;
        if ((uint)a >= (uint)lastWinCX || (uint)b >= (uint)lastWinCY || (uint)c >= (uint)lastWinCZ) return -1;
        return c + (b + a * lastWinCY) * lastWinCZ;
    }

    /// <summary>The index of cell (x, y, z) (for <see cref="cube"/> and <see cref="cellStamp"/>), or -1 outside the lattice.</summary>
    internal int getCube(int x, int y, int z)
    {
        if ((uint)x >= (uint)_dimX || (uint)y >= (uint)_dimY || (uint)z >= (uint)_dimZ) return -1;
        return CubeIndex(x, y, z);
    }

    /// <summary>The index of lattice point (x, y, z) (for <see cref="point"/> and <see cref="pointValues"/>), or -1 outside the lattice.</summary>
    internal int getPoint(int x, int y, int z)
    {
        if ((uint)x > (uint)_dimX || (uint)y > (uint)_dimY || (uint)z > (uint)_dimZ) return -1;
        return PointIndex(x, y, z);
    }

    /// <summary>Where lattice point <paramref name="point"/> (an index from <see cref="getPoint"/>) sits in local space.</summary>
    internal Vector3 pointPosition(int point)
    {
        int l = point % (_dimZ + 1);
        int rest = point / (_dimZ + 1);
        return new Vector3(latticeX[rest / (_dimY + 1)], latticeY[rest % (_dimY + 1)], latticeZ[l]);
    }

    /// <summary>The field value at lattice point <paramref name="point"/> (an index from <see cref="getPoint"/>).</summary>
    internal float pointValue(int point) => FieldAt(pointPosition(point));

    // The last pass's lattice if what it left there is still there (no clearing or growth since), else null.
    private MesherLattice? LastLattice() =>
        lastLattice is { } l && l.generation == lastGeneration && pctr != 0 ? l : null;

    /// <summary>Lattice point <paramref name="index"/> (from <see cref="getPoint"/>) as a record, as the last pass left it.</summary>
    internal mcPoint point(int index)
    {
        int l = index % (_dimZ + 1);
        int rest = index / (_dimZ + 1);
        int j = rest % (_dimY + 1), i = rest / (_dimY + 1);
        var p = new mcPoint(latticeX[i], latticeY[j], latticeZ[l], i, j, l, this);
        int at = LastWindowPoint(i, j, l);
        if (LastLattice() is { } lat && at >= 0 && lat.points[at].stamp == lastStamp)
        {
            p._i = lat.points[at].value;
            p.cntr = pctr;
        }
        return p;
    }

    /// <summary>Lattice edge <paramref name="index"/> (from <see cref="cube"/>'s <c>edges</c>) as a record, as the last pass left it.</summary>
    internal mcEdge edge(int index)
    {
        var e = new mcEdge(index % 3);
        int point = index / 3;
        int l = point % (_dimZ + 1);
        int rest = point / (_dimZ + 1);
        int p = LastWindowPoint(rest / (_dimY + 1), rest % (_dimY + 1), l);
        int at = 3 * p + index % 3;
        if (LastLattice() is { } lat && p >= 0 && lat.edges[at].Made(lastTag) && lastMesh is { } mesh)
        {
            e.vi = lat.edges[at].vertex;
            e.v3 = mesh.vertices[e.vi];
            e.cntr = pctr;
        }
        return e;
    }

    /// <summary>Cell <paramref name="index"/> (from <see cref="getCube"/>) as a record: its corners and edges, and whether the last pass visited it.</summary>
    internal mcCube cube(int index)
    {
        int l = index % _dimZ;
        int rest = index / _dimZ;
        int j = rest % _dimY, i = rest / _dimY;
        var c = new mcCube(i, j, l);
        int corner0 = PointIndex(i, j, l);
        int py = _dimZ + 1, px = (_dimY + 1) * py;
        for (int k = 0; k < 8; k++)
            c.points[k] = corner0 + ((highXCorners >> k & 1) != 0 ? px : 0) + ((highYCorners >> k & 1) != 0 ? py : 0) + (k >> 2);
        for (int e = 0; e < 12; e++) c.edges[e] = 3 * c.points[edgeLowCorner[e]] + edgeAxis[e];
        int at = LastWindowCell(i, j, l);
        if (LastLattice() is { } lat && at >= 0 && lat.cells[at] == lastMark) c.cntr = pctr;
        return c;
    }

    [InlineArray(6)]
    private struct Int6
    {
        private int element;
    }

    [InlineArray(8)]
    private struct Int8
    {
        private int element;
    }

    [InlineArray(12)]
    private struct Int12
    {
        private int element;
    }

    [InlineArray(16)]
    private struct Int16Row
    {
        private int element;
    }

    [InlineArray(8)]
    private struct Float8
    {
        private float element;
    }
}
