using Pebblequay.Game.Blob;

namespace Pebblequay.Game.Tests.Blob;

/// <summary>What every compute device must answer for the fixed metaball cases, and how two answers are compared.</summary>
internal static class MetaballAnswers
{
    public static (int x, int y, int z) CellOf(MetaballCheck.Case c, int index) =>
        (index % c.width, index / c.width % c.height, index / (c.width * c.height));

    /// <summary>The facts of each case that hold whatever the device: checked on the CPU device in-process and on the window's device.</summary>
    public static void AssertFacts(MetaballCheck.Case c, int vertices, GPUEdgeVertices[] answer)
    {
        Assert.Equal(c.width * c.height * c.depth, answer.Length);
        switch (c.name)
        {
            case "all inside":
                // Every cell was written: the buffer started out all zero.
                Assert.All(answer, r => Assert.Equal(255, r.index));
                Assert.Equal(0, vertices);
                break;
            case "emptied":
                Assert.All(answer, r => Assert.Equal(0, r.index));
                Assert.Equal(0, vertices);
                break;
            case "corner":
                {
                    int at = 3 + 8 * (3 + 8 * 3);
                    Assert.Equal(1, answer[at].index);
                    // The eight cells round the lattice point each hold one corner inside: one triangle each.
                    Assert.Equal(8, answer.Count(r => r.index != 0));
                    Assert.Equal(8 * 3, vertices);
                    var corner = MetaballCheck.cornerOfCell333;
                    float cell = 1f / 8f;
                    // The crossings on edges 0 (+x), 3 (+y) and 8 (+z) from corner 0: the field falls so steeply from the
                    // ball's centre that linear interpolation puts them near the far corners.
                    foreach (var (point, axis) in new[] { (answer[at].edge0, Vector3.UnitX), (answer[at].edge3, Vector3.UnitY), (answer[at].edge8, Vector3.UnitZ) })
                    {
                        var along = point - corner;
                        Assert.InRange(Vector3.Dot(along, axis), 0.5f * cell, cell);
                        Assert.True((along - Vector3.Dot(along, axis) * axis).Length() < 1e-6f, $"{point} is off its edge");
                    }
                    break;
                }
            case "one group":
                {
                    // A lone ball of radius 0.3: a corner is inside exactly when it is nearer than 0.3.
                    int surface = 0;
                    for (int i = 0; i < answer.Length; i++)
                    {
                        var (x, y, z) = CellOf(c, i);
                        var centre = new Vector3(x / 8f - 0.5f, y / 8f - 0.5f, z / 8f - 0.5f);
                        int expected = 0;
                        for (int k = 0; k < 8; k++)
                        {
                            var corner = centre + new Vector3((k is 1 or 2 or 5 or 6) ? 1 : -1, (k is 2 or 3 or 6 or 7) ? 1 : -1, k >= 4 ? 1 : -1) * (0.5f / 8f);
                            if (corner.Length() < 0.3f) expected |= 1 << k;
                        }
                        Assert.True(expected == answer[i].index, $"cell ({x}, {y}, {z}): case {answer[i].index}, expected {expected}");
                        if (expected is not (0 or 255)) surface++;
                    }
                    Assert.True(surface > 50, $"{surface} surface cells");
                    Assert.True(vertices > 0 && vertices % 3 == 0);
                    break;
                }
            case "field":
                Assert.True(vertices > 300 && vertices % 3 == 0, $"{vertices} vertices");
                Assert.Contains(answer, r => r.index == 255);
                break;
            default:
                Assert.Fail($"no facts for the case \"{c.name}\"");
                break;
        }
    }

    /// <summary>Same cases everywhere, and the same point (within 1e-5) on every edge a case crosses.</summary>
    public static void AssertSame(string what, GPUEdgeVertices[] expected, GPUEdgeVertices[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        double worst = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].index == actual[i].index, $"{what}, cell {i}: case {actual[i].index}, expected {expected[i].index}");
            int mask = MetaballKernel.edgeMask[expected[i].index & 255];
            for (int e = 0; e < 12; e++)
            {
                if ((mask & (1 << e)) == 0) continue;
                var d = CubeGrid.findVertex(in expected[i], e) - CubeGrid.findVertex(in actual[i], e);
                worst = Math.Max(worst, Math.Max(Math.Abs(d.X), Math.Max(Math.Abs(d.Y), Math.Abs(d.Z))));
            }
        }
        Assert.True(worst <= 1e-5, $"{what}: edge points differ by up to {worst:E2}");
    }
}
