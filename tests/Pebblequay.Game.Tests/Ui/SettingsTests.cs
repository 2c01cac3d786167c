/*
 * Checks that language, graphics and volume choices are stored, announced to listeners and passed
 * on to the sound. The settings are static but belong to the GameRuntime that is current, so a
 * test creates one before touching them and disposes it at the end. Tests that span two runs
 * either hand the same PreferenceStore to both or rely on the second starting without the first
 * one's listeners. The save notices are the exception: their text is looked up with no runtime at
 * all.
 */
namespace Pebblequay.Game.Tests.Ui;

public class SettingsTests
{
    [Fact]
    public void ALanguageChoiceIsStoredThenAnnouncedOnlyWhenItChanges()
    {
        using var g = new GameRuntime();
        var heard = new List<(int id, int stored)>();
        // The listener reads the store while it is being called, so each pair shows what was saved
        // at that moment; -1 would mean the announcement came before the save.
        GameSettings.languageChanged.AddListener(id => heard.Add((id, Prefs.GetInt("Language", -1))));
        Assert.Equal(GameSettings.English, GameSettings.language);   // nothing stored yet
        GameSettings.SetLanguage(GameSettings.English);              // stores the default, so it is announced
        GameSettings.SetLanguage(GameSettings.Chinese);
        GameSettings.SetLanguage(GameSettings.Chinese);
        Assert.Equal([(1, 1), (2, 2)], heard);
        // A value outside the known languages is refused before anything is written, so the stored
        // 2 survives.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.SetLanguage(3));
        Assert.Equal(2, Prefs.GetInt("Language"));
    }

    [Fact]
    public void FastGraphicsIsStoredAsOneOrZeroAndAnnounced()
    {
        using var g = new GameRuntime();
        var heard = new List<bool>();
        GameSettings.fastGraphicsChanged.AddListener(heard.Add);
        Assert.False(GameSettings.fastGraphics);
        // Reading the default must not write it; a missing key and a stored 0 stay
        // distinguishable, which the HasKey check further down relies on.
        Assert.False(Prefs.HasKey("FastGraphics"));
        GameSettings.SetFastGraphics(true);
        Assert.Equal(1, Prefs.GetInt("FastGraphics"));
        GameSettings.SetFastGraphics(true);
        GameSettings.SetFastGraphics(false);
        Assert.Equal(0, Prefs.GetInt("FastGraphics"));
        Assert.True(Prefs.HasKey("FastGraphics"));
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void EachRunHasItsOwnSettingsEvents()
    {
        var heard = new List<int>();
        // The using covers only the next statement, so the first run is disposed, with its
        // listener, before the second one starts.
        using (var first = new GameRuntime())
            GameSettings.languageChanged.AddListener(heard.Add);
        using var second = new GameRuntime();
        GameSettings.SetLanguage(GameSettings.Russian);
        Assert.Empty(heard);
    }

    /// <summary>
    /// The key picks the property to set and the level the sound should receive; "Volume" takes the
    /// default arm of the switch.
    /// </summary>
    [Theory]
    [InlineData("Volume")]
    [InlineData("MusicVolume")]
    [InlineData("EffectsVolume")]
    public void EachVolumeStaysWithinZeroAndOneIsKeptUnderItsOwnKeyAndReachesTheSound(string key)
    {
        using var g = new GameRuntime();
        (Func<float> get, Action<float> set, Func<float> heard) = key switch
        {
            "MusicVolume" => (() => AudioSettings.musicVolume, v => AudioSettings.musicVolume = v, () => Sound.state.musicVolume),
            "EffectsVolume" => (() => AudioSettings.effectsVolume, v => AudioSettings.effectsVolume = v, () => Sound.state.effectsVolume),
            _ => ((Func<float>)(() => AudioSettings.volume), (Action<float>)(v => AudioSettings.volume = v), (Func<float>)(() => Sound.state.masterVolume)),
        };
        Assert.Equal(1f, get());
        set(0.25f);
        Assert.Equal((0.25f, 0.25f), (Prefs.GetFloat(key), heard()));
        // The other two keep their own.
        Assert.Equal(2, new[] { "Volume", "MusicVolume", "EffectsVolume" }.Count(k => k != key && !Prefs.HasKey(k)));
        Assert.Equal(2, new[] { Sound.state.masterVolume, Sound.state.musicVolume, Sound.state.effectsVolume }.Count(v => v == 1f));
        set(float.NaN);
        // NaN is ignored and 0.25 stays, whereas 7 and -1 are pulled to the nearest limit, 1 and
        // 0.
        Assert.Equal((0.25f, 0.25f), (get(), heard()));
        set(7f);
        Assert.Equal((1f, 1f), (get(), heard()));
        set(-1f);
        Assert.Equal((0f, 0f), (get(), heard()));
    }

    [Fact]
    public void AStoredVolumeReachesTheSoundWhenTheGameStartsAndAtEachScene()
    {
        var store = new PreferenceStore();
        using (var first = new GameRuntime(prefs: store)) AudioSettings.musicVolume = 0.4f;
        using var g = new GameRuntime(prefs: store);
        // A new runtime starts at full volume even with 0.4 in its store; registering the scenes
        // is what applies the stored value.
        Assert.Equal(1f, Sound.state.musicVolume);
        GameScenes.Register(g.rt);
        Assert.Equal(0.4f, Sound.state.musicVolume);
        Prefs.SetFloat("MusicVolume", 0.1f);   // a store changed behind the settings, as starting anew erases it
        g.rt.LoadSceneNow(StartScene.Name);
        Assert.Equal(0.1f, Sound.state.musicVolume);
    }

    [Fact]
    public void ASettingsListenerThatThrowsIsReportedAndTheChoiceStillStands()
    {
        using var g = new GameRuntime();
        // With rethrowing off, the runtime counts the listener's exception instead of passing it
        // on to the test.
        g.rt.rethrowExceptions = false;
        GameSettings.languageChanged.AddListener(_ => throw new InvalidOperationException("listener"));
        GameSettings.SetLanguage(GameSettings.Russian);
        // Russian is stored as 0, so the fallback of -1 is needed to tell a saved choice from a
        // missing one.
        Assert.Equal(0, Prefs.GetInt("Language", -1));
        Assert.Equal(1, g.rt.exceptionCount);
    }

    /// <summary>
    /// The last row uses a number that is no language and expects the English text.
    /// </summary>
    [Theory]
    [InlineData(SaveNotices.Notice.InUse, GameSettings.English, "in use by another running game")]
    [InlineData(SaveNotices.Notice.Failing, GameSettings.Russian, "не может сохраниться")]
    [InlineData(SaveNotices.Notice.NotSaved, GameSettings.Chinese, "本次游戏不会被保存")]
    [InlineData(SaveNotices.Notice.InUse, 7, "in use by another running game")]
    public void TheSaveNoticesComeFromTheLanguageFilesEvenBeforeAGameRuns(SaveNotices.Notice notice, int language, string part)
    {
        Assert.Contains(part, SaveNotices.For(notice, language));
    }
}
