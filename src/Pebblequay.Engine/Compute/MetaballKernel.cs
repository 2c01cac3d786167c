using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Pebblequay.Engine.Compute;

/// <summary>
/// The metaball field kernel "Calculate" of the program "Metaballs", in C#; the window's graphics device runs the
/// same kernel in GLSL, and both give the same cases and edge points on the same input. One thread per cell, 8 × 8 × 8
/// threads a group. Per cell it sums the field of every ball at each of the cell's eight corners, sets bit k of the
/// cell's case when corner k's value is above "threshold", and for every cell edge whose two corners lie on
/// different sides writes the point where the field crosses "threshold", linearly interpolated along the edge.
/// <para>
/// Field of one ball at point p: s·|s| with s = factor / |p - position|² (the squared distance kept above
/// <see cref="MinDistanceSquared"/>), so a ball of factor r² reaches 1 at distance r and falls off as the fourth
/// power of the distance (drops stay drops instead of melting into one cloud), and a negative factor carves.
/// </para>
/// Buffers (records of 32-bit words, tightly packed): "positions", 27 floats a cell (centre, then corners 0 to 7);
/// "metaballs", 4 floats a ball (factor, x, y, z), the first "numMetaballs" used; "edgeMap", 8 corner offsets of 3
/// floats; "edgeVertices", 37 words a cell (the case as an int, then the points on edges 0 to 11). Parameters:
/// "numMetaballs", "width", "height" (int), "threshold" (float). Cell (x, y, z) is record x + width·(y + height·z).
/// </summary>
public sealed unsafe class MetaballKernel : CpuKernel
{
    public const string ProgramName = "Metaballs";
    public const string KernelName = "Calculate";
    public const string Positions = "positions", Metaballs = "metaballs", EdgeMap = "edgeMap", EdgeVertices = "edgeVertices";
    public const string NumMetaballs = "numMetaballs", Width = "width", Height = "height", Threshold = "threshold";

    /// <summary>Words of one record in each buffer.</summary>
    public const int PositionWords = 27, BallWords = 4, EdgeMapWords = 24, OutputWords = 37;

    public const int GroupSide = 8;

    /// <summary>A corner this close to a ball's centre takes the ball's field at this squared distance.</summary>
    public const float MinDistanceSquared = 1e-12f;

    private static readonly string[] buffers = [Positions, Metaballs, EdgeMap, EdgeVertices];

    /// <summary>The two corners of each cell edge, the lower first, in the standard marching-cubes numbering.</summary>
    public static ReadOnlySpan<byte> EdgeCornerA => [0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3];
    public static ReadOnlySpan<byte> EdgeCornerB => [1, 2, 3, 0, 5, 6, 7, 4, 4, 5, 6, 7];

    /// <summary>Per case: the edges whose two corners lie on different sides (the standard edge table, derived).</summary>
    public static readonly ushort[] edgeMask = BuildEdgeMask();

    // This dispatch: the buffers' words, the balls as separate coordinate arrays, the grid and the threshold.
    private float* positions;
    private int* output;
    private float[] ballX = new float[8], ballY = new float[8], ballZ = new float[8], ballF = new float[8];
    private int balls, width, height, cellLimit, groupsX, groupsY;
    private float threshold;

    public override string name => KernelName;

    public override IReadOnlyList<string> bufferNames => buffers;

    public override void Begin(CpuComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var pos = shader.Buffer(kernel, Positions)!;
        var ballBuffer = shader.Buffer(kernel, Metaballs)!;
        var outBuffer = shader.Buffer(kernel, EdgeVertices)!;
        if (pos.stride != PositionWords * 4 || ballBuffer.stride != BallWords * 4 || outBuffer.stride != OutputWords * 4)
            throw new InvalidOperationException($"\"{ProgramName}\" expects records of {PositionWords * 4}, {BallWords * 4} and {OutputWords * 4} bytes");
        positions = (float*)Unsafe.AsPointer(ref pos.bytes[0]);
        output = (int*)Unsafe.AsPointer(ref outBuffer.bytes[0]);
        cellLimit = Math.Min(pos.count, outBuffer.count);
        width = shader.GetInt(Width);
        height = shader.GetInt(Height);
        threshold = shader.GetFloat(Threshold);
        this.groupsX = groupsX;
        this.groupsY = groupsY;

        // More balls than the buffer holds cannot be read; the caller clamps and says so.
        balls = Math.Clamp(shader.GetInt(NumMetaballs), 0, ballBuffer.count);
        if (ballX.Length < balls)
        {
            int n = Math.Max(balls, 2 * ballX.Length);
            ballX = new float[n];
            ballY = new float[n];
            ballZ = new float[n];
            ballF = new float[n];
        }
        var words = ballBuffer.As<float>();
        for (int b = 0; b < balls; b++)
        {
            ballF[b] = words[b * BallWords];
            ballX[b] = words[b * BallWords + 1];
            ballY[b] = words[b * BallWords + 2];
            ballZ[b] = words[b * BallWords + 3];
        }
    }

    public override void End()
    {
        positions = null;
        output = null;
    }

    public override void Run(int from, int to)
    {
        bool wide = Vector256.IsHardwareAccelerated;
        for (int g = from; g < to; g++)
        {
            int gx = g % groupsX, rest = g / groupsX;
            int gy = rest % groupsY, gz = rest / groupsY;
            int x0 = gx * GroupSide, y0 = gy * GroupSide, z0 = gz * GroupSide;
            int x1 = Math.Min(x0 + GroupSide, width), y1 = Math.Min(y0 + GroupSide, height);
            for (int z = z0; z < z0 + GroupSide; z++)
                for (int y = y0; y < y1; y++)
                {
                    long row = (long)width * (y + (long)height * z);
                    for (int x = x0; x < x1; x++)
                    {
                        long c = row + x;
                        if (c >= cellLimit) continue;
                        if (wide) CellWide(c);
                        else Cell(positions, output, c, ballX, ballY, ballZ, ballF, balls, threshold);
                    }
                }
        }
    }

    /// <summary>One cell, the eight corners side by side in the lanes of one vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CellWide(long c)
    {
        float* p = positions + c * PositionWords + 3;
        var cx = Vector256.Create(p[0], p[3], p[6], p[9], p[12], p[15], p[18], p[21]);
        var cy = Vector256.Create(p[1], p[4], p[7], p[10], p[13], p[16], p[19], p[22]);
        var cz = Vector256.Create(p[2], p[5], p[8], p[11], p[14], p[17], p[20], p[23]);
        var sum = Vector256<float>.Zero;
        var floor = Vector256.Create(MinDistanceSquared);
        for (int b = 0; b < balls; b++)
        {
            var dx = cx - Vector256.Create(ballX[b]);
            var dy = cy - Vector256.Create(ballY[b]);
            var dz = cz - Vector256.Create(ballZ[b]);
            var d2 = Vector256.Max(dx * dx + dy * dy + dz * dz, floor);
            var t = Vector256.Create(ballF[b]) / d2;
            sum += t * Vector256.Abs(t);
        }
        int cube = (int)Vector256.ExtractMostSignificantBits(Vector256.GreaterThan(sum, Vector256.Create(threshold)));
        float* values = stackalloc float[8];
        sum.Store(values);
        WriteRecord(p, values, cube, threshold, output + c * OutputWords);
    }

    /// <summary>One cell, corner after corner: the same sums in the same order as the vector path.</summary>
    internal static void Cell(float* positions, int* output, long c, float[] bx, float[] by, float[] bz, float[] bf, int balls, float threshold)
    {
        float* p = positions + c * PositionWords + 3;
        float* values = stackalloc float[8];
        int cube = 0;
        for (int k = 0; k < 8; k++)
        {
            float x = p[3 * k], y = p[3 * k + 1], z = p[3 * k + 2];
            float sum = 0f;
            for (int b = 0; b < balls; b++)
            {
                float dx = x - bx[b], dy = y - by[b], dz = z - bz[b];
                float d2 = MathF.Max(dx * dx + dy * dy + dz * dz, MinDistanceSquared);
                float t = bf[b] / d2;
                sum += t * MathF.Abs(t);
            }
            values[k] = sum;
            if (sum > threshold) cube |= 1 << k;
        }
        WriteRecord(p, values, cube, threshold, output + c * OutputWords);
    }

    /// <summary>Writes the case and, for every edge it crosses, the crossing point. Other edge slots keep what they held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteRecord(float* corners, float* values, int cube, float threshold, int* record)
    {
        record[0] = cube;
        int mask = edgeMask[cube];
        if (mask == 0) return;
        float* points = (float*)(record + 1);
        var ca = EdgeCornerA;
        var cb = EdgeCornerB;
        for (int e = 0; e < 12; e++)
        {
            if ((mask & (1 << e)) == 0) continue;
            int a = ca[e], b = cb[e];
            float va = values[a], vb = values[b];
            float mu = (threshold - va) / (vb - va);
            float* pa = corners + 3 * a, pb = corners + 3 * b;
            points[3 * e] = pa[0] + mu * (pb[0] - pa[0]);
            points[3 * e + 1] = pa[1] + mu * (pb[1] - pa[1]);
            points[3 * e + 2] = pa[2] + mu * (pb[2] - pa[2]);
        }
    }

    /// <summary>
    /// The same kernel as a plain pass over every cell on the calling thread, corner after corner and ball after
    /// ball, with no vectors: the yardstick the device is measured against, and a check of it.
    /// </summary>
    public static void RunScalar(CpuComputeBuffer positions, CpuComputeBuffer metaballs, CpuComputeBuffer edgeVertices,
        int numMetaballs, int width, int height, int depth, float threshold)
    {
        int balls = Math.Clamp(numMetaballs, 0, metaballs.count);
        var words = metaballs.As<float>();
        float[] bx = new float[balls], by = new float[balls], bz = new float[balls], bf = new float[balls];
        for (int b = 0; b < balls; b++)
        {
            bf[b] = words[b * BallWords];
            bx[b] = words[b * BallWords + 1];
            by[b] = words[b * BallWords + 2];
            bz[b] = words[b * BallWords + 3];
        }
        long cells = Math.Min((long)width * height * depth, Math.Min(positions.count, edgeVertices.count));
        fixed (byte* pos = positions.bytes)
        fixed (byte* outp = edgeVertices.bytes)
            for (long c = 0; c < cells; c++) Cell((float*)pos, (int*)outp, c, bx, by, bz, bf, balls, threshold);
    }

    private static ushort[] BuildEdgeMask()
    {
        var masks = new ushort[256];
        for (int cube = 0; cube < 256; cube++)
        {
            int m = 0;
            for (int e = 0; e < 12; e++)
                if ((((cube >> EdgeCornerA[e]) ^ (cube >> EdgeCornerB[e])) & 1) != 0) m |= 1 << e;
            masks[cube] = (ushort)m;
        }
        return masks;
    }
}
