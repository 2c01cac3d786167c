
namespace Pebblequay.Game.Tests.Slimes;

/// <summary>
/// A headless runtime for slime tests: component exceptions fail the test, physics is deterministic, and each
/// <see cref="Frame"/> is 0.02 s, exactly one physics step. Holds the smallest templates the slimes need.
/// </summary>
internal sealed class SlimeWorld : TestRuntime
{
    public const float Dt = 0.02f;
    public readonly Template crystal;
    public readonly Template bigSlime;

    public SlimeWorld(int seed = 1) : base(seed, frameTime: Dt, deterministicPhysics: true)
    {
        crystal = CrystalTemplate();
        bigSlime = SlimeTemplates.Big(crystal);
    }


    /// <summary>A crystal as the slimes need it: the tag, a body to pop it out, a renderer to colour.</summary>
    public static Template CrystalTemplate() => new("Crystal", () =>
    {
        var go = new GameObject("Crystal") { tag = "Crystal" };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().radius = 0.1f;
        go.AddComponent<Crystal>();
        return go;
    });

    /// <summary>An ordinary slime copied at <paramref name="at"/>, optionally under a parent (a pen or a zone).</summary>
    public Slime Slime(Vector3 at, SlimeTemplates.Body? body = null, Transform? parent = null)
    {
        var template = SlimeTemplates.Ordinary(crystal, bigSlime, body);
        var go = Object.Instantiate(template, at, Quaternion.Identity);
        if (parent is not null) go.transform.SetParent(parent, true);
        return go.GetComponent<Slime>()!;
    }

    /// <summary>A static ground slab whose top is at y = 0.</summary>
    public static GameObject Ground(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Ground") { tag = "Ground" };
        go.transform.position = centre - new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A flower with its trigger box, optionally grown by a pen.</summary>
    public static Flower Flower(Vector3 at, Ferm? ferm, float scale = 1f)
    {
        var go = new GameObject("Flower") { tag = "Flower" };
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f);
        var f = go.AddComponent<Flower>();
        f.boxCollider = box;
        f.currentFerm = ferm;
        f.enabled = false; // placed full-grown: it does not grow from a tenth
        return f;
    }

    public static Ferm Pen(Vector3 at)
    {
        var go = new GameObject("Ferm") { tag = "Ferm" };
        go.transform.position = at;
        var cleaner = new GameObject("Cleaner");
        cleaner.transform.SetParent(go.transform, false);
        var pen = go.AddComponent<Ferm>();
        pen.cleanerTransform = cleaner.transform;
        return pen;
    }

    /// <summary>A stand-in for the player character: a kinematic body with a capsule, tagged "Player".</summary>
    public static GameObject Player(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.3f;
        c.height = 1.8f;
        return go;
    }
}
