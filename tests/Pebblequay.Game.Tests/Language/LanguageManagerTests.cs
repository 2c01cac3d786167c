namespace Pebblequay.Game.Tests.Language;

public class LanguageFileFormatTests
{
    public static readonly TheoryData<string, string[]> KeyTextFiles = new()
    {
        // Three fields: the extra one is dropped.
        { "Title_Hello_extra\n", ["Title=Hello"] },
        // A line of a key only is no entry, and the lines after it still count.
        { "Title\nBody_Text\n", ["Body=Text"] },
        // The last line needs no line feed.
        { "A_one\nB_two", ["A=one", "B=two"] },
        // Only a line feed ends a line: the carriage return stays in the text.
        { "A_one\r\nB_two\r\n", ["A=one\r", "B=two\r"] },
        // An empty text, an empty key, a repeated key in file order.
        { "A_\n_x\nA_again\n", ["A=", "=x", "A=again"] },
        // Comment lines without "_" and empty lines are skipped.
        { "Glossary: slime, pen\n\nA_a\n", ["A=a"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(KeyTextFiles))]
    public void KeyTextLinesSplitAtEveryUnderscore(string content, string[] entries)
        => Assert.Equal(entries, LanguageFiles.KeyTexts(content).Select(e => e.key + "=" + e.text));

    public static readonly TheoryData<string, string[]> LongTextFiles = new()
    {
        { "one_with_underscores\n\nthree", ["one_with_underscores", "", "three"] },
        { "a\n", ["a"] },
        { "a\n\n", ["a", ""] },
        { "a\r\nb", ["a\r", "b"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(LongTextFiles))]
    public void LongTextLinesAreTakenWhole(string content, string[] texts)
        => Assert.Equal(texts, LanguageFiles.LongTexts(content));

    [Fact]
    public void InATableTheLastLineOfAKeyWins()
        => Assert.Equal("second", LanguageFiles.KeyTextTable("A_first\nA_second\n")["A"]);
}

public class LanguageManagerTests
{
    private const string En = "Title_Hello\nTitle\nBody_Text_dropped\nLore_From the key file";
    private const string Zh = "Title_你好\nBody_正文\n";

    private static LanguageFixture Fixture()
    {
        var f = new LanguageFixture();
        f.platform.assets["lang/ru.txt"] = "Title_Привет\n";
        f.platform.assets["lang/en.txt"] = En;
        f.platform.assets["lang/zh.txt"] = Zh;
        f.platform.assets["lang/lore-ru.txt"] = "первая\nвторая\nтретья\n";
        f.platform.assets["lang/lore-en.txt"] = "first\nsecond\nthird";
        f.platform.assets["lang/lore-zh.txt"] = "第一\n第二\n第三\n";
        return f;
    }

    private static HeavyText Heavy(string name)
    {
        var t = LanguageFixture.Widget(name);
        var h = t.gameObject.AddComponent<HeavyText>();
        h.languageAssets = LanguageFiles.LongTextAssets("lore");
        return h;
    }

    [Fact]
    public void WithNothingStoredEnglishIsShownOnEveryTaggedWidgetOfAName()
    {
        using var f = Fixture();
        var (a, b, hidden, untagged, unnamed) = f.rt.Construct(() => (
            LanguageFixture.Widget("Title", "x"), LanguageFixture.Widget("Title", "y"),
            LanguageFixture.Widget("Body", active: false), LanguageFixture.Widget("Title", "keep", tagged: false),
            LanguageFixture.Widget("NoKey", "own")));
        var manager = f.Manager();

        Assert.Equal(GameSettings.English, manager.currentLanguage);
        Assert.False(Prefs.HasKey("Language"));
        Assert.Equal(("Hello", "Hello", "Text"), (a.text, b.text, hidden.text));
        Assert.Equal(("keep", "own"), (untagged.text, unnamed.text));
        Assert.Equal(2, manager.allTexts["Title"].Count);
        Assert.DoesNotContain("Title", manager.allTexts.Keys.Where(k => manager.allTexts[k].Contains(untagged)));
        // Every tagged widget's name is a line of its own in the log; the untagged one is not logged.
        Assert.Equal(["[Info] Title", "[Info] Title", "[Info] Body", "[Info] NoKey"], f.platform.logLines);
    }

    [Fact]
    public void TheStoredLanguageIsShownAndTheSameIdAgainChangesNothing()
    {
        using var f = Fixture();
        Prefs.SetInt("Language", GameSettings.Chinese);
        var title = f.rt.Construct(() => LanguageFixture.Widget("Title"));
        var manager = f.Manager();
        Assert.Equal("你好", title.text);

        int raised = 0;
        GameText.changed.AddListener(() => raised++);
        Prefs.DeleteKey("Language");
        title.text = "changed by hand";
        manager.ChangeLanguage(GameSettings.Chinese);
        Assert.False(Prefs.HasKey("Language"));
        Assert.Equal(("changed by hand", 0), (title.text, raised));
    }

    [Fact]
    public void AChangeStoresTheIdReloadsLongTextsFirstAndTellsComposedTexts()
    {
        using var f = Fixture();
        var (title, lore, loreKeyed, plain) = f.rt.Construct(() => (LanguageFixture.Widget("Title"), Heavy("Page"), Heavy("Lore"), LanguageFixture.Widget("Plain", "mine")));
        var manager = f.Manager();
        // A long-text widget shows its text 0, unless the key/text file also names it: that file comes after.
        Assert.Equal(("first", "From the key file"), (lore.GetText(), loreKeyed.GetText()));
        lore.SetTextById(2);
        Assert.Equal("third", lore.GetText());

        var heard = new List<string>();
        GameText.changed.AddListener(() => heard.Add(title.text));
        manager.ChangeLanguage(GameSettings.Russian);

        Assert.Equal(GameSettings.Russian, Prefs.GetInt("Language", -1));
        Assert.Equal(("Привет", "первая", "первая"), (title.text, lore.GetText(), loreKeyed.GetText()));
        Assert.Equal(["первая", "вторая", "третья"], lore.texts);
        Assert.Equal("mine", plain.text);
        Assert.Equal(["Привет"], heard);
    }

    [Fact]
    public void ChoosingALanguageInThePauseMenuSwitchesTheScene()
    {
        using var f = Fixture();
        var body = f.rt.Construct(() => LanguageFixture.Widget("Body"));
        var manager = f.Manager();
        GameSettings.SetLanguage(GameSettings.Chinese);
        Assert.Equal((GameSettings.Chinese, "正文"), (manager.currentLanguage, body.text));
        Assert.Equal("正文", GameText.Get("Body"));
    }

    [Fact]
    public void WidgetsMadeAfterALoadWaitForTheNext()
    {
        using var f = Fixture();
        var manager = f.Manager();
        var late = f.rt.Construct(() => LanguageFixture.Widget("Title", "late"));
        f.rt.Frame(0.02f);
        Assert.Equal("late", late.text);
        manager.ChangeLanguage(GameSettings.Chinese);
        Assert.Equal("你好", late.text);
    }
}

public class GameTextTests
{
    [Fact]
    public void ATextFallsBackToEnglishThenToItsKey()
    {
        using var f = new LanguageFixture();
        f.platform.assets["lang/en.txt"] = "Only_in English\nBoth_English\nCount_{0} of {1}\nPrice_{0:0.0}\nBroken_{0} of {1}\n";
        f.platform.assets["lang/ru.txt"] = "Both_Русский\nCount_{0} из {1}\nBroken_{0 из {1}\n";
        Prefs.SetInt("Language", GameSettings.Russian);
        Assert.Equal(("in English", "Русский", "Missing"), (GameText.Get("Only"), GameText.Get("Both"), GameText.Get("Missing")));
        Assert.Equal("3 из 5", GameText.Format("Count", 3, 5));
        // A placeholder a translator broke shows the English text rather than failing.
        Assert.Equal("3 of 5", GameText.Format("Broken", 3, 5));
        // A stored id that is no language reads as English.
        Prefs.SetInt("Language", 7);
        Assert.Equal(GameSettings.English, GameText.StoredLanguage());
        Assert.Equal("English", GameText.Get("Both"));
    }

    [Fact]
    public void NumbersFollowThePlayersNumberFormat()
    {
        using var f = new LanguageFixture();
        f.platform.assets["lang/en.txt"] = "Price_{0:0.0} coins\n";
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
            Assert.Equal("12,3 coins", GameText.Format("Price", 12.34f));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
