/*
 * Runs overlap queries, raycasts and collider bounds against a small known scene and compares the
 * answers with sizes worked out by hand. The query tests create their own PhysicsWorld, fill it
 * through Scene, and then call the static Physics methods, which take no world argument. Hits are
 * compared as sorted object names. Some queries run before a step or straight after a transform is
 * written, so they also check that answers don't wait for the next frame.
 */
namespace Pebblequay.Engine.Tests;

public class QueryTests
{
    /// <summary>
    /// Returns the colliders keyed by object name, so a repeated name would replace the earlier
    /// entry. The child has no body of its own and sits under a holder that has one. "far" stays 30
    /// units away until a test moves it.
    /// </summary>
    private static Dictionary<string, Collider> Scene(PhysicsWorld w) => w.Build(() =>
    {
        var d = new Dictionary<string, Collider>();
        void Keep(GameObject go) => d[go.name] = go.GetComponent<Collider>()!;
        Keep(PhysicsWorld.MeshGround(0f, 20f, 10));
        Keep(PhysicsWorld.Ball("ball", new Vector3(1f, 0.5f, 0f), 0.5f, gravity: false));
        Keep(PhysicsWorld.Ball("trigger", new Vector3(-1f, 1f, 0f), 0.5f, body: false, trigger: true));
        Keep(PhysicsWorld.Block("fence", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.2f)));
        Keep(PhysicsWorld.Ball("far", new Vector3(30f, 1f, 0f), 0.5f, body: false));
        var holder = new GameObject("holder");
        holder.AddComponent<Rigidbody>().useGravity = false;
        var child = PhysicsWorld.Ball("child", new Vector3(0f, 1f, -1.5f), 0.3f, body: false);
        child.transform.SetParent(holder.transform);
        Keep(child);
        return d;
    });

    /// <summary>
    /// Keeps duplicates, so a collider reported twice fails the comparison. OrderBy compares
    /// strings by culture, which puts "MeshGround" between "fence" and "trigger"; expected lists
    /// must follow that order.
    /// </summary>
    private static string[] Names(IEnumerable<Collider> hits) => hits.Select(c => c.gameObject.name).OrderBy(n => n).ToArray();

    public static TheoryData<string, string[]> SphereCases => new()
    {
        { "everything near", new[] { "ball", "child", "fence", "MeshGround", "trigger" } },
        { "above the ground", new[] { "ball", "trigger" } },
        { "nothing", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void OverlapSphereReturnsEveryOverlappingColliderOnce(string name, string[] expected)
    {
        using var w = new PhysicsWorld();
        Scene(w);
        // The second sphere's bottom is at 1.2 - 1.05 = 0.15, clear of the ground. The child's
        // centre is about 1.51 away, more than 1.05 + 0.3, so it is missed too. In the first case
        // the fence's near face, at z = 1.9, is inside the radius of 2.5.
        var (center, radius) = name switch
        {
            "everything near" => (new Vector3(0f, 0.5f, 0f), 2.5f),
            "above the ground" => (new Vector3(0f, 1.2f, 0f), 1.05f),
            _ => (new Vector3(10f, 5f, 10f), 1f),
        };

        // Before any step: the query sees the scene as just built.
        Assert.Equal(expected, Names(Pebblequay.Engine.Physics.Physics.OverlapSphere(center, radius)));
        w.Frames(1);
        // The null entry shows that the query empties the list first: left in place, it would make
        // Names throw.
        var list = new List<Collider> { null! };
        Assert.Equal(expected.Length, Pebblequay.Engine.Physics.Physics.OverlapSphere(center, radius, list));
        Assert.Equal(expected, Names(list));
        // Two slots are fewer than the five hits of the largest case, so the count must stop at
        // the buffer's length. Which hits are kept is left open.
        var buffer = new Collider[2];
        int n = Pebblequay.Engine.Physics.Physics.OverlapSphereNonAlloc(center, radius, buffer);
        Assert.Equal(Math.Min(2, expected.Length), n);
        Assert.All(buffer.Take(n), c => Assert.Contains(c.gameObject.name, expected));
    }

    [Fact]
    public void OverlapBoxIsAxisAlignedAndSeesCodeMovesAtOnce()
    {
        using var w = new PhysicsWorld();
        var d = Scene(w);
        w.Frames(1);
        // A thin box just above the ground along x: ball and trigger, not the fence at z = 2.
        Assert.Equal(new[] { "ball", "trigger" }, Names(Pebblequay.Engine.Physics.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(3f, 0.4f, 0.5f))));

        // No frame runs between this move and the query, so the query itself has to pick up the
        // new transform.
        d["far"].transform.position = new Vector3(0f, 1f, 0f);
        var hits = new List<Collider>();
        Pebblequay.Engine.Physics.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f), hits);
        Assert.Equal(new[] { "far" }, Names(hits));

        Assert.Equal(0, Pebblequay.Engine.Physics.Physics.OverlapBoxNonAlloc(new Vector3(0f, 10f, 0f), Vector3.One, new Collider[4]));
    }

    [Fact]
    public void RaycastFindsTheNearestShapeAndCanSkipTriggers()
    {
        using var w = new PhysicsWorld();
        Scene(w);
        w.Frames(1);

        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, out var hit));
        Assert.Equal("MeshGround", hit.collider.gameObject.name);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(0f, hit.point.Y, 4);

        // Straight down a shared edge of the grid, and through a vertex.
        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.distance, 4);
        // Cells are 2 units wide, so x = 0, z = 0 is a grid corner and x = 2, z = 1 lies halfway
        // along an edge. A gap there would let the ray through.
        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(2f, 3f, 1f), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.distance, 4);

        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(-1f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("trigger", hit.collider.gameObject.name);
        Assert.True(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(-1f, 5f, 0f), -Vector3.UnitY, out hit, hitTriggers: false));
        Assert.Equal("MeshGround", hit.collider.gameObject.name);

        Assert.False(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(5f, 5f, 5f), Vector3.UnitY, 100f));
        // The ground is 5 below the origin, beyond the limit of 4.
        Assert.False(Pebblequay.Engine.Physics.Physics.Raycast(new Vector3(5f, 5f, 5f), -Vector3.UnitY, 4f));
    }

    [Fact]
    public void ColliderBoundsFollowScaleRotationAndCentre()
    {
        using var w = new PhysicsWorld();
        var (box, sphere) = w.Build(() =>
        {
            var b = PhysicsWorld.Block("box", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f));
            b.transform.localScale = new Vector3(2f, 1f, 1f);
            b.transform.rotation = MathUtil.AngleAxis(90f, Vector3.UnitY);
            var s = PhysicsWorld.Ball("s", Vector3.Zero, 0.5f, body: false);
            s.GetComponent<SphereCollider>()!.center = new Vector3(0f, 1f, 0f);
            s.transform.localScale = new Vector3(1f, 3f, 1f);
            return (b.GetComponent<Collider>()!, s.GetComponent<Collider>()!);
        });
        // The length along x is 2 * 2 = 4, and the quarter turn about y carries it to z.
        var bb = box.bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), bb.center);
        Assert.Equal(1f, bb.size.X, 4);
        Assert.Equal(1f, bb.size.Y, 4);
        Assert.Equal(4f, bb.size.Z, 4);
        // The centre offset scales by axis, 1 * 3 = 3, while the radius takes the largest scale,
        // so the diameter is 3 even along x.
        var sb = sphere.bounds;
        Assert.Equal(3f, sb.center.Y, 4);
        Assert.Equal(3f, sb.size.X, 4);
    }
}
