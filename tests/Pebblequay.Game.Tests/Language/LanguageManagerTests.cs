/*
 * Pins how language files are parsed, looked up, shown on widgets and switched. The parsing tests
 * feed raw strings to LanguageFiles; the manager tests put in-memory files into a fixture, make
 * the widgets, and only then the manager, because it gathers widgets when it loads a language. The
 * GameText tests need no manager, since lookups work from the stored id and the files. The last
 * class checks plural forms, then a built HUD whose count texts must follow a switch. Prefs and
 * GameText are reached statically, so tests that use them create their fixture or runtime first.
 */
namespace Pebblequay.Game.Tests.Language;

public class LanguageFileFormatTests
{
    /// <summary>
    /// Each row is a raw file and its expected entries as key=text. The text is the second field of
    /// a line, so what follows a second "_" is lost. Repeated and empty keys stay in the list,
    /// because nothing is merged at this stage.
    /// </summary>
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

    /// <summary>
    /// Joining key and text with "=" lets one comparison check the number of entries, their order
    /// and both halves.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyTextFiles))]
    public void KeyTextLinesSplitAtEveryUnderscore(string content, string[] entries)
        => Assert.Equal(entries, LanguageFiles.KeyTexts(content).Select(e => e.key + "=" + e.text));

    /// <summary>
    /// A long text is found by its line's index, so an empty line must stay as an entry: in the
    /// first row "three" has index 2, not 1. A final line feed closes the last line and opens no
    /// new one, so "a\n" gives one text and "a\n\n" gives two.
    /// </summary>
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

    /// <summary>
    /// The entry list keeps both lines of A, but a table has one slot per key, so a later line
    /// replaces an earlier one without an error.
    /// </summary>
    [Fact]
    public void InATableTheLastLineOfAKeyWins()
        => Assert.Equal("second", LanguageFiles.KeyTextTable("A_first\nA_second\n")["A"]);
}

public class LanguageManagerTests
{
    /// <summary>
    /// Holds the awkward cases together: a bare "Title" that must not disturb "Hello", a third
    /// field on Body, and a Lore key that also names a long-text widget. The Russian and Chinese
    /// files have no Lore key, which the switching test relies on.
    /// </summary>
    private const string En = "Title_Hello\nTitle\nBody_Text_dropped\nLore_From the key file";
    private const string Zh = "Title_你好\nBody_正文\n";

    /// <summary>
    /// The files must be in place before Manager() is called, as creating the manager already loads
    /// a language. The long files hold one text per line in the same order, so an index means the
    /// same text in every language. The caller disposes the fixture.
    /// </summary>
    private static LanguageFixture Fixture()
    {
        var f = new LanguageFixture();
        f.platform.assets["lang/ru.txt"] = "Title_Привет\n";
        f.platform.assets["lang/en.txt"] = En;
        f.platform.assets["lang/zh.txt"] = Zh;
        f.platform.assets["lang/long/lore.ru.txt"] = "первая\nвторая\nтретья\n";
        f.platform.assets["lang/long/lore.en.txt"] = "first\nsecond\nthird";
        f.platform.assets["lang/long/lore.zh.txt"] = "第一\n第二\n第三\n";
        return f;
    }

    /// <summary>
    /// Call it inside rt.Construct, before the manager is made, so that the long-text files are
    /// known when it loads. The widget is tagged too, so its name decides whether a key/text entry
    /// replaces its long text: "Lore" has one, "Page" has none.
    /// </summary>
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
        // Falling back to English must not store it, or a player who never chose would look like
        // one who chose English.
        Assert.False(Prefs.HasKey("Language"));
        Assert.Equal(("Hello", "Hello", "Text"), (a.text, b.text, hidden.text));
        Assert.Equal(("keep", "own"), (untagged.text, unnamed.text));
        // Three widgets are named Title, but the untagged one is not gathered, which leaves two
        // under the name.
        Assert.Equal(2, manager.allTexts["Title"].Count);
        Assert.DoesNotContain("Title", manager.allTexts.Keys.Where(k => manager.allTexts[k].Contains(untagged)));
        // The tagged widgets' names go to the log in one line that says what they are; the untagged one is not logged.
        Assert.Equal(["[Info] Texts to translate in this scene (3): Title, Body, NoKey"], f.platform.logLines);
    }

    [Fact]
    public void TheStoredLanguageIsShownAndTheSameIdAgainChangesNothing()
    {
        using var f = Fixture();
        Prefs.SetInt("Language", GameSettings.Chinese);
        var title = f.rt.Construct(() => LanguageFixture.Widget("Title"));
        var manager = f.Manager();
        Assert.Equal("你好", title.text);

        // The next steps plant evidence: the stored id is removed and the title overwritten. Had
        // the call with the same id done any work, the key would be back, the title would read
        // "你好" again, or the count would be above 0.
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
        // Moving off text 0 first makes the reset visible: after the switch the widget shows
        // "первая", text 0 of the new language, and not "третья".
        lore.SetTextById(2);
        Assert.Equal("third", lore.GetText());

        // The listener records the title as it reads at that moment. A single "Привет" therefore
        // proves that the event came once and after the widgets were rewritten, which composed
        // texts depend on.
        var heard = new List<string>();
        GameText.changed.AddListener(() => heard.Add(title.text));
        manager.ChangeLanguage(GameSettings.Russian);

        Assert.Equal(GameSettings.Russian, Prefs.GetInt("Language", -1));
        // The Lore widget goes from its key/text entry to its long text, because the Russian file
        // has no Lore key to override it.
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
        // This static call is not handed the manager, yet the scene's manager, its widgets and
        // GameText must all have switched when it returns, with no frame in between.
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
        // The id has to differ from the current English, since the same id returns without
        // gathering widgets again.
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
        // One key for each step of the fallback: "Only" is missing in Russian, "Both" is in both
        // files, and "Missing" is in neither and so returns itself.
        Assert.Equal(("in English", "Русский", "Missing"), (GameText.Get("Only"), GameText.Get("Both"), GameText.Get("Missing")));
        Assert.Equal("3 из 5", GameText.Format("Count", 3, 5));
        // A placeholder a translator broke shows the English text rather than failing.
        Assert.Equal("3 of 5", GameText.Format("Broken", 3, 5));
        // A stored id that is no language reads as English.
        Prefs.SetInt("Language", 7);
        // Ids run from 0 to 2. An id outside that range is read as English at lookup, so a bad
        // stored value cannot break the texts.
        Assert.Equal(GameSettings.English, GameText.StoredLanguage());
        Assert.Equal("English", GameText.Get("Both"));
    }

    [Fact]
    public void NumbersFollowThePlayersNumberFormat()
    {
        using var f = new LanguageFixture();
        f.platform.assets["lang/en.txt"] = "Price_{0:0.0} coins\n";
        // The current culture outlives the test on its thread, so it is kept here and put back in
        // the finally block even when the assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
            // The format 0.0 rounds 12.34 to 12.3, and the comma comes from the culture, although
            // the text itself is English.
            Assert.Equal("12,3 coins", GameText.Format("Price", 12.34f));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}

public class TextFormatTests
{
    /// <summary>
    /// Rows are language id, count and form. Russian (0) goes by the last digit, 1 for One and 2 to
    /// 4 for Few, unless the last two digits are 11 to 14: 21 is One, but 111 ends in 11 and is
    /// Many. English (1) uses One for exactly 1, so 21 is Many. Chinese (2) has Many for every
    /// count.
    /// </summary>
    public static readonly TheoryData<int, long, TextFormat.PluralForm> Counts = new()
    {
        { 0, 1, TextFormat.PluralForm.One }, { 0, 21, TextFormat.PluralForm.One }, { 0, 101, TextFormat.PluralForm.One },
        { 0, 2, TextFormat.PluralForm.Few }, { 0, 4, TextFormat.PluralForm.Few }, { 0, 22, TextFormat.PluralForm.Few }, { 0, 104, TextFormat.PluralForm.Few },
        { 0, 0, TextFormat.PluralForm.Many }, { 0, 5, TextFormat.PluralForm.Many }, { 0, 11, TextFormat.PluralForm.Many },
        { 0, 12, TextFormat.PluralForm.Many }, { 0, 14, TextFormat.PluralForm.Many }, { 0, 111, TextFormat.PluralForm.Many }, { 0, 25, TextFormat.PluralForm.Many },
        { 1, 1, TextFormat.PluralForm.One }, { 1, 0, TextFormat.PluralForm.Many }, { 1, 2, TextFormat.PluralForm.Many }, { 1, 21, TextFormat.PluralForm.Many },
        { 2, 1, TextFormat.PluralForm.Many }, { 2, 3, TextFormat.PluralForm.Many },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void CountsTakeTheirLanguagesPluralForm(int language, long n, TextFormat.PluralForm form)
        => Assert.Equal(form, TextFormat.Plural(language, n));

    [Fact]
    public void TheBuyersCardCountsTheCarriedCrystalsInWordsAndChangesLanguageWithTheScene()
    {
        using var g = new GameRuntime();
        Prefs.SetInt("Language", GameSettings.Russian);
        var (manager, w) = g.Build(() => (LanguageManager.Create(), HudBuilder.Build([])));
        g.Frames(1);
        var ui = w.ui;
        var said = new List<string>();
        foreach (int n in new[] { 1, 3, 12, 22 })
        {
            // The count is split over two entries, n - 1 and 1, so the card must add up the
            // counts, not the entries: 22 arrives as 21 + 1.
            ui.UpdateCrystalsPanel([new CrystalValue { count = n - 1 }, new CrystalValue { count = 1 }]);
            said.Add(ui.carriedText!.text);
        }
        Assert.Equal(["У вас 1 кристалл", "У вас 3 кристалла", "У вас 12 кристаллов", "У вас 22 кристалла"], said);

        ui.UpdateGunPanel(20f, 3);
        // No panel is updated after the switch, so the UI must remember the last 22 crystals and
        // pump level 3 and compose both lines again by itself.
        manager.ChangeLanguage(GameSettings.English);
        Assert.Equal(("You carry 22 crystals", "Pump power: 3"), (ui.carriedText!.text, ui.levelGunText.text));
        ui.ClearCrystalsPanel();
        Assert.Equal("You carry 0 crystals", ui.carriedText.text);
        manager.ChangeLanguage(GameSettings.Chinese);
        Assert.Equal(("你带着0颗水晶", "吸力: 3"), (ui.carriedText.text, ui.levelGunText.text));
    }
}
