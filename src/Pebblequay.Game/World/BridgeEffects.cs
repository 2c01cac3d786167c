/*
 * Subscribes to a bridge's two events and turns them into sound, sparkles and plank motion. A
 * growth event lowers the newly solid planks and queues them, and the per-frame update lifts each
 * back to its stored height. Both events share one emitter, moved to each spot before it bursts.
 * The last crystal raises the growth event before the crafted one, so the final planks are still
 * rising during the closing burst.
 */
namespace Pebblequay.Game.World;

/// <summary>
/// Makes building a bridge a moment: each plank that turns solid rises into place with a puff of sparkles in its
/// colour, and the finished bridge bursts with them along its whole length.
/// </summary>
public sealed class BridgeEffects : Behaviour
{
    public Bridge bridge = null!;
    public float riseSeconds = 0.45f;
    public float riseDepth = 0.7f;

    private ParticleSystem sparkles = null!;
    private int shown;
    private readonly List<(Transform plank, float restY, float t)> rising = new();

    public override void Awake()
    {
        var emitter = new GameObject("BridgeSparkles");
        emitter.transform.SetParent(transform, false);
        sparkles = emitter.AddComponent<ParticleSystem>();
        sparkles.shape = ParticleSystem.Shape.Sphere;
        sparkles.shapeRadius = 0.6f;
        sparkles.startSpeed = 1.6f;
        sparkles.startSize = 0.09f;
        sparkles.startLifetime = 0.9f;
        // No continuous stream: particles come only from the explicit bursts in Puff.
        sparkles.emissionRate = 0f;
        sparkles.maxParticles = 400;
    }

    public override void Start()
    {
        shown = -1;
        bridge.OnSegmentsBuilt.AddListener(Built);
        bridge.OnCrafted.AddListener(Crafted);
    }

    public override void OnDestroy()
    {
        bridge.OnSegmentsBuilt.RemoveListener(Built);
        bridge.OnCrafted.RemoveListener(Crafted);
    }

    private void Built(int solid)
    {
        // Before the first event the earlier count is unknown, so only the newest plank rises: 6
        // solid gives index 5. Later events start at the previous count, so no plank is queued
        // twice and its height is read at rest.
        int from = Math.Max(0, shown < 0 ? solid - 1 : shown);
        Sound.Play(Cues.BridgeSegment, bridge.transform.position);
        for (int i = from; i < solid && i < bridge.parts.Length; i++)
        {
            var plank = bridge.parts[i].transform;
            float restY = plank.localPosition.Y;
            rising.Add((plank, restY, 0f));
            plank.localPosition = plank.localPosition with { Y = restY - riseDepth };
            Puff(plank.position, bridge.colors[i], 14);
        }
        shown = solid;
    }

    private void Crafted()
    {
        Sound.Play(Cues.BridgeCrafted, bridge.transform.position);
        foreach (var part in bridge.parts)
            Puff(part.transform.position + new Vector3(0f, 0.4f, 0f), Color.FromBytes(255, 230, 120), 10);
    }

    private void Puff(Vector3 at, Color color, int count)
    {
        sparkles.transform.position = at;
        // The bridge's segment colours carry alpha 0, so alpha is forced to 1 here.
        sparkles.startColor = new Color(color.r, color.g, color.b, 1f);
        sparkles.Emit(count);
    }

    public override void Update()
    {
        // Runs backwards so that RemoveAt skips no entry.
        for (int i = rising.Count - 1; i >= 0; i--)
        {
            var (plank, restY, t) = rising[i];
            t += Time.deltaTime / riseSeconds;
            if (!Object.Exists(plank) || t >= 1f)
            {
                if (Object.Exists(plank)) plank.localPosition = plank.localPosition with { Y = restY };
                rising.RemoveAt(i);
                continue;
            }
            // Eases out with a small overshoot, as if the plank clicked into place.
            float e = 1f - MathF.Pow(1f - t, 3f);
            // With the default depth, t = 0.5 lies 0.0275 below rest and t = 0.8 about 0.03 above
            // it.
            float y = restY - riseDepth * (1f - e) + MathF.Sin(t * MathF.PI) * 0.06f;
            plank.localPosition = plank.localPosition with { Y = y };
            rising[i] = (plank, restY, t);
        }
    }
}
