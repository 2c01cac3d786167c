namespace Pebblequay.Game.World;

/// <summary>
/// Meshes that fade out while the player stands in the hider's trigger and fade back when the player leaves: a
/// tree or rock between the camera and the character never hides it. Fading toward transparent black darkens as it
/// clears; coming back, every mesh takes the first mesh's starting colour.
/// <para>A fade ends once it is within <see cref="SnapAlpha"/> of its end (the eye cannot tell), and the meshes are
/// drawn as opaque again once fully back, so a tree that has come back casts its shadow again and costs nothing
/// more. Meshes destroyed meanwhile are skipped; with none left the fade simply ends.</para>
/// </summary>
public sealed class MeshHider : Behaviour
{
    /// <summary>Rate of the fade per second: each frame closes frame time × speed of the remaining gap.</summary>
    public float speed = 4f;
    public MeshRenderer[] meshes = [];
    /// <summary>The first mesh's colour when the hider started.</summary>
    public Color colorReset;

    /// <summary>Alpha this close to a fade's end counts as there.</summary>
    public const float SnapAlpha = 1f / 512f;

    private bool started;
    private bool[] wasTransparent = [];

    public override void OnEnable()
    {
        if (started) return;
        started = true;
        colorReset = meshes[0].material.color;
        wasTransparent = new bool[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) wasTransparent[i] = meshes[i].material.transparent;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        StopAllSequences();
        StartSequence(Hide());
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        StopAllSequences();
        StartSequence(Show());
    }

    private static bool IsPlayer(Collider other) => other.CompareTag("Player") && !other.isTrigger;

    /// <summary>The first mesh still there (it leads the fade), or null when every mesh is gone.</summary>
    private MeshRenderer? Lead()
    {
        foreach (var m in meshes)
            if (Object.Exists(m)) return m;
        return null;
    }

    public IEnumerator<Wait> Hide()
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int i = 0; i < meshes.Length; i++)
            if (Object.Exists(meshes[i])) meshes[i].material.transparent = true;
        while (Lead() is { } lead && lead.material.color.a > SnapAlpha)
        {
            Step(clear);
            yield return Wait.NextFrame;
        }
        SetAll(clear);
    }

    public IEnumerator<Wait> Show()
    {
        while (Lead() is { } lead && lead.material.color.a < 1f - SnapAlpha)
        {
            Step(colorReset);
            yield return Wait.NextFrame;
        }
        SetAll(colorReset);
        for (int i = 0; i < meshes.Length; i++)
            if (Object.Exists(meshes[i])) meshes[i].material.transparent = wasTransparent[i];
    }

    private void Step(Color target)
    {
        float t = MathUtil.Clamp01(Time.deltaTime * speed);
        foreach (var m in meshes)
        {
            if (!Object.Exists(m)) continue;
            var c = m.material.color;
            m.material.color = c + (target + c * -1f) * t;
        }
    }

    private void SetAll(Color c)
    {
        foreach (var m in meshes)
            if (Object.Exists(m)) m.material.color = c;
    }

    /// <summary>
    /// Puts hiders on a piece of scenery: a trigger box on the side of <paramref name="scenery"/> away from the
    /// camera (the camera looks along <paramref name="viewDirection"/>, flattened), <paramref name="depth"/> deep
    /// and <paramref name="width"/> wide in world units, from the piece's foot to <paramref name="height"/>. Where
    /// the character stands in it, the piece is between it and the camera. Each mesh gets a hider of its own on the
    /// box, so each comes back in its own colour (a trunk stays brown under its green crown). The box keeps its world
    /// size and heading whatever the piece's scale and turn.
    /// </summary>
    public static MeshHider[] AttachToScenery(GameObject scenery, MeshRenderer[] meshes, Vector3 viewDirection, float width, float depth, float height, float gap = 0.2f, float speed = 4f)
    {
        var flat = new Vector3(viewDirection.X, 0f, viewDirection.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var go = new GameObject(scenery.name + "Hider");
        go.transform.SetParent(scenery.transform, false);
        go.transform.position = scenery.transform.position + flat * (gap + depth * 0.5f);
        go.transform.rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        var s = scenery.transform.lossyScale;
        go.transform.localScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, height, depth);
        box.center = new Vector3(0f, height * 0.5f, 0f);
        var hiders = new MeshHider[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            hiders[i] = go.AddComponent<MeshHider>();
            hiders[i].meshes = [meshes[i]];
            hiders[i].speed = speed;
        }
        return hiders;
    }
}
