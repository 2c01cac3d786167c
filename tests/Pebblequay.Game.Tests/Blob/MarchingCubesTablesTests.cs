
/*
 * Works out which cube edges each of the 256 marching-cubes cases must cross and holds both lookup
 * tables to that, then checks that a created BlobData serves the same values.
 */
namespace Pebblequay.Game.Tests.Blob;

public class MarchingCubesTablesTests
{
    // Edge e joins these corners; a case's mask must hold exactly the edges whose corners differ in inside-ness.
    private static readonly int[] edgeA = [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3];
    /// <summary>
    /// Edges 0-3 and 4-7 each ring four corners, so edge 3 closes from corner 3 back to 0; edges
    /// 8-11 join corner i to i + 4.
    /// </summary>
    private static readonly int[] edgeB = [1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7];

    [Fact]
    public void Every_case_masks_its_sign_changes_and_its_triangles_use_exactly_those_edges()
    {
        var edgeTable = MarchingCubesTables.edgeTable;
        var triTable = MarchingCubesTables.triTable;
        Assert.Equal(256, edgeTable.Length);
        Assert.Equal(256 * 16, triTable.Length);
        for (int c = 0; c < 256; c++)
        {
            // Bit n of c puts corner n inside: case 1 differs across edges 0, 3 and 8, giving 1 +
            // 8 + 256 = 265.
            int expected = 0;
            for (int e = 0; e < 12; e++)
                if (((c >> edgeA[e]) & 1) != ((c >> edgeB[e]) & 1)) expected |= 1 << e;
            Assert.Equal(expected, edgeTable[c]);

            var row = triTable.Slice(c * 16, 16);
            // Only a -1 at the start of a triple ends the row; one inside a triple would set bit
            // 31 and fail the mask comparison.
            int used = 0, k = 0;
            for (; row[k] != -1; k += 3)
                for (int j = 0; j < 3; j++) used |= 1 << row[k + j];
            Assert.True(k <= 15, $"case {c} has more than five triangles");
            for (; k < 16; k++) Assert.Equal(-1, row[k]);
            Assert.Equal(edgeTable[c], used);
        }
    }

    [Fact]
    public void BlobData_is_reachable_once_created_and_exposes_the_same_tables()
    {
        using var game = new TestRuntime(0, frameTime: 1f / 60);
        var rt = game.rt;
        var data = rt.Construct(() => new GameObject("BlobData").AddComponent<BlobData>());

        Assert.Same(data, BlobData.instance);
        Assert.Equal(MarchingCubesTables.edgeTable.ToArray(), data.edgeTable);
        Assert.Equal(256, data.triTable.GetLength(0));
        Assert.Equal(16, data.triTable.GetLength(1));
        // The flat table holds 16 slots per case, so [2, 3] matches index 35.
        for (int c = 0; c < 256; c++)
            for (int k = 0; k < 16; k++)
                Assert.Equal(MarchingCubesTables.triTable[c * 16 + k], data.triTable[c, k]);
    }
}
