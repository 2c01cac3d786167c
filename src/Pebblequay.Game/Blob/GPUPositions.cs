using System.Runtime.InteropServices;

namespace Pebblequay.Game.Blob;

/// <summary>One cell's centre and its eight corners in the container's unit local space, as the kernel reads them (108 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GPUPositions
{
    public Vector3 centerPos;
    public Vector3 edge0Pos, edge1Pos, edge2Pos, edge3Pos, edge4Pos, edge5Pos, edge6Pos, edge7Pos;
}
