/*
 * Plays each kind of wild slime through a VacuumWorld and checks what comes out. Wild builds a
 * slime from a template, and Until steps frames until a game condition holds, so the tests wait on
 * state more than on exact frame numbers. The main test needs a fixed order: pump the slime up,
 * carry it to the pen, pour it, then merge it with four others. The remaining tests look at the
 * modules of the invisible, lightning and cloning kinds.
 */
using Pebblequay.Game.Tests.Player;

namespace Pebblequay.Game.Tests.Slimes;

/// <summary>The wild slimes of every kind in play: pumped by the player, poured into a pen and merged there.</summary>
public class KindPlayTests
{
    private static readonly Vector3 PenAt = new(0f, 0f, 8f);

    /// <summary>A wild slime of the kind in front of the character, its parts held still so only the vacuum moves them.</summary>
    private static Slime Wild(VacuumWorld w, SlimeKinds.Kind kind, PenBuilder.Kit kit, SlimeKinds.Tuning? tuning = null)
    {
        // Moving speed and jump value are zeroed so that the body does not hop away, while the
        // kinematic parts set below keep gravity and springs from shifting it.
        var template = SlimeKinds.Template(kind, kit, b => b.movingSpeed = b.jumpValue = 0f, tuning);
        return w.g.Build(() =>
        {
            var s = Object.Instantiate(template, VacuumWorld.InFront, Quaternion.Identity).GetComponent<Slime>()!;
            foreach (var part in s.slimeParts) part.isKinematic = true;
            return s;
        });
    }

    /// <summary>
    /// The condition is checked before each frame and again after the loop, so one that already
    /// holds costs no frame and one that comes true on the last allowed frame still passes. It runs
    /// repeatedly, so it must not change anything.
    /// </summary>
    private static void Until(VacuumWorld w, Func<bool> done, int max)
    {
        for (int f = 0; f < max && !done(); f++) w.Frames(1);
        Assert.True(done());
    }

    /// <summary>
    /// Eight kinds share five types: lightning counts as GLOWING, and cloning and flying as USUAL.
    /// The tests expect the pen to give back the type, so those three are poured out as the type
    /// listed here.
    /// </summary>
    public static TheoryData<SlimeKinds.Kind, SlimeType> Kinds => new()
    {
        { SlimeKinds.Kind.Usual, SlimeType.USUAL },
        { SlimeKinds.Kind.Fur, SlimeType.FUR },
        { SlimeKinds.Kind.Glowing, SlimeType.GLOWING },
        { SlimeKinds.Kind.FurGlowing, SlimeType.FUR_GLOWING },
        { SlimeKinds.Kind.Invisible, SlimeType.INVISIBLE },
        { SlimeKinds.Kind.Lightning, SlimeType.GLOWING },
        { SlimeKinds.Kind.Cloning, SlimeType.USUAL },
        { SlimeKinds.Kind.Flying, SlimeType.USUAL },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void AWildSlimeOfEveryKindIsPumpedPouredAndMergedAsItsKind(SlimeKinds.Kind kind, SlimeType type)
    {
        using var w = new VacuumWorld(p =>
        {
            p.speedPumping = 4f;
            p.speedSlimeOut = 0.2f;
        });
        var kit = PenBuilder.NewKit();
        var pen = w.g.Build(() => PenBuilder.Build(new PenBuilder.Pen { fermId = 7, position = PenAt, isFirst = true }, kit));
        // The invisible one stays visible long enough once it has faded in.
        var slime = Wild(w, kind, kit, new SlimeKinds.Tuning { invisibleStateTimer = 60f });

        Until(w, () => slime.removed, 900);
        Assert.Equal(5f, w.p.slimeCount.value);
        Assert.Equal((int)type, w.p.resultSlimeType);

        w.p.transform.position = pen.transform.position + new Vector3(1.1f, 0f, -1.1f);
        w.Frames(2);
        w.p.DropSlimes();
        // The five counted in the vacuum come back as one slime. Waiting for the pouring to end as
        // well rules out a second one still on its way.
        Until(w, () => pen.slimesInside.Count == 1 && !w.p.pouring, 900);
        var poured = pen.slimesInside[0];
        Assert.Equal(type, poured.slimeType);
        Assert.Equal(pen.slimeTypes[(int)type].name, poured.meshRenderer.sharedMaterial!.name);
        // Comparing two booleans checks both directions: fur on a kind that should have none fails
        // just as missing fur does.
        Assert.Equal(type is SlimeType.FUR or SlimeType.FUR_GLOWING, poured.meshRenderer.sharedMaterial.GetFloat(Material.Fur) > 0f);
        Assert.Equal(type == SlimeType.INVISIBLE, poured.meshRenderer.sharedMaterial.transparent);

        // Four ordinary slimes join it: the group's highest kind is the merged slime's.
        for (int i = 0; i < 4; i++) PenBuilder.PutSlime(pen, Color.white, localAt: new Vector3(0.3f * i - 0.5f, 0.3f, 0.5f));
        Assert.All(pen.slimesInside, s => Assert.True(s.toMerge));
        // The poured slime counts as one and the four added bring it to 1 + 4 = 5. A count of one
        // in the pen would not by itself show that all five went into the merge.
        Until(w, () => pen.slimesInside.Count == 1 && pen.slimesInside[0].slimeInside == 5, 600);
        var merged = pen.slimesInside[0];
        Assert.Equal(type, merged.slimeType);
        Assert.Equal(pen.slimeTypes[(int)type].name, merged.meshRenderer.sharedMaterial!.name);
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    [Fact]
    public void AnInvisibleSlimeCannotBePumpedUntilItHasFadedIn()
    {
        using var w = new VacuumWorld(p => p.speedPumping = 4f);
        var kit = PenBuilder.NewKit();
        var slime = Wild(w, SlimeKinds.Kind.Invisible, kit, new SlimeKinds.Tuning { invisiblePulseTimer = 0.5f });
        var module = slime.GetComponent<InvisibleModule>()!;
        // A fade-in of eight steps of two pulses: eight seconds, twice the vacuum's wind-up.
        Assert.All(slime.slimeParts, p => Assert.Equal("Untagged", p.tag));
        // At 0.02 s a frame, 350 frames are 7 s, one second short of the fade-in; the 200 more
        // allowed below reach 11 s, so the slime has to become visible in between.
        w.Frames(350);
        Assert.False(module.visible);
        Assert.Equal(0, slime.removedParts);
        Assert.NotEqual(PlayerController.PlayerState.SlimeCollect, w.p.currentState);
        Until(w, () => module.visible, 200);
        Assert.All(slime.slimeParts, p => Assert.Equal("Slime", p.tag));
        Until(w, () => slime.removedParts > 0, 400);
    }

    [Fact]
    public void MidFlashALightningSlimeGivesTheFlashColourAndCostAndTakesItsOwnBackAfter()
    {
        using var w = new VacuumWorld();
        var kit = PenBuilder.NewKit();
        var tuning = new SlimeKinds.Tuning { flashCost = 30 };
        var slime = Wild(w, SlimeKinds.Kind.Lightning, kit, tuning);
        // Set before any frame is stepped, because a slime remembers the cost it has when it
        // starts and goes back to that one after a flash.
        slime.crystalCost = 6f;
        var module = slime.GetComponent<LightingModule>()!;
        w.Frames(2);
        int bits = 0, resets = 0;
        module.OnLightBit.AddListener(() => bits++);
        module.OnColorReseted.AddListener(() => resets++);
        module.lightTimer = 0.5f;
        // Switching off and on after the timer is shortened starts the module's cycle afresh, with
        // both listeners already in place to count from its first flash.
        slime.gameObject.SetActive(false);
        slime.gameObject.SetActive(true);
        var own = slime.color;
        Until(w, () => bits == 1, 100);
        Assert.Equal(tuning.lightningColor, slime.color);
        Assert.Equal(30f, slime.crystalCost);
        Assert.True(module.lightning.activeSelf);
        Until(w, () => resets == 1, 100);
        Assert.Equal(own, slime.color);
        Assert.Equal(6f, slime.crystalCost);
        Assert.False(module.lightning.activeSelf);

        // Switched off mid-flash (pumped away, or its meadow asleep), it comes back as itself, not as the flash.
        Until(w, () => slime.crystalCost == 30f, 100);
        int reset = resets;
        slime.gameObject.SetActive(false);
        slime.gameObject.SetActive(true);
        Assert.Equal(own, slime.color);
        Assert.Equal(6f, slime.crystalCost);
        Assert.Equal(reset, resets); // no flash ended: the slime itself took its own back
    }

    [Fact]
    public void ACloningSlimesDecoysVanishAsTheCharacterComesWithinTwoOfThem()
    {
        using var w = new VacuumWorld();
        var kit = PenBuilder.NewKit();
        var slime = w.g.Build(() => Object.Instantiate(SlimeKinds.Template(SlimeKinds.Kind.Cloning, kit, b => b.movingSpeed = b.jumpValue = 0f),
            new Vector3(0f, 0.35f, 12f), Quaternion.Identity).GetComponent<Slime>()!);
        foreach (var part in slime.slimeParts) part.isKinematic = true;
        var module = slime.GetComponent<CloneModule>()!;
        var decoys = module.rendererClones.Select(r => r.gameObject).ToArray();
        Assert.All(decoys, d => Assert.Equal("CloneSlime", d.tag));
        w.Frames(2);
        Assert.All(decoys, d => Assert.True(d.activeSelf));
        Assert.All(decoys, d => Assert.Same(slime.meshRenderer.sharedMaterial, d.GetComponent<MeshRenderer>()!.sharedMaterial));

        // Walk up to the slime in small steps: each decoy goes the moment the character is within 2 of it, never before.
        for (float z = 6f; z <= 12f; z += 0.05f)
        {
            w.p.transform.position = new Vector3(0f, 0f, z);
            w.Frames(1);
            foreach (var d in decoys)
            {
                float distance = Vector3.Distance(w.p.transform.position, d.transform.position);
                // Decoys go at a distance of 2, but the check starts at 2.1 to leave room for the
                // 0.05 step and the moment of measuring. Between the two either state passes; that
                // every decoy does vanish is checked after the walk, when the character stands at
                // the slime's own x and z.
                if (distance >= 2.1f) Assert.True(d.activeSelf, $"a decoy {distance} away vanished");
            }
        }
        Assert.All(decoys, d => Assert.False(d.activeSelf));
        Assert.True(slime.gameObject.activeSelf);
    }
}
