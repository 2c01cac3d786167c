namespace Pebblequay.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for the primitive factory. <see cref="Triangle"/> orders each triangle so
/// that it is clockwise seen from the side its vertex normals point to, which is the mesh's front.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private bool hasColors;

    public int count => positions.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(Color.white);
        return positions.Count - 1;
    }

    public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        hasColors = true;
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle of its own three vertices whose front faces away from <paramref name="inside"/>.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = Add(a, n, new Vector2(a.X, a.Z), color);
        Add(b, n, new Vector2(b.X, b.Z), color);
        Add(c, n, new Vector2(c.X, c.Z), color);
        triangles.Add(i);
        triangles.Add(i + 1);
        triangles.Add(i + 2);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh { name = name };
        m.SetVertices(positions.ToArray());
        m.SetNormals(normals.ToArray());
        m.SetUVs(uvs.ToArray());
        if (hasColors) m.SetColors(colors.ToArray());
        m.SetTriangles(triangles.ToArray());
        return m;
    }
}
