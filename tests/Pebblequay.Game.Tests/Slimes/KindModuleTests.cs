namespace Pebblequay.Game.Tests.Slimes;

/// <summary>The special kinds' modules on the smallest objects that carry them, in frames of 0.02 s.</summary>
public class KindModuleTests
{
    // ---- Invisible ----

    private sealed class Fading
    {
        public InvisibleModule module = null!;
        public MeshRenderer body = null!;
        public int visibleEvents, invisibleEvents;
        public float alpha => body.material.color.a;
    }

    /// <summary>A body whose module is timed exactly (the random offset of creation taken back out).</summary>
    private static Fading Invisible(GameRuntime g, float stateTimer, float pulseTimer, float stepAlpha)
    {
        var f = new Fading();
        g.Build(() =>
        {
            var go = new GameObject("Invisible");
            go.AddComponent<MeshFilter>();
            f.body = go.AddComponent<MeshRenderer>();
            f.body.sharedMaterial = new Material { color = new Color(0.3f, 0.6f, 0.9f, 1f), transparent = true };
            f.module = go.AddComponent<InvisibleModule>();
            f.module.pulseTimer = pulseTimer;
            f.module.stepAlpha = stepAlpha;
            f.module.meshes = [f.body];
            f.module.OnVisible.AddListener(() => f.visibleEvents++);
            f.module.OnInvisible.AddListener(() => f.invisibleEvents++);
            return go;
        });
        f.module.stateTimer = stateTimer; // after creation, before start builds the wait
        return f;
    }

    /// <summary>The alphas shown, each with the frames it lasted, until <paramref name="frames"/> have run.</summary>
    private static List<(float alpha, int frames)> Shown(GameRuntime g, Fading f, int frames)
    {
        var runs = new List<(float, int)>();
        for (int i = 0; i < frames; i++)
        {
            g.Frames(1);
            float a = MathF.Round(f.alpha, 4);
            if (runs.Count > 0 && runs[^1].Item1 == a) runs[^1] = (a, runs[^1].Item2 + 1);
            else runs.Add((a, 1));
        }
        return runs;
    }

    public static TheoryData<float, float[], float[]> Fades => new()
    {
        // stepAlpha -> alphas the fade-in shows, alphas the fade-out shows after its opening 1 (each held one pulse, the
        // 0.75 shown twice running is one run of two pulses; the last value stays)
        { 0.25f, [0.25f, 0f, 0.5f, 0.25f, 0.75f, 0.5f, 1f], [0.75f, 1f, 0.5f, 0.75f, 0.25f, 0.5f, 0f] },
        { 1f, [1f], [0f] },
    };

    [Theory, MemberData(nameof(Fades))]
    public void FadesStepByStepAlphaEveryPulseAndRaiseTheirEventsAtTheEnd(float step, float[] fadeIn, float[] fadeOut)
    {
        using var g = new GameRuntime();
        var f = Invisible(g, stateTimer: 2f, pulseTimer: 0.1f, stepAlpha: step);
        // Enabled: invisible at once, and said so.
        Assert.False(f.module.visible);
        Assert.Equal(0f, f.alpha);
        Assert.Equal(1, f.invisibleEvents);

        // The first switch wait is a single frame (its wait object is built on start), so the first frame of the
        // scene already shows the fade-in's first step.
        var runs = Shown(g, f, 100);
        var shownIn = runs.Select(r => r.alpha).ToArray();
        Assert.Equal(fadeIn, shownIn[..fadeIn.Length]);
        Assert.All(runs.Take(fadeIn.Length - 1), r => Assert.Equal(5, r.frames)); // 0.1 s each
        Assert.True(f.module.visible);
        Assert.Equal(1, f.visibleEvents);

        // Two seconds after that switch the fade-out starts: the old 1 is the first value it shows.
        runs = Shown(g, f, 90);
        var outRuns = runs.SkipWhile(r => r.alpha == 1f).ToArray();
        Assert.Equal(fadeOut, outRuns.Select(r => r.alpha).ToArray());
        if (step < 1f) Assert.Equal(10, outRuns[0].frames);
        Assert.False(f.module.visible);
        Assert.Equal(2, f.invisibleEvents);
        Assert.Equal(1, f.visibleEvents);
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void DisablingFreezesTheAlphaAndEnablingHidesAgainAndWaitsAWholeStateTimer()
    {
        using var g = new GameRuntime();
        var f = Invisible(g, stateTimer: 1f, pulseTimer: 0.1f, stepAlpha: 0.25f);
        g.Frames(11); // into the fade-in: 0.25 and 0 for five frames each, then 0.5
        float frozen = f.alpha;
        Assert.Equal(0.5f, frozen);
        f.module.enabled = false;
        Assert.Null(f.module.core);
        g.Frames(200);
        Assert.Equal(frozen, f.alpha);
        Assert.Equal(0, f.visibleEvents);

        f.module.enabled = true;
        Assert.Equal(0f, f.alpha);
        Assert.Equal(2, f.invisibleEvents);
        Assert.NotNull(f.module.core);
        g.Frames(49); // a frame short of the second the wait now lasts
        Assert.Equal(0f, f.alpha);
        g.Frames(2);
        Assert.Equal(0.25f, f.alpha);
    }

    [Fact]
    public void AFadeLongerThanTheStateTimerIsFollowedByAnotherOfTheSameWay()
    {
        using var g = new GameRuntime();
        var f = Invisible(g, stateTimer: 0.1f, pulseTimer: 0.1f, stepAlpha: 0.25f); // a fade-in lasts 0.6 s
        g.Frames(38); // 0.76 s: several fade-ins have started, two have ended, no fade-out has
        Assert.True(f.visibleEvents >= 2, f.visibleEvents.ToString());
        Assert.Equal(1, f.invisibleEvents);
    }

    // ---- Lightning ----

    private sealed class Flashing
    {
        public LightingModule module = null!;
        public MeshRenderer body = null!;
        public ParticleSystem sparks = null!;
        public GameObject bolt = null!;
        public int bits, resets;
        public Color colour => body.material.color;
    }

    private static readonly Color Rest = new(0.2f, 0.3f, 0.8f, 1f), Flash = new(1f, 0.95f, 0.6f, 1f);

    private static Flashing Lightning(GameRuntime g, float coolDown)
    {
        var f = new Flashing();
        g.Build(() =>
        {
            var go = new GameObject("Lightning");
            go.AddComponent<MeshFilter>();
            f.body = go.AddComponent<MeshRenderer>();
            f.body.sharedMaterial = new Material { color = Rest };
            f.bolt = new GameObject("Bolt");
            f.bolt.transform.SetParent(go.transform, false);
            f.sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            f.sparks.playOnAwake = false;
            f.sparks.transform.SetParent(go.transform, false);
            f.module = go.AddComponent<LightingModule>();
            f.module.lightTimer = 5f;
            f.module.coolDownTimer = coolDown;
            f.module.toColor = Flash;
            f.module.main = f.body;
            f.module.particles = [f.sparks];
            f.module.lightning = f.bolt;
            f.module.OnLightBit.AddListener(() => f.bits++);
            f.module.OnColorReseted.AddListener(() => f.resets++);
            return go;
        });
        return f;
    }

    /// <summary>Switches the module's object off and on again after start, as a zone waking does.</summary>
    private static void Wake(Flashing f, float lightTimer)
    {
        f.module.lightTimer = lightTimer;
        f.module.gameObject.SetActive(false);
        f.module.gameObject.SetActive(true);
    }

    [Fact]
    public void TheFlashComesOnlyAfterAWakeHoldsItsColourForTheCoolDownAndEasesBack()
    {
        using var g = new GameRuntime();
        var f = Lightning(g, coolDown: 0.5f);
        g.Frames(400); // the enable at creation came before start: no beat
        Assert.Equal(0, f.bits);
        Assert.True(f.module.awakened);
        Assert.Equal(Rest, f.module.resetColor);

        Wake(f, lightTimer: 2f);
        Assert.False(f.bolt.activeSelf);
        int boltOn = -1, bit = -1, reset = -1;
        var held = new List<Color>();
        for (int frame = 1; frame <= 190; frame++)
        {
            g.Frames(1);
            if (boltOn < 0 && f.bolt.activeSelf)
            {
                boltOn = frame;
                Assert.True(f.sparks.isPlaying);
            }
            if (bit < 0 && f.bits == 1) bit = frame;
            if (bit > 0 && f.resets == 0) held.Add(f.colour);
            if (reset < 0 && f.resets == 1)
            {
                reset = frame;
                Assert.Equal(Rest, f.colour);
                Assert.False(f.bolt.activeSelf);
            }
        }
        Assert.InRange(boltOn, 100, 101); // two seconds after the wake
        Assert.InRange(bit - boltOn, 25, 26); // half a second of easing towards the flash colour
        Assert.InRange(reset - bit, 50, 52); // the half-second cool-down, then half a second back
        Assert.All(held.Take(25), c => Assert.Equal(Flash, c));
        Assert.Equal(1, f.bits);
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void FlashesLongerThanTheirIntervalOverlapAndEachRaisesItsOwnEvents()
    {
        using var g = new GameRuntime();
        var f = Lightning(g, coolDown: 1f); // a flash lasts two seconds
        g.Frames(1);
        Wake(f, lightTimer: 0.8f);
        g.Frames(150); // flashes began at 0.8, 1.6 and 2.4 s; their colours came at 1.3, 2.1 and 2.9; the first ended at 2.8
        Assert.Equal(3, f.bits);
        Assert.Equal(1, f.resets);
    }

    [Fact]
    public void ADisabledFlashStaysAsItWasAndTheNextWakeResetsIt()
    {
        using var g = new GameRuntime();
        var f = Lightning(g, coolDown: 1f);
        g.Frames(1);
        Wake(f, lightTimer: 0.5f);
        g.Frames(30); // mid-flash
        var mid = f.colour;
        f.module.enabled = false;
        g.Frames(200);
        Assert.Equal(mid, f.colour);
        Assert.True(f.bolt.activeSelf);
        Assert.Equal(0, f.resets);
        f.module.enabled = true;
        Assert.Equal(Rest, f.colour);
        Assert.False(f.bolt.activeSelf);
    }

    // ---- Cloning ----

    [Fact]
    public void DecoysStandInsideTheUnitCircleShareMeshAndMaterialAndCopyTheEyesPlaces()
    {
        using var g = new GameRuntime();
        CloneModule module = null!;
        Transform[] mainEyes = [];
        g.Build(() =>
        {
            var root = new GameObject("Cloning");
            var filter = root.AddComponent<MeshFilter>();
            filter.sharedMesh = Primitives.Sphere(0.2f, 8, 4);
            var body = root.AddComponent<MeshRenderer>();
            body.sharedMaterial = new Material { color = Color.red };
            mainEyes = [Child("EyeL", root.transform), Child("EyeR", root.transform)];
            module = root.AddComponent<CloneModule>();
            module.main = body;
            module.mainFilter = filter;
            module.mainEyes = mainEyes;
            var decoys = Enumerable.Range(0, 4).Select(i => Child("Decoy" + i, root.transform)).ToArray();
            module.clones = decoys.Select(d => d.gameObject.AddComponent<MeshFilter>()).ToArray();
            module.rendererClones = decoys.Select(d => d.gameObject.AddComponent<MeshRenderer>()).ToArray();
            module.clonesEyes = decoys.Select(d => new EyeList(Child("EyeL", d), Child("EyeR", d))).ToArray();
            foreach (var d in decoys) d.gameObject.SetActive(false);
            return root;
        });
        var first = module.rendererClones.Select(r => r.transform.localPosition).ToArray();
        Assert.All(module.rendererClones, r => Assert.True(r.gameObject.activeSelf));
        Assert.All(first, p => Assert.True(p.Y == 0f && p.X * p.X + p.Z * p.Z <= 1f, p.ToString()));

        mainEyes[0].localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        mainEyes[1].localRotation = EulerMath.FromEuler(0f, 90f, 0f);
        var newMesh = Primitives.Cube(0.3f);
        module.mainFilter.sharedMesh = newMesh; // the mesher may hand the body a new mesh
        g.Frames(1);
        for (int i = 0; i < module.clones.Length; i++)
        {
            Assert.Same(newMesh, module.clones[i].sharedMesh);
            Assert.Same(module.main.sharedMaterial, module.rendererClones[i].sharedMaterial);
            Assert.Equal(mainEyes[0].localPosition, module.clonesEyes[i].eyes[0].localPosition);
            Assert.Equal(Quaternion.Identity, module.clonesEyes[i].eyes[1].localRotation); // places, not turns
        }

        // A decoy the character made vanish is back, elsewhere, at the next enable.
        module.rendererClones[0].gameObject.SetActive(false);
        module.gameObject.SetActive(false);
        module.gameObject.SetActive(true);
        Assert.True(module.rendererClones[0].gameObject.activeSelf);
        Assert.NotEqual(first, module.rendererClones.Select(r => r.transform.localPosition).ToArray());
    }

    private static Transform Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }
}
