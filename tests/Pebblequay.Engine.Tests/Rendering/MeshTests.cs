namespace Pebblequay.Engine.Tests.Rendering;

public class MeshTests
{
    private static Vector3 V(float x) => new(x, x + 1f, x + 2f);

    [Fact]
    public void A_head_write_leaves_the_array_at_its_length_with_only_the_head_set_whatever_was_written_before()
    {
        var mesh = new Mesh();
        int version = mesh.version;
        // A whole-array write, then shorter and longer heads: each leaves exactly its head and zeros after it.
        mesh.SetVertices([V(1), V(2), V(3), V(4), V(5), V(6)]);
        var array = mesh.vertices;
        foreach (int n in new[] { 4, 1, 5, 0, 6, 2 })
        {
            var head = Enumerable.Range(10, n).Select(k => V(k)).ToArray();
            mesh.SetVertices(head, 6);
            Assert.Same(array, mesh.vertices);
            Assert.Equal(head.Concat(Enumerable.Repeat(Vector3.Zero, 6 - n)), mesh.vertices);
        }
        Assert.Equal(version + 7, mesh.version);

        // Triangles, normals and texture coordinates the same way; a new length makes a new, clear array.
        mesh.SetTriangles([7, 7, 7, 7], 4);
        mesh.SetTriangles([1, 2], 8);
        Assert.Equal(new[] { 1, 2, 0, 0, 0, 0, 0, 0 }, mesh.triangles);
        mesh.RecalculateNormals();
        mesh.SetNormals([Vector3.UnitX], mesh.vertexCount);
        Assert.Equal(new[] { Vector3.UnitX }.Concat(Enumerable.Repeat(Vector3.Zero, 5)), mesh.normals);
        mesh.SetUVs([Vector2.One, Vector2.One, Vector2.One], 3);
        mesh.SetUVs([], 3);
        Assert.All(mesh.uv, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUVs([Vector2.One, Vector2.One], 1));
    }

    public static TheoryData<int[], int> DrawnIndices => new()
    {
        { [], 0 },
        { [0, 0, 0, 0, 0, 0], 0 },
        // A real triangle may start at vertex 0, and one (0, 0, 0) between real ones is kept with them.
        { [0, 1, 2], 3 },
        { [0, 0, 1, 0, 0, 0], 3 },
        { [2, 1, 0, 0, 0, 0, 3, 4, 5, 0, 0, 0, 0, 0, 0], 9 },
        // A last triangle cut short is not a triangle.
        { [1, 2, 3, 4], 3 },
    };

    [Theory]
    [MemberData(nameof(DrawnIndices))]
    public void Only_the_cleared_triangles_after_the_last_real_one_are_left_out_of_the_drawing(int[] triangles, int drawn)
    {
        Assert.Equal(drawn, Mesh.DrawnIndexCount(triangles));
        // A blob body's head write: its whole triangles, then cleared slots up to its fixed length.
        var mesh = new Mesh();
        mesh.SetTriangles(triangles.AsSpan(0, triangles.Length - triangles.Length % 3), triangles.Length + 30);
        Assert.Equal(drawn, mesh.drawnIndexCount);
    }
}
