
/*
 * Checks the bookkeeping of a slime: where its centre lies, what each lost part changes, what a
 * respawn undoes, and how cost and colours are kept and restored. BodyCentre is tested on bare
 * rigid bodies, the rest on slimes built from the ordinary template. Many tests first set a value
 * that differs from the expected result, so that a reset which did nothing would be noticed.
 */
namespace Pebblequay.Game.Tests.Slimes;

/// <summary>The slime's own data: the body centre, losing parts, respawning, cost and colours.</summary>
public class SlimeCoreTests
{
    /// <summary>
    /// Makes plain rigid bodies without a slime, as BodyCentre needs only the array. Both input
    /// arrays must have the same length, since one index runs through them.
    /// </summary>
    private static Rigidbody[] Parts(SlimeWorld w, Vector3[] at, bool[] active) => w.Build(() =>
    {
        var parts = new Rigidbody[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var go = new GameObject("Part" + i);
            go.transform.position = at[i];
            parts[i] = go.AddComponent<Rigidbody>();
            go.SetActive(active[i]);
        }
        return parts;
    });

    /// <summary>
    /// Each row holds the reason, the positions, the active flags, the horizontal switch and the
    /// expected centre. The rule takes the last active part as reference and returns the midpoint
    /// between it and the active part farthest from it; a single active part is its own centre.
    /// </summary>
    public static TheoryData<string, Vector3[], bool[], bool, Vector3> Centres => new()
    {
        { "one active part is the centre", [new(5, 0, 0), new(1, 2, 3), new(9, 9, 9)], [false, true, false], false, new(1, 2, 3) },
        { "one part", [new(-1, 0.5f, 4)], [true], false, new(-1, 0.5f, 4) },
        // Reference = last active (4,0,0); farthest from it is (0,0,0): midpoint (2,0,0).
        { "midpoint of last active and farthest", [new(0, 0, 0), new(1, 0, 0), new(4, 0, 0)], [true, true, true], false, new(2, 0, 0) },
        // Reference (0,0,3): parts 0 and 1 are both 3 away; the first one found wins.
        { "tie goes to the first", [new(-3, 0, 3), new(3, 0, 3), new(0, 0, 3)], [true, true, true], false, new(-1.5f, 0, 3) },
        // The inactive last part is neither reference nor candidate.
        { "inactive parts are skipped", [new(0, 0, 0), new(2, 0, 0), new(100, 0, 0)], [true, true, false], false, new(1, 0, 0) },
        // Only x and z count: the high part is not the farthest.
        { "horizontal only ignores height", [new(0, 50, 0), new(1, 0, 0), new(0, 0, 0)], [true, true, true], true, new(0.5f, 0, 0) },
    };

    [Theory, MemberData(nameof(Centres))]
    public void BodyCentreRule(string why, Vector3[] at, bool[] active, bool horizontal, Vector3 expected)
    {
        using var w = new SlimeWorld();
        var parts = Parts(w, at, active);
        // In the horizontal case the reference is (0, 0, 0) and part 1, at distance 1, wins,
        // giving (0.5, 0, 0). If height counted, part 0 would win and the centre would be (0, 25,
        // 0).
        var c = Slime.BodyCentre(parts, horizontal);
        Assert.True(Vector3.Distance(expected, c) < 1e-5f, $"{why}: expected {expected}, got {c}");
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(0.05f)]
    [InlineData(123.4f)]
    public void FourthRemovedPartSetsSpeedToExactlyATenthAndLaterOnesScaleThat(float speed)
    {
        using var w = new SlimeWorld();
        var body = SlimeTemplates.OrdinaryBody();
        // Six parts let a fifth one go without it being the last, so the slime is not yet
        // collected at the end.
        body.parts = 6;
        body.movingSpeed = speed;
        var s = w.Slime(Vector3.Zero, body);
        w.Frames(1);
        s.Removed();
        Assert.Equal(speed * 0.9f, s.movingSpeed);
        s.Removed();
        s.Removed();
        s.Removed();
        // The first three losses each multiply the speed by 0.9, but the fourth sets it outright.
        // Starting from 4, four multiplications would leave about 2.62; starting from 0.05, the
        // fourth loss even raises the speed to 0.1.
        Assert.Equal(0.1f, s.movingSpeed);
        Assert.Equal(1f, s.timeToJump);
        s.Removed();
        Assert.Equal(0.1f * 0.9f, s.movingSpeed);
        Assert.False(s.removed);
    }

    [Fact]
    public void RemovingTheLastPartCollectsOnceAndStaysCollectedUntilRespawn()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        int raised = 0;
        bool activeWhenRaised = true;
        // The listener notes the active state at the moment of the call, which shows that the
        // slime is switched off before the event is raised and not after.
        s.OnSlimeCollected.AddListener(() => { raised++; activeWhenRaised = s.gameObject.activeSelf; });
        w.Frames(2);
        int running = w.rt.runningSequenceCount;
        for (int i = 0; i < 4; i++) s.Removed();
        Assert.Equal(0, raised);
        s.Removed();
        Assert.Equal(1, raised);
        Assert.False(activeWhenRaised);
        Assert.True(s.removed);
        Assert.Equal(running - 1, w.rt.runningSequenceCount); // the hop sequence is gone
        s.Removed(); // a stray call after the end
        w.Frames(50);
        Assert.Equal(1, raised);
        Assert.True(s.removed);
        s.Respawn(new Vector3(3, 1, 0));
        Assert.False(s.removed);
        Assert.Equal(0, s.RemovedParts());
    }

    [Fact]
    public void RespawnMakesTheSlimeWholeWithPartsOfRadiusPointZeroEightAtThePosition()
    {
        using var w = new SlimeWorld();
        var body = SlimeTemplates.OrdinaryBody();
        // Differs from the respawn radius, so a respawn that put back the template's radius would
        // fail.
        body.partRadius = 0.3f;
        var s = w.Slime(Vector3.Zero, body);
        w.Frames(3);
        float iso = s.mCBlob.isoLevel;
        float speed = s.movingSpeed;
        // What the vacuum does to two parts.
        for (int i = 0; i < 2; i++)
        {
            s.Removed();
            s.slimeParts[i].GetComponent<SphereCollider>()!.radius = 0f;
            s.slimeParts[i].gameObject.SetActive(false);
            s.mCBlob.isoLevel -= 0.5f;
        }
        s.direction = new Vector3(1, 2, 3);
        var at = new Vector3(4, 2, -1);
        s.Respawn(at);
        Assert.All(s.slimeParts, p =>
        {
            Assert.Equal(Slime.RespawnPartRadius, p.GetComponent<SphereCollider>()!.radius);
            Assert.True(p.gameObject.activeSelf);
            Assert.Equal(Vector3.Zero, p.velocity);
            Assert.True(Vector3.Distance(at, p.transform.position) < 1e-5f);
        });
        Assert.Equal(at, s.transform.position);
        Assert.Equal(iso, s.mCBlob.isoLevel);
        Assert.Equal(speed, s.movingSpeed);
        Assert.Equal(s.rstTimeJump, s.timeToJump);
        Assert.Equal(Vector3.Zero, s.direction);
        Assert.Equal(0f, s.moveTimer);
    }

    [Fact]
    public void ReplaceCostMinusOneRestoresTheCostOnStartNotTheTemplates()
    {
        using var w = new SlimeWorld();
        var body = SlimeTemplates.OrdinaryBody();
        body.crystalCost = 1f;
        var s = w.Slime(Vector3.Zero, body);
        s.crystalCost = 7f; // as a generator does before the slime starts
        w.Frames(1);
        // Template, start and replacement costs are 1, 7 and 3, all different, so the result tells
        // which one was used. Minus one is no cost but the signal to go back to the one held at
        // the start.
        s.ReplaceCost(3);
        Assert.Equal(3f, s.crystalCost);
        s.ReplaceCost(-1);
        Assert.Equal(7f, s.crystalCost);
    }

    [Fact]
    public void SetColorKeepsTheBodysAlphaButRemembersTheGivenOne()
    {
        using var w = new SlimeWorld();
        var s = w.Slime(Vector3.Zero);
        var material = s.meshRenderer.material;
        material.color = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        var given = new Color(1f, 0.25f, 0f, 0.8f);
        s.SetColor(given);
        // Red, green and blue come from the given colour, while the alpha stays at the material's
        // 0.5. The slime's own fields keep the full colour with 0.8, which is why reading from the
        // renderer below yields 0.5 and the reset brings 0.8 back.
        Assert.Equal(new Color(1f, 0.25f, 0f, 0.5f), s.meshRenderer.material.color);
        Assert.Equal(given, s.GetColor());
        Assert.Equal(given, s.resetColor);
        s.ReplaceColorFromRenderer(true);
        Assert.Equal(0.5f, s.color.a);
        s.ReplaceColorFromRenderer(false);
        Assert.Equal(given, s.color);
    }

    [Fact]
    public void EmissionLivesInTheMaterialOnlyAndSharedMaterialsAreNotRecoloured()
    {
        using var w = new SlimeWorld();
        var a = w.Slime(Vector3.Zero);
        var b = w.Slime(new Vector3(3, 0, 0));
        var glow = new Color(0.1f, 0.9f, 0.3f, 1f);
        a.SetEmissionColor(glow);
        Assert.Equal(glow, a.GetEmissionColor());
        Assert.Equal(glow, a.meshRenderer.material.GetColor(Material.EmissionColor));
        // Two pen slimes handed the same kind material: colouring one leaves the other and the material alone.
        var kind = new Material { name = "Fur", color = Color.white };
        a.SetMaterial(kind);
        b.SetMaterial(kind);
        a.SetColor(Color.red);
        b.SetColor(Color.blue);
        // The shared material must stay white: SetColor may touch only the renderer's own copy, or
        // every slime of that kind would change colour together.
        Assert.Equal(Color.white, kind.color);
        Assert.Equal(Color.red, a.meshRenderer.material.color);
        Assert.Equal(Color.blue, b.meshRenderer.material.color);
    }

    [Fact]
    public void CreationLaysThePartsOnTheRingAndReadsTheBodyColour()
    {
        using var w = new SlimeWorld();
        var body = SlimeTemplates.OrdinaryBody();
        body.color = new Color(0.3f, 0.4f, 0.5f, 1f);
        var s = w.Slime(Vector3.Zero, body);
        Assert.Equal(body.color, s.color);
        Assert.Equal(body.color, s.resetColor);
        for (int i = 0; i < s.slimeParts.Length; i++)
        {
            // Part 0 lies on the x axis and the rest follow at equal angles, 72 degrees apart for
            // five parts. No frame has run, so the layout is that of creation, before physics
            // moves anything.
            float theta = i * 2f * MathF.PI / s.slimeParts.Length;
            var expected = new Vector3(MathF.Cos(theta) * s.r, 0f, MathF.Sin(theta) * s.r);
            Assert.True(Vector3.Distance(expected, s.slimeParts[i].transform.localPosition) < 1e-5f);
        }
    }
}
