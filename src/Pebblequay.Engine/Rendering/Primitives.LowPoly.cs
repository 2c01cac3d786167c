/*
 * Builds faceted rocks, floating islands and crystals, gives an existing mesh the same look, and
 * makes the scene object that draws a mesh. The generated shapes compute their points first, then
 * hand each triangle to MeshBuilder.FlatTriangle with a point inside the shape; that point decides
 * the facing, so corner order does not matter here. An island is a stack of rings, closed by Fan
 * at both ends and joined by Zip in between. Rock and Island each draw from one seeded generator,
 * so adding, removing or reordering draws changes what existing seeds produce.
 */
namespace Pebblequay.Engine.Rendering;

public static partial class Primitives
{
    /// <summary>Grass green and rock grey of the low-poly islands; the material's colour tints them.</summary>
    public static readonly Color grassColor = Color.FromBytes(118, 196, 88);
    public static readonly Color rockColor = Color.FromBytes(150, 134, 120);

    /// <summary>A lumpy, flat-shaded rock of about <paramref name="radius"/>, the same for the same seed.</summary>
    public static Mesh Rock(int seed = 1, float radius = 0.5f, float roughness = 0.25f, int subdivisions = 1)
    {
        var (pos, tris) = IcosphereData(Math.Clamp(subdivisions, 0, 3));
        var rng = new System.Random(seed);
        var squash = new Vector3(1f + (float)rng.NextDouble() * 0.3f, 0.65f + (float)rng.NextDouble() * 0.25f, 1f + (float)rng.NextDouble() * 0.3f);
        // Points are displaced while triangles still share them, so neighbouring faces stay joined
        // once FlatTriangle gives each its own vertices. The lists are new for this call and can
        // be changed in place.
        for (int i = 0; i < pos.Count; i++)
        {
            float k = 1f + roughness * ((float)rng.NextDouble() * 2f - 1f);
            pos[i] = pos[i] * k * radius * squash;
        }
        var b = new MeshBuilder();
        for (int t = 0; t < tris.Count; t += 3)
        {
            float shade = 0.9f + 0.2f * (float)rng.NextDouble();
            b.FlatTriangle(pos[tris[t]], pos[tris[t + 1]], pos[tris[t + 2]], Vector3.Zero, Shade(rockColor, shade));
        }
        return b.Build("Rock");
    }

    /// <summary>
    /// A floating island: a gently bumpy grass top of about <paramref name="radius"/> at y = 0 over jagged rock
    /// sides that narrow to a point <paramref name="depth"/> below. Flat-shaded, coloured per face; the same for
    /// the same seed. <paramref name="segments"/> is the number of points around the rim.
    /// </summary>
    public static Mesh Island(int seed = 1, float radius = 5f, float depth = 4f, int segments = 20)
    {
        segments = Math.Max(6, segments);
        var rng = new System.Random(seed);
        float R() => (float)rng.NextDouble();

        // Outline of the top: the radius wobbles around the rim.
        var rim = new float[segments];
        for (int j = 0; j < segments; j++) rim[j] = radius * (0.85f + 0.25f * R());

        // Grass rings from the middle out, with more points the wider they are, jittered so no spokes show.
        int topRings = Math.Max(2, segments / 5);
        var rings = new List<Vector3[]>();
        for (int i = 1; i <= topRings; i++)
        {
            float k = i / (float)topRings;
            int n = i == topRings ? segments : Math.Max(5, (int)MathF.Round(segments * k));
            var ring = new Vector3[n];
            float offset = R();
            for (int j = 0; j < n; j++)
            {
                // Position around the ring in steps. Jitter is at most 0.2 of a step either way,
                // so neighbours stay at least 0.6 apart and the ring keeps the angular order Zip
                // relies on. The outer ring has no jitter, so its points land exactly on the rim
                // entries.
                float at = i == topRings ? j : j + offset * 0.5f + (R() - 0.5f) * 0.4f;
                float a = MathF.Tau * at / n;
                var (sn, cs) = MathF.SinCos(a);
                // Multiplying by segments / n converts a step on this ring into a rim index, so
                // inner rings follow the same outline as the edge.
                float r = Interpolate(rim, at * segments / n) * (i == topRings ? 1f : k * (0.93f + 0.14f * R()));
                float y = i == topRings ? 0f : (R() - 0.35f) * 0.05f * radius * (1f - k * 0.5f);
                ring[j] = new Vector3(cs * r, y, sn * r);
            }
            rings.Add(ring);
        }
        int grassRings = rings.Count;

        // Under the rim: a lip, then rings that narrow and drop toward the tip.
        const int sideRings = 3;
        for (int i = 0; i < sideRings; i++)
        {
            var ring = new Vector3[segments];
            float k = (i + 1) / (float)(sideRings + 1);
            // Gives 0.5, 0, 0.5: alternate rings are turned by half a step, so their points sit
            // between those of the ring above.
            float off = ((i + 1) % 2) * 0.5f;
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * (j + off) / segments;
                var (sn, cs) = MathF.SinCos(a);
                float r = Interpolate(rim, j + off) * (1f - k * k * 0.9f) * (i == 0 ? 0.97f : 0.88f + 0.22f * R());
                // The ranges do not overlap, so the rings descend whatever the draws: about 0.31
                // to 0.39, 0.43 to 0.58 and 0.64 to 0.86 of the depth, with the tip at 1.05.
                float y = -depth * k * (0.85f + 0.3f * R()) - (i == 0 ? 0.1f * depth : 0f);
                ring[j] = new Vector3(cs * r, y, sn * r);
            }
            rings.Add(ring);
        }
        var centre = new Vector3(0f, 0.03f * radius * R(), 0f);
        var tip = new Vector3((R() - 0.5f) * radius * 0.2f, -depth * 1.05f, (R() - 0.5f) * radius * 0.2f);
        var inside = new Vector3(0f, -depth * 0.4f, 0f);

        var b = new MeshBuilder();
        // Called once per triangle, even one FlatTriangle skips as too thin, so a skipped face
        // does not shift the colours after it.
        Color Grass() => Shade(grassColor, 0.95f + 0.1f * R());
        Color Stone() => Shade(rockColor, 0.85f + 0.25f * R());
        Fan(b, centre, rings[0], inside, Grass);
        // The last grass ring is the rim, so the strip from it down to the lip is already stone.
        for (int i = 0; i + 1 < rings.Count; i++)
            Zip(b, rings[i], rings[i + 1], inside, i + 1 < grassRings ? Grass : Stone);
        Fan(b, tip, rings[^1], inside, Stone);
        return b.Build("Island");
    }

    private static void Fan(MeshBuilder b, Vector3 apex, Vector3[] ring, Vector3 inside, Func<Color> color)
    {
        for (int j = 0; j < ring.Length; j++)
            b.FlatTriangle(apex, ring[j], ring[(j + 1) % ring.Length], inside, color());
    }

    /// <summary>Joins two closed rings, each ordered by angle, with a strip of triangles that follows both.</summary>
    private static void Zip(MeshBuilder b, Vector3[] upper, Vector3[] lower, Vector3 inside, Func<Color> color)
    {
        // The rings may differ in point count: the strip has n + m triangles, such as 15 between
        // rings of 5 and 10 points.
        int n = upper.Length, m = lower.Length;
        static float Angle(Vector3 p) => MathF.Atan2(p.Z, p.X) is var a && a < 0f ? a + MathF.Tau : a;
        // Both walks start at the point with the smallest angle in 0 to Tau, which lines the rings
        // up even when jitter puts a ring's first point just below angle zero.
        int sa = 0, sb = 0;
        for (int i = 1; i < n; i++) if (Angle(upper[i]) < Angle(upper[sa])) sa = i;
        for (int i = 1; i < m; i++) if (Angle(lower[i]) < Angle(lower[sb])) sb = i;
        // Angle of the k-th point from the start, growing along the walk; k equal to the ring
        // length is the start point again, one full turn on.
        float Unwrapped(Vector3[] ring, int start, int k) => Angle(ring[(start + k) % ring.Length]) + (k >= ring.Length ? MathF.Tau : 0f)
            + (Angle(ring[(start + k) % ring.Length]) < Angle(ring[start]) ? MathF.Tau : 0f);
        int ia = 0, ib = 0;
        while (ia < n || ib < m)
        {
            // Steps along the ring whose next point comes first by angle, which keeps the
            // triangles short. Once one ring is used up, only the other advances.
            bool advanceUpper = ib >= m || (ia < n && Unwrapped(upper, sa, ia + 1) <= Unwrapped(lower, sb, ib + 1));
            var a0 = upper[(sa + ia) % n];
            var b0 = lower[(sb + ib) % m];
            if (advanceUpper)
            {
                b.FlatTriangle(a0, upper[(sa + ia + 1) % n], b0, inside, color());
                ia++;
            }
            else
            {
                b.FlatTriangle(a0, lower[(sb + ib + 1) % m], b0, inside, color());
                ib++;
            }
        }
    }

    /// <summary>A faceted crystal: a <paramref name="sides"/>-sided prism with pointed ends, standing upright.</summary>
    public static Mesh Crystal(float radius = 0.3f, float height = 1f, int sides = 6)
    {
        sides = Math.Max(3, sides);
        float body = height * 0.3f;
        var top = new Vector3(0f, height * 0.5f, 0f);
        var bottom = new Vector3(0f, -height * 0.5f, 0f);
        var up = new Vector3[sides];
        var low = new Vector3[sides];
        for (int j = 0; j < sides; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / sides);
            up[j] = new Vector3(c * radius, body, s * radius);
            low[j] = new Vector3(c * radius, -body, s * radius);
        }
        var b = new MeshBuilder();
        for (int j = 0; j < sides; j++)
        {
            // Each side adds a facet to either tip and two triangles for its wall, so 6 sides make
            // 24 triangles.
            int k = (j + 1) % sides;
            b.FlatTriangle(up[j], up[k], top, Vector3.Zero, Color.white);
            b.FlatTriangle(low[k], low[j], bottom, Vector3.Zero, Color.white);
            b.FlatTriangle(low[j], low[k], up[k], Vector3.Zero, Color.white);
            b.FlatTriangle(low[j], up[k], up[j], Vector3.Zero, Color.white);
        }
        return b.Build("Crystal");
    }

    /// <summary>A copy of <paramref name="source"/> with every triangle on its own vertices and face normals (a faceted look).</summary>
    public static Mesh Flatten(Mesh source)
    {
        var v = source.vertices;
        var uv = source.uv;
        var col = source.colors;
        var t = source.triangles;
        var pos = new Vector3[t.Length];
        var nor = new Vector3[t.Length];
        var uvs = new Vector2[t.Length];
        // Colours are carried over only if the source has one per vertex; otherwise the copy gets
        // none.
        var cols = col.Length == v.Length ? new Color[t.Length] : null;
        var tris = new int[t.Length - t.Length % 3];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var n = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // A triangle without area has no direction to normalize and would give NaN, so it gets
            // an upward normal and stays in the mesh.
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int src = t[i + k];
                pos[i + k] = v[src];
                nor[i + k] = n;
                if (uv.Length == v.Length) uvs[i + k] = uv[src];
                if (cols is not null) cols[i + k] = col[src];
                tris[i + k] = i + k;
            }
        }
        var m = new Mesh { name = source.name + " (flat)" };
        m.SetVertices(pos);
        m.SetNormals(nor);
        m.SetUVs(uvs);
        if (cols is not null) m.SetColors(cols);
        m.SetTriangles(tris);
        return m;
    }

    /// <summary>Makes a scene object that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject CreateObject(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Set as shared, so objects made with one material keep using it until a renderer's own
        // material is asked for, which then makes a copy.
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Color Shade(Color c, float k) => new(MathUtil.Clamp01(c.r * k), MathUtil.Clamp01(c.g * k), MathUtil.Clamp01(c.b * k), c.a);

    private static float Interpolate(float[] ring, float at)
    {
        int n = ring.Length;
        float f = at - MathF.Floor(at);
        // The double modulo keeps negative positions in range: with 20 entries, -0.2 gives index
        // 19 and fraction 0.8, a blend of the last and first entries.
        int i = ((int)MathF.Floor(at) % n + n) % n;
        return ring[i] + (ring[(i + 1) % n] - ring[i]) * f;
    }
}
