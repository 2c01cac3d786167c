namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// Builds a map's HUD on one canvas (reference 720 × 1280, balanced between width and height, so a 1280 × 720
/// window and a tall one both show it at scale 1). The left column holds the always-on counters (money, the bottle,
/// the home bonus) and the fast-graphics switch; the crystal column hangs from the top right. Station panels open in
/// one card at the bottom centre (one station at a time); the pour and stop buttons sit bottom left above the card's
/// height, so a narrow screen keeps both in view; the lore and rating panels are centred. Every label is tagged for translation and named by its key in the language files, so it
/// holds no text of its own until the scene's language manager fills it.
/// </summary>
public static class HudBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f), BottomLeft = new(0f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 StationCardSize = new(620f, 230f);
    private const float StationCardLift = 24f;

    /// <summary>The empty-bottle tag's width while it asks to be pressed again: the longest question (Russian) with room.</summary>
    public const float EmptyBottleTagAskWidth = 160f;

    // Above the station card on a narrow screen, below the left column on a wide one.
    private static readonly Vector2 PourButtonPosition = new(20f, 270f), PourButtonSize = new(200f, 84f);

    /// <param name="loreKeys">The keys of the map's lore pages in the language files; page i is shown by <see cref="UI.SetActiveHistory"/>(i).</param>
    public static HudWidgets Build(IReadOnlyList<string> loreKeys)
    {
        var canvas = Canvas.Create("HUD", new Vector2(720f, 1280f), 0.5f);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<UI>();
        var w = canvas.gameObject.AddComponent<HudWidgets>();
        w.canvas = canvas;
        w.ui = ui;

        // Behind everything: a press on a widget never steers.
        w.joystick = UiFactory.Joystick(root, "MoveStick");

        ui.smallCrystalSprite = CrystalPictures.Small;
        ui.mediumCrystalSprite = CrystalPictures.Medium;
        ui.largeCrystalSprite = CrystalPictures.Large;

        BuildCounters(root, ui, w);
        BuildCrystalColumn(root, ui);

        ui.fastGraphicsToggle = UiFactory.Toggle(root, "FastGraphicsToggle", "", isOn: false, fontSize: 22f);
        ui.fastGraphicsToggle.rectTransform.Anchor(TopLeft, new Vector2(20f, -308f), new Vector2(230f, 48f));
        Translate(ui.fastGraphicsToggle.transform.Find("FastGraphicsToggleLabel")!.gameObject);
        // With a mouse and keyboard the setting lives in the pause menu, not among the game's own counters; on a
        // touch screen the HUD is the one place to reach it.
        ui.fastGraphicsToggle.gameObject.SetActive(Input.touchScreen);

        BuildStationPanels(root, ui, w);
        BuildPourButtons(root, ui, w);
        BuildRatePanel(root, ui, w);
        BuildHandTutor(root, ui);
        BuildFirstSteps(root, w);
        BuildGuardViewCaption(root, ui);
        // Last, so that an open lore page is drawn over the hints at the top of a wide screen.
        BuildHistory(root, ui, w, loreKeys);
        return w;
    }

    private static void BuildCounters(Transform root, UI ui, HudWidgets w)
    {
        var money = UiFactory.Panel(root, "MoneyPanel", cornerRadius: 32f);
        money.rectTransform.Anchor(TopLeft, new Vector2(20f, -20f), new Vector2(200f, 64f));
        UiFactory.Icon(money.transform, "Coin", Image.Icon.Coin, UiFactory.Palette.gold)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        ui.moneyText = UiFactory.Label(money.transform, "MoneyText", "0", 32f, TextAnchor.MiddleLeft, bold: true);
        ui.moneyText.rectTransform.offsetMin = new Vector2(66f, 0f);
        ui.moneyText.wrap = false;

        var bottle = UiFactory.Panel(root, "BottlePanel", cornerRadius: 28f);
        bottle.rectTransform.Anchor(TopLeft, new Vector2(20f, -96f), new Vector2(200f, 116f));
        var glass = UiFactory.Panel(bottle.transform, "BottleGlass", new Color(0.9f, 0.95f, 1f, 1f), 16f, shadow: false);
        glass.outlineColor = UiFactory.Palette.panelOutline;
        glass.rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(56f, 92f));
        ui.slimeLevelImage = UiFactory.Panel(glass.transform, "SlimeLevelImage", new Color(0.55f, 0.9f, 0.5f, 1f), 12f, shadow: false);
        ui.slimeLevelImage.rectTransform.Stretch(6f);
        ui.slimeLevelImage.raycastTarget = false;
        w.slimeCountText = UiFactory.Label(bottle.transform, "SlimeCountText", "0", 40f, TextAnchor.MiddleCenter, bold: true);
        w.slimeCountText.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(100f, 56f));
        w.slimeCountText.wrap = false;
        w.slimeCount = UiFactory.Slider(bottle.transform, "SlimeCountSlider", 0f, 10f, 0f);
        w.slimeCount.rectTransform.Anchor(new Vector2(1f, 0f), new Vector2(-8f, 12f), new Vector2(120f, 36f));
        w.slimeCount.wholeNumbers = true;
        // A level bar, not a control: no knob and nothing to press.
        w.slimeCount.GetComponent<Image>()!.raycastTarget = false;
        w.slimeCount.handleRect!.GetComponent<Image>()!.enabled = false;
        // The bottle's picture fills as the bottle does.
        ui.slimeLevelImage.type = Image.Type.Filled;
        ui.slimeLevelImage.fillMethod = Image.FillMethod.Vertical;
        ui.slimeLevelImage.fillAmount = 0f;
        var gauge = glass.gameObject.AddComponent<BottleGauge>();
        gauge.level = w.slimeCount;
        gauge.fill = ui.slimeLevelImage;
        // Beside the bottle: pours the bottle out on the spot (the player's own choice, never needed to play).
        w.emptyBottleButton = UiFactory.Button(root, "EmptyBottleButton", "", UiFactory.Palette.danger, 22f);
        w.emptyBottleButton.rectTransform.Anchor(TopLeft, new Vector2(228f, -130f), new Vector2(52f, 52f));
        UiFactory.Icon(w.emptyBottleButton.transform, "EmptyBottleIcon", Image.Icon.Close, Color.white)
            .rectTransform.Anchor(Centre, Vector2.Zero, new Vector2(26f, 26f));
        // What the cross does, and the question when it asks twice.
        var tag = UiFactory.Panel(root, "EmptyBottleTag", cornerRadius: 14f);
        tag.rectTransform.Anchor(TopLeft, new Vector2(222f, -188f), new Vector2(92f, 30f));
        tag.raycastTarget = false;
        w.emptyBottleLabel = UiFactory.Label(tag.transform, "EmptyBottleLabel", GameText.Get("EmptyBottleLabel"), 18f, TextAnchor.MiddleCenter, bold: true);
        w.emptyBottleLabel.rectTransform.Stretch(2f);
        w.emptyBottleLabel.color = UiFactory.Palette.danger;
        w.emptyBottleLabel.raycastTarget = false;
        // One line; a question that would still not fit its widened tag shrinks a little rather than spill out.
        w.emptyBottleLabel.wrap = false;
        w.emptyBottleLabel.resizeTextForBestFit = true;
        w.emptyBottleLabel.resizeTextMinSize = 13f;
        w.emptyBottleLabel.resizeTextMaxSize = 18f;
        Translate(w.emptyBottleLabel.gameObject);

        var home = UiFactory.Panel(root, "HomeBonusPanel", cornerRadius: 28f);
        home.rectTransform.Anchor(TopLeft, new Vector2(20f, -228f), new Vector2(200f, 64f));
        w.homeButton = UiFactory.Button(home.transform, "HomeButton", "", UiFactory.Palette.secondary, 24f);
        w.homeButton.rectTransform.Stretch(6f);
        UiFactory.Icon(w.homeButton.transform, "HomeIcon", Image.Icon.Home, Color.white)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        var homeLabel = UiFactory.Label(w.homeButton.transform, "HomeLabel", "", 26f, TextAnchor.MiddleCenter, Color.white, bold: true);
        homeLabel.rectTransform.offsetMin = new Vector2(44f, 0f);
        Translate(homeLabel.gameObject);
        home.gameObject.SetActive(false);
        ui.bonusPanels = [home.gameObject];
    }

    private static void BuildCrystalColumn(Transform root, UI ui)
    {
        ui.crystalPanelContent = RectTransform.Create("CrystalPanelContent", root)
            .Anchor(TopRight, new Vector2(-12f, -12f), new Vector2(170f, 660f));
        // Rows hang from the content's top right; the row's centre goes to (-73.5, -50 - 70 i).
        ui.crystalPanelTemplate = new Template("CrystalPanel", () =>
        {
            var row = UiFactory.Panel(null!, "CrystalPanel", cornerRadius: 26f);
            var rect = row.rectTransform;
            rect.anchorMin = rect.anchorMax = TopRight;
            rect.pivot = Centre;
            rect.sizeDelta = new Vector2(170f, 80f);
            var picture = RectTransform.Create("CrystalImage", rect).Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(62f, 62f));
            var image = picture.gameObject.AddComponent<Image>();
            image.sprite = CrystalPictures.Small;
            image.preserveAspect = true;
            image.raycastTarget = false;
            var count = UiFactory.Label(rect, "CountText", "0", 36f, TextAnchor.MiddleCenter, bold: true);
            count.rectTransform.offsetMin = new Vector2(74f, 0f);
            count.wrap = false;
            var panel = rect.gameObject.AddComponent<CrystalPanel>();
            panel.count = count;
            panel.crystalImage = image;
            return rect.gameObject;
        });
    }

    /// <summary>A station card at the bottom centre: a title line and a body area below it. Hidden until its station is touched.</summary>
    private static (GameObject panel, Transform body) StationCard(Transform root, string name)
    {
        var card = UiFactory.Panel(root, name);
        card.outlineColor = UiFactory.Palette.panelOutline;
        card.rectTransform.Anchor(BottomCentre, new Vector2(0f, StationCardLift), StationCardSize);
        var heading = UiFactory.Label(card.transform, name + "Title", "", 30f, TextAnchor.MiddleCenter, bold: true);
        heading.rectTransform.anchorMin = new Vector2(0f, 1f);
        heading.rectTransform.anchorMax = new Vector2(1f, 1f);
        heading.rectTransform.pivot = new Vector2(0.5f, 1f);
        heading.rectTransform.anchoredPosition = new Vector2(0f, -12f);
        heading.rectTransform.sizeDelta = new Vector2(-32f, 44f);
        Translate(heading.gameObject);
        var body = RectTransform.Create(name + "Body", card.transform).Stretch();
        body.offsetMax = new Vector2(-20f, -64f);
        body.offsetMin = new Vector2(20f, 18f);
        card.gameObject.SetActive(false);
        return (card.gameObject, body);
    }

    /// <summary>A buy button whose label is the price, after a coin; returns the button and the price text.</summary>
    private static (Button button, Text price) PriceButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var b = UiFactory.Button(parent, name, "", UiFactory.Palette.primary, 30f);
        Centred(b.rectTransform, anchor, position, size);
        UiFactory.Icon(b.transform, name + "Coin", Image.Icon.Coin, UiFactory.Palette.gold)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
        var price = b.transform.Find(name + "Text")!.GetComponent<Text>()!;
        price.rectTransform.offsetMin = new Vector2(50f, 0f);
        price.wrap = false;
        return (b, price);
    }

    private static Text Caption(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 26f, bool bold = false, bool translate = false)
    {
        var t = UiFactory.Label(parent, name, "", fontSize, TextAnchor.MiddleCenter, bold: bold);
        Centred(t.rectTransform, anchor, position, size);
        if (translate) Translate(t.gameObject);
        return t;
    }

    private static void BuildStationPanels(Transform root, UI ui, HudWidgets w)
    {
        var left = new Vector2(0.25f, 0.5f);
        var right = new Vector2(0.75f, 0.5f);
        var middle = Centre;

        // The mechanic: pump (gun) on the left, bottle on the right.
        var (modernize, mb) = StationCard(root, "ModernizePanel");
        ui.modernizePanel = modernize;
        ui.speedText = Caption(mb, "SpeedText", left, new Vector2(0f, 50f), new Vector2(270f, 30f), 22f, translate: true);
        ui.speedText.color = UiFactory.Palette.mutedInk;
        ui.levelGunText = Caption(mb, "LevelGunText", left, new Vector2(0f, 14f), new Vector2(270f, 36f), 28f, bold: true);
        (w.gunButton, ui.costGunText) = PriceButton(mb, "GunButton", left, new Vector2(0f, -48f), new Vector2(220f, 64f));
        ui.capacityText = Caption(mb, "CapacityText", right, new Vector2(0f, 50f), new Vector2(270f, 30f), 22f, translate: true);
        ui.capacityText.color = UiFactory.Palette.mutedInk;
        ui.levelBottleText = Caption(mb, "LevelBottleText", right, new Vector2(0f, 14f), new Vector2(270f, 36f), 28f, bold: true);
        (w.bottleButton, ui.costBottleText) = PriceButton(mb, "BottleButton", right, new Vector2(0f, -48f), new Vector2(220f, 64f));
        // The two labels only lend their words to the level lines ("Pump power: 1"); shown too, they said it twice.
        ui.speedText.gameObject.SetActive(false);
        ui.capacityText.gameObject.SetActive(false);

        // An owned pen's control stand: the cleaner (its price is the buy button's label) and emptying the pen.
        var (ferm, fb) = StationCard(root, "FermModernizePanel");
        ui.fermModernizePanel = ferm;
        Caption(fb, "CleanerHint", left, new Vector2(0f, 30f), new Vector2(280f, 60f), 22f, translate: true);
        (w.cleanerButton, ui.costFlowerText) = PriceButton(fb, "CleanerButton", left, new Vector2(0f, -40f), new Vector2(220f, 64f));
        w.removeSlimesButton = UiFactory.Button(fb, "RemoveSlimesButton", "", UiFactory.Palette.danger, 26f);
        Centred(w.removeSlimesButton.rectTransform, right, new Vector2(0f, -40f), new Vector2(240f, 64f));
        Translate(w.removeSlimesButton.transform.Find("RemoveSlimesButtonText")!.gameObject);

        var (island, ib) = StationCard(root, "IslandImprovePanel");
        ui.islandImprovePanel = island;
        ui.levelText = Caption(ib, "LevelText", left, new Vector2(0f, 40f), new Vector2(270f, 30f), 22f, translate: true);
        ui.levelText.color = UiFactory.Palette.mutedInk;
        ui.levelIslandText = Caption(ib, "LevelIslandText", left, new Vector2(0f, -10f), new Vector2(270f, 44f), 32f, bold: true);
        (w.islandImproveButton, ui.costIslandImproveText) = PriceButton(ib, "IslandImproveButton", right, new Vector2(0f, -10f), new Vector2(220f, 64f));
        // As at the mechanic, the label only lends its word to the level line ("Level 1").
        ui.levelText.gameObject.SetActive(false);

        var (pet, pb) = StationCard(root, "TakePetPanel");
        ui.takePetPanel = pet;
        // Name and bonus on the left two thirds, the button on the right.
        ui.namePetText = UiFactory.Label(pb, "NamePetText", "", 30f, TextAnchor.MiddleCenter, bold: true);
        ui.namePetText.rectTransform.anchorMin = new Vector2(0f, 0.6f);
        ui.namePetText.rectTransform.anchorMax = new Vector2(0.68f, 1f);
        ui.bonusPetText = UiFactory.Label(pb, "BonusPetText", "", 22f, TextAnchor.MiddleCenter);
        ui.bonusPetText.rectTransform.anchorMin = Vector2.Zero;
        ui.bonusPetText.rectTransform.anchorMax = new Vector2(0.68f, 0.6f);
        w.takePetButton = UiFactory.Button(pb, "TakePetButton", "", UiFactory.Palette.good, 30f);
        w.takePetButton.rectTransform.Anchor(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160f, 72f));
        Translate(w.takePetButton.transform.Find("TakePetButtonText")!.gameObject);

        var (sell, sb) = StationCard(root, "SellCrystalsPanel");
        ui.sellCrystalsPanel = sell;
        w.sellButton = UiFactory.Button(sb, "SellButton", "", UiFactory.Palette.good, 30f);
        w.sellButton.rectTransform.Anchor(middle, new Vector2(0f, -28f), new Vector2(340f, 72f));
        ui.carriedText = Caption(sb, "CarriedText", middle, new Vector2(0f, 46f), new Vector2(560f, 36f), 24f);
        ui.carriedText.color = UiFactory.Palette.mutedInk;
        Translate(w.sellButton.transform.Find("SellButtonText")!.gameObject);

        var (buyFerm, bfb) = StationCard(root, "BuyFermPanel");
        ui.buyFermPanel = buyFerm;
        (w.buyFermButton, ui.costFermText) = PriceButton(bfb, "BuyFermButton", middle, Vector2.Zero, new Vector2(240f, 72f));

        var (boat, bb) = StationCard(root, "BuyBoatPanel");
        ui.buyBoatPanel = boat;
        (w.buyBoatButton, ui.costBoatText) = PriceButton(bb, "BuyBoatButton", middle, Vector2.Zero, new Vector2(240f, 72f));

        var (next, nb) = StationCard(root, "NextStagePanel");
        ui.nextStagePanel = next;
        w.nextStageButton = UiFactory.Button(nb, "NextStageButton", "", UiFactory.Palette.secondary, 30f);
        w.nextStageButton.rectTransform.Anchor(middle, Vector2.Zero, new Vector2(220f, 72f));
        Translate(w.nextStageButton.transform.Find("NextStageButtonText")!.gameObject);

        var (read, rb) = StationCard(root, "ReadHistoryTable");
        ui.readHistoryTable = read;
        w.readHistoryButton = UiFactory.Button(rb, "ReadHistoryButton", "", UiFactory.Palette.secondary, 30f);
        w.readHistoryButton.rectTransform.Anchor(middle, Vector2.Zero, new Vector2(220f, 72f));
        Translate(w.readHistoryButton.transform.Find("ReadHistoryButtonText")!.gameObject);
    }

    private static void BuildPourButtons(Transform root, UI ui, HudWidgets w)
    {
        // The pen's trigger shows this area; the pour code shows and hides the button inside it.
        var area = RectTransform.Create("SlimeDropArea", root).Anchor(BottomLeft, PourButtonPosition, PourButtonSize);
        w.dropButton = UiFactory.Button(area, "SlimeDropPanel", "", UiFactory.Palette.good, 32f);
        w.dropButton.rectTransform.Stretch();
        Translate(w.dropButton.transform.Find("SlimeDropPanelText")!.gameObject);
        ui.slimeDropPanel = w.dropButton.gameObject;
        ui.slimeDropPanel.SetActive(false);
        area.gameObject.SetActive(false);

        w.stopDumpingButton = UiFactory.Button(root, "StopSlimeDumpingPanel", "", UiFactory.Palette.danger, 32f);
        w.stopDumpingButton.rectTransform.Anchor(BottomLeft, PourButtonPosition, PourButtonSize);
        Translate(w.stopDumpingButton.transform.Find("StopSlimeDumpingPanelText")!.gameObject);
        ui.stopSlimeDumpingPanel = w.stopDumpingButton.gameObject;
        ui.stopSlimeDumpingPanel.SetActive(false);
    }

    private static void BuildHistory(Transform root, UI ui, HudWidgets w, IReadOnlyList<string> loreKeys)
    {
        var panel = UiFactory.Panel(root, "HistoryPanel");
        panel.outlineColor = UiFactory.Palette.panelOutline;
        panel.rectTransform.Anchor(Centre, Vector2.Zero, new Vector2(640f, 560f));
        ui.historyPanel = panel.gameObject;
        var histories = new GameObject[loreKeys.Count];
        for (int i = 0; i < loreKeys.Count; i++)
        {
            // Each page is a text named by its key, so the language manager fills it.
            var t = UiFactory.Label(panel.transform, loreKeys[i], "", 26f, TextAnchor.UpperLeft);
            Translate(t.gameObject);
            t.rectTransform.Stretch(36f);
            t.rectTransform.offsetMax = new Vector2(-36f, -36f);
            t.rectTransform.offsetMin = new Vector2(36f, 110f);
            t.gameObject.SetActive(false);
            histories[i] = t.gameObject;
        }
        ui.histories = histories;
        w.closeHistoryButton = UiFactory.Button(panel.transform, "CloseHistoryButton", "", UiFactory.Palette.secondary, 28f);
        w.closeHistoryButton.rectTransform.Anchor(BottomCentre, new Vector2(0f, 24f), new Vector2(200f, 64f));
        Translate(w.closeHistoryButton.transform.Find("CloseHistoryButtonText")!.gameObject);
    }

    /// <summary>The rating invitation: a question, five stars to tap (the rating) and a button to decline for now.</summary>
    private static void BuildRatePanel(Transform root, UI ui, HudWidgets w)
    {
        var panel = UiFactory.Panel(root, "RatePanel");
        panel.outlineColor = UiFactory.Palette.panelOutline;
        panel.rectTransform.Anchor(Centre, Vector2.Zero, new Vector2(560f, 300f));
        var q = Caption(panel.transform, "RateQuestion", TopCentre, new Vector2(0f, -44f), new Vector2(500f, 44f), 28f, bold: true, translate: true);
        q.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var hint = Caption(panel.transform, "RateHint", TopCentre, new Vector2(0f, -88f), new Vector2(500f, 34f), 22f, translate: true);
        hint.color = UiFactory.Palette.mutedInk;
        w.rateStars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var star = UiFactory.Button(panel.transform, "RateStar" + (i + 1), "", UiFactory.Palette.panel, 20f);
            star.rectTransform.Anchor(TopCentre, new Vector2((i - 2) * 84f, -152f), new Vector2(76f, 76f));
            star.rectTransform.pivot = Centre;
            UiFactory.Icon(star.transform, "RateStarIcon" + (i + 1), Image.Icon.Star, UiFactory.Palette.gold)
                .rectTransform.Anchor(Centre, Vector2.Zero, new Vector2(60f, 60f));
            w.rateStars[i] = star;
        }
        w.rateLaterButton = UiFactory.Button(panel.transform, "RateLaterButton", "", UiFactory.Palette.panelOutline, 26f);
        w.rateLaterButton.rectTransform.Anchor(BottomCentre, new Vector2(0f, 20f), new Vector2(200f, 60f));
        w.rateLaterButton.rectTransform.pivot = new Vector2(0.5f, 0f);
        Translate(w.rateLaterButton.transform.Find("RateLaterButtonText")!.gameObject);
        ui.ratePanel = panel.gameObject;
        ui.ratePanel.SetActive(false);
    }

    private static void BuildHandTutor(Transform root, UI ui)
    {
        // Top centre, narrow enough to fit between the left column and the crystals on a tall screen.
        var hint = UiFactory.Panel(root, "HandTutor", new Color(1f, 0.97f, 0.85f, 0.96f), 24f);
        hint.rectTransform.Anchor(TopCentre, new Vector2(0f, -20f), new Vector2(200f, 96f));
        hint.raycastTarget = false;
        UiFactory.Icon(hint.transform, "HandArrow", Image.Icon.ArrowUp, UiFactory.Palette.primary)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(34f, 34f));
        var t = UiFactory.Label(hint.transform, "HandTutorText", "", 18f, TextAnchor.MiddleCenter);
        t.rectTransform.offsetMin = new Vector2(44f, 6f);
        t.rectTransform.offsetMax = new Vector2(-8f, -6f);
        Translate(t.gameObject);
        ui.handTutor = hint.gameObject;
        ui.handTutor.SetActive(false);
    }

    private static void BuildFirstSteps(Transform root, HudWidgets w)
    {
        // Top centre like the big-slime tip, which waits while these show; wide enough for one step's sentence.
        var hint = UiFactory.Panel(root, "FirstStepsHint", new Color(1f, 0.97f, 0.85f, 0.96f), 24f);
        hint.rectTransform.Anchor(TopCentre, new Vector2(0f, -20f), new Vector2(340f, 104f));
        hint.raycastTarget = false;
        UiFactory.Icon(hint.transform, "FirstStepsIcon", Image.Icon.Star, UiFactory.Palette.primary)
            .rectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(32f, 32f));
        w.firstStepsText = UiFactory.Label(hint.transform, "FirstStepsText", "", 19f, TextAnchor.MiddleCenter, bold: true);
        w.firstStepsText.rectTransform.offsetMin = new Vector2(46f, 6f);
        w.firstStepsText.rectTransform.offsetMax = new Vector2(-10f, -6f);
        w.firstStepsHint = hint.gameObject;
        w.firstStepsHint.SetActive(false);
    }

    private static void BuildGuardViewCaption(Transform root, UI ui)
    {
        // Low in the middle, under the guard the camera looks down on.
        var panel = UiFactory.Panel(root, "GuardViewPanel", new Color(1f, 0.97f, 0.85f, 0.96f), 24f);
        panel.rectTransform.Anchor(BottomCentre, new Vector2(0f, 60f), new Vector2(600f, 110f));
        panel.raycastTarget = false;
        var t = UiFactory.Label(panel.transform, "GuardViewCaption", GameText.Get("GuardViewCaption"), 24f, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch(14f);
        Translate(t.gameObject);
        ui.guardViewCaption = panel.gameObject;
        ui.guardViewCaption.SetActive(false);
    }

    private static void Translate(GameObject label) => label.tag = "TextToTranslate";

    /// <summary>Both anchors at one point of the parent with the element's centre on it (plus the offset).</summary>
    private static void Centred(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.Anchor(anchor, position, size);
        rect.pivot = Centre;
    }
}
