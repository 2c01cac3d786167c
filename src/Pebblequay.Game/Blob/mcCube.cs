using System.Runtime.CompilerServices;

namespace Pebblequay.Game;

/// <summary>
/// One lattice cell, a record in the mesher's cell array: its eight corners and twelve edges in the standard
/// marching-cubes numbering (corners 0-3 on the low-z face counter-clockwise from (i, j), 4-7 above them; edges 0-3
/// and 4-7 round those faces, 8-11 the z edges from corners 0-3). Corners and edges are named by their index in
/// the mesher's point and edge arrays, so neighbouring cells share the same records.
/// </summary>
public struct mcCube
{
    /// <summary>Indices in the mesher's <c>_edges</c> of the cell's twelve edges.</summary>
    public Int12 edges;

    /// <summary>Indices in the mesher's <c>_points</c> of the cell's eight corners.</summary>
    public Int8 points;

    /// <summary>The pass that last visited the cell.</summary>
    public int cntr;

    public int px, py, pz;

    public mcCube(int px, int py, int pz)
    {
        this.px = px;
        this.py = py;
        this.pz = pz;
    }

    [InlineArray(12)]
    public struct Int12
    {
        private int element;
    }

    [InlineArray(8)]
    public struct Int8
    {
        private int element;
    }
}
