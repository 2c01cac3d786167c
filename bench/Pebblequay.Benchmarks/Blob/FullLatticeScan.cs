
/*
 * Builds a marching-cubes mesh by brute force from the field of an MCBlob. The constructor copies
 * the blob's lattice size and allocates every buffer once; each Pass then refills them in a fixed
 * order: field samples, cell cases, welded vertices and indices, UVs, upload. Because the size is
 * copied, the blob's dimensions must be final before construction. MCBlobBenchmarks.Setup compares
 * vertP and triP with the blob's own counts and throws if they differ.
 */
namespace Pebblequay.Benchmarks.Blob;

/// <summary>
/// The yardstick for the slime mesher: a plain marching-cubes pass over the same field, lattice, tables and output,
/// that samples every lattice point and classifies every cell instead of following the surface. Vertices are
/// welded per lattice edge as in the mesher, so both write the same mesh.
/// </summary>
internal sealed class FullLatticeScan
{
    private static readonly int[] cornerI = [0, 1, 1, 0, 0, 1, 1, 0];
    private static readonly int[] cornerJ = [0, 0, 1, 1, 0, 0, 1, 1];
    private static readonly int[] cornerL = [0, 0, 0, 0, 1, 1, 1, 1];
    /// <summary>
    /// Edge e runs from corner edgeA[e] to corner edgeB[e], not always upwards: edge 2 goes from
    /// corner 2 at i+1 back to corner 3 at i.
    /// </summary>
    private static readonly int[] edgeA = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3];
    private static readonly int[] edgeB = [1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7];
    private static readonly int[] edgeAxis = [0, 1, 0, 1, 0, 1, 0, 1, 2, 2, 2, 2];

    // Per corner: its offset in the point array from corner 0, for the lattice at hand.
    private readonly int[] cornerOffset = new int[8];

    private readonly MCBlob blob;
    private readonly Transform transform;
    private readonly int nx, ny, nz;
    private readonly float[] field;
    private readonly int[] edgeVertex;
    private readonly Vector3[] verts, norms;
    private readonly Vector2[] uvs;
    private readonly int[] tris;
    public readonly Mesh mesh = new() { isDynamic = true };
    /// <summary>
    /// Fill counts of the last Pass. triP counts indices, three to a triangle.
    /// </summary>
    public int vertP, triP;

    public FullLatticeScan(MCBlob blob)
    {
        this.blob = blob;
        transform = blob.transform;
        nx = blob.dimX;
        ny = blob.dimY;
        nz = blob.dimZ;
        int n = nx * ny * nz;
        field = new float[(nx + 1) * (ny + 1) * (nz + 1)];
        // One slot per lattice edge: three per lattice point, by axis (the ones past the far faces stay unused).
        edgeVertex = new int[3 * field.Length];
        verts = new Vector3[n / 7];
        norms = new Vector3[n / 7];
        uvs = new Vector2[n / 7];
        tris = new int[3 * n / 4];
        // Point has no constant term, so a corner's offset holds for every cell. With 30 cells a
        // side, corner 6 lies 1 + (1 + 31) * 31 = 993 entries past corner 0. Needs ny and nz set
        // first.
        for (int k = 0; k < 8; k++) cornerOffset[k] = Point(cornerI[k], cornerJ[k], cornerL[k]);
    }

    private int Point(int i, int j, int l) => l + (j + i * (ny + 1)) * (nz + 1);

    /// <summary>
    /// Maps lattice indices onto a unit cube centred on the origin: of 30 cells, index 0 gives
    /// -0.5, 15 gives 0 and 30 gives 0.5.
    /// </summary>
    private Vector3 Position(int i, int j, int l) => new((float)i / nx - 0.5f, (float)j / ny - 0.5f, (float)l / nz - 0.5f);

    public void Pass()
    {
        float iso = blob.isoLevel;
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int l = 0; l <= nz; l++)
                    field[Point(i, j, l)] = blob.FieldAt(Position(i, j, l));
        // Vertex numbers restart at 0 each pass, so a slot left from the previous pass would point
        // at the wrong vertex.
        Array.Fill(edgeVertex, -1);
        vertP = 0;
        triP = 0;

        var edgeTable = MarchingCubesTables.edgeTable;
        var triTable = MarchingCubesTables.triTable;
        // Not cleared between cells: entries of uncrossed edges are stale, so a triTable row may
        // name only edges set in the edgeTable mask.
        Span<int> cellVertex = stackalloc int[12];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int l = 0; l < nz; l++)
                {
                    int p0 = Point(i, j, l);
                    int c = 0;
                    for (int k = 0; k < 8; k++)
                        if (field[p0 + cornerOffset[k]] > iso) c |= 1 << k;
                    int mask = edgeTable[c];
                    if (mask == 0) continue;
                    // Reserves a cell's worst case, 12 new vertices and five triangles, before
                    // writing anything. When that might not fit, the scan ends early with only
                    // whole cells in the mesh.
                    if (vertP + 12 > verts.Length || triP + 15 > tris.Length) goto done;
                    for (int e = 0; e < 12; e++)
                    {
                        if ((mask & (1 << e)) == 0) continue;
                        int pa = p0 + cornerOffset[edgeA[e]], pb = p0 + cornerOffset[edgeB[e]];
                        int axis = edgeAxis[e];
                        // The edge is named by its lower end and its axis.
                        int slot = 3 * Math.Min(pa, pb) + axis;
                        // Neighbouring cells reach the same slot: with 30 cells a side, edge 2 of
                        // cell (0,0,0) and edge 0 of cell (0,1,0) both give 3 * 31 + 0 = 93, so
                        // the second reuses the vertex.
                        if (edgeVertex[slot] < 0)
                        {
                            float fa = field[pa], fb = field[pb];
                            // Fraction of the way from a to b where the field equals iso: with iso
                            // 4, fa 5 and fb 1 it is -1 / -4 = 0.25.
                            float mu = (iso - fa) / (fb - fa);
                            int a = edgeA[e], b = edgeB[e];
                            var va = Position(i + cornerI[a], j + cornerJ[a], l + cornerL[a]);
                            var vb = Position(i + cornerI[b], j + cornerJ[b], l + cornerL[b]);
                            var v = va;
                            if (axis == 0) v.X = va.X + mu * (vb.X - va.X);
                            else if (axis == 1) v.Y = va.Y + mu * (vb.Y - va.Y);
                            else v.Z = va.Z + mu * (vb.Z - va.Z);
                            verts[vertP] = v;
                            norms[vertP] = blob.calcNormal(v);
                            edgeVertex[slot] = vertP++;
                        }
                        cellVertex[e] = edgeVertex[slot];
                    }
                    int row = c * 16;
                    // A row holds edge triples up to a -1; each is written backwards, which
                    // reverses the triangle's winding.
                    for (int k = 0; triTable[row + k] != -1; k += 3)
                    {
                        tris[triP++] = cellVertex[triTable[row + k + 2]];
                        tris[triP++] = cellVertex[triTable[row + k + 1]];
                        tris[triP++] = cellVertex[triTable[row + k]];
                    }
                }
    done:

        var m = transform.localToWorldMatrix;
        for (int k = 0; k < vertP; k++)
        {
            var q = Vector3.Transform(norms[k], m);
            float len = q.Length();
            // A zero-length normal stays zero instead of becoming NaN, and lands at UV (0.5, 0.5).
            q = len > 0f ? q / len : Vector3.Zero;
            uvs[k] = new Vector2((q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        }
        // The whole arrays are uploaded, so what a larger earlier pass left behind must be wiped.
        // Zeroed indices form triangles with all three corners at vertex 0, which cover no area.
        Array.Clear(verts, vertP, verts.Length - vertP);
        Array.Clear(norms, vertP, norms.Length - vertP);
        Array.Clear(uvs, vertP, uvs.Length - vertP);
        Array.Clear(tris, triP, tris.Length - triP);
        mesh.SetVertices(verts);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(tris);
        mesh.SetNormals(norms);
    }
}
