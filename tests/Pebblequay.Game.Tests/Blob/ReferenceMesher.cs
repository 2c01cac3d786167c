
/*
 * Builds a marching-cubes mesh of the surface where the summed blob field crosses iso. Mesh
 * marches down z from each blob until Cell reports a surface, and Walk then spreads from there
 * through face neighbours, with Cell adding vertices and triangles as it goes. Field values,
 * visited cells and edge vertices are kept on the instance, so a second call to Mesh adds no
 * geometry and only redoes the normals and texture coordinates. The visiting order decides the
 * vertex and triangle order, so changing it changes the result.
 */
namespace Pebblequay.Game.Tests.Blob;

/// <summary>
/// The slime mesher written the plain way, for comparing against: one record per lattice point and edge, a lazy
/// scalar field, a recursive-order walk over cells, each crossing made once, normals and texture coordinates one
/// vertex at a time. Whatever the game's mesher does to be fast, its mesh must equal this one bit for bit.
/// </summary>
internal sealed class ReferenceMesher
{
    /// <summary>
    /// Corner k of a cell lies at these offsets from its lattice point, so corner 6 is (1, 1, 1).
    /// Edge e joins corners edgeA[e] and edgeB[e] along axis edgeAxis[e]. The numbering must match
    /// the marching-cubes tables.
    /// </summary>
    private static readonly int[] cornerI = [0, 1, 1, 0, 0, 1, 1, 0];
    private static readonly int[] cornerJ = [0, 0, 1, 1, 0, 0, 1, 1];
    private static readonly int[] cornerL = [0, 0, 0, 0, 1, 1, 1, 1];
    private static readonly int[] edgeA = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3];
    private static readonly int[] edgeB = [1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7];
    private static readonly int[] edgeAxis = [0, 1, 0, 1, 0, 1, 0, 1, 2, 2, 2, 2];
    /// <summary>
    /// Floor for distances, so a point on a blob's centre gives a large finite value instead of a
    /// division by zero.
    /// </summary>
    private const float minDistance = 1e-6f;

    private readonly int nx, ny, nz;
    private readonly Vector4[] blobs;
    private readonly float iso;
    private readonly float?[,,] field;
    private readonly bool[,,] visited;
    private readonly Dictionary<(int, int, int, int), int> edgeVertex = new();
    private readonly List<Vector3> verts = new();
    private readonly List<int> tris = new();

    public ReferenceMesher(int nx, int ny, int nz, Vector4[] blobs, float iso)
    {
        this.nx = nx;
        this.ny = ny;
        this.nz = nz;
        this.blobs = blobs;
        this.iso = iso;
        field = new float?[nx + 1, ny + 1, nz + 1];
        visited = new bool[nx, ny, nz];
    }

    /// <summary>The mesh arrays a pass writes, at the mesher's fixed sizes, for an object with this local-to-world transform.</summary>
    public (Vector3[] v, Vector3[] n, Vector2[] uv, int[] t) Mesh(Matrix4x4 localToWorld)
    {
        foreach (var r in blobs)
        {
            // Maps -0.5..0.5 to cell numbers. The cast truncates towards zero, so a blob slightly
            // below -0.5 still starts in cell 0: with 8 cells, -0.55 gives -0.4 and then 0.
            int x = (int)((r.X + 0.5f) * nx), y = (int)((r.Y + 0.5f) * ny), z = (int)((r.Z + 0.5f) * nz);
            for (; z >= 0; z--)
            {
                if (!Inside(x, y, z) || visited[x, y, z]) break;
                visited[x, y, z] = true;
                if (Cell(x, y, z))
                {
                    Walk(x, y, z);
                    break;
                }
            }
        }

        int cells = nx * ny * nz;
        // The sizes are fixed by the cell count: 512 cells give 73 vertices and 384 indices.
        // Entries past the end of the surface stay zero, and a surface too large for the arrays
        // throws.
        var v = new Vector3[cells / 7];
        var n = new Vector3[cells / 7];
        var uv = new Vector2[cells / 7];
        var t = new int[3 * cells / 4];
        for (int k = 0; k < verts.Count; k++)
        {
            v[k] = verts[k];
            n[k] = Normal(verts[k]);
            var q = Vector3.Transform(n[k], localToWorld);
            float len = q.Length();
            // A zero vector stays zero and so maps to the middle, (0.5, 0.5).
            q = len > 0f ? q / len : Vector3.Zero;
            uv[k] = new Vector2((q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        }
        tris.CopyTo(t);
        return (v, n, uv, t);
    }

    private bool Inside(int x, int y, int z) => x >= 0 && y >= 0 && z >= 0 && x < nx && y < ny && z < nz;

    private void Walk(int x, int y, int z)
    {
        int[] dx = [1, -1, 0, 0, 0, 0], dy = [0, 0, 1, -1, 0, 0], dz = [0, 0, 0, 0, 1, -1];
        // The recursion's order, kept on a list so a large body cannot exhaust the test thread's stack.
        var stack = new Stack<(int x, int y, int z, int next)>();
        stack.Push((x, y, z, 0));
        while (stack.Count > 0)
        {
            var (cx, cy, cz, d) = stack.Pop();
            if (d == 6) continue;
            // The cell goes back with its next direction before the neighbour is pushed on top, so
            // the neighbour's whole branch finishes first, as in a recursive call.
            stack.Push((cx, cy, cz, d + 1));
            int ax = cx + dx[d], ay = cy + dy[d], az = cz + dz[d];
            if (!Inside(ax, ay, az) || visited[ax, ay, az]) continue;
            visited[ax, ay, az] = true;
            if (Cell(ax, ay, az)) stack.Push((ax, ay, az, 0));
        }
    }

    private static float Coord(int i, int cells) => (float)i / cells - 0.5f;

    private Vector3 Position(int i, int j, int l) => new(Coord(i, nx), Coord(j, ny), Coord(l, nz));

    private float Value(int i, int j, int l) => field[i, j, l] ??= Field(Position(i, j, l));

    private float Field(Vector3 p)
    {
        float sum = 0f;
        foreach (var r in blobs)
        {
            float dx = p.X - r.X, dy = p.Y - r.Y, dz = p.Z - r.Z;
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            sum += r.W / (d < minDistance ? minDistance : d);
        }
        return sum;
    }

    private Vector3 Normal(Vector3 p)
    {
        float x = 0f, y = 0f, z = 0f;
        foreach (var r in blobs)
        {
            float dx = p.X - r.X, dy = p.Y - r.Y, dz = p.Z - r.Z;
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            if (d < minDistance) d = minDistance;
            float w = 0.5f * r.W / (d * d * d);
            x += dx * w;
            y += dy * w;
            z += dz * w;
        }
        float len = MathF.Sqrt(x * x + y * y + z * z);
        // The negated test also catches NaN, which would pass a plain comparison with zero.
        if (!(len > 0f) || float.IsInfinity(len)) return Vector3.UnitY;
        return new Vector3(x / len, y / len, z / len);
    }

    private bool Cell(int i, int j, int l)
    {
        int c = 0;
        // A value equal to iso counts as outside.
        for (int k = 0; k < 8; k++)
            if (Value(i + cornerI[k], j + cornerJ[k], l + cornerL[k]) > iso) c |= 1 << k;
        int mask = MarchingCubesTables.edgeTable[c];
        if (mask == 0) return false;
        var vertex = new int[12];
        for (int e = 0; e < 12; e++)
        {
            if ((mask & 1 << e) == 0) continue;
            int a = edgeA[e], b = edgeB[e], axis = edgeAxis[e];
            // An edge is named by its lower corner and its axis, so neighbouring cells share it.
            int lo = (cornerI[a] + cornerJ[a] + cornerL[a]) <= (cornerI[b] + cornerJ[b] + cornerL[b]) ? a : b;
            // Edge 2 runs from corner 2 to corner 3, so its key is (i, j + 1, l, 0), the same as
            // edge 0 of the cell at j + 1.
            var key = (i + cornerI[lo], j + cornerJ[lo], l + cornerL[lo], axis);
            if (!edgeVertex.TryGetValue(key, out int vi))
            {
                float fa = Value(i + cornerI[a], j + cornerJ[a], l + cornerL[a]);
                float fb = Value(i + cornerI[b], j + cornerJ[b], l + cornerL[b]);
                var pa = Position(i + cornerI[a], j + cornerJ[a], l + cornerL[a]);
                var pb = Position(i + cornerI[b], j + cornerJ[b], l + cornerL[b]);
                // The ends lie on opposite sides of iso, so they differ. The first cell to reach
                // an edge sets the direction of interpolation, and with it the rounding.
                float mu = (iso - fa) / (fb - fa);
                var p = pa;
                if (axis == 0) p.X = pa.X + mu * (pb.X - pa.X);
                else if (axis == 1) p.Y = pa.Y + mu * (pb.Y - pa.Y);
                else p.Z = pa.Z + mu * (pb.Z - pa.Z);
                vi = edgeVertex[key] = verts.Count;
                verts.Add(p);
            }
            vertex[e] = vi;
        }
        var row = MarchingCubesTables.triTable;
        // Rows hold 16 entries and end at -1. Each triangle is added backwards, which flips its
        // winding: 0 8 3 becomes 3 8 0.
        for (int k = c * 16; row[k] != -1; k += 3)
        {
            tris.Add(vertex[row[k + 2]]);
            tris.Add(vertex[row[k + 1]]);
            tris.Add(vertex[row[k]]);
        }
        return true;
    }
}
