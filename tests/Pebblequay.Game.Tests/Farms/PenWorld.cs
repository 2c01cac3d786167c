
namespace Pebblequay.Game.Tests.Farms;

/// <summary>
/// A headless runtime for pen tests: component exceptions fail the test, physics is deterministic, each frame is
/// 0.02 s (one physics step). Pens come from the scene builder with one shared kit, on a flat ground slab.
/// </summary>
internal sealed class PenWorld : TestRuntime
{
    public const float Dt = 0.02f;
    public readonly PenBuilder.Kit kit;

    /// <param name="store">The store to play on: pass the one an earlier world saved into to reload from it.</param>
    public PenWorld(int seed = 1, PreferenceStore? store = null) : base(seed, store, frameTime: Dt, deterministicPhysics: true)
    {
        kit = PenBuilder.NewKit();
    }

    /// <summary>A pen (at the origin unless said) on ground whose top is at y = 0, built as one scene batch; not yet started.</summary>
    public Ferm Pen(PenBuilder.Pen? p = null, Action<Ferm>? author = null) => rt.Construct(() =>
    {
        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
        var ferm = PenBuilder.Build(p ?? new PenBuilder.Pen(), kit);
        author?.Invoke(ferm);
        return ferm;
    });

    /// <summary>A pen that has started (one frame run).</summary>
    public Ferm StartedPen(PenBuilder.Pen? p = null, Action<Ferm>? author = null)
    {
        var f = Pen(p, author);
        Frames(1);
        return f;
    }


    /// <summary>An ordinary slime of worth <paramref name="worth"/> in the pen's list, not handed over (no merge, no save).</summary>
    public Slime Resident(Ferm ferm, int worth = 1, SlimeType kind = SlimeType.USUAL, Vector3? localAt = null)
    {
        var s = Object.Instantiate(worth == 1 ? ferm.slime : ferm.bigSlime, ferm.transform.TransformPoint(localAt ?? new Vector3(0f, 0.3f, 0f)), Quaternion.Identity).GetComponent<Slime>()!;
        s.transform.SetParent(ferm.transform, true);
        s.slimeInside = worth;
        s.slimeType = kind;
        s.SetFerm(ferm);
        ferm.slimesInside.Add(s);
        return s;
    }

    /// <summary>A crystal holding the given values, lying at <paramref name="at"/>.</summary>
    public Crystal Crystal(Vector3 at, params (Color c, float cost, int grade)[] values)
    {
        var cr = Object.Instantiate(kit.crystal, at, Quaternion.Identity).GetComponent<Crystal>()!;
        foreach (var (c, cost, grade) in values)
        {
            cr.color.Add(c);
            cr.cost.Add(cost);
            cr.type.Add(grade);
        }
        return cr;
    }

    public static string Key(string prefix, Ferm f) => prefix + f.fermId;

}
