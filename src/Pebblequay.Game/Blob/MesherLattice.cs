namespace Pebblequay.Game.Blob;

/// <summary>
/// The working memory of a meshing pass: the lattice's field values, edge crossings and visit marks, the walk's
/// stack, and the arrays the mesh is written from. One per thread, shared by every mesher whose pass runs on that
/// thread, so making a slime allocates no lattice of its own and the late-work threads each reuse theirs.
/// <para>
/// Every pass takes a fresh stamp; a point, edge or cell carrying it was dealt with by that pass, so nothing needs
/// clearing between passes, whichever mesher (and lattice size) ran last. The arrays only grow.
/// </para>
/// </summary>
internal sealed class MesherLattice
{
    [ThreadStatic] private static MesherLattice? mine;

    /// <summary>This thread's lattice, made on its first pass.</summary>
    public static MesherLattice ForThisThread => mine ??= new MesherLattice();

    /// <summary>A lattice point: its field value, valid where its stamp is the pass's.</summary>
    public struct Point
    {
        public float value;
        public int stamp;
    }

    /// <summary>
    /// A lattice edge, four bytes so that a large lattice's edges stay closer together in the caches: the index of
    /// its crossing vertex in the low <see cref="vertexBits"/> bits, valid where the bits above hold the pass's edge
    /// tag (<see cref="TagOf"/>).
    /// </summary>
    public struct Edge
    {
        private uint packed;

        public readonly bool Made(uint tag) => (packed & ~vertexMask) == tag;

        public readonly int vertex => (int)(packed & vertexMask);

        public void Set(uint tag, int vertex) => packed = tag | (uint)vertex;
    }

    /// <summary>Bits for a vertex index in an edge: the pass's work lists hold fewer vertices than this allows.</summary>
    public const int vertexBits = 19;
    private const uint vertexMask = (1u << vertexBits) - 1;
    private const int lastEdgeTag = (1 << (32 - vertexBits)) - 1;

    /// <summary>Edge tag <paramref name="tag"/> placed where <see cref="Edge"/> keeps it.</summary>
    public static uint TagOf(int tag) => (uint)tag << vertexBits;

    /// <summary>The edge tag of the latest pass, 1 to 8191 (0 is no pass's); raised with the stamp.</summary>
    public int edgeTag;

    /// <summary>One cell on the walk's stack: where it is and which of its faces are left to try.</summary>
    public struct WalkFrame
    {
        public int cell;
        public ushort x, y, z;
        // The directions still to try, as bits 0-5 in the order +x, -x, +y, -y, +z, -z.
        public byte open;
    }

    public Point[] points = [];
    // Three to a lattice point, by axis: the edges from point (i, j, l) towards +x, +y and +z.
    public Edge[] edges = [];
    // Visit marks, one byte a cell: a cell carrying the pass's cellMark was visited by it.
    public byte[] cells = [];
    // Per cell, laid out as the marks: its case as the box tells it, 0x100 where the box does not (see MCBlob's box).
    // Outside the blocks of eight cells starting at the first caseBlockCount entries of caseBlocks, which the latest
    // pass wrote, every entry is 0x100, so a pass clears only those.
    public ushort[] cellCases = [];
    public int[] caseBlocks = [];
    public int caseBlockCount;
    public WalkFrame[] walk = [];

    // The field sampled ahead of the walk over a box of lattice points, rows along z (see MCBlob's box).
    public float[] box = [];

    // Per point of the box, which side of the surface it lies on: 0xFF inside, 0 outside, 0x100 not sampled (NaN).
    public ushort[] boxSides = [];

    // The pass's surface, laid out as the mesh receives it: fv, fn and fuv are the vertices, normals and texture
    // coordinates, ft the triangle indices. Only the slots below the pass's counts mean anything.
    public Vector3[] fv = [], fn = [];
    public Vector2[] fuv = [];
    public int[] ft = [];

    /// <summary>The stamp of the latest pass; raised by <see cref="NextStamp"/>.</summary>
    public int stamp;

    /// <summary>Raised whenever the marks were cleared or the arrays replaced: stamps of an older generation mean nothing.</summary>
    public int generation;

    /// <summary>Makes room for a lattice of this many points and cells and a mesh of this many slots.</summary>
    public void Fit(int pointCount, int cellCount, int boxFloats, int caseBlockSlots, int vertexSlots, int indexSlots)
    {
        if (box.Length < boxFloats)
        {
            box = new float[boxFloats];
            boxSides = new ushort[boxFloats];
        }
        if (points.Length < pointCount || cells.Length < cellCount)
        {
            points = new Point[Math.Max(pointCount, points.Length)];
            edges = new Edge[3 * points.Length];
            cells = new byte[Math.Max(cellCount, cells.Length)];
            // Eight spare: the case array is written eight cells at a time.
            cellCases = new ushort[cells.Length + 8];
            cellCases.AsSpan().Fill(0x100);
            caseBlockCount = 0;
            cellMark = 0;
            // A depth-first walk can hold every cell it visits at once.
            walk = new WalkFrame[cells.Length];
            stamp = 0;
            edgeTag = 0;
            generation++;
        }
        if (caseBlocks.Length < caseBlockSlots)
        {
            // The blocks the latest pass wrote are forgotten with the old list: back to all 0x100.
            caseBlocks = new int[caseBlockSlots];
            cellCases.AsSpan().Fill(0x100);
            caseBlockCount = 0;
        }
        if (fv.Length < vertexSlots)
        {
            fv = new Vector3[vertexSlots];
            fn = new Vector3[vertexSlots];
            fuv = new Vector2[vertexSlots];
        }
        if (ft.Length < indexSlots)
        {
            ft = new int[indexSlots];
        }
    }

    /// <summary>The cell mark of the latest pass; raised with the stamp.</summary>
    public byte cellMark;

    /// <summary>
    /// A stamp no point carries yet, an edge tag no edge carries yet (see <see cref="edgeTag"/>) and a cell mark no
    /// cell carries yet (see <see cref="cellMark"/>).
    /// </summary>
    public int NextStamp()
    {
        if (cellMark == byte.MaxValue)
        {
            // Every mark is taken: clear them and start again (once in 255 passes).
            Array.Clear(cells);
            cellMark = 0;
            generation++;
        }
        cellMark++;
        if (edgeTag == lastEdgeTag)
        {
            // Every tag is taken: clear the edges and start again (once in 8191 passes).
            Array.Clear(edges);
            edgeTag = 0;
            generation++;
        }
        edgeTag++;
        if (stamp == int.MaxValue)
        {
            // About to wrap: clear every mark so "stamped by this pass" stays true only of this pass.
            Array.Clear(points);
            stamp = 0;
            generation++;
        }
        return ++stamp;
    }
}
