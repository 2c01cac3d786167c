
namespace Pebblequay.Game.Tests.Blob;

/// <summary>Small blob scenes for the mesher tests: a mesher object with a filter and renderer, and collider children.</summary>
internal static class BlobFixture
{
    /// <summary>A slime body of five parts of radius 0.08 on a ring of radius 0.12, slightly uneven in height.</summary>
    public static readonly (Vector3 at, float radius)[] fivePartSlime =
    [
        (new Vector3(0.12f, 0.00f, 0.00f), 0.08f),
        (new Vector3(0.037f, 0.03f, 0.114f), 0.08f),
        (new Vector3(-0.097f, -0.02f, 0.071f), 0.08f),
        (new Vector3(-0.097f, 0.01f, -0.071f), 0.08f),
        (new Vector3(0.037f, -0.03f, -0.114f), 0.08f),
    ];

    public static MCBlob Build(Runtime rt, params (Vector3 at, float radius)[] parts)
    {
        return rt.Construct(() =>
        {
            var go = new GameObject("Blob");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            var blob = go.AddComponent<MCBlob>();
            foreach (var p in parts) blob.BlobObjectsLocations.Add(AddPart(go, p.at, p.radius));
            return blob;
        });
    }

    public static SphereCollider AddPart(GameObject owner, Vector3 at, float radius)
    {
        var part = new GameObject("Part");
        part.transform.SetParent(owner.transform, false);
        part.transform.localPosition = at;
        var c = part.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    public static Mesh MeshOf(MCBlob blob) => blob.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>
    /// What a plain scan of every cell finds for the mesher's current field and isoLevel: the number of triangles
    /// the table gives all cells, and the number of lattice edges the surface crosses.
    /// </summary>
    public static (int triangles, int crossings) FullScan(MCBlob blob)
    {
        int nx = blob.dimX, ny = blob.dimY, nz = blob.dimZ;
        var inside = new bool[nx + 1, ny + 1, nz + 1];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int l = 0; l <= nz; l++)
                    inside[i, j, l] = blob.FieldAt(new Vector3((float)i / nx - 0.5f, (float)j / ny - 0.5f, (float)l / nz - 0.5f)) > blob.isoLevel;

        int crossings = 0;
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
                for (int l = 0; l <= nz; l++)
                {
                    if (i < nx && inside[i, j, l] != inside[i + 1, j, l]) crossings++;
                    if (j < ny && inside[i, j, l] != inside[i, j + 1, l]) crossings++;
                    if (l < nz && inside[i, j, l] != inside[i, j, l + 1]) crossings++;
                }

        int[] di = [0, 1, 1, 0, 0, 1, 1, 0], dj = [0, 0, 1, 1, 0, 0, 1, 1], dl = [0, 0, 0, 0, 1, 1, 1, 1];
        var tri = MarchingCubesTables.triTable;
        int triangles = 0;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int l = 0; l < nz; l++)
                {
                    int c = 0;
                    for (int k = 0; k < 8; k++)
                        if (inside[i + di[k], j + dj[k], l + dl[k]]) c |= 1 << k;
                    for (int k = 0; tri[c * 16 + k] != -1; k += 3) triangles++;
                }
        return (triangles, crossings);
    }

    /// <summary>The mesh's triangles, without the cleared (all-zero) slots.</summary>
    public static List<(int a, int b, int c)> LiveTriangles(Mesh mesh)
    {
        var t = mesh.triangles;
        var list = new List<(int, int, int)>();
        for (int k = 0; k + 2 < t.Length; k += 3)
            if (t[k] != t[k + 1] && t[k + 1] != t[k + 2] && t[k] != t[k + 2]) list.Add((t[k], t[k + 1], t[k + 2]));
        return list;
    }

    public readonly record struct Topology(int vertices, int edges, int faces, int components, int unpairedEdges, int overusedEdges)
    {
        public int euler => vertices - edges + faces;
    }

    /// <summary>
    /// Edge pairing of a triangle list: an edge a→b is paired when exactly one triangle has a→b and exactly one has b→a
    /// (closed and consistently oriented). Also counts the connected pieces.
    /// </summary>
    public static Topology Analyse(List<(int a, int b, int c)> tris)
    {
        var directed = new Dictionary<(int, int), int>();
        void Add(int a, int b) => directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
        var parent = new Dictionary<int, int>();
        int Find(int v)
        {
            while (parent[v] != v) v = parent[v] = parent[parent[v]];
            return v;
        }
        void Union(int a, int b) => parent[Find(a)] = Find(b);

        foreach (var (a, b, c) in tris)
        {
            Add(a, b);
            Add(b, c);
            Add(c, a);
            foreach (var v in new[] { a, b, c }) parent.TryAdd(v, v);
            Union(a, b);
            Union(b, c);
        }

        int unpaired = 0, overused = 0;
        var undirected = new HashSet<(int, int)>();
        foreach (var ((a, b), n) in directed)
        {
            if (n > 1) overused++;
            if (directed.GetValueOrDefault((b, a)) != 1) unpaired++;
            undirected.Add(a < b ? (a, b) : (b, a));
        }
        int components = parent.Keys.ToArray().Count(v => Find(v) == v);
        return new Topology(parent.Count, undirected.Count, tris.Count, components, unpaired, overused);
    }
}
