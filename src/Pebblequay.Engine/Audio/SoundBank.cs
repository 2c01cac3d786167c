using System.Collections.Concurrent;

namespace Pebblequay.Engine.Audio;

/// <summary>
/// The game's sounds by name. The game defines each one as a recipe (a function that synthesises its samples);
/// the bank renders a sound the first time it is asked for, normalises it for its class (see
/// <see cref="ClipTools.Normalise"/>) and keeps it for the life of the process. Rendering is deterministic, so
/// every runtime of the process shares the same clips.
/// </summary>
public static class SoundBank
{
    private sealed record Recipe(SoundClass soundClass, Func<float[]> render, bool loop, CuePolicy? policy, float loudnessOffset);

    private static readonly ConcurrentDictionary<string, Recipe> recipes = new();
    private static readonly ConcurrentDictionary<string, Lazy<SoundClip>> clips = new();

    /// <summary>
    /// Defines (or redefines, dropping the rendered copy) a sound. Loops follow the class unless told.
    /// <paramref name="loudnessOffset"/> (dB, at most 3 either way) sets it apart within its class.
    /// </summary>
    public static void Define(string name, SoundClass soundClass, Func<float[]> render, bool? loop = null, CuePolicy? policy = null, float loudnessOffset = 0f)
    {
        recipes[name] = new Recipe(soundClass, render, loop ?? SoundClasses.Loops(soundClass), policy, Math.Clamp(loudnessOffset, -3f, 3f));
        clips.TryRemove(name, out _);
    }

    public static bool IsDefined(string name) => recipes.ContainsKey(name);

    public static IEnumerable<string> Names => recipes.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public static SoundClass ClassOf(string name) => recipes[name].soundClass;

    /// <summary>The rendered clip of a defined sound (rendered now if it is the first time). Unknown names throw.</summary>
    public static SoundClip Get(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"No sound is defined under the name '{name}'");
        return clips.GetOrAdd(name, n => new Lazy<SoundClip>(() => Render(n, recipe))).Value;
    }

    /// <summary>The clip if it was rendered already, else null (never renders).</summary>
    public static SoundClip? IfRendered(string name)
        => clips.TryGetValue(name, out var lazy) && lazy.IsValueCreated ? lazy.Value : null;

    private static SoundClip Render(string name, Recipe recipe)
    {
        var samples = recipe.render();
        ClipTools.Normalise(samples, SoundClasses.TargetLoudness(recipe.soundClass) + recipe.loudnessOffset, recipe.loop,
            SoundClasses.MomentaryCeiling(recipe.soundClass) + recipe.loudnessOffset);
        return new SoundClip(name, recipe.soundClass, samples, recipe.loop, recipe.policy);
    }
}
