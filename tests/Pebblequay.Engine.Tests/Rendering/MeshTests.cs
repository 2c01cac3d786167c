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
}
