namespace Pebblequay.Game.Slimes;

/// <summary>
/// The cloning kind: decoys stand round the slime and mirror its body. Each decoy draws the slime's own mesh with
/// the slime's own material (so every wobble, colour and fade shows on them at once) and its eyes copy the
/// slime's eyes' places. The decoys are tagged "CloneSlime" in the template: the character walking up to one
/// makes it vanish. The arrays <see cref="clones"/>, <see cref="rendererClones"/> and <see cref="clonesEyes"/> run in parallel.
/// </summary>
public sealed class CloneModule : Behaviour
{
    /// <summary>The decoys' renderers; their objects are the decoys.</summary>
    public MeshRenderer[] rendererClones = [];
    /// <summary>The slime's body renderer.</summary>
    public MeshRenderer main = null!;
    public MeshFilter[] clones = [];
    /// <summary>The slime body's mesh holder, filled by the mesher.</summary>
    public MeshFilter mainFilter = null!;
    public Transform[] mainEyes = [];
    public EyeList[] clonesEyes = [];

    /// <summary>Every enable brings each decoy back at a new spot within the unit circle, at least half-way out.</summary>
    public override void OnEnable()
    {
        foreach (var r in rendererClones)
        {
            var u = Random.insideUnitCircle;
            float s = Random.Range(0.5f, 1f);
            r.gameObject.SetActive(true);
            r.transform.localPosition = new Vector3(u.X * s, 0f, u.Y * s);
        }
    }

    public override void Update()
    {
        var mesh = mainFilter.sharedMesh;
        var material = main.sharedMaterial;
        for (int i = 0; i < clones.Length; i++)
        {
            clones[i].sharedMesh = mesh;
            rendererClones[i].sharedMaterial = material;
            var eyes = clonesEyes[i].eyes;
            for (int j = 0; j < mainEyes.Length; j++) eyes[j].localPosition = mainEyes[j].localPosition;
        }
    }
}
