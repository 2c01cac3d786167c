using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Pebblequay.Game.Blob;

// The meshing pass: seed, walk the surface, write the mesh. Nothing here allocates.
//
// The field and the normals are evaluated four lattice points or four vertices at a time with the same operations,
// in the same order, as FieldAt and calcNormal do for one: every lane rounds exactly as the one-at-a-time code, so
// the surface is bit for bit the same whichever path computed it.
public sealed partial class MCBlob
{
    // The pass's own methods are compiled fully optimised from their first call: the first seconds of a map (when
    // the runtime would still run them unoptimised) are as smooth as the rest.
    private const MethodImplOptions hot = MethodImplOptions.AggressiveOptimization;

    // A lattice point sitting exactly on a blob centre would divide by zero; closer than this counts as this close.
    private const float minDistance = 1e-6f;

    // The two corners of each cell edge, first corner first, in the standard numbering.
    private static ReadOnlySpan<byte> edgeCorners => [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    // The axis each cell edge runs along, and its corner nearer the lattice origin (whose point owns the edge record).
    private static ReadOnlySpan<byte> edgeAxis => [0, 1, 0, 1, 0, 1, 0, 1, 2, 2, 2, 2];
    private static ReadOnlySpan<byte> edgeLowCorner => [0, 1, 3, 0, 4, 5, 7, 4, 0, 1, 2, 3];

    // Per case, 16 to a row: the triangle table's edges with each triangle reversed (the table winds them the other way
    // round from our clockwise front faces), 0 past the row's end; and how many triangle indices the row holds.
    private static readonly byte[] cellTriangles = BuildCellTriangles(out cellTriangleIndices);
    private static readonly byte[] cellTriangleIndices;

    private static byte[] BuildCellTriangles(out byte[] counts)
    {
        var src = MarchingCubesTables.triTable;
        int len = MarchingCubesTables.rowLength;
        var rows = new byte[MarchingCubesTables.caseCount * len];
        counts = new byte[MarchingCubesTables.caseCount];
        for (int c = 0; c < MarchingCubesTables.caseCount; c++)
        {
            int k = 0;
            for (; src[c * len + k] != -1; k += 3)
            {
                rows[c * len + k] = (byte)src[c * len + k + 2];
                rows[c * len + k + 1] = (byte)src[c * len + k + 1];
                rows[c * len + k + 2] = (byte)src[c * len + k];
            }
            counts[c] = (byte)k;
        }
        return rows;
    }

    // Which corners of a cell lie one step up each axis from corner 0, as bit masks over the eight corners.
    private const int highXCorners = 0b0110_0110, highYCorners = 0b1100_1100, highZCorners = 0b1111_0000;

    /// <summary>
    /// One meshing pass, here and now: seed and walk the surface, write the mesh. Does nothing before the first
    /// <see cref="UpdateBlobs"/>, and leaves the mesh untouched when every input is bit for bit what the last
    /// written pass used (blob records, <see cref="isoLevel"/>, the lattice, the local-to-world transform, and the
    /// mesh itself, unreplaced and unwritten by anyone else): that pass would write exactly the same mesh.
    /// <para>
    /// A surface larger than the mesh holds is written in walk order up to the first triangle that would not fit
    /// (whole triangles only, never past an array); the rest of the pass is skipped and <see cref="overflowed"/> is set.
    /// </para>
    /// </summary>
    public void doFrame()
    {
        if (!BeginPass()) return;
        ComputePass();
        PublishPass();
    }

    // A pass in three steps, so the middle one can run off the main thread: BeginPass (main thread) takes the inputs
    // that live outside the mesher; ComputePass (any thread) touches only the mesher's own arrays, the blob records,
    // the constant tables and the mesher's own mesh (startEngine gives every mesher a mesh of its own, which nothing
    // else writes while the passes run); PublishPass (main thread) notes what the pass was made from.
    private float passIso;
    private Matrix4x4 passLocalToWorld;
    private Mesh? passMesh;

    /// <summary>Takes this pass's inputs; false when there is nothing to do (no blobs yet, or nothing changed).</summary>
    private bool BeginPass()
    {
        if (blobs is null) return false;
        passLocalToWorld = transform.localToWorldMatrix;
        passIso = isoLevel;
        passMesh = meshFilter!.mesh;
        if (SameInputsAsLastPass(passLocalToWorld, passMesh)) return false;
        if (pctr == int.MaxValue) pctr = 0;
        pctr++;
        return true;
    }

    // The lattice and stamp of the pass under way, set for the pass on the thread running it.
    private MesherLattice lat = null!;
    private int stamp;
    private uint passTag;
    private byte mark;

    [MethodImpl(hot)]
    private void ComputePass()
    {
        var l = MesherLattice.ForThisThread;
        int nx = _dimX, ny = _dimY, nz = _dimZ;
        l.Fit((nx + 1) * (ny + 1) * (nz + 1), nx * ny * nz, BoxFloats(nx, ny, nz), CaseBlocks(nx, ny, nz), outVerts, outIndices);
        lat = l;
        stamp = l.NextStamp();
        mark = l.cellMark;
        passTag = MesherLattice.TagOf(l.edgeTag);
        vertP = 0;
        triP = 0;
        overflowed = false;
        if (windowPlanned) SetWindow(planX0, planY0, planZ0, planX1 - planX0, planY1 - planY0, planZ1 - planZ0);
        else SetWindow(0, 0, 0, nx, ny, nz);
        SampleBox(l);
        ClassifyWindow(l);
        escaped = false;
        march();
        if (escaped)
        {
            // The surface reached past the window (a body that moved far, a new seed search): the whole pass again,
            // over the whole lattice.
            SetWindow(0, 0, 0, nx, ny, nz);
            ClassifyWindow(l);
            stamp = l.NextStamp();
            mark = l.cellMark;
            passTag = MesherLattice.TagOf(l.edgeTag);
            vertP = 0;
            triP = 0;
            overflowed = false;
            escaped = false;
            march();
        }
        ClearRowMarks();
        var (lo, hi) = makeNormals();
        PlanBox(lo, hi);
        PlanWindow(lo, hi);
        renderMesh(passLocalToWorld);
        var mesh = passMesh!;
        // Only the pass's own part is copied; the mesh clears the rest of its fixed-size arrays itself.
        mesh.SetVertices(l.fv.AsSpan(0, vertP), outVerts);
        mesh.SetUVs(l.fuv.AsSpan(0, vertP), outVerts);
        mesh.SetTriangles(l.ft.AsSpan(0, triP), outIndices);
        mesh.SetNormals(l.fn.AsSpan(0, vertP), outVerts);
        lastLattice = l;
        lastStamp = stamp;
        lastTag = passTag;
        lastMark = mark;
        (lastWinX0, lastWinY0, lastWinZ0, lastWinCX, lastWinCY, lastWinCZ) = (winX0, winY0, winZ0, winCX, winCY, winCZ);
        lastGeneration = l.generation;
        lat = null!;
    }

    private void PublishPass()
    {
        RememberInputs(passLocalToWorld, passMesh!);
        passMesh = null;
    }

    void ILateWork.RunOffThread() => ComputePass();

    void ILateWork.Publish() => PublishPass();

    [MethodImpl(hot)]
    private bool SameInputsAsLastPass(in Matrix4x4 localToWorld, Mesh mesh)
    {
        // Compared as bits: a NaN equals itself, and 0 and -0 count as a change (harmless: one extra pass).
        return lastPassValid
            && mesh == lastMesh
            && mesh.version == lastMeshVersion
            && BitConverter.SingleToInt32Bits(passIso) == BitConverter.SingleToInt32Bits(lastIsoLevel)
            && MemoryMarshal.AsBytes(blobs.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(lastBlobs.AsSpan()))
            && MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in localToWorld))
                .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in lastLocalToWorld)));
    }

    private void RememberInputs(in Matrix4x4 localToWorld, Mesh mesh)
    {
        var b = blobs!;
        // A new size only after the collider count changed, which rebuilt the lattice before this pass anyway.
        if (lastBlobs.Length != b.Length) lastBlobs = new Vector4[b.Length];
        b.CopyTo(lastBlobs, 0);
        lastIsoLevel = passIso;
        lastLocalToWorld = localToWorld;
        lastMesh = mesh;
        lastMeshVersion = mesh.version;
        lastPassValid = true;
    }

    /// <summary>
    /// For each blob: search from its centre cell straight down z for the surface, stopping at the lattice's edge or
    /// at a cell this pass already visited; walk the surface from the first cell it passes through.
    /// </summary>
    [MethodImpl(hot)]
    internal void march()
    {
        var b = blobs!;
        var visited = lat.cells;
        seedX0 = seedY0 = seedZ0 = int.MaxValue;
        seedX1 = seedY1 = seedZ1 = int.MinValue;
        for (int k = 0; k < b.Length && !overflowed; k++)
        {
            var r = b[k];
            int x = (int)((r.X + 0.5f) * _dimX);
            int y = (int)((r.Y + 0.5f) * _dimY);
            int z = (int)((r.Z + 0.5f) * _dimZ);
            if (getCube(x, y, z) < 0) continue;
            int top = z;
            for (; z >= 0; z--)
            {
                if (!InWindow(x, y, z))
                {
                    escaped = true;
                    return;
                }
                ref byte seen = ref visited[WindowCell(x, y, z)];
                if (seen == mark) break;
                seen = mark;
                if (doCube(x, y, z))
                {
                    if (!overflowed) recurseCube(x, y, z);
                    if (escaped) return;
                    break;
                }
            }
            // The search's column, for the next pass's window.
            seedX0 = Math.Min(seedX0, x);
            seedX1 = Math.Max(seedX1, x);
            seedY0 = Math.Min(seedY0, y);
            seedY1 = Math.Max(seedY1, y);
            seedZ0 = Math.Min(seedZ0, Math.Max(z, 0));
            seedZ1 = Math.Max(seedZ1, top);
        }
    }

    // Set by a pass that would step outside its window; the cells its seed searches covered.
    private bool escaped;
    private int seedX0, seedY0, seedZ0, seedX1, seedY1, seedZ1;

    private bool InWindow(int x, int y, int z) =>
        (uint)(x - winX0) < (uint)winCX && (uint)(y - winY0) < (uint)winCY && (uint)(z - winZ0) < (uint)winCZ;

    /// <summary>
    /// The window for the next pass: the cells within four of this pass's vertices (a surface cell and the
    /// neighbours the walk tries lie within three, and one more lets the body move a little) and the cells its seed
    /// searches covered, with two to spare; the whole lattice when there was neither.
    /// </summary>
    private void PlanWindow(Vector3 lo, Vector3 hi)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        if (vertP > 0)
        {
            float ax = (lo.X + 0.5f) * _dimX, bx = (hi.X + 0.5f) * _dimX;
            float ay = (lo.Y + 0.5f) * _dimY, by = (hi.Y + 0.5f) * _dimY;
            float az = (lo.Z + 0.5f) * _dimZ, bz = (hi.Z + 0.5f) * _dimZ;
            // Vertices far outside the lattice cannot be; should any be, the whole lattice it is.
            if (!(ax >= -1f && bx <= _dimX + 1f && ay >= -1f && by <= _dimY + 1f && az >= -1f && bz <= _dimZ + 1f))
            {
                windowPlanned = false;
                return;
            }
            x0 = (int)MathF.Floor(ax) - 4;
            y0 = (int)MathF.Floor(ay) - 4;
            z0 = (int)MathF.Floor(az) - 4;
            x1 = (int)MathF.Floor(bx) + 5;
            y1 = (int)MathF.Floor(by) + 5;
            z1 = (int)MathF.Floor(bz) + 5;
        }
        if (seedX1 >= seedX0)
        {
            x0 = Math.Min(x0, seedX0 - 2);
            y0 = Math.Min(y0, seedY0 - 2);
            z0 = Math.Min(z0, seedZ0 - 2);
            x1 = Math.Max(x1, seedX1 + 3);
            y1 = Math.Max(y1, seedY1 + 3);
            z1 = Math.Max(z1, seedZ1 + 3);
        }
        if (x1 < x0)
        {
            windowPlanned = false;
            return;
        }
        planX0 = Math.Max(x0, 0);
        planY0 = Math.Max(y0, 0);
        planZ0 = Math.Max(z0, 0);
        planX1 = Math.Min(x1, _dimX);
        planY1 = Math.Min(y1, _dimY);
        planZ1 = Math.Min(z1, _dimZ);
        windowPlanned = planX1 > planX0 && planY1 > planY0 && planZ1 > planZ0;
    }

    // The step to each face neighbour along x, y and z, in the walk's order +x, -x, +y, -y, +z, -z.
    private static ReadOnlySpan<sbyte> stepX => [1, -1, 0, 0, 0, 0];
    private static ReadOnlySpan<sbyte> stepY => [0, 0, 1, -1, 0, 0];
    private static ReadOnlySpan<sbyte> stepZ => [0, 0, 0, 0, 1, -1];

    /// <summary>
    /// Depth-first walk over the cells the surface passes through, from cell (x, y, z), trying the face neighbours in
    /// the order +x, -x, +y, -y, +z, -z, each cell polygonised at most once per pass. Visits cells in the same order
    /// as the recursive form would, on an explicit stack.
    /// </summary>
    [MethodImpl(hot)]
    internal void recurseCube(int x, int y, int z)
    {
        // The loop itself is kept small, its state in locals, so that it stays in registers: a cell without a surface
        // costs a mark and a case read. Cells with one are polygonised out of line.
        var l = lat;
        ref byte visited = ref MemoryMarshal.GetArrayDataReference(l.cells);
        ref ushort cases = ref MemoryMarshal.GetArrayDataReference(l.cellCases);
        ref var stack = ref MemoryMarshal.GetArrayDataReference(l.walk);
        ref sbyte sx = ref MemoryMarshal.GetReference(stepX);
        ref sbyte sy = ref MemoryMarshal.GetReference(stepY);
        ref sbyte sz = ref MemoryMarshal.GetReference(stepZ);
        ref int steps = ref Unsafe.As<Int6, int>(ref neighbourStep);
        byte s = mark;

        // The cell being worked on and the directions it has left to try are held here; the stack keeps the cells
        // below it, each with the directions it had left when the walk stepped on from it.
        int top = -1;
        int cur = WindowCell(x, y, z), cx = x, cy = y, cz = z;
        int rem = OpenFaces(x, y, z);
        if (rem < 0) return;
        while (true)
        {
            if (rem == 0)
            {
                // None left: back to the cell below.
                if (top < 0) return;
                ref var below = ref Unsafe.Add(ref stack, top--);
                cur = below.cell;
                cx = below.x;
                cy = below.y;
                cz = below.z;
                rem = below.open;
                continue;
            }
            int dir = BitOperations.TrailingZeroCount(rem);
            rem &= rem - 1;
            // OpenFaces saw that every neighbour it left open lies inside the window, so the cell's mark and case are
            // in the arrays.
            int ni = cur + Unsafe.Add(ref steps, dir);
            ref byte seen = ref Unsafe.Add(ref visited, ni);
            if (seen == s) continue;
            seen = s;
            int c = Unsafe.Add(ref cases, ni);
            // Cases 0 and 255 have no surface; 0x100 and above were not worked out from the box.
            if ((uint)(c - 1) >= 254u && c < 0x100) continue;
            int nx = cx + Unsafe.Add(ref sx, dir), ny = cy + Unsafe.Add(ref sy, dir), nz = cz + Unsafe.Add(ref sz, dir);
            if (!PolygoniseCell(nx, ny, nz, c)) continue;
            if (overflowed) return;

            // On to the neighbour; the stack holds at most every cell of the lattice, each pushed once.
            int open = OpenFaces(nx, ny, nz);
            if (open < 0) return;
            ref var f = ref Unsafe.Add(ref stack, ++top);
            f.cell = cur;
            f.x = (ushort)cx;
            f.y = (ushort)cy;
            f.z = (ushort)cz;
            f.open = (byte)rem;
            cur = ni;
            cx = nx;
            cy = ny;
            cz = nz;
            rem = open;
        }
    }

    // Polygonises cell (x, y, z) of the walk, of case c as worked out from the box (or 0x100 and above: not worked
    // out, the corners then coming from the lazy field); false when it has no surface after all.
    [MethodImpl(MethodImplOptions.NoInlining | hot)]
    private bool PolygoniseCell(int x, int y, int z, int c)
    {
        Unsafe.SkipInit(out CellView cell);
        cell.corner0 = WindowPoint(x, y, z);
        ref var values = ref Unsafe.As<Float8, Vector128<float>>(ref cell.value);
        if (c < 0x100)
        {
            ref var box = ref MemoryMarshal.GetArrayDataReference(lat.box);
            int row = passBoxRow, plane = passBoxPlane;
            ref var c0 = ref Unsafe.Add(ref box, (x - passBoxX0) * plane + (y - passBoxY0) * row + z - passBoxZ0);
            ref var c1 = ref Unsafe.Add(ref c0, plane);
            ref var c2 = ref Unsafe.Add(ref c0, plane + row);
            ref var c3 = ref Unsafe.Add(ref c0, row);
            values = Vector128.Create(c0, c1, c2, c3);
            Unsafe.Add(ref values, 1) = Vector128.Create(Unsafe.Add(ref c0, 1), Unsafe.Add(ref c1, 1), Unsafe.Add(ref c2, 1), Unsafe.Add(ref c3, 1));
        }
        else
        {
            cornerValues(ref cell, x, y, z);
            // Branch-free: whether a corner is inside is close to a coin toss on the surface, so branches mispredict.
            var iso = Vector128.Create(passIso);
            c = (int)(Vector128.GreaterThan(values, iso).ExtractMostSignificantBits()
                | Vector128.GreaterThan(Unsafe.Add(ref values, 1), iso).ExtractMostSignificantBits() << 4);
            if (c == 0 || c == 255) return false;
        }
        emit(x, y, z, ref cell, c);
        return true;
    }

    // The cell's triangles: all sixteen slots of its case's row, whatever its length (a fixed count is cheaper than a
    // mispredicted loop exit; the slots past the row's triangles are overwritten by the next cell, there being room,
    // or cleared when the mesh is written).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteTriangles(ref int tri, ref byte order, ref CellView cell)
    {
        ref var vertex = ref Unsafe.As<Int16Row, int>(ref cell.vertex);
        if (Avx512F.IsSupported)
        {
            var index = Avx512F.ConvertToVector512Int32(Vector128.LoadUnsafe(ref order));
            Avx512F.PermuteVar16x32(Vector512.LoadUnsafe(ref vertex), index).StoreUnsafe(ref tri);
        }
        else if (Avx2.IsSupported)
        {
            var lo = Vector256.LoadUnsafe(ref vertex);
            var hi = Vector256.LoadUnsafe(ref vertex, 8);
            for (int half = 0; half < 16; half += 8)
            {
                var index = Avx2.ConvertToVector256Int32(Vector128.LoadUnsafe(ref order, (nuint)half));
                var upper = Vector256.GreaterThan(index, Vector256.Create(7));
                var picked = Vector256.ConditionalSelect(upper, Avx2.PermuteVar8x32(hi, index), Avx2.PermuteVar8x32(lo, index));
                picked.StoreUnsafe(ref tri, (nuint)half);
            }
        }
        else
        {
            for (int k = 0; k < 16; k++) Unsafe.Add(ref tri, k) = Unsafe.Add(ref vertex, Unsafe.Add(ref order, k));
        }
    }

    // The faces of surface cell (x, y, z) that have a neighbour behind them, as bits in the walk's order; -1 (and the
    // pass marked escaped) when one of those neighbours lies outside the window.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OpenFaces(int x, int y, int z)
    {
        int open = (x + 1 < _dimX ? 1 : 0) | (x > 0 ? 2 : 0)
            | (y + 1 < _dimY ? 4 : 0) | (y > 0 ? 8 : 0)
            | (z + 1 < _dimZ ? 16 : 0) | (z > 0 ? 32 : 0);
        int inside = (x + 1 < winX0 + winCX ? 1 : 0) | (x > winX0 ? 2 : 0)
            | (y + 1 < winY0 + winCY ? 4 : 0) | (y > winY0 ? 8 : 0)
            | (z + 1 < winZ0 + winCZ ? 16 : 0) | (z > winZ0 ? 32 : 0);
        if (open == inside) return open;
        escaped = true;
        return -1;
    }

    // The cell doCube is working on, on the stack: its corner 0 in the point array, its low and high corner
    // positions (x, y, z, 0), the corners' field values, and the vertex of each edge the surface crosses (once made).
    private struct CellView
    {
        public int corner0;
        public Vector128<float> low, high;
        public Float8 value;
        public Int16Row vertex;

        // Corner k's position: per axis, the high coordinate where corner k lies one step up that axis.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly Vector128<float> corner(int k) => Vector128.ConditionalSelect(cornerHigh(k), high, low);
    }

    // Per corner, the lanes (x, y, z) in which it sits one step up from corner 0 (all bits set), four to a corner.
    private static readonly int[] cornerHighLanes =
    [
        0, 0, 0, 0, -1, 0, 0, 0, -1, -1, 0, 0, 0, -1, 0, 0,
        0, 0, -1, 0, -1, 0, -1, 0, -1, -1, -1, 0, 0, -1, -1, 0,
    ];

    // Per axis, its own lane (all bits set), four to an axis.
    private static readonly int[] axisLanes = [-1, 0, 0, 0, 0, -1, 0, 0, 0, 0, -1, 0];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> cornerHigh(int k) =>
        Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(cornerHighLanes), (nuint)(4 * k)).AsSingle();

    /// <summary>
    /// Polygonises cell (x, y, z); true when the surface passes through it. A corner exactly at <see cref="isoLevel"/>
    /// is outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | hot)]
    internal bool doCube(int x, int y, int z)
    {
        Unsafe.SkipInit(out CellView cell);
        int c = classify(x, y, z, ref cell);
        if (c == 0) return false;
        emit(x, y, z, ref cell, c);
        return true;
    }

    /// <summary>
    /// Reads cell (x, y, z)'s corner values into <paramref name="cell"/> and returns its case, or 0 when the surface
    /// does not pass through it (every corner on the same side; case 255 counts as 0 too).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int classify(int x, int y, int z, ref CellView cell)
    {
        cell.corner0 = WindowPoint(x, y, z);
        ref var values = ref Unsafe.As<Float8, Vector128<float>>(ref cell.value);
        if (!BoxCornerValues(x, y, z, ref values, ref Unsafe.Add(ref values, 1))
            || (Vector128.Equals(values, values) & Vector128.Equals(Unsafe.Add(ref values, 1), Unsafe.Add(ref values, 1))).ExtractMostSignificantBits() != 0xF)
            cornerValues(ref cell, x, y, z);

        // Branch-free: whether a corner is inside is close to a coin toss on the surface, so branches mispredict.
        var iso = Vector128.Create(passIso);
        int c = (int)(Vector128.GreaterThan(values, iso).ExtractMostSignificantBits()
            | Vector128.GreaterThan(Unsafe.Add(ref values, 1), iso).ExtractMostSignificantBits() << 4);
        return c == 255 ? 0 : c;
    }

    /// <summary>Makes the crossings and triangles of cell (x, y, z), of case <paramref name="c"/> (not 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void emit(int x, int y, int z, ref CellView cell, int c)
    {
        cell.low = Vector128.Create(latticeX[x], latticeY[y], latticeZ[z], 0f);
        cell.high = Vector128.Create(latticeX[x + 1], latticeY[y + 1], latticeZ[z + 1], 0f);
        int mask = MarchingCubesTables.edgeTable[c];
        // A cell adds at most 12 vertices and 5 triangles (written as one row of 16 slots); when that may not fit, go
        // triangle by triangle.
        if (vertP + 12 > vertCap || triP + 16 > triCap)
        {
            AppendWhatFits(ref cell, MarchingCubesTables.triTable.Slice(c * MarchingCubesTables.rowLength, MarchingCubesTables.rowLength));
            return;
        }

        var corners = edgeCorners;
        ref var edges = ref MemoryMarshal.GetArrayDataReference(lat.edges);
        ref var verts = ref MemoryMarshal.GetArrayDataReference(lat.fv);
        uint t = passTag;
        int vp = vertP, e0 = 3 * cell.corner0;
        for (int bits = mask; bits != 0; bits &= bits - 1)
        {
            int k = BitOperations.TrailingZeroCount(bits);
            ref var edge = ref Unsafe.Add(ref edges, e0 + edgeOffset[k]);
            // Only a crossing no neighbour made yet is worked out (about one in five): the division and the corner
            // selects of the others cost more than this branch's mispredictions (measured).
            if (!edge.Made(t))
            {
                edge.Set(t, vp);
                Unsafe.Add(ref verts, vp++) = crossing(ref cell, corners[2 * k], corners[2 * k + 1], edgeAxis[k]);
            }
            cell.vertex[k] = edge.vertex;
        }
        vertP = vp;

        WriteTriangles(ref lat.ft[triP], ref cellTriangles[c * MarchingCubesTables.rowLength], ref cell);
        triP += cellTriangleIndices[c];
    }

    // Where the surface crosses the cell's edge from corner a to corner b, along the given axis: mPos, on the
    // corners' positions as vectors.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 crossing(ref CellView cell, int a, int b, int axis)
    {
        ref float value = ref Unsafe.As<Float8, float>(ref cell.value);
        float fa = Unsafe.Add(ref value, a), fb = Unsafe.Add(ref value, b);
        float mu = (passIso - fa) / (fb - fa);
        var pa = cell.corner(a);
        var pos = pa + Vector128.Create(mu) * (cell.corner(b) - pa);
        // Only the edge's own coordinate moves; the others stay the first corner's exactly.
        var along = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(axisLanes), (nuint)(4 * axis)).AsSingle();
        return Vector128.ConditionalSelect(along, pos, pa).AsVector3();
    }

    // Fills in the cell's corner values: kept from earlier in the pass where there are, otherwise computed now (a face
    // of four corners at a time) and kept. Branch-free per corner: whether a corner is known already is as
    // unpredictable as whether it is inside.
    [MethodImpl(MethodImplOptions.AggressiveInlining | hot)]
    private void cornerValues(ref CellView cell, int x, int y, int z)
    {
        ref var pts = ref MemoryMarshal.GetArrayDataReference(lat.points);
        int s = stamp;
        int p0 = cell.corner0, sx = pointStepX, sy = pointStepY;
        // Corners k and k + 4 are neighbours along z, side by side in memory.
        ref var q0 = ref Unsafe.Add(ref pts, p0);
        ref var q1 = ref Unsafe.Add(ref pts, p0 + sx);
        ref var q2 = ref Unsafe.Add(ref pts, p0 + sx + sy);
        ref var q3 = ref Unsafe.Add(ref pts, p0 + sy);
        ref var q4 = ref Unsafe.Add(ref q0, 1);
        ref var q5 = ref Unsafe.Add(ref q1, 1);
        ref var q6 = ref Unsafe.Add(ref q2, 1);
        ref var q7 = ref Unsafe.Add(ref q3, 1);
        var low = Vector128.Create(q0.value, q1.value, q2.value, q3.value);
        var high = Vector128.Create(q4.value, q5.value, q6.value, q7.value);
        var sv = Vector128.Create(s);
        int known = (int)(Vector128.Equals(Vector128.Create(q0.stamp, q1.stamp, q2.stamp, q3.stamp), sv).ExtractMostSignificantBits()
            | Vector128.Equals(Vector128.Create(q4.stamp, q5.stamp, q6.stamp, q7.stamp), sv).ExtractMostSignificantBits() << 4);

        if (known != 0xFF)
        {
            // Corners 0-3 are the cell's low-z face, 4-7 the high one; both run (x0, y0), (x1, y0), (x1, y1), (x0, y1).
            float x0 = latticeX[x], x1 = latticeX[x + 1];
            float y0 = latticeY[y], y1 = latticeY[y + 1];
            var faceX = Vector128.Create(x0, x1, x1, x0);
            var faceY = Vector128.Create(y0, y0, y1, y1);
            // A face with a corner still unknown is computed whole; writing back its known values too is cheaper
            // than telling them apart.
            if ((known & 0x0F) != 0x0F)
            {
                low = Vector128.ConditionalSelect(Lanes(known), low, fieldAt4(faceX, faceY, Vector128.Create(latticeZ[z])));
                q0.value = low[0]; q1.value = low[1]; q2.value = low[2]; q3.value = low[3];
                q0.stamp = s; q1.stamp = s; q2.stamp = s; q3.stamp = s;
            }
            if ((known & 0xF0) != 0xF0)
            {
                high = Vector128.ConditionalSelect(Lanes(known >> 4), high, fieldAt4(faceX, faceY, Vector128.Create(latticeZ[z + 1])));
                q4.value = high[0]; q5.value = high[1]; q6.value = high[2]; q7.value = high[3];
                q4.stamp = s; q5.stamp = s; q6.stamp = s; q7.stamp = s;
            }
        }
        ref var cellValues = ref Unsafe.As<Float8, Vector128<float>>(ref cell.value);
        cellValues = low;
        Unsafe.Add(ref cellValues, 1) = high;
    }

    private static int Is(int stamp, int pass) => stamp == pass ? 1 : 0;

    // All lanes whose bit is set in the low four bits of m.
    private static Vector128<float> Lanes(int m)
    {
        var bit = Vector128.Create(1, 2, 4, 8);
        return Vector128.Equals(Vector128.Create(m) & bit, bit).AsSingle();
    }

    // FieldAt for four points at once, lane by lane the same arithmetic.
    [MethodImpl(hot)]
    private Vector128<float> fieldAt4(Vector128<float> px, Vector128<float> py, Vector128<float> pz)
    {
        var b = blobs!;
        var min = Vector128.Create(minDistance);
        var sum = Vector128<float>.Zero;
        for (int k = 0; k < b.Length; k++)
        {
            var r = b[k];
            var dx = px - Vector128.Create(r.X);
            var dy = py - Vector128.Create(r.Y);
            var dz = pz - Vector128.Create(r.Z);
            var d = Vector128.Sqrt(dx * dx + dy * dy + dz * dz);
            d = Vector128.ConditionalSelect(Vector128.LessThan(d, min), min, d);
            sum += Vector128.Create(r.W) / d;
        }
        return sum;
    }

    // Near the output limit: add the cell's triangles one at a time while each fits whole (its new vertices and its
    // three indices); the first that does not ends the pass's surface.
    private void AppendWhatFits(ref CellView cell, ReadOnlySpan<int> row)
    {
        var corners = edgeCorners;
        var edges = lat.edges;
        var tris = lat.ft;
        int e0 = 3 * cell.corner0;
        for (int k = 0; row[k] != -1; k += 3)
        {
            int need = 0;
            for (int j = 0; j < 3; j++)
                if (!edges[e0 + edgeOffset[row[k + j]]].Made(passTag)) need++;
            if (vertP + need > vertCap || triP + 3 > triCap)
            {
                overflowed = true;
                return;
            }
            for (int j = 0; j < 3; j++)
            {
                int ei = row[k + j];
                genEdge(ref cell, ei, corners[2 * ei], corners[2 * ei + 1]);
            }
            tris[triP] = cell.vertex[row[k + 2]];
            tris[triP + 1] = cell.vertex[row[k + 1]];
            tris[triP + 2] = cell.vertex[row[k]];
            triP += 3;
        }
    }

    /// <summary>
    /// Makes the crossing vertex of one cell edge, from corner <paramref name="p1i"/> to corner <paramref name="p2i"/>,
    /// once per pass; later cells sharing the edge reuse it. Its normal is made with the others after the walk. (The
    /// walk itself does this inline; this form writes nothing past the vertex it makes, for the pass's last cells.)
    /// </summary>
    private void genEdge(ref CellView cell, int edgei, int p1i, int p2i)
    {
        ref var edge = ref lat.edges[3 * cell.corner0 + edgeOffset[edgei]];
        if (!edge.Made(passTag))
        {
            edge.Set(passTag, vertP);
            lat.fv[vertP++] = crossing(ref cell, p1i, p2i, edgeAxis[edgei]);
        }
        cell.vertex[edgei] = edge.vertex;
    }

    /// <summary>
    /// Where the surface crosses the edge from a (field value fa) to b (field value fb): linear interpolation along
    /// the edge's own axis.
    /// </summary>
    [MethodImpl(hot)]
    internal Vector3 mPos(Vector3 a, float fa, Vector3 b, float fb, int axisI)
    {
        float mu = (passIso - fa) / (fb - fa);
        var pos = a;
        switch (axisI)
        {
            case 0: pos.X = a.X + mu * (b.X - a.X); break;
            case 1: pos.Y = a.Y + mu * (b.Y - a.Y); break;
            default: pos.Z = a.Z + mu * (b.Z - a.Z); break;
        }
        return pos;
    }

    /// <summary>Sum over the blobs of strength / distance (inverse distance, not inverse square).</summary>
    [MethodImpl(hot)]
    internal float FieldAt(Vector3 p)
    {
        var b = blobs!;
        float sum = 0f;
        for (int k = 0; k < b.Length; k++)
        {
            var r = b[k];
            float dx = p.X - r.X, dy = p.Y - r.Y, dz = p.Z - r.Z;
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            sum += r.W / (d < minDistance ? minDistance : d);
        }
        return sum;
    }

    /// <summary>The unit direction in which the field falls fastest: outward from the body.</summary>
    [MethodImpl(hot)]
    internal Vector3 calcNormal(Vector3 pnt)
    {
        var b = blobs!;
        float nx = 0f, ny = 0f, nz = 0f;
        for (int k = 0; k < b.Length; k++)
        {
            var r = b[k];
            float dx = pnt.X - r.X, dy = pnt.Y - r.Y, dz = pnt.Z - r.Z;
            float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
            if (d < minDistance) d = minDistance;
            float w = 0.5f * r.W / (d * d * d);
            nx += dx * w;
            ny += dy * w;
            nz += dz * w;
        }
        float len = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
        // Exactly at a saddle of the field there is no direction; any unit vector beats a NaN in the mesh.
        if (!(len > 0f) || float.IsInfinity(len)) return Vector3.UnitY;
        return new Vector3(nx / len, ny / len, nz / len);
    }

    // The normal of every vertex of the pass (calcNormal of each), eight at a time. Done after the walk rather than
    // as each vertex is made so that whole groups go through the blob loop together.
    // Also marks the rows the next pass's box samples around each vertex, and returns the vertices' bounds.
    [MethodImpl(hot)]
    private (Vector3 lo, Vector3 hi) makeNormals()
    {
        var v = lat.fv;
        var n = lat.fn;
        int count = vertP;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        int k = 0;
        if (Avx2.IsSupported && count >= 8)
        {
            // Vertices are x, y, z triples: eight of them are three vectors, taken apart into x, y and z by
            // fixed shuffles and put back the same way.
            ref float src = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(v));
            ref float dst = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(n));
            var loX = Vector256.Create(float.PositiveInfinity);
            var loY = loX;
            var loZ = loX;
            var hiX = Vector256.Create(float.NegativeInfinity);
            var hiY = hiX;
            var hiZ = hiX;
            if (Vector512.IsHardwareAccelerated)
            {
                // Sixteen at a time where the processor has 512-bit vectors: two groups of eight taken apart as
                // below, their normals made together.
                for (; k + 16 <= count; k += 16)
                {
                    var a = Vector256.LoadUnsafe(ref src, (nuint)(3 * k));
                    var b = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 8));
                    var c = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 16));
                    var d = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 24));
                    var e = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 32));
                    var f = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 40));
                    var px = Gather3(a, b, c, 0);
                    var py = Gather3(a, b, c, 1);
                    var pz = Gather3(a, b, c, 2);
                    var qx = Gather3(d, e, f, 0);
                    var qy = Gather3(d, e, f, 1);
                    var qz = Gather3(d, e, f, 2);
                    loX = Vector256.Min(loX, Vector256.Min(px, qx));
                    loY = Vector256.Min(loY, Vector256.Min(py, qy));
                    loZ = Vector256.Min(loZ, Vector256.Min(pz, qz));
                    hiX = Vector256.Max(hiX, Vector256.Max(px, qx));
                    hiY = Vector256.Max(hiY, Vector256.Max(py, qy));
                    hiZ = Vector256.Max(hiZ, Vector256.Max(pz, qz));
                    MarkRows(px, py, pz);
                    MarkRows(qx, qy, qz);
                    var wx = Vector512.Create(px, qx);
                    var wy = Vector512.Create(py, qy);
                    var wz = Vector512.Create(pz, qz);
                    calcNormal16(ref wx, ref wy, ref wz);
                    Scatter3(wx.GetLower(), wy.GetLower(), wz.GetLower(), ref Unsafe.Add(ref dst, 3 * k));
                    Scatter3(wx.GetUpper(), wy.GetUpper(), wz.GetUpper(), ref Unsafe.Add(ref dst, 3 * k + 24));
                }
            }
            for (; k + 8 <= count; k += 8)
            {
                var a = Vector256.LoadUnsafe(ref src, (nuint)(3 * k));
                var b = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 8));
                var c = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 16));
                var px = Gather3(a, b, c, 0);
                var py = Gather3(a, b, c, 1);
                var pz = Gather3(a, b, c, 2);
                loX = Vector256.Min(loX, px);
                loY = Vector256.Min(loY, py);
                loZ = Vector256.Min(loZ, pz);
                hiX = Vector256.Max(hiX, px);
                hiY = Vector256.Max(hiY, py);
                hiZ = Vector256.Max(hiZ, pz);
                MarkRows(px, py, pz);
                calcNormal8(ref px, ref py, ref pz);
                Scatter3(px, py, pz, ref Unsafe.Add(ref dst, 3 * k));
            }
            for (int j = 0; j < 8; j++)
            {
                lo = Vector3.Min(lo, new Vector3(loX[j], loY[j], loZ[j]));
                hi = Vector3.Max(hi, new Vector3(hiX[j], hiY[j], hiZ[j]));
            }
        }
        for (; k < count; k++)
        {
            lo = Vector3.Min(lo, v[k]);
            hi = Vector3.Max(hi, v[k]);
            MarkRow(v[k]);
            n[k] = calcNormal(v[k]);
        }
        return (lo, hi);
    }

    // Lane j of the result is float 3j + axis of the 24 floats a, b, c.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Gather3(Vector256<float> a, Vector256<float> b, Vector256<float> c, int axis)
    {
        var lane = Vector256.Create(0, 3, 6, 9, 12, 15, 18, 21) + Vector256.Create(axis);
        // The permute reads only the low three bits of each index.
        var fromA = Avx2.PermuteVar8x32(a, lane);
        var fromB = Avx2.PermuteVar8x32(b, lane);
        var fromC = Avx2.PermuteVar8x32(c, lane);
        var inB = Vector256.GreaterThanOrEqual(lane, Vector256.Create(8)).AsSingle();
        var inC = Vector256.GreaterThanOrEqual(lane, Vector256.Create(16)).AsSingle();
        return Vector256.ConditionalSelect(inC, fromC, Vector256.ConditionalSelect(inB, fromB, fromA));
    }

    // Writes eight x, y, z triples from the lanes of x, y and z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Scatter3(Vector256<float> x, Vector256<float> y, Vector256<float> z, ref float dst)
    {
        for (int part = 0; part < 3; part++)
        {
            // Float 8 part + j of the output is axis (8 part + j) % 3 of vertex (8 part + j) / 3.
            var at = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7) + Vector256.Create(8 * part);
            var vertex = Vector256.Create(
                (8 * part) / 3, (8 * part + 1) / 3, (8 * part + 2) / 3, (8 * part + 3) / 3,
                (8 * part + 4) / 3, (8 * part + 5) / 3, (8 * part + 6) / 3, (8 * part + 7) / 3);
            var axis = at - vertex * Vector256.Create(3);
            var fromX = Avx2.PermuteVar8x32(x, vertex);
            var fromY = Avx2.PermuteVar8x32(y, vertex);
            var fromZ = Avx2.PermuteVar8x32(z, vertex);
            var isY = Vector256.Equals(axis, Vector256.Create(1)).AsSingle();
            var isZ = Vector256.Equals(axis, Vector256.Create(2)).AsSingle();
            Vector256.ConditionalSelect(isZ, fromZ, Vector256.ConditionalSelect(isY, fromY, fromX)).StoreUnsafe(ref dst, (nuint)(8 * part));
        }
    }

    // calcNormal for eight points at once, lane by lane the same arithmetic; the normals replace the points.
    [MethodImpl(hot)]
    private void calcNormal8(ref Vector256<float> px, ref Vector256<float> py, ref Vector256<float> pz)
    {
        var b = blobs!;
        var min = Vector256.Create(minDistance);
        Vector256<float> nx = default, ny = default, nz = default;
        for (int k = 0; k < b.Length; k++)
        {
            var r = b[k];
            var dx = px - Vector256.Create(r.X);
            var dy = py - Vector256.Create(r.Y);
            var dz = pz - Vector256.Create(r.Z);
            var d = Vector256.Sqrt(dx * dx + dy * dy + dz * dz);
            d = Vector256.ConditionalSelect(Vector256.LessThan(d, min), min, d);
            var w = Vector256.Create(0.5f * r.W) / (d * d * d);
            nx += dx * w;
            ny += dy * w;
            nz += dz * w;
        }
        var len = Vector256.Sqrt(nx * nx + ny * ny + nz * nz);
        var none = ~Vector256.GreaterThan(len, Vector256<float>.Zero) | Vector256.Equals(len, Vector256.Create(float.PositiveInfinity));
        px = Vector256.ConditionalSelect(none, Vector256<float>.Zero, nx / len);
        py = Vector256.ConditionalSelect(none, Vector256<float>.One, ny / len);
        pz = Vector256.ConditionalSelect(none, Vector256<float>.Zero, nz / len);
    }

    // calcNormal8 for sixteen points at once, lane by lane the same arithmetic.
    [MethodImpl(hot)]
    private void calcNormal16(ref Vector512<float> px, ref Vector512<float> py, ref Vector512<float> pz)
    {
        var b = blobs!;
        var min = Vector512.Create(minDistance);
        Vector512<float> nx = default, ny = default, nz = default;
        for (int k = 0; k < b.Length; k++)
        {
            var r = b[k];
            var dx = px - Vector512.Create(r.X);
            var dy = py - Vector512.Create(r.Y);
            var dz = pz - Vector512.Create(r.Z);
            var d = Vector512.Sqrt(dx * dx + dy * dy + dz * dz);
            d = Vector512.ConditionalSelect(Vector512.LessThan(d, min), min, d);
            var w = Vector512.Create(0.5f * r.W) / (d * d * d);
            nx += dx * w;
            ny += dy * w;
            nz += dz * w;
        }
        var len = Vector512.Sqrt(nx * nx + ny * ny + nz * nz);
        var none = ~Vector512.GreaterThan(len, Vector512<float>.Zero) | Vector512.Equals(len, Vector512.Create(float.PositiveInfinity));
        px = Vector512.ConditionalSelect(none, Vector512<float>.Zero, nx / len);
        py = Vector512.ConditionalSelect(none, Vector512<float>.One, ny / len);
        pz = Vector512.ConditionalSelect(none, Vector512<float>.Zero, nz / len);
    }

    /// <summary>
    /// Texture coordinates for the pass's vertices; the mesh then receives the pass's vertices, texture coordinates,
    /// triangles and normals, in that order, at its fixed sizes with every slot past the pass's counts cleared. The
    /// texture coordinate is the normal carried as a point by the object's full local-to-world
    /// transform, normalised, with x and y mapped from [-1, 1] to [0, 1].
    /// </summary>
    [MethodImpl(hot)]
    internal void renderMesh(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        var l = lat;
        int nv = vertP;
        var normals = l.fn;
        var uv = l.fuv;
        int k = 0;
        if (Avx2.IsSupported && Fma.IsSupported)
        {
            // Eight at a time, with the same operations in the same order as the one-at-a-time form below: the
            // runtime's Vector3.Transform multiplies and adds fused where the processor can (the mesh tests compare
            // the two bit for bit).
            ref float src = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(normals));
            ref float dst = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetArrayDataReference(uv));
            var one = Vector256<float>.One;
            var half = Vector256.Create(0.5f);
            for (; k + 8 <= nv; k += 8)
            {
                var a = Vector256.LoadUnsafe(ref src, (nuint)(3 * k));
                var b = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 8));
                var c = Vector256.LoadUnsafe(ref src, (nuint)(3 * k + 16));
                var nx = Gather3(a, b, c, 0);
                var ny = Gather3(a, b, c, 1);
                var nz = Gather3(a, b, c, 2);
                var qx = Fma.MultiplyAdd(Vector256.Create(m.M31), nz, Fma.MultiplyAdd(Vector256.Create(m.M21), ny, Vector256.Create(m.M11) * nx)) + Vector256.Create(m.M41);
                var qy = Fma.MultiplyAdd(Vector256.Create(m.M32), nz, Fma.MultiplyAdd(Vector256.Create(m.M22), ny, Vector256.Create(m.M12) * nx)) + Vector256.Create(m.M42);
                var qz = Fma.MultiplyAdd(Vector256.Create(m.M33), nz, Fma.MultiplyAdd(Vector256.Create(m.M23), ny, Vector256.Create(m.M13) * nx)) + Vector256.Create(m.M43);
                var len = Vector256.Sqrt(qx * qx + qy * qy + qz * qz);
                var some = Vector256.GreaterThan(len, Vector256<float>.Zero);
                var u = (Vector256.ConditionalSelect(some, qx / len, Vector256<float>.Zero) + one) * half;
                var w = (Vector256.ConditionalSelect(some, qy / len, Vector256<float>.Zero) + one) * half;
                // Interleaved as (u, w) pairs: lanes 0-3 then 4-7.
                var low = Avx.UnpackLow(u, w);
                var high = Avx.UnpackHigh(u, w);
                Avx.Permute2x128(low, high, 0x20).StoreUnsafe(ref dst, (nuint)(2 * k));
                Avx.Permute2x128(low, high, 0x31).StoreUnsafe(ref dst, (nuint)(2 * k + 8));
            }
        }
        for (; k < nv; k++)
        {
            var q = Vector3.Transform(normals[k], m);
            float len = q.Length();
            q = len > 0f ? q / len : Vector3.Zero;
            uv[k] = new Vector2((q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        }
    }
}
