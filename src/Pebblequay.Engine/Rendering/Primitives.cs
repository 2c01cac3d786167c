namespace Pebblequay.Engine.Rendering;

/// <summary>
/// Ready-made meshes for scene builders, centred on the origin, with normals and texture coordinates, their
/// triangles clockwise seen from outside. Smooth shapes share vertices; the low-poly ones (rocks, islands,
/// crystals) are flat-shaded and carry vertex colours. Each call builds a new mesh: share it between objects.
/// </summary>
public static partial class Primitives
{
    /// <summary>An axis-aligned box of the given size.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because corners shared between faces
    /// could not hold a separate normal and texture coordinate for each.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: its normal and two axes spanning it.
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            int i0 = b.count;
            for (int k = 0; k < 4; k++)
            {
                // Walks the corners in order around the face: (-,-), (+,-), (+,+), (-,+). Quad
                // below takes them as consecutive indices.
                float su = k is 1 or 2 ? 1f : -1f, sv = k >= 2 ? 1f : -1f;
                // Scaling by the half size comes last and per axis, so the axes can stay unit
                // vectors. For size (2, 4, 6), corner 1 of the +x face is (1, -1, 1) × (1, 2, 3) =
                // (1, -2, 3).
                b.Add((n + u * su + v * sv) * h, n, new Vector2(su * 0.5f + 0.5f, sv * 0.5f + 0.5f));
            }
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Build("Cube");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            var (sp, cp) = MathF.SinCos(phi);
            for (int j = 0; j <= segments; j++)
            {
                float theta = MathF.Tau * j / segments;
                var (st, ct) = MathF.SinCos(theta);
                var n = new Vector3(sp * ct, cp, sp * st);
                b.Add(n * radius, n, new Vector2(j / (float)segments, 1f - i / (float)rings));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row;
                if (i > 0) b.Triangle(a, a + 1, c);
                if (i < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        var m = b.Build("Sphere");
        if (segments > CoarseSegments) m.SetLowDetail(Sphere(radius, CoarseSegments, CoarseSegments / 2), CoarseBelowPixels);
        return m;
    }

    // Round shapes of more than 12 sides have a 12-sided stand-in for when they look under 24 pixels across: its
    // outline then lies within 24 / 2 × (1 - cos 15°) ≈ 0.4 pixels of the finer one's.
    private const int CoarseSegments = 12;
    private const float CoarseBelowPixels = 24f;

    /// <summary>A sphere from a subdivided icosahedron: even triangles, smooth normals.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 2)
    {
        // Each level multiplies the triangles by four, so the cap of 6 already allows 20 × 4⁶ =
        // 81920.
        var (pos, tris) = IcosphereData(Math.Clamp(subdivisions, 0, 6));
        var b = new MeshBuilder();
        // On a unit sphere a point is also its own normal. The texture coordinates are longitude
        // and latitude: (0, 0, 1) gives u = 0.5 + 0.25 = 0.75 and v = 0.5.
        foreach (var p in pos)
            b.Add(p * radius, p, new Vector2(0.5f + MathF.Atan2(p.Z, p.X) / MathF.Tau, 0.5f + MathF.Asin(p.Y) / MathF.PI));
        for (int t = 0; t < tris.Count; t += 3) b.Triangle(tris[t], tris[t + 1], tris[t + 2]);
        return b.Build("Icosphere");
    }

    /// <summary>An upright cylinder of the given height, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            var n = new Vector3(c, 0f, s);
            float u = j / (float)segments;
            // Wall vertices go in as pairs, bottom on even indices and top on odd ones, which is
            // why segment j starts at j * 2 below.
            b.Add(new Vector3(c * radius, -h, s * radius), n, new Vector2(u, 0f));
            b.Add(new Vector3(c * radius, h, s * radius), n, new Vector2(u, 1f));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        // The caps bring their own rim vertices, since the wall's normals point sideways. They
        // need the same segment count as the wall for the edges to meet.
        Disc(b, radius, h, Vector3.UnitY, segments);
        Disc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on its base (at y = -height/2) with its tip up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // The upward part of the side's normal. With radius 0.5 and height 1 it is 0.5, and (1,
        // 0.5) is at right angles to the slant (-0.5, 1). The lower limit avoids dividing by zero
        // for a flat cone.
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments, am = (a0 + a1) * 0.5f;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            var (sm, cm) = MathF.SinCos(am);
            var n0 = Vector3.Normalize(new Vector3(c0, slope, s0));
            var n1 = Vector3.Normalize(new Vector3(c1, slope, s1));
            var nm = Vector3.Normalize(new Vector3(cm, slope, sm));
            int i = b.count;
            b.Add(new Vector3(c0 * radius, -h, s0 * radius), n0, new Vector2(j / (float)segments, 0f));
            b.Add(new Vector3(c1 * radius, -h, s1 * radius), n1, new Vector2((j + 1) / (float)segments, 0f));
            // The tip has no single normal, so each segment adds its own tip vertex, with the
            // normal and u of the segment's middle.
            b.Add(new Vector3(0f, h, 0f), nm, new Vector2((j + 0.5f) / segments, 1f));
            b.Triangle(i, i + 1, i + 2);
        }
        Disc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>An upright capsule: total height <paramref name="height"/> (at least 2 × radius) including its round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        // Rings from the top pole to the bottom pole; the two equator rings sit at ±half.
        int rings = capRings * 2 + 1;
        float total = height <= 0f ? 1f : MathF.Max(height, 2f * radius);
        for (int i = 0; i <= rings; i++)
        {
            float phi;
            float yOffset;
            if (i <= capRings)
            {
                phi = MathF.PI * 0.5f * i / capRings;
                yOffset = half;
            }
            else
            {
                phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (i - capRings - 1) / capRings;
                yOffset = -half;
            }
            var (sp, cp) = MathF.SinCos(phi);
            for (int j = 0; j <= segments; j++)
            {
                var (st, ct) = MathF.SinCos(MathF.Tau * j / segments);
                var n = new Vector3(sp * ct, cp, sp * st);
                var p = n * radius + new Vector3(0f, yOffset, 0f);
                b.Add(p, n, new Vector2(j / (float)segments, p.Y / total + 0.5f));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row;
                if (i > 0) b.Triangle(a, a + 1, c);
                if (i < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        var m = b.Build("Capsule");
        if (segments > CoarseSegments) m.SetLowDetail(Capsule(radius, height, CoarseSegments, CoarseSegments / 4), CoarseBelowPixels);
        return m;
    }

    /// <summary>A flat rectangle in the xz plane facing up, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                float u = j / (float)n, v = i / (float)n;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j;
                // Rows are n + 1 vertices long. For n = 2 and the cell at row 1, column 1, a is 4
                // and the corners are 4, 5, 8, 7.
                b.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A flat quad in the xy plane facing -z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-w, -h, 0f), n, new Vector2(0f, 0f));
        b.Add(new Vector3(w, -h, 0f), n, new Vector2(1f, 0f));
        b.Add(new Vector3(w, h, 0f), n, new Vector2(1f, 1f));
        b.Add(new Vector3(-w, h, 0f), n, new Vector2(0f, 1f));
        // The fixed indices hold because the builder is new and contains just these four vertices.
        b.Quad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    /// <summary>
    /// Appends a flat cap to whatever the builder already holds, so its indices count from centre.
    /// The rim has segments + 1 points, the last on top of the first, so the final triangle needs
    /// no wrap-around.
    /// </summary>
    private static void Disc(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.count;
        b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(c * 0.5f + 0.5f, s * 0.5f + 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
    }

    /// <summary>Unit-sphere points and triangles of an icosahedron subdivided <paramref name="subdivisions"/> times.</summary>
    internal static (List<Vector3> pos, List<int> tris) IcosphereData(int subdivisions)
    {
        // The golden ratio: with it, the 12 points below are the corners of a regular icosahedron,
        // and the next loop scales them to length 1.
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var pos = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pos.Count; i++) pos[i] = Vector3.Normalize(pos[i]);
        var tris = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<int>(tris.Count * 4);
            // Remembers the midpoint of each edge for this pass, so the two triangles sharing an
            // edge also share the new vertex. One pass turns 12 points into 42; without this,
            // Icosphere's shared normals and Rock's closed surface would be lost.
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // Puts the smaller index in the upper half, so an edge has one key in both
                // directions: (5, 11) and (11, 5) meet.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out var m)) return m;
                // The middle of a straight edge lies inside the sphere; normalising pushes it out
                // to the surface.
                pos.Add(Vector3.Normalize((pos[a] + pos[b]) * 0.5f));
                mid[key] = pos.Count - 1;
                return pos.Count - 1;
            }
            for (int i = 0; i < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like their parent.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            tris = next;
        }
        // Make every triangle clockwise seen from outside.
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = pos[tris[i]];
            var n = Vector3.Cross(pos[tris[i + 1]] - a, pos[tris[i + 2]] - a);
            // The sum of the corners points away from the origin, so a negative product means the
            // normal faces inward; swapping two corners turns the triangle over.
            if (Vector3.Dot(n, a + pos[tris[i + 1]] + pos[tris[i + 2]]) < 0f) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return (pos, tris);
    }
}
