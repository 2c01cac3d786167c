using System.Runtime.InteropServices;

namespace Pebblequay.Engine.Rendering;

/// <summary>
/// The host's static batching: scenery (renderers flagged <see cref="Renderer.isStatic"/>) merged into one mesh per look and per patch of
/// ground, built in world space when first seen and rebuilt only when a member leaves (hidden, destroyed, given
/// another look, moved) or a new one arrives. A batch is culled and drawn as one surface; what cannot be merged
/// faithfully (transparent, glowing, furry or breathing surfaces, mirrored placements) is left to be drawn on its own.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Everything a surface's pixels depend on besides its mesh and placement.</summary>
    public readonly record struct Look(
        Material.Look look, Color color, Color emission, Texture2D? texture, bool doubleSided,
        float shimmer, bool castShadows, bool receiveShadows)
    {
        public static Look Of(Material m, Renderer r) => new(m.look, m.color, m.emission, m.mainTexture, m.doubleSided,
            m.GetFloat(Material.Shimmer), r.castShadows, r.receiveShadows);
    }

    public readonly record struct Key(Look look, int cellX, int cellZ);

    private sealed class Member
    {
        public Batch batch = null!;
        public Mesh mesh = null!;
        public int version;
        public Matrix4x4 world;
        public long seen;
    }

    public sealed class Batch
    {
        public readonly Key key;
        public readonly Material material;
        public readonly List<MeshRenderer> members = new();
        public readonly Mesh mesh = new() { name = "StaticBatch" };
        public bool dirty = true;
        public int seenCount;

        public Batch(Key key, Material source)
        {
            this.key = key;
            material = new Material(source) { name = source.name };
        }

        public bool castShadows => key.look.castShadows;
        public bool receiveShadows => key.look.receiveShadows;
    }

    /// <summary>Side of the square patches of ground a batch keeps to, so the view and the sun's box still cull them.</summary>
    public const float CellSize = 12f;

    private readonly Dictionary<MeshRenderer, Member> members = new();
    private readonly Dictionary<Key, Batch> batches = new();
    private readonly List<Batch> live = new();
    private readonly List<MeshRenderer> leaving = new();
    private long frame;

    /// <summary>Batches rebuilt so far (first builds included), for the exit summary.</summary>
    public long rebuilds;

    public IReadOnlyList<Batch> current => live;

    public void Begin(long frame)
    {
        this.frame = frame;
        foreach (var b in live) b.seenCount = 0;
    }

    /// <summary>Whether the surface can be merged with others.</summary>
    public static bool CanMerge(Material m, in Matrix4x4 world)
    {
        if (m.transparent || m.GetFloat(Material.Fur) > 0f || m.GetFloat(Material.GlowPulse) > 0f) return false;
        // A glowing surface gets a halo of its own size.
        var e = m.emission;
        if (MathF.Max(e.r, MathF.Max(e.g, e.b)) >= 0.15f) return false;
        return world.GetDeterminant() > 0f;
    }

    /// <summary>
    /// Takes a static renderer for this frame: true when a batch draws it (its own or, if it changed, a new one).
    /// Call for every active static renderer between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public bool Offer(MeshRenderer r, Mesh mesh, Material m, in Matrix4x4 world)
    {
        var look = Look.Of(m, r);
        var p = world.Translation;
        var key = new Key(look, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (members.TryGetValue(r, out var member))
        {
            if (member.batch.key == key && ReferenceEquals(member.mesh, mesh) && member.version == mesh.version && member.world == world)
            {
                member.seen = frame;
                member.batch.seenCount++;
                return true;
            }
            Leave(r, member);
        }
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key, m);
            batches[key] = batch;
            live.Add(batch);
        }
        batch.members.Add(r);
        batch.dirty = true;
        batch.seenCount++;
        members[r] = new Member { batch = batch, mesh = mesh, version = mesh.version, world = world, seen = frame };
        return true;
    }

    private void Leave(MeshRenderer r, Member member)
    {
        member.batch.members.Remove(r);
        member.batch.dirty = true;
        members.Remove(r);
    }

    /// <summary>Drops members not offered this frame and rebuilds the batches that changed.</summary>
    public void End()
    {
        foreach (var b in live)
        {
            if (b.seenCount == b.members.Count) continue;
            leaving.Clear();
            foreach (var r in b.members)
                if (members[r].seen != frame) leaving.Add(r);
            foreach (var r in leaving) Leave(r, members[r]);
        }
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var b = live[i];
            if (b.members.Count == 0)
            {
                batches.Remove(b.key);
                live.RemoveAt(i);
                continue;
            }
            if (b.dirty) Build(b);
        }
    }

    private readonly List<Vector3> positions = new(), normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>
    /// The members' meshes in world space. Normals are carried by the inverse transpose and left unnormalised, as
    /// the shader does for a single placed mesh, so lighting is interpolated exactly as before.
    /// </summary>
    private void Build(Batch b)
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
        foreach (var r in b.members)
        {
            var member = members[r];
            var mesh = member.mesh;
            var world = member.world;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = mesh.uv;
            var col = mesh.colors;
            int start = positions.Count;
            bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length, hasCol = col.Length == v.Length;
            for (int i = 0; i < v.Length; i++)
            {
                positions.Add(Vector3.Transform(v[i], world));
                normals.Add(hasN ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.Zero);
                uvs.Add(hasUv ? uv[i] : Vector2.Zero);
                colors.Add(hasCol ? col[i] : Color.white);
            }
            var t = mesh.triangles;
            int tc = t.Length - t.Length % 3;
            for (int i = 0; i < tc; i++) triangles.Add(start + t[i]);
        }
        var m = b.mesh;
        m.SetVertices(CollectionsMarshal.AsSpan(positions));
        m.SetNormals(CollectionsMarshal.AsSpan(normals));
        m.SetUVs(CollectionsMarshal.AsSpan(uvs));
        m.SetColors(CollectionsMarshal.AsSpan(colors));
        m.SetTriangles(CollectionsMarshal.AsSpan(triangles));
        b.dirty = false;
        rebuilds++;
    }
}
