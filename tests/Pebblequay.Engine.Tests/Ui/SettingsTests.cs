/*
 * Checks that game and audio settings are stored in Prefs, stay in range and are announced to
 * listeners. Each test creates a HudRig first, because the settings are read and written against
 * its fresh runtime, and the defaults asserted at the start hold only while nothing is stored. A
 * test then sets values and compares the getter, the stored value and what the listeners heard.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class SettingsTests
{
    [Fact]
    public void ALanguageChoiceIsStoredThenAnnouncedOnlyWhenItChanges()
    {
        using var rig = new HudRig();
        var heard = new List<(int id, int stored)>();
        // The listener reads the store during the call, so each pair shows whether the value was
        // written before the announcement. A late write would show up as -1 or as the previous id.
        GameSettings.languageChanged.AddListener(id => heard.Add((id, Prefs.GetInt("Language", -1))));
        Assert.Equal(GameSettings.English, GameSettings.language);   // nothing stored yet
        GameSettings.SetLanguage(GameSettings.English);              // stores the default, so it is announced
        GameSettings.SetLanguage(GameSettings.Chinese);
        GameSettings.SetLanguage(GameSettings.Chinese);
        Assert.Equal([(1, 1), (2, 2)], heard);
        // Ids run from 0 to 2. A refused id must leave the stored choice as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.SetLanguage(3));
        Assert.Equal(2, Prefs.GetInt("Language"));
    }

    [Fact]
    public void FastGraphicsIsStoredAsOneOrZeroAndAnnounced()
    {
        using var rig = new HudRig();
        var heard = new List<bool>();
        GameSettings.fastGraphicsChanged.AddListener(heard.Add);
        Assert.False(GameSettings.fastGraphics);
        // Reading the default must not write it.
        Assert.False(Prefs.HasKey("FastGraphics"));
        GameSettings.SetFastGraphics(true);
        Assert.Equal(1, Prefs.GetInt("FastGraphics"));
        GameSettings.SetFastGraphics(true);
        GameSettings.SetFastGraphics(false);
        Assert.Equal(0, Prefs.GetInt("FastGraphics"));
        // Turning the option off stores a 0 and does not remove the key.
        Assert.True(Prefs.HasKey("FastGraphics"));
        Assert.Equal([true, false], heard);
    }

    [Theory]
    [InlineData("Volume")]
    [InlineData("MusicVolume")]
    [InlineData("EffectsVolume")]
    public void EachVolumeStaysWithinZeroAndOneAndIsKeptUnderItsOwnKey(string key)
    {
        using var rig = new HudRig();
        (Func<float> get, Action<float> set) = key switch
        {
            "MusicVolume" => (() => AudioSettings.musicVolume, v => AudioSettings.musicVolume = v),
            "EffectsVolume" => (() => AudioSettings.effectsVolume, v => AudioSettings.effectsVolume = v),
            _ => ((Func<float>)(() => AudioSettings.volume), (Action<float>)(v => AudioSettings.volume = v)),
        };
        Assert.Equal(1f, get());
        set(0.25f);
        Assert.Equal(0.25f, Prefs.GetFloat(key));
        // The other two keep their own.
        Assert.Equal(2, new[] { "Volume", "MusicVolume", "EffectsVolume" }.Count(k => k != key && !Prefs.HasKey(k)));
        set(float.NaN);
        // NaN is ignored and the last good value stays, whereas numbers out of range are clamped:
        // 7 becomes 1 and -1 becomes 0.
        Assert.Equal(0.25f, get());
        set(7f);
        Assert.Equal(1f, get());
        set(-1f);
        Assert.Equal(0f, get());
    }

    [Fact]
    public void ASettingsListenerThatThrowsIsReportedAndTheChoiceStillStands()
    {
        using var rig = new HudRig();
        // With rethrowing on, as the rig has it, the listener's exception would come out of
        // SetLanguage and fail the test.
        rig.rt.rethrowExceptions = false;
        GameSettings.languageChanged.AddListener(_ => throw new InvalidOperationException("listener"));
        GameSettings.SetLanguage(GameSettings.Russian);
        // Russian is id 0, so the fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("Language", -1));
        Assert.Equal(1, rig.rt.exceptionCount);
    }
}
