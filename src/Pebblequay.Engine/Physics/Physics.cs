namespace Pebblequay.Engine.Physics;

/// <summary>
/// The current runtime's physics world: gravity, queries and solver settings. Queries see the scene as code has
/// just left it (moved transforms and new colliders included) and return every collider whose shape overlaps,
/// triggers included; there are no layers. Each collider is returned once, in no particular order.
/// </summary>
public static class Physics
{
    /// <summary>World gravity; (0, -9.81, 0) by default (y is up).</summary>
    public static Vector3 gravity
    {
        get => Runtime.Current.physics.Gravity;
        set => Runtime.Current.physics.Gravity = value;
    }

    /// <summary>Solves contacts and joints in a fixed order so that a run repeats exactly (slower; tests use it).</summary>
    public static bool deterministic
    {
        get => Runtime.Current.physics.Deterministic;
        set => Runtime.Current.physics.Deterministic = value;
    }

    /// <summary>Solver sub-steps per physics step (1 by default); more is stiffer and costs more.</summary>
    public static int substeps
    {
        get => Runtime.Current.physics.Substeps;
        set => Runtime.Current.physics.Substeps = value;
    }

    /// <summary>Solver and relaxation iterations per sub-step; (6, 4) by default.</summary>
    public static (int solver, int relaxation) solverIterations
    {
        get => Runtime.Current.physics.Iterations;
        set => Runtime.Current.physics.Iterations = value;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius)
    {
        var list = new List<Collider>();
        Runtime.Current.physics.OverlapSphere(center, radius, list);
        return list.ToArray();
    }

    /// <summary>Clears <paramref name="results"/> and fills it; returns the count. Allocates nothing once the list is large enough.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        Runtime.Current.physics.OverlapSphere(center, radius, results);
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> from the start and returns how many it holds; hits beyond its length are dropped.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results)
    {
        var scratch = Scratch();
        Runtime.Current.physics.OverlapSphere(center, radius, scratch);
        return CopyOut(scratch, results);
    }

    /// <summary>Colliders overlapping the axis-aligned box of the given centre and half extents.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
    {
        var list = new List<Collider>();
        Runtime.Current.physics.OverlapBox(center, halfExtents, list);
        return list.ToArray();
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results)
    {
        results.Clear();
        Runtime.Current.physics.OverlapBox(center, halfExtents, results);
        return results.Count;
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results)
    {
        var scratch = Scratch();
        Runtime.Current.physics.OverlapBox(center, halfExtents, scratch);
        return CopyOut(scratch, results);
    }

    /// <summary>The nearest collider along the ray (triggers too unless <paramref name="hitTriggers"/> is false).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
        => Runtime.Current.physics.Raycast(origin, direction, maxDistance, hitTriggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
        => Runtime.Current.physics.Raycast(origin, direction, maxDistance, true, out _);

    /// <summary>Pushes code moves of transforms into the physics world now instead of at the next step.</summary>
    public static void SyncTransforms() => Runtime.Current.physics.SyncForQuery();

    [ThreadStatic] private static List<Collider>? scratch;

    private static List<Collider> Scratch()
    {
        var s = scratch ??= new List<Collider>(64);
        s.Clear();
        return s;
    }

    private static int CopyOut(List<Collider> from, Collider[] to)
    {
        int n = Math.Min(from.Count, to.Length);
        for (int i = 0; i < n; i++) to[i] = from[i];
        from.Clear();
        return n;
    }
}
