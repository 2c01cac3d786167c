using System.Text;

namespace Pebblequay.Game.Tests.Ui;

/// <summary>
/// The game's one font must draw every character the game can show: the language and long-text files, the texts and
/// input fields of every registered scene (the pause menu's texts are in the language files). A character the font lacks fails the test with
/// where it came from.
/// </summary>
public class FontCoverageTests
{
    private static readonly string RepoRoot = FindRepoRoot();
    private static readonly string FontPath = Path.Combine(RepoRoot, "assets", "fonts", "WenQuanYiMicroHei.ttf");

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pebblequay.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository root (with Pebblequay.slnx) is not above the test's folder");
    }

    [Fact]
    public void TheCharacterMapReaderKnowsWhatTheFontHasAndLacks()
    {
        var cmap = FontCmap.Load(FontPath);
        foreach (var c in "AzЯёЁ中文史莱姆，！·…→●") Assert.True(cmap.Contains(c), $"U+{(int)c:X4} should be in the font");
        Assert.False(cmap.Contains(0x1F600));    // an emoji
        Assert.False(cmap.Contains(0x10FFFD));
        Assert.True(cmap.count > 20000);
        // A font collection (ttcf header), not a single font, is refused rather than misread.
        var collection = Path.Combine(Path.GetTempPath(), $"pq-collection-{Guid.NewGuid():N}.ttc");
        File.WriteAllBytes(collection, [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0]);
        try { Assert.Throws<InvalidDataException>(() => FontCmap.Load(collection)); }
        finally { File.Delete(collection); }
    }

    [Fact]
    public void ACheckOfTextsNamesEveryMissingCharacterAndWhereItIs()
    {
        var cmap = FontCmap.Load(FontPath);
        var missing = Missing(cmap, [("a.txt", "ok 中文"), ("b.txt", "smile 😀 and \uE000x")]);
        Assert.Equal(["b.txt: U+1F600 '😀'", "b.txt: U+E000 '\uE000'"], missing);
    }

    [Fact]
    public void EveryTextTheGameCanShowIsCoveredByTheFont()
    {
        var cmap = FontCmap.Load(FontPath);
        var texts = new List<(string source, string text)>();
        foreach (var folder in new[] { "lang", "texts" })
        {
            var dir = Path.Combine(RepoRoot, "assets", folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                texts.Add((Path.GetRelativePath(RepoRoot, f), ReadUtf8(f)));
        }
        texts.AddRange(SceneTexts());

        // The scenes did give texts in all three scripts, so a pass is not an empty check.
        var all = string.Concat(texts.Select(t => t.text));
        Assert.Contains(all, c => c is >= 'А' and <= 'я');
        Assert.Contains(all, c => c is >= '\u4E00' and <= '\u9FFF');
        Assert.Contains(texts, t => t.source.StartsWith(UiDemoScene.Name + ":", StringComparison.Ordinal));

        Assert.Empty(Missing(cmap, texts));
    }

    /// <summary>Every text and input field (placeholders included) of every registered scene, after its first frame.</summary>
    private static List<(string source, string text)> SceneTexts()
    {
        var found = new List<(string, string)>();
        List<string> names;
        using (var probe = new Runtime())
        {
            GameScenes.Register(probe);
            names = probe.RegisteredScenes.Select(s => s.name).ToList();
        }
        foreach (var name in names)
        {
            using var rt = new Runtime();
            GameScenes.Register(rt);
            rt.LoadSceneNow(name);
            rt.Frame(1f / 60f);
            foreach (var t in Object.FindObjectsOfType<Text>(includeInactive: true)) found.Add(($"{name}: {t.name}", t.text));
            foreach (var f in Object.FindObjectsOfType<InputField>(includeInactive: true)) found.Add(($"{name}: {f.name}", f.text));
        }
        return found;
    }

    private static string ReadUtf8(string path)
        => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));

    private static List<string> Missing(FontCmap cmap, IEnumerable<(string source, string text)> texts)
    {
        var missing = new List<string>();
        foreach (var (source, text) in texts)
        {
            for (int i = 0; i < text.Length;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int len);
                i += len;
                if (TextLayout.IsInvisible(cp) || cmap.Contains(cp)) continue;
                var line = $"{source}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";
                if (!missing.Contains(line)) missing.Add(line);
            }
        }
        return missing;
    }
}
