using Pebblequay.Engine.Audio.Synth;

namespace Pebblequay.Game.Audio;

/// <summary>
/// The game's effects, each a recipe for the synthesiser: oscillators and noise with envelopes and filters, laid
/// together on a tape. <see cref="Register"/> hands them, the themes and the beds to the sound bank, which
/// renders each one the first time it is needed.
/// </summary>
public static class GameSounds
{
    private static int registered;

    /// <summary>Defines every cue of <see cref="Cues"/> in the sound bank (once per process).</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        // The suction lasts for seconds over the unducked music and beds: it sits under the one-shot actions.
        Effect(Cues.Pump, SoundClass.Action, Pump, loop: true, offset: -2.5f);
        Effect(Cues.PartPopped, SoundClass.Action, PartPopped);
        Effect(Cues.BackBlobSealed, SoundClass.Action, BackBlobSealed);
        Effect(Cues.Pour, SoundClass.Big, Pour);
        Effect(Cues.SlimeLanded, SoundClass.Action, SlimeLanded);
        Effect(Cues.Hop, SoundClass.Creature, Hop, policy: new CuePolicy(minInterval: 0.03f, maxVoices: 8, pitchJitter: 0.08f));
        Effect(Cues.Eat, SoundClass.Creature, Eat, policy: new CuePolicy(pitchJitter: 0.06f));
        // Pours and sales are the loudest moments; the other big ones stand a little below them.
        Effect(Cues.MergeWhoosh, SoundClass.Big, MergeWhoosh, offset: -2.5f);
        Effect(Cues.MergePlop, SoundClass.Big, MergePlop, offset: -2.5f);
        Effect(Cues.CrystalDrop, SoundClass.Action, CrystalDrop, policy: new CuePolicy(pitchJitter: 0.05f));
        Effect(Cues.CrystalChime, SoundClass.Action, CrystalChime, policy: new CuePolicy(minInterval: 0.05f));
        Effect(Cues.CrystalFly, SoundClass.Action, CrystalFly, policy: new CuePolicy(minInterval: 0.06f, maxVoices: 4));
        Effect(Cues.CrystalCollect, SoundClass.Action, CrystalCollect, policy: new CuePolicy(minInterval: 0.05f, maxVoices: 4));
        // One call a crystal, one a frame: merged into a rising run of coins up a major pentatonic scale.
        Effect(Cues.SaleTick, SoundClass.Big, SaleTick, policy: new CuePolicy(minInterval: 0.07f, runPitches: SaleRun, runReset: 0.3f, maxVoices: 5));
        Effect(Cues.Purchase, SoundClass.Big, Purchase, offset: -2.5f);
        Effect(Cues.Upgrade, SoundClass.Big, Upgrade, offset: -2.5f);
        Effect(Cues.Refused, SoundClass.Ui, Refused, policy: new CuePolicy(minInterval: 0.25f));
        Effect(Cues.BridgeSegment, SoundClass.Action, BridgeSegment, policy: new CuePolicy(minInterval: 0.06f));
        Effect(Cues.BridgeCrafted, SoundClass.Big, BridgeCrafted, offset: -2.5f);
        Effect(Cues.DoorOpen, SoundClass.Action, DoorOpen);
        Effect(Cues.BoatHorn, SoundClass.Action, BoatHorn);
        Effect(Cues.LoreTable, SoundClass.Action, LoreTable);
        Effect(Cues.PageTurn, SoundClass.Ui, PageTurn);
        var step = new CuePolicy(maxVoices: 3, pitchJitter: 0.07f);
        Effect(Cues.StepGrass, SoundClass.Step, StepGrass, policy: step);
        Effect(Cues.StepWood, SoundClass.Step, StepWood, policy: step);
        Effect(Cues.StepStone, SoundClass.Step, StepStone, policy: step);
        Effect(Cues.PetChirp, SoundClass.Creature, PetChirp);
        Effect(Cues.PetHappy, SoundClass.Creature, PetHappy);
        Effect(Cues.UiClick, SoundClass.Ui, UiClick, policy: new CuePolicy(minInterval: 0.03f));
        Effect(Cues.UiToggle, SoundClass.Ui, UiToggle, policy: new CuePolicy(minInterval: 0.03f));
        Themes.Register();
        Beds.Register();
        Selectable.pressed = s => Sound.Play(s is Toggle ? Cues.UiToggle : Cues.UiClick);
    }

    private static void Effect(string name, SoundClass c, Func<float[]> render, bool loop = false, CuePolicy? policy = null, float offset = 0f)
        => SoundBank.Define(name, c, render, loop, policy, offset);

    /// <summary>A refused purchase is heard: plays the refusal and answers false, for the money check to return.</summary>
    public static bool Refuse()
    {
        Sound.Play(Cues.Refused);
        return false;
    }

    /// <summary>A hop's pitch by the slime's worth: the small ones squeak, the big ones squelch low.</summary>
    public static float HopPitch(int worth) => worth switch
    {
        >= 15 => 0.6f,
        >= 5 => 0.8f,
        _ => 1.1f,
    };

    /// <summary>The sale's run: semitones up a major pentatonic scale, as pitch ratios.</summary>
    public static readonly float[] SaleRun = new[] { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24 }.Select(s => MathF.Pow(2f, s / 12f)).ToArray();

    // ---------------------------------------------------------------- the vacuum

    /// <summary>Suction: a breathy band of noise that swells twice a loop over a low motor hum.</summary>
    private static float[] Pump()
    {
        var c = new Tape(2f, loop: true);
        var noise = new Noise(11);
        var bp = new Svf();
        float L = c.seconds;
        c.Shape(_ => 0f);
        for (int i = 0; i < c.length; i++)
        {
            float t = i / (float)SoundClip.SampleRate;
            float wob = MathF.Sin(2f * MathF.PI * t * 2f / L);
            c.samples[i] = noise.Next() * (0.8f + 0.2f * wob) + 0.5f * MathF.Sin(2f * MathF.PI * 110f * t) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 8f * t));
        }
        float k = 0;
        c.Process(x =>
        {
            k += 1f / SoundClip.SampleRate;
            float cutoff = 900f + 250f * MathF.Sin(2f * MathF.PI * k * 2f / L);
            return bp.BandPass(x, cutoff, 0.55f) * 2f + x * 0.02f;
        });
        return c.samples;
    }

    /// <summary>A wet pop as a part leaves the slime: a quick upward bloop and a click.</summary>
    private static float[] PartPopped() => new Tape(0.2f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 320f, slide = 14f, attack = 0.002f, sustain = 0.02f, decay = 0.08f }, 0f)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.001f, sustain = 0.004f, decay = 0.02f, lowPass = 3500f, gain = 0.5f, seed = 3 }, 0f)
        .Finish();

    /// <summary>The back blob closing: a low, soft squelch.</summary>
    private static float[] BackBlobSealed() => new Tape(0.35f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 210f, slide = -2.5f, attack = 0.005f, sustain = 0.05f, decay = 0.2f, vibratoDepth = 1.2f, vibratoRate = 18f }, 0f)
        .Add(new Sfx { wave = Wave.BrownNoise, attack = 0.01f, sustain = 0.05f, decay = 0.15f, lowPass = 700f, gain = 0.6f, seed = 5 }, 0f)
        .Finish();

    // ---------------------------------------------------------------- pouring and the pen

    /// <summary>The pour's glug: three bubbles rising through a rush of liquid.</summary>
    private static float[] Pour()
    {
        var c = new Tape(0.6f, false);
        c.Add(new Sfx { wave = Wave.BrownNoise, attack = 0.03f, sustain = 0.2f, decay = 0.3f, lowPass = 900f, lowPassSweep = -1f, gain = 0.7f, seed = 7 }, 0f);
        float[] pitches = [170f, 140f, 200f];
        for (int i = 0; i < 3; i++)
            c.Add(new Sfx { wave = Wave.Sine, frequency = pitches[i], slide = 9f, attack = 0.004f, sustain = 0.03f, decay = 0.07f, decayCurve = 1.5f }, 0.02f + i * 0.13f, 1f - 0.15f * i);
        c.Add(new Sfx { wave = Wave.Sine, frequency = 90f, slide = -1f, attack = 0.01f, sustain = 0.08f, decay = 0.25f, gain = 0.6f }, 0f);
        return c.Finish();
    }

    /// <summary>A slime settling in the pen: a splat and a soft thud.</summary>
    private static float[] SlimeLanded() => new Tape(0.4f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.002f, sustain = 0.03f, decay = 0.18f, lowPass = 1800f, lowPassSweep = -3f, seed = 9 }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 95f, slide = -1.5f, attack = 0.003f, sustain = 0.04f, decay = 0.25f }, 0f)
        .Finish();

    /// <summary>A hop: a soft squish whose pitch the caller sets by the slime's size.</summary>
    private static float[] Hop() => new Tape(0.18f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 280f, slide = -3f, attack = 0.004f, sustain = 0.02f, decay = 0.11f, vibratoDepth = 0.8f, vibratoRate = 30f }, 0f)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.003f, sustain = 0.01f, decay = 0.06f, lowPass = 1200f, gain = 0.35f, seed = 13 }, 0f)
        .Finish();

    /// <summary>Eating a flower: three little crunches.</summary>
    private static float[] Eat()
    {
        var c = new Tape(0.45f, false);
        for (int i = 0; i < 3; i++)
            c.Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.002f, sustain = 0.015f, decay = 0.05f, lowPass = 2400f - 300f * i, resonance = 0.4f, highPass = 400f, seed = 17 + i }, i * 0.12f, 1f - 0.1f * i);
        return c.Finish();
    }

    /// <summary>The merge beginning: a long rising whoosh.</summary>
    private static float[] MergeWhoosh() => new Tape(1.3f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.5f, sustain = 0.5f, decay = 0.3f, lowPass = 250f, lowPassSweep = 3.2f, resonance = 0.5f, seed = 19 }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 180f, slide = 1.4f, attack = 0.6f, sustain = 0.4f, decay = 0.3f, gain = 0.35f }, 0f)
        .Finish();

    /// <summary>The merged slime appearing: a deep plop with a bubble on top.</summary>
    private static float[] MergePlop() => new Tape(0.6f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 420f, slide = -4f, attack = 0.003f, sustain = 0.05f, decay = 0.35f }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 600f, slide = 10f, attack = 0.002f, sustain = 0.02f, decay = 0.06f, gain = 0.5f }, 0.12f)
        .Add(new Sfx { wave = Wave.BrownNoise, attack = 0.005f, sustain = 0.04f, decay = 0.2f, lowPass = 600f, gain = 0.6f, seed = 23 }, 0f)
        .Finish();

    // ---------------------------------------------------------------- crystals and money

    /// <summary>A crystal popping out: a glassy tink over a small thud.</summary>
    private static float[] CrystalDrop() => new Tape(0.3f, false)
        .Add(new Sfx { wave = Wave.Triangle, frequency = 1760f, attack = 0.001f, sustain = 0.01f, decay = 0.15f }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 140f, slide = -2f, attack = 0.002f, sustain = 0.02f, decay = 0.1f, gain = 0.6f }, 0f)
        .Finish();

    /// <summary>A crystal coming to rest: two bell tones a fifth apart.</summary>
    private static float[] CrystalChime() => new Tape(1.6f, false)
        .Add(Instruments.Bell(1568f, 0.8f, 3.5f), 0f)
        .Add(Instruments.Bell(2349f, 0.45f, 3.5f), 0.06f)
        .Finish();

    /// <summary>Crystals flying to the character: a rising, airy sweep.</summary>
    private static float[] CrystalFly() => new Tape(0.45f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.1f, sustain = 0.1f, decay = 0.2f, lowPass = 1500f, lowPassSweep = 3f, resonance = 0.6f, highPass = 600f, seed = 29, gain = 0.7f }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 700f, slide = 2.5f, attack = 0.05f, sustain = 0.1f, decay = 0.2f, gain = 0.4f }, 0f)
        .Finish();

    /// <summary>A crystal taken into the stacks: a short blip that jumps a fifth.</summary>
    private static float[] CrystalCollect() => new Tape(0.18f, false)
        .Add(new Sfx { wave = Wave.Square, duty = 0.3f, frequency = 1046f, arpeggioTime = 0.04f, arpeggioRatio = 1.5f, attack = 0.002f, sustain = 0.05f, decay = 0.1f, lowPass = 5000f }, 0f)
        .Finish();

    /// <summary>One coin of a sale: a bright two-step ding with a bell underneath.</summary>
    private static float[] SaleTick() => new Tape(0.6f, false)
        .Add(new Sfx { wave = Wave.Square, duty = 0.25f, frequency = 988f, arpeggioTime = 0.035f, arpeggioRatio = 1.335f, attack = 0.001f, sustain = 0.05f, punch = 0.4f, decay = 0.22f, lowPass = 6000f }, 0f)
        .Add(Instruments.Bell(1976f, 0.3f, 9f), 0f)
        .Finish();

    /// <summary>A purchase: a register's double ding and a shimmer of coins.</summary>
    private static float[] Purchase()
    {
        var c = new Tape(1.3f, false);
        c.Add(Instruments.Bell(1318f, 0.9f, 4.5f), 0f).Add(Instruments.Bell(1760f, 0.9f, 4.5f), 0.12f);
        for (int i = 0; i < 5; i++)
            c.Add(new Sfx { wave = Wave.Square, duty = 0.25f, frequency = 2093f + 180f * i, attack = 0.001f, sustain = 0.01f, decay = 0.08f, lowPass = 7000f, gain = 0.35f }, 0.2f + 0.05f * i);
        return c.Finish();
    }

    /// <summary>An upgrade: a quick rising major arpeggio, each note a touch brighter.</summary>
    private static float[] Upgrade()
    {
        var c = new Tape(0.9f, false);
        float[] notes = [523f, 659f, 784f, 1046f];
        for (int i = 0; i < notes.Length; i++)
        {
            c.Add(new Sfx { wave = Wave.Square, duty = 0.4f - 0.05f * i, frequency = notes[i], attack = 0.003f, sustain = 0.05f, decay = 0.18f, lowPass = 3000f + 800f * i }, 0.08f * i, 0.8f);
            c.Add(new Sfx { wave = Wave.Triangle, frequency = notes[i] * 2f, attack = 0.003f, sustain = 0.05f, decay = 0.25f, gain = 0.4f }, 0.08f * i);
        }
        return c.Finish();
    }

    /// <summary>Not enough money: two low, dull buzzes.</summary>
    private static float[] Refused() => new Tape(0.35f, false)
        .Add(new Sfx { wave = Wave.Square, frequency = 196f, attack = 0.005f, sustain = 0.07f, decay = 0.04f, lowPass = 1200f }, 0f)
        .Add(new Sfx { wave = Wave.Square, frequency = 165f, attack = 0.005f, sustain = 0.09f, decay = 0.06f, lowPass = 1000f }, 0.15f)
        .Finish();

    // ---------------------------------------------------------------- the world

    /// <summary>A segment laid on a bridge: a wooden knock with a glint.</summary>
    private static float[] BridgeSegment() => new Tape(0.5f, false)
        .Add(Instruments.Wood(330f, 1f), 0f)
        .Add(Instruments.Bell(1318f, 0.3f, 11f), 0.02f)
        .Finish();

    /// <summary>A bridge finished: a little fanfare of bells rising over a fifth.</summary>
    private static float[] BridgeCrafted()
    {
        var c = new Tape(2.6f, false);
        float[] notes = [784f, 988f, 1175f, 1568f];
        for (int i = 0; i < notes.Length; i++) c.Add(Instruments.Bell(notes[i], 0.8f, 2.6f), 0.12f * i);
        c.Add(Instruments.Pad(392f, 0.8f, 0.5f, 31), 0f);
        return c.Finish();
    }

    /// <summary>A door opening: a wobbling creak, then a knock as it stops.</summary>
    private static float[] DoorOpen() => new Tape(0.9f, false)
        .Add(new Sfx { wave = Wave.Saw, frequency = 170f, slide = 0.6f, vibratoDepth = 2f, vibratoRate = 23f, attack = 0.05f, sustain = 0.45f, decay = 0.15f, lowPass = 1400f, resonance = 0.6f, gain = 0.7f }, 0f)
        .Add(Instruments.Wood(180f, 0.9f), 0.68f)
        .Finish();

    /// <summary>The boat's horn: two low reeds a fifth apart, swelling and fading.</summary>
    private static float[] BoatHorn() => new Tape(1.8f, false)
        .Add(new Sfx { wave = Wave.Saw, frequency = 110f, attack = 0.15f, sustain = 1.1f, decay = 0.45f, decayCurve = 1f, lowPass = 650f, vibratoDepth = 0.08f, vibratoRate = 5f }, 0f)
        .Add(new Sfx { wave = Wave.Saw, frequency = 165f, attack = 0.2f, sustain = 1f, decay = 0.45f, decayCurve = 1f, lowPass = 700f, gain = 0.7f }, 0.02f)
        .Finish();

    /// <summary>A lore table opened: a soft chord of bells over a swelling pad.</summary>
    private static float[] LoreTable() => new Tape(2.6f, false)
        .Add(Instruments.Pad(220f, 0.8f, 0.6f, 37), 0f)
        .Add(Instruments.Pad(330f, 0.8f, 0.4f, 38), 0f)
        .Add(Instruments.Bell(880f, 0.5f, 2.6f), 0.1f)
        .Add(Instruments.Bell(1108f, 0.4f, 2.6f), 0.25f)
        .Add(Instruments.Bell(1318f, 0.4f, 2.6f), 0.4f)
        .Finish();

    /// <summary>A comic page turning: a paper swish that swells and falls.</summary>
    private static float[] PageTurn() => new Tape(0.4f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.12f, sustain = 0.05f, decay = 0.2f, highPass = 1500f, lowPass = 5000f, lowPassSweep = 1f, seed = 41 }, 0f)
        .Finish();

    /// <summary>A step on grass: a soft swish.</summary>
    private static float[] StepGrass() => new Tape(0.12f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.01f, sustain = 0.02f, decay = 0.07f, lowPass = 2500f, highPass = 300f, seed = 43 }, 0f)
        .Finish();

    /// <summary>A step on wood: a hollow knock.</summary>
    private static float[] StepWood() => new Tape(0.16f, false)
        .Add(Instruments.Wood(190f, 1f), 0f)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.002f, sustain = 0.01f, decay = 0.04f, lowPass = 1500f, gain = 0.3f, seed = 47 }, 0f)
        .Finish();

    /// <summary>A step on stone: a hard, short scuff.</summary>
    private static float[] StepStone() => new Tape(0.1f, false)
        .Add(new Sfx { wave = Wave.WhiteNoise, attack = 0.001f, sustain = 0.01f, decay = 0.05f, highPass = 1200f, lowPass = 6000f, seed = 53 }, 0f)
        .Add(new Sfx { wave = Wave.Triangle, frequency = 900f, attack = 0.001f, sustain = 0.005f, decay = 0.02f, gain = 0.3f }, 0f)
        .Finish();

    /// <summary>The pet's little squeak.</summary>
    private static float[] PetChirp() => new Tape(0.2f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 1200f, slide = 3f, vibratoDepth = 1f, vibratoRate = 25f, attack = 0.01f, sustain = 0.04f, decay = 0.09f }, 0f)
        .Finish();

    /// <summary>The pet pleased: two squeaks, the second higher.</summary>
    private static float[] PetHappy() => new Tape(0.4f, false)
        .Add(new Sfx { wave = Wave.Sine, frequency = 1100f, slide = 2f, attack = 0.01f, sustain = 0.03f, decay = 0.08f }, 0f)
        .Add(new Sfx { wave = Wave.Sine, frequency = 1500f, slide = 2.5f, vibratoDepth = 0.7f, vibratoRate = 20f, attack = 0.01f, sustain = 0.05f, decay = 0.12f }, 0.15f)
        .Finish();

    // ---------------------------------------------------------------- the HUD

    private static float[] UiClick() => new Tape(0.05f, false)
        .Add(new Sfx { wave = Wave.Square, duty = 0.3f, frequency = 1400f, attack = 0.001f, sustain = 0.008f, decay = 0.025f, lowPass = 5000f }, 0f)
        .Finish();

    private static float[] UiToggle() => new Tape(0.12f, false)
        .Add(new Sfx { wave = Wave.Square, duty = 0.3f, frequency = 900f, attack = 0.001f, sustain = 0.01f, decay = 0.03f, lowPass = 4000f }, 0f)
        .Add(new Sfx { wave = Wave.Square, duty = 0.3f, frequency = 1350f, attack = 0.001f, sustain = 0.01f, decay = 0.04f, lowPass = 4000f }, 0.05f)
        .Finish();
}
