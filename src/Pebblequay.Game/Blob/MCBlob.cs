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
/// Everything a pass writes is allocated when the lattice is built; a pass itself allocates nothing.
/// </summary>
public sealed partial class MCBlob : Behaviour, ILateWork
{
    /// <summary>Upper bound on the pass's vertex and index work lists.</summary>
    public const int workListLength = 300000;

    private int _dimX = 30, _dimY = 30, _dimZ = 30;

    /// <summary>Per collider: centre x, y, z in this object's local space, and strength in W. Null until first built.</summary>
    internal Vector4[]? blobs;

    /// <summary>The field value on the surface. Higher shrinks the body, lower swells it.</summary>
    public float isoLevel = 2.25f;

    // This pass's surface: crossing vertices with their normals, and triangles as vertex-index triples.
    internal Vector3[] newVertex = [];
    internal Vector3[] newNormal = [];
    internal int[] newTri = [];
    internal int triP, vertP;

    // The lattice as the current pass sees it, kept flat rather than as one record per point, edge and cell (the
    // records are views made on request: point, edge, cube): each lattice point's field value and each lattice
    // edge's crossing vertex (its index in newVertex), valid only where the point's or edge's stamp equals pctr;
    // a cell whose stamp equals pctr has been visited by the pass. The stamps replace clearing between passes.
    internal float[] pointValues = [];
    internal int[] edgeVertices = [];
    internal int[] pointStamp = [], edgeStamp = [], cellStamp = [];

    /// <summary>Pass stamp, raised at the start of every pass that runs; a point, edge or cell stamped with it was dealt with this pass.</summary>
    internal int pctr;

    /// <summary>The field's sources; expected to be children of this object (their local positions are used).</summary>
    public List<SphereCollider> BlobObjectsLocations = new();

    // What the mesh receives every pass, at fixed sizes: N/7 vertices and floor(0.75 N) indices for N cells.
    internal Vector3[] fv = [];
    internal Vector3[] fn = [];
    internal Vector2[] fuv = [];
    internal int[] ft = [];

    /// <summary>True when the last pass met a surface larger than the mesh holds and wrote only part of it.</summary>
    public bool overflowed { get; private set; }

    private MeshFilter? meshFilter;

    // How much of the surface a pass may write: the smaller of work list and mesh array, whole triangles only.
    private int vertCap, triCap;

    // The surface walk's own stack, so a deep walk cannot overflow the call stack.
    private WalkFrame[] walkStack = [];

    // Lattice point positions along each axis, and where a cell's corners, edges and face neighbours lie relative to
    // it in the point, edge and cell arrays. Set with the lattice.
    private float[] latticeX = [], latticeY = [], latticeZ = [];
    private Int8 cornerOffset;
    private Int12 edgeOffset;
    private int pointStepX, pointStepY;
    private Int6 neighbourStep;

    // How many mesh slots the last written pass filled; the slots past them are already clear.
    private int filledVerts, filledIndices;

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
    /// After every frame update: take the colliders' current state, then remesh. The pass itself is handed to the
    /// engine's late work, which runs the passes of all meshers together on spare cores once every late update is
    /// done and writes each mesh back here, in the order the meshers handed them over, before drawing.
    /// </summary>
    public override void LateUpdate()
    {
        UpdateBlobs();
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

    /// <summary>Allocates the lattice, the work lists and the output arrays for the current dimensions.</summary>
    internal void startObjs()
    {
        int nx = _dimX, ny = _dimY, nz = _dimZ;
        int n = nx * ny * nz;
        int outVerts = n / 7;
        int outIndices = (int)(3L * n / 4);

        fv = new Vector3[outVerts];
        fn = new Vector3[outVerts];
        fuv = new Vector2[outVerts];
        ft = new int[outIndices];
        filledVerts = filledIndices = 0;

        // Nothing past the mesh's own size can ever be shown, so the work lists stop there.
        newVertex = new Vector3[Math.Min(workListLength, outVerts)];
        newNormal = new Vector3[newVertex.Length];
        newTri = new int[Math.Min(workListLength, outIndices)];
        vertCap = newVertex.Length;
        triCap = newTri.Length - newTri.Length % 3;
        vertP = triP = 0;

        // Lattice point (i, j, l) sits at (latticeX[i], latticeY[j], latticeZ[l]).
        latticeX = AxisPositions(nx);
        latticeY = AxisPositions(ny);
        latticeZ = AxisPositions(nz);

        // Edges three to a lattice point, by axis: the edge from point (i, j, l) towards +x, +y and +z, so cells
        // that neighbour each other find their edges close together in memory. The slots of edges that would leave
        // the lattice at its far faces exist but no cell refers to them.
        int points = (nx + 1) * (ny + 1) * (nz + 1);
        pointValues = new float[points];
        edgeVertices = new int[3 * points];
        pointStamp = new int[points];
        edgeStamp = new int[3 * points];
        cellStamp = new int[n];

        // A cell's corners and edges lie at the same offsets from its corner 0 (its own coordinates) in every cell.
        int py = nz + 1, px = (ny + 1) * (nz + 1);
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
        neighbourStep[0] = ny * nz;
        neighbourStep[1] = -ny * nz;
        neighbourStep[2] = nz;
        neighbourStep[3] = -nz;
        neighbourStep[4] = 1;
        neighbourStep[5] = -1;

        walkStack = new WalkFrame[n];
        lastPassValid = false;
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

    /// <summary>
    /// The field value at lattice point <paramref name="point"/> in the current pass, computed on first use in the
    /// pass and kept for the rest of it.
    /// </summary>
    internal float pointValue(int point)
    {
        // Before the first pass (stamp 0 everywhere) nothing is known yet.
        if (pctr == 0 || pointStamp[point] != pctr)
        {
            pointValues[point] = FieldAt(pointPosition(point));
            pointStamp[point] = pctr;
        }
        return pointValues[point];
    }

    /// <summary>Lattice point <paramref name="index"/> (from <see cref="getPoint"/>) as a record, as the current pass left it.</summary>
    internal mcPoint point(int index)
    {
        int l = index % (_dimZ + 1);
        int rest = index / (_dimZ + 1);
        int j = rest % (_dimY + 1), i = rest / (_dimY + 1);
        var p = new mcPoint(latticeX[i], latticeY[j], latticeZ[l], i, j, l, this);
        if (pctr != 0 && pointStamp[index] == pctr)
        {
            p._i = pointValues[index];
            p.cntr = pctr;
        }
        return p;
    }

    /// <summary>Lattice edge <paramref name="index"/> (from <see cref="cube"/>'s <c>edges</c>) as a record, as the current pass left it.</summary>
    internal mcEdge edge(int index)
    {
        var e = new mcEdge(index % 3);
        if (pctr != 0 && edgeStamp[index] == pctr)
        {
            e.vi = edgeVertices[index];
            e.v3 = newVertex[e.vi];
            e.cntr = pctr;
        }
        return e;
    }

    /// <summary>Cell <paramref name="index"/> (from <see cref="getCube"/>) as a record: its corners and edges, and whether the current pass visited it.</summary>
    internal mcCube cube(int index)
    {
        int l = index % _dimZ;
        int rest = index / _dimZ;
        int j = rest % _dimY, i = rest / _dimY;
        var c = new mcCube(i, j, l);
        int corner0 = PointIndex(i, j, l);
        for (int k = 0; k < 8; k++) c.points[k] = corner0 + cornerOffset[k];
        for (int e = 0; e < 12; e++) c.edges[e] = 3 * corner0 + edgeOffset[e];
        if (pctr != 0 && cellStamp[index] == pctr) c.cntr = pctr;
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

    [InlineArray(8)]
    private struct Float8
    {
        private float element;
    }
}
