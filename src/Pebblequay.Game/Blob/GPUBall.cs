using System.Runtime.InteropServices;

namespace Pebblequay.Game.Blob;

/// <summary>One metaball as the kernel reads it: its factor and its position in the container's local space (16 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GPUBall
{
    public float factor;
    public Vector3 position;
}
