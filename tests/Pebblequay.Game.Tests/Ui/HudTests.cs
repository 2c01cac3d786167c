/*
 * Checks the HUD that HudBuilder makes, without a window: each test builds it in its own
 * GameRuntime, calls the panel update methods directly and reads the widgets back. The first tests
 * cover what the updates write: crystal rows, prices and levels, bonus panels and lore pages. The
 * later ones compute screen rectangles or the draw list for given window sizes, to see that panels
 * fit, do not cover each other and are drawn in the right order. Most tests go through BuildHud,
 * while those that need translated texts create the LanguageManager in the same build step, before
 * the HUD.
 */
using System.Globalization;

namespace Pebblequay.Game.Tests.Ui;

public class HudTests
{
    /// <summary>
    /// The grade picks the row's picture: 1 is medium and 2 is large. The price is fixed at 1
    /// because no test here reads it.
    /// </summary>
    private static CrystalValue Stack(Color c, int count, int grade) => new() { colorCrystal = c, count = count, typeCrystal = grade, costCrystal = 1f };

    /// <summary>
    /// Runs one frame before handing the HUD back, so tests see it after its first update and not
    /// as just built. With no lore given, it has no lore pages.
    /// </summary>
    private static HudWidgets BuildHud(GameRuntime g, params string[] lore)
    {
        var w = g.Build(() => HudBuilder.Build(lore));
        g.Frames(1);
        return w;
    }

    [Fact]
    public void RowsFollowTheStacksByPositionInAColumnSeventyApart()
    {
        using var g = new GameRuntime();
        var ui = BuildHud(g).ui;
        var values = new List<CrystalValue> { Stack(Color.red, 3, 0), Stack(Color.green, 1, 1), Stack(Color.blue, 7, 2), Stack(Color.white, 2, 0) };
        ui.UpdateCrystalsPanel(values);

        Assert.Equal(4, ui.crystalPanels.Count);
        for (int i = 0; i < 4; i++)
        {
            var rect = (RectTransform)ui.crystalPanels[i].transform;
            Assert.Same(ui.crystalPanelContent, rect.parent);
            // Row i sits at y = -50 - 70 * i, so the fourth row (i = 3) is at -50 - 210 = -260,
            // which is checked again as a plain number below.
            Assert.Equal(new Vector2(-73.5f, -50f - 70f * i), rect.anchoredPosition);
            Assert.Equal(new Vector3(0.8f), rect.localScale);
        }
        Assert.Equal(-260f, ((RectTransform)ui.crystalPanels[3].transform).anchoredPosition.Y);
        Assert.Equal(["3", "1", "7", "2"], ui.crystalPanels.Select(r => r.count.text));
        Assert.Equal(Color.blue, ui.crystalPanels[2].crystalImage.color);
        Assert.Same(ui.mediumCrystalSprite, ui.crystalPanels[1].crystalImage.sprite);
        Assert.Same(ui.largeCrystalSprite, ui.crystalPanels[2].crystalImage.sprite);
    }

    [Fact]
    public void AShrinkingListDestroysRowsFromTheEndAndUpdatesTheRestInPlace()
    {
        using var g = new GameRuntime();
        var ui = BuildHud(g).ui;
        ui.UpdateCrystalsPanel([Stack(Color.red, 3, 0), Stack(Color.green, 1, 1), Stack(Color.blue, 7, 2)]);
        // A copy, because the panel list itself shrinks on the next update and the removed rows
        // must still be reachable for the checks.
        var rows = ui.crystalPanels.ToArray();

        ui.UpdateCrystalsPanel([Stack(Color.yellow, 9, 2)]);
        // The frame lets the destruction of the dropped rows take effect before their exists flags
        // are read.
        g.Frames(1);
        Assert.Same(rows[0], Assert.Single(ui.crystalPanels));
        Assert.True(rows[0].exists);
        Assert.False(rows[1].gameObject.exists);
        Assert.False(rows[2].gameObject.exists);
        Assert.Equal("9", rows[0].count.text);
        Assert.Equal(Color.yellow, rows[0].crystalImage.color);
        Assert.Same(ui.largeCrystalSprite, rows[0].crystalImage.sprite);

        ui.ClearCrystalsPanel();
        g.Frames(1);
        Assert.Empty(ui.crystalPanels);
        Assert.False(rows[0].gameObject.exists);
    }

    [Fact]
    public void ANewSmallRowKeepsTheTemplatePictureButARowSwitchedToSmallShowsTheSmallPicture()
    {
        using var g = new GameRuntime();
        var ui = BuildHud(g).ui;
        // A texture of its own, so that Assert.Same can tell a picture assigned from
        // smallCrystalSprite from the one the row template came with.
        var small = new Texture2D(1, 1) { name = "small" };
        ui.smallCrystalSprite = small;
        ui.UpdateCrystalsPanel([Stack(Color.red, 1, 0), Stack(Color.red, 1, 2), Stack(Color.red, 1, 7)]);
        Assert.Same(CrystalPictures.Small, ui.crystalPanels[0].crystalImage.sprite); // the template's own
        Assert.Same(CrystalPictures.Small, ui.crystalPanels[2].crystalImage.sprite); // unknown grade: untouched

        // The same three rows are now updated instead of created. Grade 0 assigns the small
        // picture this time, both to row 0, which still had the template's, and to row 1, which
        // was large. Grade 9 is unknown, so row 2 keeps what it had.
        ui.UpdateCrystalsPanel([Stack(Color.red, 1, 0), Stack(Color.red, 1, 0), Stack(Color.red, 1, 9)]);
        Assert.Same(small, ui.crystalPanels[0].crystalImage.sprite);
        Assert.Same(small, ui.crystalPanels[1].crystalImage.sprite);
        Assert.Same(CrystalPictures.Small, ui.crystalPanels[2].crystalImage.sprite);
    }

    /// <summary>
    /// Gun and bottle prices show no decimals and the cleaner price at most one, with the culture's
    /// separator: 12.34 gives 12.3 or 12,3. The bottle's 2.5 gives 3, so a half rounds away from
    /// zero; rounding to even would give 2.
    /// </summary>
    public static TheoryData<string, string, string, string> FormatCases => new()
    {
        // culture, gun cost 149.4, cleaner cost 12.34, bottle cost 2.5
        { "en-US", "149", "12.3", "3" },
        { "de-DE", "149", "12,3", "3" },
        { "ru-RU", "149", "12,3", "3" },
    };

    [Theory, MemberData(nameof(FormatCases))]
    public void PanelTextsUseTheFixedFormatsInThePlayersNumberFormat(string culture, string gunCost, string cleanerCost, string bottleCost)
    {
        using var g = new GameRuntime();
        var w = BuildHud(g);
        var ui = w.ui;
        ui.speedText.text = "Pump";
        ui.capacityText.text = "Bottle";
        ui.levelText.text = "Level";
        // The current culture outlives this method, so it is put back in the finally block even
        // when an update throws; otherwise later tests could format numbers differently.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            ui.UpdateGunPanel(149.4f, 3);
            ui.UpdateBottlePanel(2.5f, 4);
            // With true the button must end up not interactable, yet the price is still written.
            ui.UpdateCleanerPanel(true, 12.34f);
            ui.UpdateMoneyText(1234567);
            ui.UpdateFermCost(250);
            ui.UpdateIslandImprovePanel(false, 500, 0);
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
        Assert.Equal((gunCost, "Pump: 3"), (ui.costGunText.text, ui.levelGunText.text));
        Assert.Equal((bottleCost, "Bottle: 4"), (ui.costBottleText.text, ui.levelBottleText.text));
        Assert.Equal(cleanerCost, ui.costFlowerText.text);
        Assert.False(w.cleanerButton.interactable);
        Assert.Equal("1234567", ui.moneyText.text);
        Assert.Equal("250", ui.costFermText.text);
        // The island level is shown one higher than the number passed, so 0 reads "Level 1". The
        // gun and bottle levels above are shown as passed.
        Assert.Equal(("500", "Level 1"), (ui.costIslandImproveText.text, ui.levelIslandText.text));
        Assert.True(ui.islandImprovePanel.activeSelf);

        ui.UpdateCleanerPanel(false, 12.34f);
        Assert.True(w.cleanerButton.interactable);
        ui.UpdateCleanerPanel(false, 40f);
        Assert.Equal("40", ui.costFlowerText.text); // a whole price as every other price shows it
        // True hides the improve panel, but the level text is still updated: 3 reads "Level 4".
        ui.UpdateIslandImprovePanel(true, 900, 3);
        Assert.False(ui.islandImprovePanel.activeSelf);
        Assert.Equal("Level 4", ui.levelIslandText.text);
    }

    [Fact]
    public void BonusPanelsHideOnNullShowTheFirstForHomeAndIgnoreOtherKeys()
    {
        using var g = new GameRuntime();
        var ui = BuildHud(g).ui;
        var (a, b) = (new GameObject("a"), new GameObject("b"));
        ui.bonusPanels = [a, b];
        ui.UpdateBonusPanels(null);
        Assert.False(a.activeSelf || b.activeSelf);
        // Switched on by hand so that "home" is seen to turn on the first panel without turning
        // the second one off. "speed" must then leave both as they are.
        b.SetActive(true);
        ui.UpdateBonusPanels("home");
        Assert.True(a.activeSelf && b.activeSelf);
        ui.UpdateBonusPanels("speed");
        Assert.True(a.activeSelf && b.activeSelf);
        ui.UpdateBonusPanels(null);
        Assert.False(a.activeSelf || b.activeSelf);
    }

    [Fact]
    public void TheLorePanelStartsParkedAndShowsOnlyTheChosenEntry()
    {
        using var g = new GameRuntime();
        // The pages are named by their keys; the scene's language manager gives them their texts.
        var w = g.Build(() =>
        {
            LanguageManager.Create();
            return HudBuilder.Build(["Map1Lore1", "Map1Lore2", "VacuumDemoLore1"]);
        });
        g.Frames(1);
        var ui = w.ui;
        // The closed panel is parked 10000 units up, so its position, not its active flag, tells
        // whether it is open.
        Assert.Equal(new Vector3(0, 10000, 0), ui.historyPanel.transform.localPosition);
        // Turned on beforehand, so that choosing entry 2 has to switch another entry off and not
        // only turn its own on.
        ui.histories[0].SetActive(true);
        ui.SetActiveHistory(2);
        Assert.Equal(Vector3.Zero, ui.historyPanel.transform.localPosition);
        Assert.Equal([false, false, true], ui.histories.Select(h => h.activeSelf));
        Assert.Equal(GameText.Get("VacuumDemoLore1"), ui.histories[2].GetComponent<Text>()!.text);
        Assert.StartsWith("The first farmer", ui.histories[2].GetComponent<Text>()!.text);
        // The test connects the close button itself; the click must then park the panel again.
        w.closeHistoryButton.onClick.AddListener(ui.OffHistoryPanel);
        w.closeHistoryButton.onClick.Invoke();
        Assert.Equal(new Vector3(0, 10000, 0), ui.historyPanel.transform.localPosition);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void NoStationCardShowsALabelThatItsLevelLineRepeats(int language)
    {
        using var g = new GameRuntime();
        // Stored before the build, so that LanguageManager and the HUD come up in this language.
        Prefs.SetInt(GameSettings.LanguageKey, language);
        var w = g.Build(() =>
        {
            LanguageManager.Create();
            return HudBuilder.Build([]);
        });
        g.Frames(1);
        var ui = w.ui;
        ui.UpdateGunPanel(30f, 2);
        ui.UpdateBottlePanel(24f, 3);
        ui.UpdateIslandImprovePanel(false, 60, 0);
        foreach (var card in new[] { ui.modernizePanel, ui.islandImprovePanel })
        {
            // The search below does not ask for inactive objects, so the card must be on for its
            // texts to be found.
            card.SetActive(true);
            var shown = card.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).Select(t => t.text).ToList();
            // A label whose words start another line of the same card ("Level" over "Level 1") says it twice.
            var twice = shown.Where(a => shown.Any(b => b != a && b.StartsWith(a, StringComparison.Ordinal))).ToList();
            // The message lists the repeated labels and all the card's texts, since the same check
            // runs for two cards in three languages.
            Assert.True(twice.Count == 0, $"{card.name}: {string.Join(", ", twice)} in {string.Join(" | ", shown)}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheOpenLorePanelIsDrawnOverTheHintsAndTheOtherPanels(int width, int height)
    {
        using var g = new GameRuntime();
        var w = BuildHud(g, "Map1Lore1");
        var ui = w.ui;
        // Everything a player standing at a lore table may have up at once.
        w.firstStepsHint.SetActive(true);
        ui.handTutor!.SetActive(true);
        ui.readHistoryTable.SetActive(true);
        ui.SetActiveHistory(0);
        var items = new List<UiDrawItem>();
        // Items come in drawing order, so whatever stands later in the list is painted over what
        // stands earlier.
        UiDrawList.Build(g.rt, width, height, items);
        var lore = ui.historyPanel.transform;
        bool InLore(UiDrawItem it) => it.component.transform.IsChildOf(lore);
        int last = items.FindLastIndex(InLore);
        // FindLastIndex gives -1 when nothing matches, so this makes sure the lore panel was drawn
        // at all before looking at what follows it.
        Assert.True(last >= 0);
        var area = ((RectTransform)lore).GetScreenRect(width, height);
        // Only items after the last lore item, on the same canvas and crossing the panel's area
        // can cover it. The comparisons are strict, so touching edges do not count.
        var over = items.Skip(last + 1).Where(it => !InLore(it) && it.canvas == ui.historyPanel.GetComponentInParent<Canvas>()
            && it.screenRect.xMin < area.xMax && it.screenRect.xMax > area.xMin && it.screenRect.yMin < area.yMax && it.screenRect.yMax > area.yMin);
        Assert.Empty(over.Select(it => it.component.name));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    public void EveryPanelFitsTheScreenAndTheCornerGroupsNeverOverlap(int width, int height)
    {
        using var g = new GameRuntime();
        var w = BuildHud(g, "lore");
        var ui = w.ui;
        ui.SetActiveHistory(0);
        // Seven rows make a long column, the last at -50 - 70 * 6 = -470, to put the fit and
        // overlap checks under strain.
        ui.UpdateCrystalsPanel(Enumerable.Range(0, 7).Select(i => Stack(Color.red, i + 1, 0)).ToList());
        // The pour button's parent is in the list too, because a child of an inactive parent is
        // not shown even when its own flag is on.
        var panels = new[] { ui.modernizePanel, ui.fermModernizePanel, ui.islandImprovePanel, ui.takePetPanel, ui.sellCrystalsPanel,
            ui.buyFermPanel, ui.buyBoatPanel, ui.nextStagePanel, ui.readHistoryTable, ui.historyPanel, ui.ratePanel,
            ui.slimeDropPanel.transform.parent!.gameObject, ui.slimeDropPanel, ui.stopSlimeDumpingPanel, ui.bonusPanels[0], ui.handTutor! };
        foreach (var p in panels) p.SetActive(true);

        Rect R(GameObject o) => ((RectTransform)o.transform).GetScreenRect(width, height);
        foreach (var graphic in w.canvas.GetComponentsInChildren<Graphic>())
        {
            var r = graphic.rectTransform.GetScreenRect(width, height);
            // Half a pixel of slack on each side absorbs rounding when the layout is scaled to the
            // window.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f,
                $"{graphic.gameObject.name} at {r} leaves the {width}x{height} screen");
        }
        // Always on screen: they must not cover each other, nor be covered by a station card or the pour button.
        var counters = new[] { "MoneyPanel", "BottlePanel", "HomeBonusPanel" }
            .Select(n => R(g.rt.AllObjects().Single(o => o.name == n))).ToArray();
        // The rows are measured one by one, so the pair check below also catches crystal rows that
        // overlap each other.
        var column = ui.crystalPanels.Select(c => R(c.gameObject)).ToArray();
        var toggle = R(ui.fastGraphicsToggle.gameObject);
        var card = R(ui.modernizePanel);
        var pour = R(ui.slimeDropPanel);
        var hand = R(ui.handTutor!);
        var always = counters.Concat(column).Append(toggle).Append(hand).ToArray();
        // Starting j at i + 1 compares each pair once and never a rectangle with itself, which
        // would count as an overlap.
        for (int i = 0; i < always.Length; i++)
        {
            for (int j = i + 1; j < always.Length; j++)
                Assert.False(Overlap(always[i], always[j]), $"{always[i]} overlaps {always[j]}");
            Assert.False(Overlap(always[i], card), $"{always[i]} is under the station card {card}");
            Assert.False(Overlap(always[i], pour), $"{always[i]} is under the pour button {pour}");
        }
        Assert.False(Overlap(card, pour));
        Assert.False(Overlap(card, R(ui.stopSlimeDumpingPanel)));
    }

    /// <summary>
    /// Strict comparisons on both axes: spans 0 to 10 and 10 to 20 only touch, because 10 &lt; 10
    /// is false, so neighbours sharing an edge pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
