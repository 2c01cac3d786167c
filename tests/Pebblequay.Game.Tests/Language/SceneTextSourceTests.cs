using Pebblequay.Game.Scenes.Maps;
using System.Text.RegularExpressions;

namespace Pebblequay.Game.Tests.Language;

/// <summary>
/// Every text a scene shows comes from the language files of the language being played: each registered scene is
/// built headless in each language, and every text widget that holds a text (hidden panels included) must be made
/// of that language's texts, numbers and symbols. An English word left in code fails the Russian and Chinese runs.
/// </summary>
public partial class SceneTextSourceTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        using var probe = new Runtime();
        GameScenes.Register(probe);
        foreach (var s in probe.RegisteredScenes) data.Add(s.name);
        return data;
    }

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The pieces a text of <paramref name="language"/> can be made of: every text of its files (the key/text file,
    /// every scene's own key/text file and every long-text file), cut at the placeholders.
    /// </summary>
    internal static List<string> Fragments(int language)
    {
        var texts = new List<string>();
        texts.AddRange(GameText.Table(language).Values);
        var lang = Path.Combine(AssetFolder.Beside, "lang");
        var suffix = "." + LanguageFiles.Suffixes[language] + ".txt";
        foreach (var f in Directory.EnumerateFiles(lang, "*" + suffix, SearchOption.AllDirectories))
        {
            var content = File.ReadAllText(f);
            bool longTexts = Path.GetRelativePath(lang, f).StartsWith("long", StringComparison.Ordinal);
            texts.AddRange(longTexts ? LanguageFiles.LongTexts(content) : LanguageFiles.KeyTextTable(content).Values);
        }
        return texts.SelectMany(t => Placeholder().Split(t)).Where(p => p.Trim().Length > 0)
            .Select(p => p.Trim()).Distinct().OrderByDescending(p => p.Length).ToList();
    }

    /// <summary>What is left of a shown text once every file text is taken out; empty or numbers and symbols when it came from the files.</summary>
    internal static string Leftover(string shown, List<string> fragments)
    {
        var rest = shown;
        foreach (var f in fragments)
        {
            if (rest.Length == 0) break;
            if (rest.Contains(f, StringComparison.Ordinal)) rest = rest.Replace(f, " ", StringComparison.Ordinal);
        }
        return Regex.Replace(rest, @"[\d\s\p{P}\p{S}]+", " ").Trim();
    }

    [Fact]
    public void TheCheckTellsFileTextsFromLiterals()
    {
        using var rt = new Runtime();
        var en = Fragments(GameSettings.English);
        var ru = Fragments(GameSettings.Russian);
        Assert.Equal("", Leftover(GameText.GetIn(1, "SpeedText") + ": 12", en));
        Assert.Equal("", Leftover("1 234,5 %", ru));
        Assert.Equal("Pump power", Leftover(GameText.GetIn(1, "SpeedText") + ": 12", ru));
        Assert.Equal("Hello there", Leftover("Hello there", en));
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryTextOfTheSceneComesFromTheLanguageFiles(string scene)
    {
        var faults = new List<string>();
        for (int language = 0; language < 3; language++)
        {
            using var rt = new Runtime(seed: 1) { rethrowExceptions = true };
            Prefs.SetInt(GameSettings.LanguageKey, language);
            GameScenes.Register(rt);
            rt.LoadSceneNow(scene);
            for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
            var fragments = Fragments(language);
            int shown = 0;
            foreach (var t in Object.FindObjectsOfType<Text>(includeInactive: true))
            {
                if (t.text.Length == 0) continue;
                shown++;
                var left = Leftover(t.text, fragments);
                if (left.Length > 0) faults.Add($"{LanguageFiles.Suffixes[language]} {t.name}: \"{t.text}\" (not from the files: \"{left}\")");
            }
            foreach (var f in Object.FindObjectsOfType<InputField>(includeInactive: true))
                foreach (var s in new[] { f.text })
                    if (Leftover(s, fragments) is { Length: > 0 } left) faults.Add($"{LanguageFiles.Suffixes[language]} {f.name}: \"{s}\" (\"{left}\")");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The faults of a scene's texts against <paramref name="language"/>'s files.</summary>
    private static List<string> Faults(int language)
    {
        var fragments = Fragments(language);
        var faults = new List<string>();
        foreach (var t in Object.FindObjectsOfType<Text>(includeInactive: true))
            if (t.text.Length > 0 && Leftover(t.text, fragments) is { Length: > 0 } left)
                faults.Add($"{LanguageFiles.Suffixes[language]} {t.name}: \"{t.text}\" (not from the files: \"{left}\")");
        return faults;
    }

    [Theory]
    [InlineData(TestMapScene.HudDemoName)]
    [InlineData(TestMapScene.HudPenCardName)]
    [InlineData(GameScenes.Map1)]
    public void ChoosingALanguageInThePauseMenuChangesEveryTextAtOnce(string scene)
    {
        using var rt = new Runtime(seed: 1) { rethrowExceptions = true };
        Prefs.SetInt(GameSettings.LanguageKey, GameSettings.Russian);
        GameScenes.Register(rt);
        rt.LoadSceneNow(scene);
        for (int i = 0; i < 10; i++) rt.Frame(1f / 60f);
        Assert.Empty(Faults(GameSettings.Russian));

        GameSettings.SetLanguage(GameSettings.Chinese);
        // No frame in between: the switch itself changed everything.
        Assert.Empty(Faults(GameSettings.Chinese));
        var ui = UI.instance;
        if (scene == TestMapScene.HudDemoName)
            Assert.Equal(LanguageFiles.KeyTextTable(MapScene.TextFiles("maps/map1.json")[GameSettings.Chinese].text)["BunnyName"], ui.namePetText.text);
        if (scene == TestMapScene.HudPenCardName)
        {
            // The empty button was asking to be sure: it still asks, now in Chinese, and gives back its Chinese label.
            var confirm = Object.FindObjectsOfType<ConfirmTap>().Single(c => c.label.name == "RemoveSlimesButtonText");
            Assert.True(confirm.armed);
            Assert.Equal(GameText.GetIn(2, confirm.askKey), confirm.label.text);
            for (int i = 0; i < (int)(ConfirmTap.ArmedSeconds * 60f) + 5; i++) rt.Frame(1f / 60f);
            Assert.Equal(GameText.GetIn(2, "RemoveSlimesButtonText"), confirm.label.text);
        }
        rt.Frame(1f / 60f);
        Assert.Empty(Faults(GameSettings.Chinese));
        Assert.Equal(GameSettings.Chinese, Prefs.GetInt(GameSettings.LanguageKey, -1));
    }
}
