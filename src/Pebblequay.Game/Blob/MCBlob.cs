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
    private mcCube[] walkStack = [];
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

        // Edge records per axis, each lattice edge once: x edges, then y edges, then z edges.
        int xCount = nx * (ny + 1) * (nz + 1);
        int yCount = (nx + 1) * ny * (nz + 1);
        int zCount = (nx + 1) * (ny + 1) * nz;
        _edges = new mcEdge[xCount + yCount + zCount];
        for (int k = 0; k < _edges.Length; k++)
            _edges[k] = new mcEdge(k < xCount ? 0 : k < xCount + yCount ? 1 : 2);
        int XEdge(int i, int j, int l) => l + (j + i * (ny + 1)) * (nz + 1);
        int YEdge(int i, int j, int l) => xCount + l + (j + i * ny) * (nz + 1);
        int ZEdge(int i, int j, int l) => xCount + yCount + l + (j + i * (ny + 1)) * nz;

        _cubes = new mcCube[n];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int l = 0; l < nz; l++)
                {
                    var c = new mcCube(i, j, l);
                    var p = c.points;
                    p[0] = _points[PointIndex(i, j, l)];
                    p[1] = _points[PointIndex(i + 1, j, l)];
                    p[2] = _points[PointIndex(i + 1, j + 1, l)];
                    p[3] = _points[PointIndex(i, j + 1, l)];
                    p[4] = _points[PointIndex(i, j, l + 1)];
                    p[5] = _points[PointIndex(i + 1, j, l + 1)];
                    p[6] = _points[PointIndex(i + 1, j + 1, l + 1)];
                    p[7] = _points[PointIndex(i, j + 1, l + 1)];
                    var e = c.edges;
                    e[0] = _edges[XEdge(i, j, l)];
                    e[1] = _edges[YEdge(i + 1, j, l)];
                    e[2] = _edges[XEdge(i, j + 1, l)];
                    e[3] = _edges[YEdge(i, j, l)];
                    e[4] = _edges[XEdge(i, j, l + 1)];
                    e[5] = _edges[YEdge(i + 1, j, l + 1)];
                    e[6] = _edges[XEdge(i, j + 1, l + 1)];
                    e[7] = _edges[YEdge(i, j, l + 1)];
                    e[8] = _edges[ZEdge(i, j, l)];
                    e[9] = _edges[ZEdge(i + 1, j, l)];
                    e[10] = _edges[ZEdge(i + 1, j + 1, l)];
                    e[11] = _edges[ZEdge(i, j + 1, l)];
                    _cubes[CubeIndex(i, j, l)] = c;
                }

        walkStack = new mcCube[n];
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

    /// <summary>The cell at (x, y, z), or null outside the lattice.</summary>
    internal mcCube? getCube(int x, int y, int z)
    {
        if ((uint)x >= (uint)_dimX || (uint)y >= (uint)_dimY || (uint)z >= (uint)_dimZ) return null;
        return _cubes[CubeIndex(x, y, z)];
    }

    /// <summary>The lattice point at (x, y, z), or null outside the lattice.</summary>
    internal mcPoint? getPoint(int x, int y, int z)
    {
        if ((uint)x > (uint)_dimX || (uint)y > (uint)_dimY || (uint)z > (uint)_dimZ) return null;
        return _points[PointIndex(x, y, z)];
    }
}
