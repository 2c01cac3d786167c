using System.Runtime.InteropServices;

namespace Pebblequay.Game.Blob;

/// <summary>
/// The kernel's answer for one cell (148 bytes): its marching-cubes case (bit k set for corner k inside) and the
/// surface point on each cell edge. Only the edges the case crosses hold this frame's points.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GPUEdgeVertices
{
    public int index;
    public Vector3 edge0, edge1, edge2, edge3, edge4, edge5, edge6, edge7, edge8, edge9, edge10, edge11;
}
