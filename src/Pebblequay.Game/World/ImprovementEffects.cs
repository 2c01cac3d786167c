/*
 * Listens for the builder's level purchases and animates the bought object's scale from a
 * twentieth to its full size over growSeconds. Grow starts the animation and fires one burst of
 * sparkles; Update then advances it until it ends or the object is gone. One object grows at a
 * time, and restScale holds the size it must end at.
 */
namespace Pebblequay.Game.World;

/// <summary>A level just bought grows into place: its object swells up from the ground with a shower of sparkles.</summary>
public sealed class ImprovementEffects : Behaviour
{
    public Builder builder = null!;
    public float growSeconds = 0.8f;

    private ParticleSystem sparkles = null!;
    private Transform? growing;
    private Vector3 restScale;
    private float t;

    public override void Awake()
    {
        var emitter = new GameObject("ImprovementSparkles");
        emitter.transform.SetParent(transform, false);
        sparkles = emitter.AddComponent<ParticleSystem>();
        sparkles.shape = ParticleSystem.Shape.Sphere;
        sparkles.shapeRadius = 1.5f;
        sparkles.startSpeed = 2f;
        sparkles.startSize = 0.12f;
        sparkles.startLifetime = 1.1f;
        sparkles.emissionRate = 0f;
        sparkles.startColor = Color.FromBytes(255, 226, 120);
        sparkles.maxParticles = 200;
    }

    public override void Start() => builder.OnLevelBought.AddListener(Grow);

    public override void OnDestroy() => builder.OnLevelBought.RemoveListener(Grow);

    private void Grow(int level)
    {
        // A purchase during a growth first puts the earlier object back to full size; otherwise it
        // would stay half grown, or its shrunken scale would be read below as the rest scale.
        if (growing is not null) growing.localScale = restScale;
        // Levels count from 1, the array from 0: level 1 grows improvedObjects[0].
        var stage = builder.improvedObjects[level - 1].transform;
        growing = stage;
        restScale = stage.localScale;
        t = 0f;
        stage.localScale = restScale * 0.05f;
        sparkles.transform.position = stage.position + new Vector3(0f, 2f, 0f);
        sparkles.Emit(60);
    }

    public override void Update()
    {
        if (growing is null) return;
        t += Time.deltaTime / growSeconds;
        if (t >= 1f || !Object.Exists(growing))
        {
            if (Object.Exists(growing)) growing.localScale = restScale;
            growing = null;
            return;
        }
        // A springy grow: past full size and back.
        float e = 1f - MathF.Pow(1f - t, 3f) + MathF.Sin(t * MathF.PI) * 0.12f;
        // At t = 0.75 e is 0.984 + 0.085, about 1.07.
        growing.localScale = restScale * MathF.Max(0.05f, e);
    }
}
