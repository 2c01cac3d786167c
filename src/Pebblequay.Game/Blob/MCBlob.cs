namespace Pebblequay.Game;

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
public sealed partial class MCBlob : Behaviour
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

    internal mcPoint[] _points = [];
    internal mcEdge[] _edges = [];
    internal mcCube[] _cubes = [];

    /// <summary>Pass stamp, raised at the start of every pass; a record stamped with it was dealt with this pass.</summary>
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

    // The surface walk's own stack (cell and next neighbour to try), so a deep walk cannot overflow the call stack.
    private int[] walkStack = [];
    private byte[] walkNext = [];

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

    /// <summary>After every frame update: take the colliders' current state, then remesh.</summary>
    public override void LateUpdate()
    {
        UpdateBlobs();
        doFrame();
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

    /// <summary>Allocates the lattice, the work lists and the output arrays for the current dimensions. All stamps start at 0.</summary>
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

        // Nothing past the mesh's own size can ever be shown, so the work lists stop there.
        newVertex = new Vector3[Math.Min(workListLength, outVerts)];
        newNormal = new Vector3[newVertex.Length];
        newTri = new int[Math.Min(workListLength, outIndices)];
        vertCap = newVertex.Length;
        triCap = newTri.Length - newTri.Length % 3;
        vertP = triP = 0;

        _points = new mcPoint[(nx + 1) * (ny + 1) * (nz + 1)];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int l = 0; l <= nz; l++)
                    _points[PointIndex(i, j, l)] = new mcPoint(
                        (float)i / nx - 0.5f, (float)j / ny - 0.5f, (float)l / nz - 0.5f, i, j, l, this);

        // Edge records three to a lattice point, by axis: the edge from point (i, j, l) towards +x, +y and +z. Cells
        // that neighbour each other then find their edges close together in memory. The slots of edges that would
        // leave the lattice at its far faces exist but no cell refers to them.
        _edges = new mcEdge[3 * _points.Length];
        for (int k = 0; k < _edges.Length; k++) _edges[k] = new mcEdge(k % 3);
        int XEdge(int i, int j, int l) => 3 * PointIndex(i, j, l);
        int YEdge(int i, int j, int l) => 3 * PointIndex(i, j, l) + 1;
        int ZEdge(int i, int j, int l) => 3 * PointIndex(i, j, l) + 2;

        _cubes = new mcCube[n];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int l = 0; l < nz; l++)
                {
                    ref var c = ref _cubes[CubeIndex(i, j, l)];
                    c = new mcCube(i, j, l);
                    c.points[0] = PointIndex(i, j, l);
                    c.points[1] = PointIndex(i + 1, j, l);
                    c.points[2] = PointIndex(i + 1, j + 1, l);
                    c.points[3] = PointIndex(i, j + 1, l);
                    c.points[4] = PointIndex(i, j, l + 1);
                    c.points[5] = PointIndex(i + 1, j, l + 1);
                    c.points[6] = PointIndex(i + 1, j + 1, l + 1);
                    c.points[7] = PointIndex(i, j + 1, l + 1);
                    c.edges[0] = XEdge(i, j, l);
                    c.edges[1] = YEdge(i + 1, j, l);
                    c.edges[2] = XEdge(i, j + 1, l);
                    c.edges[3] = YEdge(i, j, l);
                    c.edges[4] = XEdge(i, j, l + 1);
                    c.edges[5] = YEdge(i + 1, j, l + 1);
                    c.edges[6] = XEdge(i, j + 1, l + 1);
                    c.edges[7] = YEdge(i, j, l + 1);
                    c.edges[8] = ZEdge(i, j, l);
                    c.edges[9] = ZEdge(i + 1, j, l);
                    c.edges[10] = ZEdge(i + 1, j + 1, l);
                    c.edges[11] = ZEdge(i, j + 1, l);
                }

        walkStack = new int[n];
        walkNext = new byte[n];
    }

    /// <summary>Gives the mesh filter a new empty mesh; every later pass writes into the filter's shared mesh.</summary>
    internal void startEngine()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshFilter!.sharedMesh = new Mesh { name = "MCBlob", isDynamic = true };
    }

    private int PointIndex(int i, int j, int l) => l + (j + i * (_dimY + 1)) * (_dimZ + 1);

    private int CubeIndex(int i, int j, int l) => l + (j + i * _dimY) * _dimZ;

    /// <summary>The index in <see cref="_cubes"/> of cell (x, y, z), or -1 outside the lattice.</summary>
    internal int getCube(int x, int y, int z)
    {
        if ((uint)x >= (uint)_dimX || (uint)y >= (uint)_dimY || (uint)z >= (uint)_dimZ) return -1;
        return CubeIndex(x, y, z);
    }

    /// <summary>The index in <see cref="_points"/> of lattice point (x, y, z), or -1 outside the lattice.</summary>
    internal int getPoint(int x, int y, int z)
    {
        if ((uint)x > (uint)_dimX || (uint)y > (uint)_dimY || (uint)z > (uint)_dimZ) return -1;
        return PointIndex(x, y, z);
    }
}
