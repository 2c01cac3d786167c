namespace Pebblequay.Game.Tests.Audio;

/// <summary>
/// The comics heard headless, from the cue log: the opening comic of a new game and the closing one after the last
/// map each play the comics' theme in place of the map's (and the map's after it), without the map's beds, and
/// turn every page with its sound, whether the page ran out or was skipped.
/// </summary>
public sealed class ComicSoundTests
{
    private static List<string> Music(GameRuntime g) => g.rt.audio.log.Entries.Where(e => e.kind == CueKind.Music).Select(e => e.name).ToList();

    /// <summary>Plays frames until the comic ends, noting the game time of every page change; skips each page once it shows when told.</summary>
    private static (List<double> changes, int pages) PlayComic(GameRuntime g, string comic, bool skip)
    {
        var changes = new List<double>();
        ComicsManager? comics = null;
        int page = 0;
        for (int i = 0; i < 60 / 0.02 && (comics is null || g.rt.activeSceneName == comic); i++)
        {
            if (g.rt.activeSceneName == comic) comics ??= Object.FindObjectOfType<ComicsManager>();
            if (skip && comics is { inited: true, finished: false } && comics.fadePicture.gameObject.activeSelf == false) comics.SkipPage();
            g.rt.Frame(0.02f);
            if (comics is null) continue;
            if (comics.currentPage != page && comics.currentPage < comics.pages.Length) changes.Add(g.rt.time.timeAsDouble);
            page = comics.currentPage;
        }
        Assert.True(comics is { finished: true }, $"the comic {comic} did not end; scenes {string.Join(", ", g.rt.scenesVisitedList)}");
        return (changes, comics!.pages.Length);
    }

    private static void AssertPageTurns(GameRuntime g, List<double> changes, int pages)
    {
        var turns = g.rt.audio.log.Entries.Where(e => e.name == Cues.PageTurn && e.kind == CueKind.Play).Select(e => e.time).ToList();
        Assert.Equal(pages - 1, changes.Count);
        // In the very frame each page changes: raised during the frame, logged with its time.
        Assert.Equal(changes.Count, turns.Count);
        for (int i = 0; i < turns.Count; i++) Assert.InRange(turns[i], changes[i] - 0.021, changes[i]);
    }

    [Fact]
    public void The_opening_comic_plays_its_theme_between_silence_and_the_first_map_and_turns_every_page()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.BootScene);
        g.FramesUntil(() => g.rt.activeSceneName == StoryComics.StartName, 500);
        var (changes, pages) = PlayComic(g, StoryComics.StartName, skip: false);
        g.FramesUntil(() => g.rt.activeSceneName == GameScenes.Map1, 500);
        g.Frames(5);
        Assert.Equal([Cues.ThemeComics, Cues.ThemeMap1], Music(g));
        AssertPageTurns(g, changes, pages);
        var beds = g.rt.audio.log.Entries.Where(e => e.kind == CueKind.Beds).Select(e => e.name).ToList();
        Assert.Equal(string.Join("+", MapSoundscape.ForLevel(1).beds), beds[^1]);
        Assert.DoesNotContain(g.rt.audio.log.Entries, e => e.name is Cues.BedSea or Cues.BedWind && e.kind == CueKind.Beds && e.time < changes[^1]);
    }

    [Fact]
    public void The_closing_comic_takes_over_from_the_last_maps_theme_and_turns_every_skipped_page()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        Prefs.SetInt(StoryComics.StartKey, 1);
        Prefs.SetInt("CurrentLevel", GameScenes.MapNames.Length);
        g.rt.LoadSceneNow(GameScenes.MapNames[^1]);
        g.Frames(5);
        Assert.Equal(MapSoundscape.ForLevel(GameScenes.MapNames.Length).theme, g.rt.audio.currentMusic);
        Object.FindObjectOfType<LevelManager>()!.CompleteLevel();
        g.FramesUntil(() => g.rt.activeSceneName == StoryComics.EndName, 1000);
        var (changes, pages) = PlayComic(g, StoryComics.EndName, skip: true);
        Assert.Equal([MapSoundscape.ForLevel(GameScenes.MapNames.Length).theme, Cues.ThemeComics], Music(g));
        Assert.Empty(g.rt.audio.currentBeds);
        AssertPageTurns(g, changes, pages);
    }
}
