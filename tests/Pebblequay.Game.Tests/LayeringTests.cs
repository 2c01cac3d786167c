using System.Reflection;

namespace Pebblequay.Game.Tests;

/// <summary>
/// The layers stay apart: the engine knows no game and no window library, the game knows no desktop host, and the
/// gameplay and template code never reaches into the demo scenes or the autopilot.
/// </summary>
public class LayeringTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pebblequay.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("Pebblequay.Engine", new[] { "Pebblequay.Game", "Pebblequay", "Raylib-cs", "Silk.NET.OpenGL" })]
    [InlineData("Pebblequay.Game", new[] { "Pebblequay", "Raylib-cs", "Silk.NET.OpenGL" })]
    public void AnAssemblyReferencesNothingAboveItsLayer(string assembly, string[] forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        foreach (var f in forbidden)
            Assert.DoesNotContain(f, refs);
    }

    /// <summary>(folder under src, files left out, words no file there may hold)</summary>
    public static TheoryData<string, string[], string[]> SourceRules() => new()
    {
        { "Pebblequay.Engine", [], ["Pebblequay.Game", "Pebblequay.Desktop", "Raylib"] },
        { "Pebblequay.Game", [], ["Pebblequay.Desktop", "Raylib"] },
        // Gameplay and templates: everything of the game but the catalogue, the demos and the tools.
        { "Pebblequay.Game", ["Scenes/GameScenes.cs", "Scenes/Demos/", "Tooling/"], ["Pebblequay.Game.Tooling", "Pebblequay.Game.Scenes.Demos"] },
    };

    [Theory]
    [MemberData(nameof(SourceRules))]
    public void NoSourceFileNamesALayerAboveIt(string project, string[] leftOut, string[] forbidden)
    {
        var root = Path.Combine(RepoRoot(), "src", project);
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            if (leftOut.Any(l => rel.StartsWith(l, StringComparison.Ordinal))) continue;
            var text = File.ReadAllText(file);
            foreach (var word in forbidden)
                if (text.Contains(word, StringComparison.Ordinal)) faults.Add($"src/{project}/{rel}: \"{word}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The store keys the game writes, as the engine must never spell them (a save relies on each).</summary>
    private static IEnumerable<string> GameStoreKeys()
    {
        foreach (var type in new[] { typeof(GameSettings), typeof(AudioSettings) })
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Key", StringComparison.Ordinal)) yield return (string)f.GetRawConstantValue()!;
        foreach (var k in new[] { "CurrentLevel", "PlayerInfo", "PlayerPet", "CrystalsCount", "TutorialCompleted", "TutorBigSlime", "FermSaved", "Rated", "StartComicsShowed", "EndComicsShowed" })
            yield return k;
    }

    /// <summary>
    /// Every word of the engine's sources that belongs to the game: its store keys and the keys and texts of its key/text
    /// files as string literals, and any Cyrillic letter or Chinese character at all (the engine writes in English and
    /// shows only what the game hands it; its line breaking knows Chinese punctuation, which is no text).
    /// </summary>
    internal static List<string> GameWordsIn(string source, IReadOnlyCollection<string> keys, IReadOnlyCollection<string> texts)
    {
        var found = new List<string>();
        foreach (var k in keys)
            if (source.Contains('"' + k + '"', StringComparison.Ordinal)) found.Add($"the key \"{k}\"");
        foreach (var t in texts)
            if (source.Contains('"' + t + '"', StringComparison.Ordinal)) found.Add($"the text \"{t}\"");
        foreach (var c in source)
            if (c is >= '\u0400' and <= '\u04FF' or >= '\u4E00' and <= '\u9FFF')
            {
                found.Add($"the letter '{c}'");
                break;
            }
        return found;
    }

    [Fact]
    public void TheEngineNamesNoStoreKeyNoLanguageAndNoTextOfTheGame()
    {
        var root = RepoRoot();
        var keys = GameStoreKeys().ToHashSet();
        var texts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "assets", "lang"), "*.txt"))
            foreach (var (key, text) in LanguageFiles.KeyTexts(File.ReadAllText(file)))
            {
                keys.Add(key);
                if (text.Trim().Length > 0) texts.Add(text);
            }
        // The platform names the system's language in English words, as the game's English button does.
        texts.Remove("English");
        // The check itself finds what it is meant to.
        Assert.Equal(["the key \"FastGraphics\"", "the text \"Отзыв\"", "the letter 'О'"], GameWordsIn("Prefs.GetInt(\"FastGraphics\"); var t = \"Отзыв\";", keys, texts));
        Assert.Contains("MusicVolume", keys);
        Assert.Contains("PauseTitle", keys);

        var faults = new List<string>();
        var engine = Path.Combine(root, "src", "Pebblequay.Engine");
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(engine, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            foreach (var word in GameWordsIn(File.ReadAllText(file), keys, texts)) faults.Add($"src/Pebblequay.Engine/{rel}: {word}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
