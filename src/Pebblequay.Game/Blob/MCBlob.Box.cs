using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Pebblequay.Game.Blob;

// The field sampled ahead of the walk. A body moves little from one frame to the next, so the lattice points the walk
// will read lie close to where last pass's surface was: sampling that box in one sweep, eight points at a time, costs
// less than computing the points one face at a time as the walk reaches them (measured from 20 to 120 cells a side,
// at both the default and the game's iso level: the box is always the cheaper, by 15 to 30%), and the walk then
// reads values without checking marks. Only the rows of the box near the last surface are sampled (the box's far
// corners and the body's inside are not read by the walk); the rest reads as NaN. Cells outside the box or touching an
// unsampled point (a body that jumped, a seed search far from any surface) fall back to the lazy field, so the box
// only ever changes the speed, never the mesh: both compute each point with the same arithmetic. Each sampled point's
// side of the surface is kept too, and the cells' cases are put together from those sides eight at a time into
// an array laid out as the walk's marks, so the walk reads a cell's case with one load.
public sealed partial class MCBlob
{
    // The box of lattice points for the next pass, from the last pass's vertices (none yet: boxNX is 0).
    private int boxX0, boxY0, boxZ0, boxNX, boxNY, boxNZ;

    // Which rows of the box to sample: per column of lattice points (i * (dimY + 1) + j), bit b for points 8b to
    // 8b + 7 along z. Only the shell around the last surface is sampled; the rest of the box (the
    // body's inside, the box's far corners) is filled with NaN, which sends a cell that reads it to the lazy field.
    private ushort[] boxRows = [];

    // The box of the pass under way: its first point, its size in cells (a cell at x is inside when 0 <= x - x0 < cx),
    // its row length along z (padded to whole vectors) and the stride between x planes. cx is 0 without a box.
    private int passBoxX0, passBoxY0, passBoxZ0, passBoxCX, passBoxCY, passBoxCZ, passBoxRow, passBoxPlane;

    // Lattice z positions padded with spare values so a row's last vector never reads past the end.
    private float[] latticeZPadded = [];

    /// <summary>How many floats a box over the whole lattice takes (the thread's lattice keeps room for it).</summary>
    /// (Sixteen more: the cases read each row's next sixteen points, past the box's last row.)
    private static int BoxFloats(int nx, int ny, int nz) => (nx + 1) * (ny + 1) * ((nz + 1 + 7) & ~7) + 16;

    /// <summary>How many blocks of eight cells the window's cases can be written in: a column's cells along z start part way into a block.</summary>
    private static int CaseBlocks(int nx, int ny, int nz) => nx * ny * ((nz + 7) / 8 + 1);

    /// <summary>Samples the field over the box the last pass's surface suggests (none after a pass without a surface).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SampleBox(MesherLattice l)
    {
        passBoxCX = 0;
        if (boxNX < 2 || boxNY < 2 || boxNZ < 2) return;

        int row = (boxNZ + 7) & ~7;
        int plane = boxNY * row;
        var b = blobs!;
        var box = l.box;
        ref var zs = ref MemoryMarshal.GetArrayDataReference(latticeZPadded);
        ref var dst = ref MemoryMarshal.GetArrayDataReference(box);
        ref var sides = ref MemoryMarshal.GetArrayDataReference(l.boxSides);
        var min = Vector256.Create(minDistance);
        var unknown = Vector256.Create(float.NaN);
        var iso = Vector256.Create(passIso);
        var unsampled = Vector128.Create((ushort)0x100);
        bool wide = Vector512.IsHardwareAccelerated;
        var min16 = Vector512.Create(minDistance);
        var iso16 = Vector512.Create(passIso);
        var rows = boxRows;
        int stride = _dimY + 1, firstBlock = boxZ0 >> 3;
        for (int i = 0; i < boxNX; i++)
        {
            float px = latticeX[boxX0 + i];
            for (int j = 0; j < boxNY; j++)
            {
                float py = latticeY[boxY0 + j];
                int at = i * plane + j * row;
                int wanted = rows[(boxX0 + i) * stride + boxY0 + j] >> firstBlock;
                for (int k = 0; k < boxNZ; k += 8)
                {
                    if (wide && (wanted >> (k >> 3) & 3) == 3 && k + 16 <= row)
                    {
                        // Two wanted blocks side by side: sixteen points at once, lane by lane the same arithmetic.
                        var pz16 = Vector512.LoadUnsafe(ref zs, (nuint)(boxZ0 + k));
                        var sum16 = Vector512<float>.Zero;
                        for (int n = 0; n < b.Length; n++)
                        {
                            var r = b[n];
                            float dx = px - r.X, dy = py - r.Y;
                            var dz = pz16 - Vector512.Create(r.Z);
                            var d = Vector512.Sqrt(Vector512.Create(dx * dx + dy * dy) + dz * dz);
                            d = Vector512.ConditionalSelect(Vector512.LessThan(d, min16), min16, d);
                            sum16 += Vector512.Create(r.W) / d;
                        }
                        sum16.StoreUnsafe(ref dst, (nuint)(at + k));
                        var side16 = (Vector512.GreaterThan(sum16, iso16).AsInt32() & Vector512.Create(0xFF))
                            | Vector512.AndNot(Vector512.Create(0x100), Vector512.Equals(sum16, sum16).AsInt32());
                        Vector256.Narrow(side16.GetLower().AsUInt32(), side16.GetUpper().AsUInt32()).StoreUnsafe(ref sides, (nuint)(at + k));
                        k += 8;
                        continue;
                    }
                    if ((wanted >> (k >> 3) & 1) == 0)
                    {
                        unknown.StoreUnsafe(ref dst, (nuint)(at + k));
                        unsampled.StoreUnsafe(ref sides, (nuint)(at + k));
                        continue;
                    }
                    var pz = Vector256.LoadUnsafe(ref zs, (nuint)(boxZ0 + k));
                    var sum = Vector256<float>.Zero;
                    for (int n = 0; n < b.Length; n++)
                    {
                        var r = b[n];
                        float dx = px - r.X, dy = py - r.Y;
                        var dz = pz - Vector256.Create(r.Z);
                        // The same operations in the same order as FieldAt, lane by lane.
                        var d = Vector256.Sqrt(Vector256.Create(dx * dx + dy * dy) + dz * dz);
                        d = Vector256.ConditionalSelect(Vector256.LessThan(d, min), min, d);
                        sum += Vector256.Create(r.W) / d;
                    }
                    sum.StoreUnsafe(ref dst, (nuint)(at + k));
                    // Inside as the walk's classification has it (above the iso level), and a NaN as not known.
                    var side = (Vector256.GreaterThan(sum, iso).AsInt32() & Vector256.Create(0xFF))
                        | Vector256.AndNot(Vector256.Create(0x100), Vector256.Equals(sum, sum).AsInt32());
                    Vector128.Narrow(side.GetLower().AsUInt32(), side.GetUpper().AsUInt32()).StoreUnsafe(ref sides, (nuint)(at + k));
                }
            }
        }
        passBoxX0 = boxX0;
        passBoxY0 = boxY0;
        passBoxZ0 = boxZ0;
        passBoxCX = boxNX - 1;
        passBoxCY = boxNY - 1;
        passBoxCZ = boxNZ - 1;
        passBoxRow = row;
        passBoxPlane = plane;
    }

    /// <summary>
    /// Works out the case of every cell of the pass's window the box covers and sampled, from its corners' sides,
    /// eight cells along z at a time: corner k inside (above <see cref="isoLevel"/>) sets bit k, as the walk's own
    /// classification does. Every other cell of the window (outside the box, or with a corner not sampled) reads
    /// 0x100, which sends the walk to the lazy field for it. Only the blocks the latest pass wrote are cleared first,
    /// so the cost follows the sampled shell, not the window's volume.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClassifyWindow(MesherLattice l)
    {
        ref var cases = ref MemoryMarshal.GetArrayDataReference(l.cellCases);
        var none = Vector128.Create((ushort)0x100);
        var blocks = l.caseBlocks;
        for (int b = 0; b < l.caseBlockCount; b++) none.StoreUnsafe(ref cases, (nuint)blocks[b]);
        l.caseBlockCount = 0;
        if (passBoxCX == 0) return;
        int wy = winCY, wz = winCZ;
        int x0 = Math.Max(passBoxX0, winX0), x1 = Math.Min(passBoxX0 + passBoxCX, winX0 + winCX);
        int y0 = Math.Max(passBoxY0, winY0), y1 = Math.Min(passBoxY0 + passBoxCY, winY0 + winCY);
        int z0 = Math.Max(passBoxZ0, winZ0), z1 = Math.Min(passBoxZ0 + passBoxCZ, winZ0 + wz);
        if (x1 <= x0 || y1 <= y0 || z1 <= z0) return;

        ref var sides = ref MemoryMarshal.GetArrayDataReference(l.boxSides);
        ref var written = ref MemoryMarshal.GetArrayDataReference(blocks);
        var rows = boxRows;
        int row = passBoxRow, plane = passBoxPlane, stride = _dimY + 1, firstBlock = passBoxZ0 >> 3;
        // Corner k's side, kept in its own bit (and the not-sampled bit): corners 0-3 run (x0, y0), (x1, y0),
        // (x1, y1), (x0, y1) at z, corners 4-7 the same at z + 1.
        var b0 = Vector128.Create((ushort)0x101);
        var b1 = Vector128.Create((ushort)0x102);
        var b2 = Vector128.Create((ushort)0x104);
        var b3 = Vector128.Create((ushort)0x108);
        var b4 = Vector128.Create((ushort)0x110);
        var b5 = Vector128.Create((ushort)0x120);
        var b6 = Vector128.Create((ushort)0x140);
        var b7 = Vector128.Create((ushort)0x180);
        var lanes = Vector128.Create((short)0, 1, 2, 3, 4, 5, 6, 7);
        // The box's blocks of eight points along z that hold the cells from z0 to z1.
        int k0 = (z0 - passBoxZ0) & ~7, k1 = z1 - passBoxZ0;
        int n = 0;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                int wanted = rows[x * stride + y] >> firstBlock;
                ref var p0 = ref Unsafe.Add(ref sides, (x - passBoxX0) * plane + (y - passBoxY0) * row);
                // The window cell of (x, y, z) is column + z.
                int column = (y - winY0 + (x - winX0) * wy) * wz - winZ0;
                for (int k = k0; k < k1; k += 8)
                {
                    // Not sampled where corner 0's row is not: those cells stay 0x100.
                    if ((wanted >> (k >> 3) & 1) == 0) continue;
                    var c = (Vector128.LoadUnsafe(ref p0, (nuint)k) & b0)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + plane)) & b1)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + plane + row)) & b2)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + row)) & b3)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + 1)) & b4)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + plane + 1)) & b5)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + plane + row + 1)) & b6)
                        | (Vector128.LoadUnsafe(ref p0, (nuint)(k + row + 1)) & b7);
                    int z = passBoxZ0 + k, first = column + z;
                    if (z >= z0 && z + 8 <= z1)
                    {
                        c.StoreUnsafe(ref Unsafe.Add(ref cases, first));
                    }
                    else if (first >= 0)
                    {
                        // A block reaching past the cells of the window or the box along z: only its cells inside
                        // both, the others (a neighbouring column's, or 0x100) kept as they are.
                        var lane = lanes + Vector128.Create((short)z);
                        var mine = Vector128.GreaterThanOrEqual(lane, Vector128.Create((short)z0)) & Vector128.LessThan(lane, Vector128.Create((short)z1));
                        ref var to = ref Unsafe.Add(ref cases, first);
                        Vector128.ConditionalSelect(mine.AsUInt16(), c, Vector128.LoadUnsafe(ref to)).StoreUnsafe(ref to);
                    }
                    else
                    {
                        for (int j = z0 - z; j < 8 && z + j < z1; j++) Unsafe.Add(ref cases, first + j) = c.GetElement(j);
                    }
                    Unsafe.Add(ref written, n++) = Math.Max(first, 0);
                }
            }
        }
        l.caseBlockCount = n;
    }

    /// <summary>
    /// The box for the next pass: the lattice points within two cells of this pass's vertices (lo and hi are their
    /// bounds), and which rows of it to sample, from the columns <see cref="MarkRows"/> marked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlanBox(Vector3 lo, Vector3 hi)
    {
        if (vertP == 0)
        {
            boxNX = 0;
            return;
        }
        (boxX0, boxNX) = Span(lo.X, hi.X, _dimX, margin);
        (boxY0, boxNY) = Span(lo.Y, hi.Y, _dimY, margin);
        (boxZ0, boxNZ) = Span(lo.Z, hi.Z, _dimZ, margin);
        // Rows start on whole blocks of eight, as the marks count them.
        boxNZ += boxZ0 & 7;
        boxZ0 &= ~7;
        int stride = _dimY + 1, first = boxX0 * stride + boxY0;
        Spread(boxRows.AsSpan(first), boxNX, stride, boxNY, 1);
        Spread(boxRows.AsSpan(first), boxNY, 1, boxNX, stride);
    }

    // A vertex lies on an edge of a surface cell; that cell's corners, and its neighbours' (which the walk also reads),
    // lie within two cells of the edge's first point p: points p - 2 to p + 2 on each axis. The box and its rows take
    // one more above (p + 3), which also lets a body move a little before the next pass.
    private const int margin = 2;

    /// <summary>Clears the marks of the last planned box, before this pass's vertices mark theirs.</summary>
    private void ClearRowMarks()
    {
        if (boxNX == 0) return;
        int stride = _dimY + 1;
        for (int i = 0; i < boxNX; i++) boxRows.AsSpan((boxX0 + i) * stride + boxY0, boxNY).Clear();
    }

    /// <summary>
    /// Marks, in the column of lattice points of each of these eight vertices, the blocks of eight points along z that
    /// hold points p - 2 to p + 3 (p: the vertex's lattice point below it on each axis).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkRows(Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var half = Vector256.Create(0.5f);
        var cx = Vector256.ConvertToInt32(Vector256.Floor((x + half) * Vector256.Create((float)_dimX)));
        var cy = Vector256.ConvertToInt32(Vector256.Floor((y + half) * Vector256.Create((float)_dimY)));
        var cz = Vector256.ConvertToInt32(Vector256.Floor((z + half) * Vector256.Create((float)_dimZ)));
        cx = Vector256.Min(Vector256.Max(cx, Vector256<int>.Zero), Vector256.Create(_dimX));
        cy = Vector256.Min(Vector256.Max(cy, Vector256<int>.Zero), Vector256.Create(_dimY));
        var z0 = Vector256.Max(cz - Vector256.Create(margin), Vector256<int>.Zero) >>> 3;
        var z1 = Vector256.Min(Vector256.Max(cz + Vector256.Create(margin + 1), Vector256<int>.Zero), Vector256.Create(_dimZ)) >>> 3;
        var one = Vector256<uint>.One;
        var bits = Avx2.ShiftLeftLogicalVariable(one, z0.AsUInt32()) | Avx2.ShiftLeftLogicalVariable(one, z1.AsUInt32());
        var column = cx * Vector256.Create(_dimY + 1) + cy;
        ref var rows = ref MemoryMarshal.GetArrayDataReference(boxRows);
        for (int k = 0; k < 8; k++) Unsafe.Add(ref rows, column.GetElement(k)) |= (ushort)bits.GetElement(k);
    }

    /// <summary><see cref="MarkRows"/> for one vertex.</summary>
    private void MarkRow(Vector3 p)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X + 0.5f) * _dimX), 0, _dimX);
        int cy = Math.Clamp((int)MathF.Floor((p.Y + 0.5f) * _dimY), 0, _dimY);
        int cz = (int)MathF.Floor((p.Z + 0.5f) * _dimZ);
        int z0 = Math.Max(cz - margin, 0) >> 3, z1 = Math.Clamp(cz + margin + 1, 0, _dimZ) >> 3;
        boxRows[cx * (_dimY + 1) + cy] |= (ushort)(1 << z0 | 1 << z1);
    }

    // Along one axis of a box's columns (n of them, step apart; `lines` lines of them, lineStep apart): each column
    // takes the marks of the columns from margin + 1 before it to margin after it (a vertex in column c needs points
    // from c - margin to c + margin + 1).
    private static void Spread(Span<ushort> rows, int n, int step, int lines, int lineStep)
    {
        Span<ushort> line = stackalloc ushort[n];
        for (int l = 0; l < lines; l++)
        {
            int first = l * lineStep;
            for (int c = 0; c < n; c++) line[c] = rows[first + c * step];
            for (int c = 0; c < n; c++)
            {
                int from = Math.Max(0, c - margin - 1), to = Math.Min(n - 1, c + margin);
                int m = 0;
                for (int d = from; d <= to; d++) m |= line[d];
                rows[first + c * step] = (ushort)m;
            }
        }
    }

    private static (int first, int count) Span(float lo, float hi, int cells, int margin)
    {
        float a = (lo + 0.5f) * cells, b = (hi + 0.5f) * cells;
        if (!(a >= -1f && b <= cells + 1f)) return (0, cells + 1);
        int first = Math.Max(0, (int)MathF.Floor(a) - margin);
        int last = Math.Min(cells, (int)MathF.Ceiling(b) + margin);
        return (first, last - first + 1);
    }

    /// <summary>
    /// True when cell (x, y, z) lies inside this pass's box; then its corner values are read from it (NaN where the
    /// box was not sampled).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool BoxCornerValues(int x, int y, int z, ref Vector128<float> low, ref Vector128<float> high)
    {
        int bx = x - passBoxX0, by = y - passBoxY0, bz = z - passBoxZ0;
        if ((uint)bx >= (uint)passBoxCX || (uint)by >= (uint)passBoxCY || (uint)bz >= (uint)passBoxCZ) return false;
        ref var box = ref MemoryMarshal.GetArrayDataReference(lat.box);
        int row = passBoxRow, plane = passBoxPlane;
        ref var c0 = ref Unsafe.Add(ref box, bx * plane + by * row + bz);
        ref var c1 = ref Unsafe.Add(ref c0, plane);
        ref var c2 = ref Unsafe.Add(ref c0, plane + row);
        ref var c3 = ref Unsafe.Add(ref c0, row);
        low = Vector128.Create(c0, c1, c2, c3);
        high = Vector128.Create(Unsafe.Add(ref c0, 1), Unsafe.Add(ref c1, 1), Unsafe.Add(ref c2, 1), Unsafe.Add(ref c3, 1));
        return true;
    }
}
