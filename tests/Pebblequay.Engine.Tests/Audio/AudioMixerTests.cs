/*
 * Plays synthesised sine tones through an AudioMixer into memory and judges the result by
 * measurement, with no sound card involved. Tone makes the clips and Render moves the mixer
 * forward, so mixer time passes only as a test renders. Rms and Goertzel then turn a window of the
 * stereo buffer into a level, and the windows are placed so that fades and settling fall outside
 * them. Two tests go through Runtime and the static Sound calls: one reads the cue log, the other
 * checks that volumes, pause and focus arrive at a mixer attached as the sink.
 */
namespace Pebblequay.Engine.Tests.Audio;

/// <summary>The mixer rendered offline: placement, volumes, ducking, pause and focus, runs of repeated cues, crossfades.</summary>
public sealed class AudioMixerTests
{
    private const int Sr = AudioMixer.SampleRate;

    /// <summary>
    /// A mono sine whose peak is amp, so its RMS is amp / √2: the default 0.25 gives about 0.177.
    /// Whether it loops follows from the sound class, so a one-second music tone can fill a longer
    /// render.
    /// </summary>
    private static SoundClip Tone(string name, SoundClass c, float seconds, float freq = 440f, float amp = 0.25f, CuePolicy? policy = null)
    {
        var s = new float[(int)(seconds * Sr)];
        // Whole periods, so a looping tone is seamless.
        float f = MathF.Round(freq * seconds) / seconds;
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2f * MathF.PI * f * i / Sr);
        return new SoundClip(name, c, s, SoundClasses.Loops(c), policy);
    }

    /// <summary>
    /// Returns interleaved stereo, left sample first, two floats per frame. Successive calls on one
    /// mixer continue where the last stopped, which lets a test change a setting between two
    /// renders.
    /// </summary>
    private static float[] Render(AudioMixer m, float seconds)
    {
        // The last block is shortened to what is left of the buffer, so lengths that are no
        // multiple of 512 frames work too.
        var buf = new float[(int)(seconds * Sr) * 2];
        // In the device's small blocks, as a sound card asks.
        for (int at = 0; at < buf.Length; at += 512 * 2) m.Render(buf.AsSpan(at, Math.Min(512 * 2, buf.Length - at)));
        return buf;
    }

    /// <summary>
    /// The RMS level of each channel between two times, given in seconds from the start of this
    /// buffer and not of the mixer's life.
    /// </summary>
    private static (float left, float right) Rms(float[] stereo, float from = 0f, float to = float.MaxValue)
    {
        int a = (int)(from * Sr), b = Math.Min(stereo.Length / 2, (int)Math.Min(to * Sr, int.MaxValue));
        double l = 0, r = 0;
        for (int i = a; i < b; i++)
        {
            l += stereo[2 * i] * (double)stereo[2 * i];
            r += stereo[2 * i + 1] * (double)stereo[2 * i + 1];
        }
        // An empty window divides by 1 and gives zero instead of NaN.
        int n = Math.Max(1, b - a);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }

    /// <summary>
    /// Each placement gets a fresh mixer, so no earlier voice or listener setting colours the next
    /// reading.
    /// </summary>
    [Fact]
    public void A_sound_pans_to_its_side_and_fades_with_distance_from_the_listener()
    {
        // Quiet enough that the everyday bus never holds it back: what changes is the place alone.
        var clip = Tone("t", SoundClass.Action, 0.5f, amp: 0.05f);
        float Level(Vector3 at, out float balance)
        {
            var m = new AudioMixer();
            // UnitX is the listener's right-hand side, which is why a sound at +X must come out
            // stronger in the right channel.
            m.SetListener(Vector3.Zero, Vector3.UnitX);
            m.Play(clip, at, 1f, 1f, 0);
            var (l, r) = Rms(Render(m, 0.4f), 0.05f, 0.35f);
            // Runs from -1 (left only) through 0 (centred) to 1 (right only); the tiny term keeps
            // the silent case from dividing zero by zero.
            balance = (r - l) / (r + l + 1e-9f);
            // Adding the channels as powers makes the level independent of panning, so near and
            // right can be compared directly.
            return MathF.Sqrt(l * l + r * r);
        }
        float near = Level(new Vector3(0f, 0f, 5f), out float mid);
        float right = Level(new Vector3(10f, 0f, 0f), out float toRight);
        Level(new Vector3(-10f, 0f, 0f), out float toLeft);
        float far = Level(new Vector3(0f, 0f, 40f), out _);
        // One unit past the far distance the result must be exactly zero, not merely faint.
        float gone = Level(new Vector3(0f, 0f, AudioMixer.FarDistance + 1f), out _);
        Assert.InRange(mid, -0.02f, 0.02f);
        Assert.True(toRight > 0.3f && toLeft < -0.3f, $"pan right {toRight}, left {toLeft}");
        Assert.InRange(right / near, 0.85f, 1.1f); // within the near distance: the same power, only panned
        Assert.InRange(far / near, 0.2f, 0.5f);
        Assert.Equal(0f, gone);
    }

    /// <summary>
    /// Sets one volume at a time to zero and checks which kind of sound falls silent, then that
    /// half the effects volume gives half the level.
    /// </summary>
    [Fact]
    public void Each_volume_reaches_its_own_sounds_only()
    {
        var music = Tone("m", SoundClass.Music, 1f, 220f);
        // Six seconds long so that the effect is still sounding in the late window, which starts
        // only after the music's fade-in.
        var fx = Tone("f", SoundClass.Action, 6f, 880f);
        float Level(float master, float musicVol, float effects, bool playMusic)
        {
            var m = new AudioMixer();
            m.SetVolumes(master, musicVol, effects);
            if (playMusic) m.SetMusic(music, 0);
            else m.Play(fx, null, 1f, 1f, 0);
            var (l, r) = Rms(Render(m, 1.5f + AudioMixer.MusicFadeSeconds), AudioMixer.MusicFadeSeconds + 0.2f);
            return l + r;
        }
        Assert.True(Level(1f, 1f, 1f, true) > 0.1f);
        Assert.True(Level(1f, 1f, 0f, true) > 0.1f);
        Assert.Equal(0f, Level(1f, 0f, 1f, true), 3);
        Assert.True(Level(1f, 0f, 1f, false) > 0.1f);
        Assert.Equal(0f, Level(1f, 1f, 0f, false), 3);
        Assert.Equal(0f, Level(0f, 1f, 1f, false), 3);
        Assert.InRange(Level(1f, 1f, 0.5f, false) / Level(1f, 1f, 1f, false), 0.45f, 0.55f);
    }

    /// <summary>
    /// The same music is measured before, during and after a big sound, and the ratios to the first
    /// reading cancel its own level.
    /// </summary>
    [Fact]
    public void A_big_moment_ducks_music_and_beds_and_lets_them_back_after()
    {
        var music = Tone("m", SoundClass.Music, 1f, 220f);
        // Nearly silent, so what is heard is the music under it.
        var big = Tone("b", SoundClass.Big, 1f, 880f, 1e-5f);
        var m = new AudioMixer();
        m.SetMusic(music, 0);
        var before = Rms(Render(m, AudioMixer.MusicFadeSeconds + 0.5f), AudioMixer.MusicFadeSeconds + 0.1f).left;
        m.Play(big, null, 1f, 1f, 3);
        // The window from 0.3 to 0.8 s lies inside the one-second big sound, after the duck has
        // had time to settle.
        var during = Rms(Render(m, 0.8f), 0.3f).left;
        Assert.True(m.ducking);
        // The big sound ends 0.2 s into this render, so the window from 2.5 s hears the music well
        // after its release.
        var after = Rms(Render(m, 3f), 2.5f).left;
        Assert.InRange(during / before, AudioMixer.DuckGain * 0.9f, AudioMixer.DuckGain * 1.15f);
        Assert.InRange(after / before, 0.97f, 1.03f);
    }

    /// <summary>
    /// One mixer goes through playing, paused, resumed and unfocused in turn; each step relies on
    /// the state the step before left behind.
    /// </summary>
    [Fact]
    public void Paused_holds_effects_and_quiets_music_and_losing_focus_silences_all()
    {
        var music = Tone("m", SoundClass.Music, 1f, 220f);
        var loop = Tone("pump", SoundClass.Action, 1f, 660f);
        var click = Tone("click", SoundClass.Ui, 0.5f, 1500f);
        var m = new AudioMixer();
        m.SetMusic(music, 0);
        m.StartLoop(1, loop, null, 1f, 1f, 0);
        var playing = Rms(Render(m, AudioMixer.MusicFadeSeconds + 0.5f), AudioMixer.MusicFadeSeconds + 0.1f).left;
        m.SetPaused(true);
        var paused = Rms(Render(m, 2f), 1.5f).left;
        // Only the music remains, at its paused share; the loop is held, not ended.
        float musicAlone = 0.25f * MathF.Sqrt(0.5f);
        Assert.InRange(paused, musicAlone * AudioMixer.PausedBackground * 0.9f, musicAlone * AudioMixer.PausedBackground * 1.1f);
        m.Play(click, null, 1f, 1f, 1);
        Assert.True(Rms(Render(m, 0.3f), 0.05f).left > paused * 1.5f, "the HUD's click is heard while paused");
        m.SetPaused(false);
        var resumed = Rms(Render(m, 2f), 1.5f).left;
        // Had pausing ended the loop, only the music would return and this ratio would fall short
        // of 1.
        Assert.InRange(resumed / playing, 0.95f, 1.05f);
        m.SetFocused(false);
        // The first 0.6 s are left out because the sound may take a moment to die away.
        Assert.True(Rms(Render(m, 1f), 0.6f).left < 1e-4f);
    }

    /// <summary>
    /// Checks the number and spacing of the notes that really started, not how they sound. Sixty
    /// calls with a minimum interval of 0.1 s must yield around ten notes rather than sixty.
    /// </summary>
    [Fact]
    public void A_cue_raised_every_frame_becomes_a_rising_run_at_its_pace()
    {
        float[] steps = [1f, 1.25f, 1.5f, 2f];
        var tick = Tone("tick", SoundClass.Big, 0.2f, 1000f, policy: new CuePolicy(minInterval: 0.1f, runPitches: steps, runReset: 0.3f));
        var m = new AudioMixer();
        double t = 0;
        // Sixty calls a second for a second, then a pause, then one more.
        for (int frame = 0; frame < 60; frame++, t += 1.0 / 60)
        {
            m.Play(tick, null, 1f, 1f, t);
            // Rendering one frame's worth after each call keeps the audio clock in step with the
            // time passed to Play.
            Render(m, 1f / 60f);
        }
        // Half a second without a call is longer than the 0.3 s runReset, so the next cue begins a
        // new run.
        Render(m, 0.5f);
        m.Play(tick, null, 1f, 1f, t + 0.5);
        Render(m, 0.2f);
        var started = m.TakeStarted();
        Assert.InRange(started.Count, 10, 12); // about one note per 0.1 s, plus the fresh start
        // Notes are spaced by the pace, on the audio clock.
        for (int i = 1; i < started.Count - 1; i++)
            Assert.InRange((started[i].frame - started[i - 1].frame) / (double)Sr, 0.09, 0.12);
    }

    /// <summary>
    /// Looks for a click at the switch by comparing neighbouring samples of the left channel.
    /// </summary>
    [Fact]
    public void Changing_the_theme_crossfades_without_a_step_in_the_output()
    {
        var a = Tone("a", SoundClass.Music, 1f, 220f);
        var b = Tone("b", SoundClass.Music, 1f, 330f);
        var m = new AudioMixer();
        m.SetMusic(a, 0);
        var first = Render(m, 3f);
        m.SetMusic(b, 3);
        var fade = Render(m, AudioMixer.MusicFadeSeconds + 0.5f);
        // Largest sample-to-sample change across the switch stays that of the tones themselves.
        float maxStep = 0f;
        // The last left sample of the first render, so the step across the boundary between the
        // two buffers is checked as well.
        float prev = first[^2];
        for (int i = 0; i < fade.Length; i += 2)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(fade[i] - prev));
            prev = fade[i];
        }
        // The two roots cancel, leaving 0.25 × 2π × 330 / Sr: the steepest step of the higher tone
        // at full level. The 1.3 below leaves room for both themes sounding together; at √0.5
        // each, their slopes would add up to those of a 389 Hz tone, against the 429 allowed.
        float toneStep = 0.25f * MathF.Sqrt(2f) * MathF.Sqrt(0.5f) * 2f * MathF.PI * 330f / Sr;
        Assert.True(maxStep < toneStep * 1.3f, $"step {maxStep} against the tone's own {toneStep}");
        Assert.Equal(1, m.voiceCount); // the old theme is gone once faded
    }

    /// <summary>
    /// No sink is attached here, so the cue log is the only result, and the clip's factory must not
    /// run at all.
    /// </summary>
    [Fact]
    public void The_game_side_logs_every_cue_and_renders_nothing_without_a_mixer()
    {
        var rt = new Runtime();
        bool rendered = false;
        SoundBank.Define("test-ping", SoundClass.Action, () =>
        {
            rendered = true;
            return new float[100];
        });
        Sound.Play("test-ping", new Vector3(1f, 2f, 3f));
        var loop = Sound.StartLoop("test-ping", Vector3.Zero);
        Assert.True(loop.playing);
        loop.Stop();
        // Stopping a stopped loop is harmless and adds no second LoopStop entry.
        loop.Stop();
        // A name that was never defined does not throw and is still logged.
        Sound.Play("test-no-such-sound");
        Sound.PlayMusic("test-ping");
        // Asking for the theme already playing is not logged again, hence a single Music entry
        // below.
        Sound.PlayMusic("test-ping");
        var log = rt.audio.log.Entries;
        Assert.Equal(["test-ping", "test-ping", "test-ping", "test-no-such-sound", "test-ping"], log.Select(e => e.name));
        Assert.Equal([CueKind.Play, CueKind.LoopStart, CueKind.LoopStop, CueKind.Play, CueKind.Music], log.Select(e => e.kind));
        Assert.Equal(new Vector3(1f, 2f, 3f), log[0].position);
        Assert.False(loop.playing);
        Assert.False(rendered);
        rt.Dispose();
    }

    /// <summary>
    /// Levels are compared in decibels, where six equally loud tones of different pitch add 10 ×
    /// log10(6), about 7.8 dB. Unheld, the pile would reach about -11.7 dB; the test wants it below
    /// about -17.5.
    /// </summary>
    [Fact]
    public void A_pile_of_everyday_sounds_stays_under_a_big_moment_and_one_alone_is_untouched()
    {
        float Db(float x) => 20f * MathF.Log10(x);
        // Each everyday tone as loud as an action may strike (−19.5 dB), the big one at a pour's (−15 dB).
        float everydayAmp = MathF.Pow(10f, -19.5f / 20f) * MathF.Sqrt(2f), bigAmp = MathF.Pow(10f, -15f / 20f) * MathF.Sqrt(2f);
        float Level(int everyday, bool big, SoundClass c = SoundClass.Action)
        {
            var m = new AudioMixer();
            // Pitches 170 Hz apart keep the tones from adding up in phase, so their powers add
            // instead.
            for (int i = 0; i < everyday; i++) m.Play(Tone("e" + i, c, 1f, 300f + 170f * i, everydayAmp), null, 1f, 1f, 0);
            if (big) m.Play(Tone("big", SoundClass.Big, 1f, 2500f, bigAmp), null, 1f, 1f, 0);
            return Rms(Render(m, 1f), 0.2f, 0.9f).left;
        }
        float alone = Level(1, false), pile = Level(6, false), bigAlone = Level(0, true);
        Assert.InRange(Db(alone), -19.7f, -19.3f);
        Assert.InRange(Db(bigAlone), -15.2f, -14.8f);
        // Six at once would be 7.8 dB over one; held, they stay well under the big moment.
        Assert.True(Db(pile) < Db(bigAlone) - 2.5f, $"six everyday sounds at {Db(pile):0.0} dB against a big one at {Db(bigAlone):0.0} dB");
        // Creature sounds must be held just as much as actions.
        Assert.InRange(Db(Level(6, false, SoundClass.Creature)), Db(pile) - 0.3f, Db(pile) + 0.3f);
        // The big moment itself is not held with them.
        Assert.True(Db(Level(6, true)) > Db(bigAlone) - 0.3f);
        // The HUD's sounds go round the everyday bus.
        Assert.True(Db(Level(6, false, SoundClass.Ui)) > Db(alone) + 6f);
    }

    /// <summary>
    /// Follows settings from the Sound calls and WindowPause through a runtime frame into the
    /// mixer, reading music and effects separately from one mix.
    /// </summary>
    [Fact]
    public void The_volumes_reach_the_mixer_each_frame_and_the_window_pause_and_focus_quiet_it()
    {
        var music = Tone("m", SoundClass.Music, 1f, 220f);
        var pump = Tone("pump", SoundClass.Action, 1f, 660f, 0.1f);
        (float music, float effects) Heard(Runtime rt, AudioMixer m)
        {
            // The frame has to run before rendering, since it carries the current settings over to
            // the sink.
            rt.Frame(0.02f);
            var mix = Render(m, 2.5f);
            // The two tones apart by their own frequencies: each one's share of the mix.
            return (Goertzel(mix, 220f, 1.5f), Goertzel(mix, 660f, 1.5f));
        }
        using var rt = new Runtime(1);
        var mixer = new AudioMixer();
        rt.audio.sink = mixer;
        mixer.SetMusic(music, 0);
        mixer.StartLoop(1, pump, null, 1f, 1f, 0);
        // Takes the music past its fade-in, so the first reading is a steady reference for the
        // ratios below.
        Render(mixer, AudioMixer.MusicFadeSeconds);
        var full = Heard(rt, mixer);
        Assert.True(full.music > 0.05f && full.effects > 0.02f, $"{full}");

        Sound.SetVolumes(1f, 0.5f, 0.25f);
        var set = Heard(rt, mixer);
        Assert.InRange(set.music / full.music, 0.47f, 0.53f);
        Assert.InRange(set.effects / full.effects, 0.23f, 0.27f);
        // NaN leaves a volume as it was: music stays at 0.5 and effects at 0.25, so halving the
        // master gives 0.25 and 0.125 of the full levels.
        Sound.SetVolumes(0.5f, float.NaN, float.NaN);
        var master = Heard(rt, mixer);
        Assert.InRange(master.music / full.music, 0.23f, 0.27f);
        Assert.InRange(master.effects / full.effects, 0.11f, 0.14f);

        // Paused, the music sits lower and the effects are held; without focus nothing is heard.
        var pause = new WindowPause(rt);
        pause.SetPaused(true);
        var paused = Heard(rt, mixer);
        // Compared with the master reading, not the full one, because the lowered volumes still
        // apply while paused.
        Assert.InRange(paused.music / master.music, AudioMixer.PausedBackground * 0.9f, AudioMixer.PausedBackground * 1.1f);
        Assert.True(paused.effects < master.effects * 0.01f);
        pause.SetFocused(false);
        var away = Heard(rt, mixer);
        Assert.True(away.music + away.effects < 1e-4f, $"{away}");
        pause.SetFocused(true);
        pause.SetPaused(false);
        var back = Heard(rt, mixer);
        // Effects returning to their earlier level shows that the pump loop survived both the
        // pause and the loss of focus.
        Assert.InRange(back.effects / master.effects, 0.95f, 1.05f);
    }

    /// <summary>The amplitude of one frequency in the left channel from <paramref name="from"/> seconds on.</summary>
    private static float Goertzel(float[] stereo, float freq, float from)
    {
        // The window must start before the buffer ends, or there are no samples to divide by.
        int a = (int)(from * Sr), n = stereo.Length / 2 - a;
        double w = 2 * Math.PI * freq / Sr, re = 0, im = 0;
        for (int i = 0; i < n; i++)
        {
            re += stereo[2 * (a + i)] * Math.Cos(w * i);
            im += stereo[2 * (a + i)] * Math.Sin(w * i);
        }
        // Correlating with both cosine and sine makes the result independent of phase. A sine of
        // peak A over whole periods sums to A × n / 2, so doubling and dividing by n gives A back.
        return (float)(2 * Math.Sqrt(re * re + im * im) / n);
    }
}
