using System.Text.RegularExpressions;

namespace Pebblequay.Game.Tests.Language;

/// <summary>The language files that ship: the same keys in every language, texts that survive the format, real translations.</summary>
public partial class ShippedLanguageFilesTests
{
    private static string Read(string relative)
        => File.ReadAllText(Path.Combine(AssetFolder.Beside, relative));

    private static Dictionary<string, string> Table(int language) => LanguageFiles.KeyTextTable(Read(LanguageFiles.KeyTextPaths[language]));

    // The names of the languages are written in their own script in every file.
    private static readonly HashSet<string> SameInEveryLanguage = ["LanguageRussian", "LanguageEnglish", "LanguageChinese"];

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void EveryLanguageHasEveryKeyWithTheSamePlaceholders()
    {
        using var rt = new Runtime();
        var en = Table(GameSettings.English);
        Assert.True(en.Count > 20);
        var counts = CountKeys(en.Keys);
        Assert.NotEmpty(counts);
        foreach (int lang in new[] { GameSettings.Russian, GameSettings.Chinese })
        {
            var other = Table(lang);
            Assert.Equal(en.Keys.Where(k => !IsCountForm(k, counts)).Order(), other.Keys.Where(k => !IsCountForm(k, counts)).Order());
            // A count text holds exactly the forms its language counts with.
            foreach (var c in counts)
                Assert.Equal(TextFormat.FormsOf(lang).Select(f => c + f).Order(), other.Keys.Where(k => IsCountForm(k, [c])).Order());
            foreach (var (key, text) in en)
            {
                if (!other.ContainsKey(key)) continue;
                var want = Placeholder().Matches(text).Select(m => m.Value).Order();
                Assert.True(want.SequenceEqual(Placeholder().Matches(other[key]).Select(m => m.Value).Order()), $"{LanguageFiles.KeyTextPaths[lang]}: {key} has other placeholders than English");
                Assert.True(GameText.FormatIn(lang, key, 1, 2, 3) is var s && s != key, key);
            }
        }
    }

    private static readonly string[] FormNames = Enum.GetNames<TextFormat.PluralForm>();

    /// <summary>The count texts: keys whose "Many" form is in the file.</summary>
    private static List<string> CountKeys(IEnumerable<string> keys)
        => [.. keys.Where(k => k.EndsWith(nameof(TextFormat.PluralForm.Many), StringComparison.Ordinal)).Select(k => k[..^4])];

    private static bool IsCountForm(string key, List<string> counts)
        => counts.Any(c => FormNames.Any(f => key == c + f));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLineOfAFileIsACommentOrOneKeyAndOneWholeText(int language)
    {
        var path = LanguageFiles.KeyTextPaths[language];
        var content = Read(path);
        Assert.DoesNotContain('\r', content);
        Assert.DoesNotContain('\uFEFF', content);
        var seen = new HashSet<string>();
        foreach (var line in LanguageFiles.Lines(content))
        {
            int n = line.Count(c => c == '_');
            if (n == 0) continue;
            // A second "_" would silently cut the text short.
            Assert.True(n == 1, $"{path}: \"{line}\" holds more than one \"_\"");
            var (key, text) = LanguageFiles.KeyTexts(line)[0];
            Assert.True(seen.Add(key), $"{path}: the key {key} comes twice");
            Assert.Matches("^[A-Za-z][A-Za-z0-9]*$", key);
            Assert.True(text.Length > 0 && text.Trim() == text, $"{path}: {key} is empty or has spaces at its ends");
        }
    }

    [Fact]
    public void RussianAndChineseTextsAreTranslatedNotCopied()
    {
        foreach (var (lang, script) in new[] { (GameSettings.Russian, "[А-Яа-яЁё]"), (GameSettings.Chinese, @"[\u4E00-\u9FFF]") })
        {
            foreach (var (key, text) in Table(lang))
            {
                if (SameInEveryLanguage.Contains(key)) continue;
                var words = Placeholder().Replace(text, "");
                Assert.True(Regex.IsMatch(words, script) || !Regex.IsMatch(words, "[A-Za-zА-Яа-я]"), $"{LanguageFiles.KeyTextPaths[lang]}: {key} is not in its language: \"{text}\"");
                Assert.False(Regex.IsMatch(words, lang == GameSettings.Russian ? "[A-Za-z]" : "[A-Za-zА-Яа-я]"), $"{LanguageFiles.KeyTextPaths[lang]}: {key} mixes in another script: \"{text}\"");
            }
        }
    }
}
