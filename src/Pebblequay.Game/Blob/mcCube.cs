using System.Runtime.CompilerServices;

namespace Pebblequay.Game.Blob;

/// <summary>
/// One lattice cell, as a record taken from the mesher's flat lattice (<c>MCBlob.cube</c>): its eight corners and twelve edges in the standard
/// marching-cubes numbering (corners 0-3 on the low-z face counter-clockwise from (i, j), 4-7 above them; edges 0-3
/// and 4-7 round those faces, 8-11 the z edges from corners 0-3). Corners and edges are named by their index in
/// the mesher's point and edge arrays, so neighbouring cells share the same records.
/// </summary>
public struct mcCube
{
    /// <summary>Indices in the mesher's edge store (<c>MCBlob.edge</c>) of the cell's twelve edges.</summary>
    public Int12 edges;

    /// <summary>Indices in the mesher's point store (<c>MCBlob.point</c>) of the cell's eight corners.</summary>
    public Int8 points;

    /// <summary>The mesher's current pass when that pass has visited the cell, else 0.</summary>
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
