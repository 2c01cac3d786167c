namespace Pebblequay.Game;

// The meshing pass: seed, walk the surface, write the mesh. Nothing here allocates.
public sealed partial class MCBlob
{
    // A lattice point sitting exactly on a blob centre would divide by zero; closer than this counts as this close.
    private const float minDistance = 1e-6f;

    // The two corners of each cell edge, first corner first, in the standard numbering.
    private static ReadOnlySpan<byte> edgeCorners => [0, 1, 1, 2, 2, 3, 3, 0, 4, 5, 5, 6, 6, 7, 7, 4, 0, 4, 1, 5, 2, 6, 3, 7];

    /// <summary>
    /// One meshing pass: new stamp, seed and walk the surface, write the mesh. Does nothing before the first
    /// <see cref="UpdateBlobs"/>.
    /// <para>
    /// A surface larger than the mesh holds is written in walk order up to the first triangle that would not fit
    /// (whole triangles only, never past an array); the rest of the pass is skipped and <see cref="overflowed"/> is set.
    /// </para>
    /// </summary>
    public void doFrame()
    {
        if (blobs is null) return;
        if (pctr == int.MaxValue) ResetStamps();
        pctr++;
        vertP = 0;
        triP = 0;
        overflowed = false;
        march();
        renderMesh();
    }

    /// <summary>
    /// For each blob: search from its centre cell straight down z for the surface, stopping at the lattice's edge or
    /// at a cell this pass already visited; walk the surface from the first cell it passes through.
    /// </summary>
    internal void march()
    {
        var b = blobs!;
        var cubes = _cubes;
        for (int k = 0; k < b.Length && !overflowed; k++)
        {
            var r = b[k];
            int x = (int)((r.X + 0.5f) * _dimX);
            int y = (int)((r.Y + 0.5f) * _dimY);
            int z = (int)((r.Z + 0.5f) * _dimZ);
            for (; z >= 0; z--)
            {
                int ci = getCube(x, y, z);
                if (ci < 0 || cubes[ci].cntr == pctr) break;
                cubes[ci].cntr = pctr;
                if (doCube(ref cubes[ci]))
                {
                    if (!overflowed) recurseCube(ci);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Depth-first walk over the cells the surface passes through, from cell index <paramref name="start"/>, trying
    /// the face neighbours in the order +x, -x, +y, -y, +z, -z, each cell polygonised at most once per pass. Visits
    /// cells in the same order as the recursive form would, on an explicit stack.
    /// </summary>
    internal void recurseCube(int start)
    {
        var cubes = _cubes;
        var stack = walkStack;
        var next = walkNext;
        int top = 0;
        stack[0] = start;
        next[0] = 0;
        int stamp = pctr;
        while (top >= 0)
        {
            int dir = next[top];
            if (dir == 6)
            {
                top--;
                continue;
            }
            next[top] = (byte)(dir + 1);
            ref var c = ref cubes[stack[top]];
            int ni = dir switch
            {
                0 => getCube(c.px + 1, c.py, c.pz),
                1 => getCube(c.px - 1, c.py, c.pz),
                2 => getCube(c.px, c.py + 1, c.pz),
                3 => getCube(c.px, c.py - 1, c.pz),
                4 => getCube(c.px, c.py, c.pz + 1),
                _ => getCube(c.px, c.py, c.pz - 1),
            };
            if (ni < 0) continue;
            ref var n = ref cubes[ni];
            if (n.cntr >= stamp) continue;
            n.cntr = stamp;
            if (!doCube(ref n)) continue;
            if (overflowed) return;
            top++;
            stack[top] = ni;
            next[top] = 0;
        }
    }

    /// <summary>Polygonises one cell; true when the surface passes through it. A corner exactly at <see cref="isoLevel"/> is outside.</summary>
    internal bool doCube(ref mcCube cube)
    {
        // Branch-free: whether a corner is inside is close to a coin toss on the surface, so branches mispredict.
        var pts = _points;
        float iso = isoLevel;
        int c = Inside(pts[cube.points[0]].i(), iso)
            | Inside(pts[cube.points[1]].i(), iso) << 1
            | Inside(pts[cube.points[2]].i(), iso) << 2
            | Inside(pts[cube.points[3]].i(), iso) << 3
            | Inside(pts[cube.points[4]].i(), iso) << 4
            | Inside(pts[cube.points[5]].i(), iso) << 5
            | Inside(pts[cube.points[6]].i(), iso) << 6
            | Inside(pts[cube.points[7]].i(), iso) << 7;

        int mask = MarchingCubesTables.edgeTable[c];
        if (mask == 0) return false;

        var row = MarchingCubesTables.triTable.Slice(c * MarchingCubesTables.rowLength, MarchingCubesTables.rowLength);
        // A cell adds at most 12 vertices and 5 triangles; when that may not fit, go triangle by triangle.
        if (vertP + 12 > vertCap || triP + 15 > triCap)
        {
            AppendWhatFits(ref cube, row);
            return true;
        }

        var corners = edgeCorners;
        for (int bits = mask; bits != 0; bits &= bits - 1)
        {
            int k = BitOperations.TrailingZeroCount(bits);
            genEdge(ref cube, k, corners[2 * k], corners[2 * k + 1]);
        }

        // The table lists each triangle the other way round from our clockwise front faces.
        var edges = _edges;
        var tri = newTri;
        for (int k = 0; row[k] != -1; k += 3)
        {
            tri[triP] = edges[cube.edges[row[k + 2]]].vi;
            tri[triP + 1] = edges[cube.edges[row[k + 1]]].vi;
            tri[triP + 2] = edges[cube.edges[row[k]]].vi;
            triP += 3;
        }
        return true;
    }

    private static int Inside(float value, float iso) => value > iso ? 1 : 0;

    // Near the output limit: add the cell's triangles one at a time while each fits whole (its new vertices and its
    // three indices); the first that does not ends the pass's surface.
    private void AppendWhatFits(ref mcCube cube, ReadOnlySpan<int> row)
    {
        var edges = _edges;
        var corners = edgeCorners;
        int stamp = pctr;
        for (int k = 0; row[k] != -1; k += 3)
        {
            int need = 0;
            for (int j = 0; j < 3; j++)
                if (edges[cube.edges[row[k + j]]].cntr < stamp) need++;
            if (vertP + need > vertCap || triP + 3 > triCap)
            {
                overflowed = true;
                return;
            }
            for (int j = 0; j < 3; j++)
            {
                int ei = row[k + j];
                genEdge(ref cube, ei, corners[2 * ei], corners[2 * ei + 1]);
            }
            newTri[triP] = edges[cube.edges[row[k + 2]]].vi;
            newTri[triP + 1] = edges[cube.edges[row[k + 1]]].vi;
            newTri[triP + 2] = edges[cube.edges[row[k]]].vi;
            triP += 3;
        }
    }

    /// <summary>Makes the crossing vertex of one cell edge, once per pass; later cells sharing the edge reuse it.</summary>
    internal void genEdge(ref mcCube cube, int edgei, int p1i, int p2i)
    {
        ref var edge = ref _edges[cube.edges[edgei]];
        if (edge.cntr >= pctr) return;
        var v = mPos(ref _points[cube.points[p1i]], ref _points[cube.points[p2i]], edge.axisI);
        edge.v3 = v;
        edge.vi = vertP;
        newNormal[vertP] = calcNormal(v);
        newVertex[vertP] = v;
        vertP++;
        edge.cntr = pctr;
    }

    /// <summary>Where the surface crosses the edge from a to b: linear interpolation along the edge's own axis.</summary>
    internal Vector3 mPos(ref mcPoint a, ref mcPoint b, int axisI)
    {
        float fa = a.i();
        float mu = (isoLevel - fa) / (b.i() - fa);
        var pos = new Vector3(a.x, a.y, a.z);
        float s = a[axisI] + mu * (b[axisI] - a[axisI]);
        switch (axisI)
        {
            case 0: pos.X = s; break;
            case 1: pos.Y = s; break;
            default: pos.Z = s; break;
        }
        return pos;
    }

    /// <summary>Sum over the blobs of strength / distance (inverse distance, not inverse square).</summary>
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

    /// <summary>
    /// Writes the pass into the mesh at the fixed array sizes, clearing every slot the pass did not fill, in the order
    /// vertices, texture coordinates, triangles, normals. The texture coordinate is the normal carried as a point by the
    /// object's full local-to-world transform, normalised, with x and y mapped from [-1, 1] to [0, 1].
    /// </summary>
    internal void renderMesh()
    {
        var m = transform.localToWorldMatrix;
        int nv = vertP;
        var srcV = newVertex;
        var srcN = newNormal;
        var dstV = fv;
        var dstN = fn;
        var dstUv = fuv;
        for (int k = 0; k < nv; k++)
        {
            var n = srcN[k];
            dstV[k] = srcV[k];
            dstN[k] = n;
            var q = Vector3.Transform(n, m);
            float len = q.Length();
            q = len > 0f ? q / len : Vector3.Zero;
            dstUv[k] = new Vector2((q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        }
        Array.Clear(dstV, nv, dstV.Length - nv);
        Array.Clear(dstN, nv, dstN.Length - nv);
        Array.Clear(dstUv, nv, dstUv.Length - nv);
        Array.Copy(newTri, ft, triP);
        Array.Clear(ft, triP, ft.Length - triP);

        var mesh = meshFilter!.mesh;
        mesh.SetVertices(fv);
        mesh.SetUVs(fuv);
        mesh.SetTriangles(ft);
        mesh.SetNormals(fn);
    }

    // The pass stamp is about to wrap: clear every stamp so "stamped this pass" stays true only for this pass.
    private void ResetStamps()
    {
        for (int k = 0; k < _points.Length; k++) _points[k].cntr = 0;
        for (int k = 0; k < _edges.Length; k++) _edges[k].cntr = 0;
        for (int k = 0; k < _cubes.Length; k++) _cubes[k].cntr = 0;
        pctr = 0;
    }
}
