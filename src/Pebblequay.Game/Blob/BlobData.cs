namespace Pebblequay.Game.Blob;

/// <summary>
/// Scene component that hands the marching-cubes tables to scene data and tools. The meshers read the compiled
/// constants in <see cref="MarchingCubesTables"/> directly; this copy exists so other scene code can reach them.
/// </summary>
public sealed class BlobData : Behaviour
{
    public static BlobData? instance;

    /// <summary>256 cases × 16 entries: triangles as edge-number triples, each row closed by -1.</summary>
    public int[,] triTable = BuildTriTable();

    /// <summary>256 cases: the mask of the edges the surface crosses.</summary>
    public int[] edgeTable = MarchingCubesTables.edgeTable.ToArray();

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static int[,] BuildTriTable()
    {
        var t = new int[MarchingCubesTables.caseCount, MarchingCubesTables.rowLength];
        var src = MarchingCubesTables.triTable;
        for (int c = 0; c < MarchingCubesTables.caseCount; c++)
            for (int k = 0; k < MarchingCubesTables.rowLength; k++)
                t[c, k] = src[c * MarchingCubesTables.rowLength + k];
        return t;
    }
}
