namespace Pebblequay.Game.Blob;

/// <summary>
/// One lattice edge, as a record taken from the mesher's flat lattice (<c>MCBlob.edge</c>). The lattice keeps one
/// slot per edge, shared by every cell around it, so a surface crossing is computed once per pass and its vertex is
/// shared by all triangles that meet it.
/// </summary>
public struct mcEdge
{
    /// <summary>Where the surface crosses the edge in pass <see cref="cntr"/>.</summary>
    public Vector3 v3;

    /// <summary>That crossing's index in the pass's vertex list.</summary>
    public int vi;

    public int cntr;

    /// <summary>The axis the edge runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int axisI;

    public mcEdge(int axisI) => this.axisI = axisI;
}
