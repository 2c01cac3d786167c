namespace Pebblequay.Game.Ui;

/// <summary>
/// The two kinds of language file, read exactly as translators write them.
/// <para>Lines end at a line feed and nowhere else: a carriage return before it stays part of the line. Text after
/// the last line feed, when not empty, is a last line.</para>
/// <para>Key/text files: each line is split at every "_"; field 0 is the key (a text widget's object name), field 1
/// the text, anything after a second "_" is dropped, and a line without "_" is no entry at all. A later line with
/// the same key wins. So a text can never hold "_", and a glossary of comment lines without "_" is skipped.</para>
/// <para>Long-text files: line n (from 0) is text n, taken whole ("_" included); an empty line is an empty text.</para>
/// </summary>
public static class LanguageFiles
{
    /// <summary>The key/text file of each language, by language id (0 Russian, 1 English, 2 Chinese).</summary>
    public static readonly string[] KeyTextPaths = ["lang/ru.txt", "lang/en.txt", "lang/zh.txt"];

    /// <summary>
    /// The code of each language, by id, that ends the name of every other language file: a scene's own key/text
    /// files are "lang/maps/map1.ru.txt", a family of long texts "lang/long/NAME.ru.txt".
    /// </summary>
    public static readonly string[] Suffixes = ["ru", "en", "zh"];

    /// <summary>The lines of a file as the formats count them.</summary>
    public static List<string> Lines(string content)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < content.Length)
        {
            int end = content.IndexOf('\n', start);
            if (end < 0)
            {
                lines.Add(content[start..]);
                break;
            }
            lines.Add(content[start..end]);
            start = end + 1;
        }
        return lines;
    }

    /// <summary>
    /// The entries of a key/text file in file order (a key may come more than once; apply them in order so the
    /// last one wins). Lines without "_" are left out.
    /// </summary>
    public static List<(string key, string text)> KeyTexts(string content)
    {
        var entries = new List<(string, string)>();
        foreach (var line in Lines(content))
        {
            int first = line.IndexOf('_');
            if (first < 0) continue;
            int second = line.IndexOf('_', first + 1);
            var text = second < 0 ? line[(first + 1)..] : line[(first + 1)..second];
            entries.Add((line[..first], text));
        }
        return entries;
    }

    /// <summary>A key/text file as a lookup: the last line of each key wins.</summary>
    public static Dictionary<string, string> KeyTextTable(string content)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in KeyTexts(content)) table[key] = text;
        return table;
    }

    /// <summary>The texts of a long-text file, line n being text n.</summary>
    public static List<string> LongTexts(string content) => Lines(content);

    /// <summary>The long-text files of one family, one per language, by id: "lang/long/NAME.ru.txt", ".en", ".zh".</summary>
    public static TextAsset[] LongTextAssets(string family)
        => [.. Suffixes.Select(s => new TextAsset($"lang/long/{family}.{s}.txt"))];

    /// <summary>A scene's own key/text files, one per language, by id: "lang/NAME.ru.txt", ".en", ".zh" ("maps/map1").</summary>
    public static TextAsset[] SceneTextAssets(string name)
        => [.. Suffixes.Select(s => new TextAsset($"lang/{name}.{s}.txt"))];

    /// <summary>The key/text files of the three languages, by id.</summary>
    public static TextAsset[] KeyTextAssets() => [.. KeyTextPaths.Select(p => new TextAsset(p))];
}
