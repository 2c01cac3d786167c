namespace Pebblequay.Game;

/// <summary>
/// One lattice cell: its eight corners and twelve edges in the standard marching-cubes numbering
/// (corners 0-3 on the low-z face counter-clockwise from (i, j), 4-7 above them; edges 0-3 and 4-7 round
/// those faces, 8-11 the z edges from corners 0-3).
/// </summary>
public sealed class mcCube
{
    public readonly mcEdge[] edges = new mcEdge[12];
    public readonly mcPoint[] points = new mcPoint[8];

    /// <summary>The pass that last visited the cell.</summary>
    public int cntr;

    public int px, py, pz;

    public mcCube(int px, int py, int pz)
    {
        this.px = px;
        this.py = py;
        this.pz = pz;
    }
}
