/*
 * Checks the language files on disk, so that a bad translation fails here and not in play.
 * Families lists sets of three paths indexed by language id, and the theories run once per set.
 * They compare keys and placeholders against English, then the form of each line, then the script
 * each translation is written in. Count texts are treated apart, because languages need different
 * plural forms and so different keys.
 */
using System.Text.RegularExpressions;

namespace Pebblequay.Game.Tests.Language;

/// <summary>
/// The key/text files that ship (the game's own and each map's): the same keys in every language, texts that survive
/// the format, real translations.
/// </summary>
public partial class ShippedLanguageFilesTests
{
    private static string Read(string relative)
        => File.ReadAllText(Path.Combine(AssetFolder.Beside, relative));

    /// <summary>Each family of key/text files as its three paths, by language id.</summary>
    public static TheoryData<string[]> Families()
    {
        // The game's own files come first. A map joins through its English file: the stem before
        // ".en.txt" is combined with each suffix in id order, so paths[lang] is the file of that
        // language. A missing translation then fails when it is read.
        var data = new TheoryData<string[]> { LanguageFiles.KeyTextPaths };
        var maps = Path.Combine(AssetFolder.Beside, "lang", "maps");
        foreach (var en in Directory.EnumerateFiles(maps, "*.en.txt").Order())
        {
            var stem = Path.GetFileName(en)[..^".en.txt".Length];
            data.Add([.. LanguageFiles.Suffixes.Select(s => $"lang/maps/{stem}.{s}.txt")]);
        }
        return data;
    }

    // The names of the languages are written in their own script in every file.
    private static readonly HashSet<string> SameInEveryLanguage = ["LanguageRussian", "LanguageEnglish", "LanguageChinese"];

    /// <summary>
    /// The format part belongs to the match, so {0} and {0:0.0} count as different placeholders.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// The enum's names double as key endings, so renaming a form also changes which keys are
    /// looked for.
    /// </summary>
    private static readonly string[] FormNames = Enum.GetNames<TextFormat.PluralForm>();

    /// <summary>The count texts: keys whose "Many" form is in the file.</summary>
    private static List<string> CountKeys(IEnumerable<string> keys)
        => [.. keys.Where(k => k.EndsWith(nameof(TextFormat.PluralForm.Many), StringComparison.Ordinal)).Select(k => k[..^4])];

    /// <summary>
    /// The key must be a known stem plus a form name: with the stem "Coins", "CoinsFew" is a count
    /// form and "CoinsText" is not. An ordinary key that happens to end in "One" stays ordinary
    /// unless its stem is in the list.
    /// </summary>
    private static bool IsCountForm(string key, List<string> counts)
        => counts.Any(c => FormNames.Any(f => key == c + f));

    /// <summary>
    /// One family is the game's own, so two means at least one map was found; otherwise the
    /// theories would pass without checking any map.
    /// </summary>
    [Fact]
    public void TheFamiliesAreFound() => Assert.True(((IEnumerable<object[]>)Families()).Count() >= 2);

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryLanguageHasEveryKeyWithTheSamePlaceholders(string[] paths)
    {
        var tables = paths.Select(p => LanguageFiles.KeyTextTable(Read(p))).ToArray();
        var en = tables[GameSettings.English];
        Assert.NotEmpty(en);
        var counts = CountKeys(en.Keys);
        foreach (int lang in new[] { GameSettings.Russian, GameSettings.Chinese })
        {
            var other = tables[lang];
            // Count forms are left out on both sides, as their number differs by language; all
            // other keys must match exactly.
            Assert.Equal(en.Keys.Where(k => !IsCountForm(k, counts)).Order(), other.Keys.Where(k => !IsCountForm(k, counts)).Order());
            // A count text holds exactly the forms its language counts with.
            foreach (var c in counts)
                Assert.Equal(TextFormat.FormsOf(lang).Select(f => c + f).Order(), other.Keys.Where(k => IsCountForm(k, [c])).Order());
            foreach (var (key, text) in en)
            {
                // Sorted and without repeats, so a translation may reorder a placeholder or use it
                // twice, but not drop or add one.
                var want = Placeholder().Matches(text).Select(m => m.Value).Distinct().Order();
                // Picks the texts to hold against this English one: the same key or, for a count
                // form, every form of the same stem. English "CoinsOne" is thus also compared with
                // Russian "CoinsFew", which has no English twin. FormLength is reached only after
                // both keys have passed IsCountForm.
                foreach (var form in other.Keys.Where(k => k == key || IsCountForm(k, [key]) || (IsCountForm(key, counts) && IsCountForm(k, counts) && k[..^FormLength(k)] == key[..^FormLength(key)])))
                {
                    Assert.True(want.SequenceEqual(Placeholder().Matches(other[form]).Select(m => m.Value).Distinct().Order()), $"{paths[lang]}: {form} has other placeholders than English");
                    Assert.True(TryFormat(other[form]), $"{paths[lang]}: {form} is not a valid text with numbers");
                }
            }
        }
        // This compares array references, not contents: the demand for a count falls on the array
        // taken from KeyTextPaths, and map files may have none.
        Assert.True(counts.Count > 0 || paths != LanguageFiles.KeyTextPaths, "the game's own files hold a count");
    }

    /// <summary>
    /// The key must end in a form name, as First throws when none matches.
    /// </summary>
    private static int FormLength(string key) => FormNames.First(f => key.EndsWith(f, StringComparison.Ordinal)).Length;

    private static bool TryFormat(string text)
    {
        try
        {
            // Three arguments make {0} to {2} valid. A higher index or an unclosed brace throws,
            // which the placeholder comparison alone could miss.
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryLineOfAFileIsACommentOrOneKeyAndOneWholeText(string[] paths)
    {
        foreach (var path in paths)
        {
            var content = Read(path);
            // Only a line feed ends a line, so a carriage return would become part of the shown
            // text.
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
                // The table would silently keep the last of two equal keys, so repeats are looked
                // for line by line, per file.
                Assert.True(seen.Add(key), $"{path}: the key {key} comes twice");
                Assert.Matches("^[A-Za-z][A-Za-z0-9]*$", key);
                Assert.True(text.Length > 0 && text.Trim() == text, $"{path}: {key} is empty or has spaces at its ends");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void RussianAndChineseTextsAreTranslatedNotCopied(string[] paths)
    {
        // A text needs at least one character of its own script and none of the foreign ones. Ё
        // and ё are listed apart because they lie outside the range А to я.
        foreach (var (lang, script, foreign) in new[] { (GameSettings.Russian, "[А-Яа-яЁё]", "[A-Za-z]"), (GameSettings.Chinese, @"[\u4E00-\u9FFF]", "[A-Za-zА-Яа-яЁё]") })
        {
            foreach (var (key, text) in LanguageFiles.KeyTextTable(Read(paths[lang])))
            {
                if (SameInEveryLanguage.Contains(key)) continue;
                // Placeholders go first, because letters in a format such as {0:N1} would count as
                // Latin script.
                var words = Placeholder().Replace(text, "");
                Assert.True(Regex.IsMatch(words, script), $"{paths[lang]}: {key} is not in its language: \"{text}\"");
                Assert.False(Regex.IsMatch(words, foreign), $"{paths[lang]}: {key} mixes in another script: \"{text}\"");
            }
        }
    }
}
