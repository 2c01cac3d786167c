namespace Pebblequay.Game.Audio;

/// <summary>What each map sounds like: its theme and its ambient beds; and the comics' theme.</summary>
public static class MapSoundscape
{
    public sealed record Scape(string theme, string[] beds);

    /// <summary>The soundscape of a level (1, 2, 3, …; past the last map the last one's).</summary>
    public static Scape ForLevel(int level) => level switch
    {
        <= 1 => new Scape(Cues.ThemeMap1, [Cues.BedSea, Cues.BedWind, Cues.BedBirds]),
        2 => new Scape(Cues.ThemeMap2, [Cues.BedSea, Cues.BedWind, Cues.BedLeaves]),
        _ => new Scape(Cues.ThemeMap3, [Cues.BedMistyShore, Cues.BedWind]),
    };

    /// <summary>Starts a level's theme and beds (crossfading from whatever played before).</summary>
    public static void Play(int level)
    {
        var s = ForLevel(level);
        Sound.PlayMusic(s.theme);
        Sound.SetBeds(s.beds);
    }

    /// <summary>
    /// Starts the soundscape of a map scene: the level its name ends in ("Map2", "map1-north"), else the current level.
    /// </summary>
    public static void PlayFor(string? sceneName)
    {
        int level = Prefs.GetInt("CurrentLevel", 1);
        if (sceneName is { Length: >= 4 } n && n.StartsWith("map", StringComparison.OrdinalIgnoreCase) && char.IsAsciiDigit(n[3])) level = n[3] - '0';
        Play(level);
    }

    /// <summary>The comics' theme, with no beds under it.</summary>
    public static void PlayComics()
    {
        Sound.PlayMusic(Cues.ThemeComics);
        Sound.SetBeds();
    }
}
