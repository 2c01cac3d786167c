namespace Pebblequay.Engine.Audio;

/// <summary>
/// The game's software mixer: it turns cues into stereo samples at <see cref="SoundClip.SampleRate"/>. Each voice
/// pans and fades with its distance from the listener (the camera); effects, music and beds have their own
/// volumes under the master volume; the big moments duck music and beds; the music crossfades when the theme
/// changes; a pause quiets the music and beds and holds the effects, and a window without focus goes silent.
/// Every gain moves smoothly across a block, so nothing clicks. The everyday effects (footsteps, creatures,
/// ordinary actions) share a bus held under <see cref="EverydayThresholdDb"/>, so a pile of them never rises to
/// a big moment. A limiter on the sum keeps the output below full scale.
/// <para>
/// The game's thread calls the <see cref="IAudioSink"/> side; the audio device's thread calls <see cref="Render"/>.
/// One lock guards both (a render of a block takes microseconds). The audio clock is the count of frames
/// rendered; every cue records the frame at which it began to sound, so a recording of the output can be lined
/// up with the cues (<see cref="TakeStarted"/>).
/// </para>
/// </summary>
public sealed class AudioMixer : IAudioSink
{
    public const int SampleRate = SoundClip.SampleRate;
    private const int Block = 128;

    /// <summary>Within this distance of the listener a sound plays at its full loudness.</summary>
    public const float NearDistance = 14f;
    /// <summary>Beyond this distance a sound is not heard at all.</summary>
    public const float FarDistance = 70f;
    /// <summary>How far to one side a sound may pan (1 would be one speaker only).</summary>
    public const float PanWidth = 0.75f;

    /// <summary>Music and beds under a big moment.</summary>
    public const float DuckGain = 0.3f;
    /// <summary>Music and beds while paused.</summary>
    public const float PausedBackground = 0.35f;
    public const float MusicFadeSeconds = 2.5f;
    public const float BedFadeSeconds = 3f;
    /// <summary>The limiter's ceiling: about −1 dB of the full scale.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>
    /// The level (dB of the full scale, over about 30 ms) above which the everyday effects together are held back:
    /// a burst of crystals with parts popping and slimes hopping stays under a pour or a sale however many sound
    /// at once. One such sound alone is below it.
    /// </summary>
    public const float EverydayThresholdDb = -19f;
    /// <summary>How hard the everyday effects are held above their threshold (6 dB over comes out 1 dB over).</summary>
    public const float EverydayRatio = 6f;

    /// <summary>One cue as it began to sound, on the audio clock.</summary>
    public readonly record struct Started(long frame, double gameTime, string name, SoundClass soundClass);

    private sealed class Voice
    {
        public required SoundClip clip;
        public double read;
        public float pitch = 1f, gain = 1f;
        public Vector3? at;
        public int loopId;
        public bool loop;
        public float fade = 1f, fadeTarget = 1f, fadePerFrame;
        public float curL = -1f, curR;
        public bool stopping, logged;
        public double gameTime;
        public bool done;
    }

    private readonly object gate = new();
    private readonly List<Voice> voices = new(64);
    private readonly Dictionary<int, Voice> loops = new();
    private Voice? music;
    private readonly List<Voice> beds = new();
    private readonly Dictionary<string, (double lastCall, double lastNote, int index)> runs = new();
    private readonly List<Started> started = new(1024);

    private Vector3 listener, right = Vector3.UnitX;
    private float master = 1f, musicVolume = 1f, effectsVolume = 1f;
    private bool paused, focused = true;
    // Smoothed gains: each moves toward its target at its own pace, block by block.
    private float gMaster = 1f, gMusic = 1f, gEffects = 1f, gDuck = 1f, gPauseFx = 1f, gPauseBg = 1f;
    private float limiter = 1f;
    // The everyday effects' own bus: summed apart, held under their threshold, then added to the mix.
    private readonly float[] everyday = new float[Block * 2];
    private float everydayPower, everydayGain = 1f;
    private long frames;
    private Synth.Noise jitter = new(977);

    /// <summary>Frames rendered so far: the audio clock.</summary>
    public long framesRendered
    {
        get
        {
            lock (gate) return frames;
        }
    }

    public int voiceCount
    {
        get
        {
            lock (gate) return voices.Count;
        }
    }

    /// <summary>Whether a big moment is ducking music and beds right now.</summary>
    public bool ducking
    {
        get
        {
            lock (gate) return gDuck < 0.99f;
        }
    }

    /// <summary>Hands over (and forgets) the cues that began to sound since the last call, oldest first.</summary>
    public List<Started> TakeStarted()
    {
        lock (gate)
        {
            var list = new List<Started>(started);
            started.Clear();
            return list;
        }
    }

    // ---------------------------------------------------------------- the game's side

    public void Play(SoundClip clip, Vector3? position, float pitch, float gain, double gameTime)
    {
        lock (gate)
        {
            var policy = clip.policy;
            if (policy.runPitches is { Length: > 0 } || policy.minInterval > 0f)
            {
                bool known = runs.TryGetValue(clip.name, out var run);
                bool fresh = !known || gameTime - run.lastCall > policy.runReset;
                if (fresh) run = (gameTime, double.NegativeInfinity, 0);
                run.lastCall = gameTime;
                if (gameTime - run.lastNote < policy.minInterval - 1e-6)
                {
                    // Merged into the note that is sounding.
                    runs[clip.name] = run;
                    return;
                }
                if (policy.runPitches is { Length: > 0 } steps)
                {
                    // Up the tune, then back and forth over its last two notes for as long as the run lasts.
                    int i = run.index < steps.Length ? run.index : steps.Length - 2 + (run.index - steps.Length) % 2;
                    pitch *= steps[Math.Clamp(i, 0, steps.Length - 1)];
                }
                run.lastNote = gameTime;
                run.index++;
                runs[clip.name] = run;
            }
            // The mixer's own dice: the game's random numbers stay the game's.
            if (policy.pitchJitter > 0f) pitch *= 1f + policy.pitchJitter * jitter.Next();
            int same = 0;
            Voice? oldest = null;
            foreach (var v in voices)
            {
                if (v.clip != clip || v.stopping) continue;
                same++;
                oldest ??= v;
            }
            if (same >= policy.maxVoices && oldest is not null) FadeOut(oldest, 0.015f);
            voices.Add(new Voice { clip = clip, at = position, pitch = pitch, gain = gain, gameTime = gameTime });
        }
    }

    public void StartLoop(int id, SoundClip clip, Vector3? position, float pitch, float gain, double gameTime)
    {
        lock (gate)
        {
            var v = new Voice { clip = clip, at = position, pitch = pitch, gain = gain, loop = true, loopId = id, gameTime = gameTime, fade = 0f };
            FadeTo(v, 1f, 0.05f);
            voices.Add(v);
            loops[id] = v;
        }
    }

    public void MoveLoop(int id, Vector3? position, float pitch, float gain)
    {
        lock (gate)
        {
            if (!loops.TryGetValue(id, out var v)) return;
            v.at = position;
            v.pitch = pitch;
            v.gain = gain;
        }
    }

    public void StopLoop(int id)
    {
        lock (gate)
        {
            if (loops.Remove(id, out var v)) FadeOut(v, 0.12f);
        }
    }

    public void SetMusic(SoundClip? clip, double gameTime)
    {
        lock (gate)
        {
            if (music?.clip == clip) return;
            if (music is not null) FadeOut(music, MusicFadeSeconds);
            music = null;
            if (clip is null) return;
            music = new Voice { clip = clip, loop = true, fade = 0f, gameTime = gameTime };
            FadeTo(music, 1f, MusicFadeSeconds);
            voices.Add(music);
        }
    }

    public void SetBeds(IReadOnlyList<SoundClip> clips, double gameTime)
    {
        lock (gate)
        {
            for (int i = beds.Count - 1; i >= 0; i--)
            {
                if (clips.Contains(beds[i].clip)) continue;
                FadeOut(beds[i], BedFadeSeconds);
                beds.RemoveAt(i);
            }
            foreach (var c in clips)
            {
                if (beds.Any(b => b.clip == c)) continue;
                // Each bed starts at its own place in its loop, so two beds of one length do not pulse together.
                var v = new Voice { clip = c, loop = true, fade = 0f, gameTime = gameTime, read = c.samples.Length * (beds.Count * 0.37 % 1.0) };
                FadeTo(v, 1f, BedFadeSeconds);
                beds.Add(v);
                voices.Add(v);
            }
        }
    }

    public void SetListener(Vector3 position, Vector3 rightVector)
    {
        lock (gate)
        {
            listener = position;
            if (rightVector.LengthSquared() > 1e-8f) right = Vector3.Normalize(rightVector);
        }
    }

    public void SetVolumes(float masterVolume, float music, float effects)
    {
        lock (gate)
        {
            master = Math.Clamp(masterVolume, 0f, 1f);
            musicVolume = Math.Clamp(music, 0f, 1f);
            effectsVolume = Math.Clamp(effects, 0f, 1f);
        }
    }

    public void SetPaused(bool value)
    {
        lock (gate) paused = value;
    }

    public void SetFocused(bool value)
    {
        lock (gate) focused = value;
    }

    private static void FadeTo(Voice v, float target, float seconds)
    {
        v.fadeTarget = target;
        v.fadePerFrame = MathF.Abs(target - v.fade) / MathF.Max(1f, seconds * SampleRate);
    }

    private static void FadeOut(Voice v, float seconds)
    {
        v.stopping = true;
        FadeTo(v, 0f, seconds);
        if (v.fadePerFrame <= 0f) v.done = true;
    }

    // ---------------------------------------------------------------- the device's side

    /// <summary>Fills <paramref name="stereo"/> (left and right interleaved) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        lock (gate)
        {
            int total = stereo.Length / 2;
            int done = 0;
            while (done < total)
            {
                int n = Math.Min(Block, total - done);
                RenderBlock(stereo.Slice(done * 2, n * 2), n);
                done += n;
                frames += n;
            }
        }
    }

    /// <summary>Whether a class goes through the everyday effects' bus: footsteps, creatures and ordinary actions.</summary>
    public static bool IsEveryday(SoundClass c) => c is SoundClass.Step or SoundClass.Creature or SoundClass.Action;

    private void RenderBlock(Span<float> output, int n)
    {
        output.Clear();
        var bus = everyday.AsSpan(0, n * 2);
        bus.Clear();
        bool big = false;
        foreach (var v in voices)
            if (!v.stopping && v.clip.soundClass == SoundClass.Big) big = true;

        // Targets, and how far each smoothed gain moves in this block (attack fast, release slow).
        float blockSeconds = n / (float)SampleRate;
        float m0 = gMaster, mu0 = gMusic, e0 = gEffects, d0 = gDuck, pf0 = gPauseFx, pb0 = gPauseBg;
        gMaster = Approach(gMaster, focused ? master : 0f, blockSeconds, 0.08f);
        gMusic = Approach(gMusic, musicVolume, blockSeconds, 0.05f);
        gEffects = Approach(gEffects, effectsVolume, blockSeconds, 0.05f);
        gDuck = big ? Approach(gDuck, DuckGain, blockSeconds, 0.04f) : Approach(gDuck, 1f, blockSeconds, 0.5f);
        gPauseFx = Approach(gPauseFx, paused ? 0f : 1f, blockSeconds, 0.06f);
        gPauseBg = Approach(gPauseBg, paused ? PausedBackground : 1f, blockSeconds, 0.3f);

        for (int vi = 0; vi < voices.Count; vi++)
        {
            var v = voices[vi];
            var cls = v.clip.soundClass;
            bool isMusic = cls == SoundClass.Music, isBed = cls == SoundClass.Bed, isUi = cls == SoundClass.Ui;
            bool background = isMusic || isBed;
            // A paused game holds its effects where they are, silent, and lets them go on when it resumes.
            bool held = !background && !isUi && paused && pf0 <= 1e-4f && gPauseFx <= 1e-4f;
            if (held) continue;
            if (!v.logged)
            {
                v.logged = true;
                started.Add(new Started(frames, v.gameTime, v.clip.name, cls));
            }

            float bus0, bus1;
            if (background)
            {
                float vol0 = isMusic ? mu0 : e0, vol1 = isMusic ? gMusic : gEffects;
                bus0 = m0 * vol0 * d0 * pb0;
                bus1 = gMaster * vol1 * gDuck * gPauseBg;
            }
            else
            {
                bus0 = m0 * e0 * (isUi ? 1f : pf0);
                bus1 = gMaster * gEffects * (isUi ? 1f : gPauseFx);
            }
            var dest = IsEveryday(cls) ? bus : output;
            var (sl, sr) = Spatial(v.at);
            float fadeStart = v.fade;
            float fadeEnd = Step(v.fade, v.fadeTarget, v.fadePerFrame * n);
            v.fade = fadeEnd;
            float l1 = sl * v.gain * bus1 * fadeEnd, r1 = sr * v.gain * bus1 * fadeEnd;
            if (v.curL < 0f)
            {
                v.curL = sl * v.gain * bus0 * fadeStart;
                v.curR = sr * v.gain * bus0 * fadeStart;
            }
            float l0 = v.curL, r0 = v.curR;
            v.curL = l1;
            v.curR = r1;

            var s = v.clip.samples;
            int len = s.Length;
            double read = v.read;
            double step = Math.Clamp(v.pitch, 0.05f, 8f);
            float inv = 1f / n;
            for (int i = 0; i < n; i++)
            {
                int i0 = (int)read;
                if (i0 >= len)
                {
                    if (!v.loop)
                    {
                        v.done = true;
                        break;
                    }
                    read -= len;
                    i0 -= len;
                }
                float frac = (float)(read - i0);
                int i1 = i0 + 1;
                float b = i1 < len ? s[i1] : v.loop ? s[0] : 0f;
                float x = s[i0] + (b - s[i0]) * frac;
                float t = i * inv;
                dest[2 * i] += x * (l0 + (l1 - l0) * t);
                dest[2 * i + 1] += x * (r0 + (r1 - r0) * t);
                read += step;
            }
            v.read = read;
            if (v.stopping && v.fade <= 0f) v.done = true;
        }
        voices.RemoveAll(v => v.done);
        if (music is { done: true }) music = null;

        // Held by their level before the volumes, so the effects slider turns them down evenly.
        HoldEveryday(bus, n, gMaster * gEffects * gPauseFx);
        for (int i = 0; i < n * 2; i++) output[i] += bus[i];

        // The limiter: instant on a peak above the ceiling, recovering over a tenth of a second.
        float release = 1f - MathF.Exp(-1f / (0.1f * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * limiter > Ceiling) limiter = Ceiling / peak;
            else limiter += (1f - limiter) * release;
            output[2 * i] = l * limiter;
            output[2 * i + 1] = r * limiter;
        }
    }

    /// <summary>
    /// The everyday bus's compressor: its power followed over about 30 ms; above the threshold (measured before the
    /// master and effects volumes, which <paramref name="volume"/> is) the gain comes down
    /// (within 5 ms) so that the level rises only a sixth as fast, and goes back up over 150 ms.
    /// </summary>
    private void HoldEveryday(Span<float> bus, int n, float volume)
    {
        if (volume < 1e-4f) return;
        float follow = 1f - MathF.Exp(-1f / (0.03f * SampleRate));
        float attack = 1f - MathF.Exp(-1f / (0.005f * SampleRate));
        float release = 1f - MathF.Exp(-1f / (0.15f * SampleRate));
        float threshold = MathF.Pow(10f, EverydayThresholdDb / 10f) * volume * volume;
        float exponent = 0.5f * (1f - 1f / EverydayRatio);
        float p = everydayPower, g = everydayGain;
        for (int i = 0; i < n; i++)
        {
            float l = bus[2 * i], r = bus[2 * i + 1];
            p += (0.5f * (l * l + r * r) - p) * follow;
            float want = p > threshold ? MathF.Pow(threshold / p, exponent) : 1f;
            g += (want - g) * (want < g ? attack : release);
            bus[2 * i] = l * g;
            bus[2 * i + 1] = r * g;
        }
        everydayPower = p;
        everydayGain = g;
    }

    /// <summary>Left and right gains for a sound at a place (equal-power pan; null is the middle at full loudness).</summary>
    public (float left, float right) Spatial(Vector3? at)
    {
        float pan = 0f, att = 1f;
        if (at is { } p)
        {
            var d = p - listener;
            float dist = d.Length();
            if (dist > NearDistance) att = NearDistance / dist;
            if (dist > FarDistance * 0.7f) att *= Math.Clamp((FarDistance - dist) / (FarDistance * 0.3f), 0f, 1f);
            if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) * PanWidth * MathF.Min(1f, dist / 3f);
        }
        float angle = (pan + 1f) * MathF.PI / 4f;
        // Both sides at cos 45° in the middle: the same power as a mono sound at full scale.
        return (MathF.Cos(angle) * att * MathF.Sqrt(2f), MathF.Sin(angle) * att * MathF.Sqrt(2f));
    }

    private static float Approach(float value, float target, float dt, float seconds)
        => value + (target - value) * (1f - MathF.Exp(-dt / seconds));

    private static float Step(float value, float target, float delta)
        => value < target ? MathF.Min(target, value + delta) : MathF.Max(target, value - delta);
}
