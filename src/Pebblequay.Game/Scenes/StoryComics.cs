using S = Pebblequay.Game.Scenes.Templates.ComicSets;

namespace Pebblequay.Game.Scenes;

/// <summary>
/// The two story comics: the opening one a new game starts with (who the farmer is, why the islands drifted apart,
/// the first slimes) and the closing one the last map's boat leads to. Each is a scene of its own with a language
/// manager, the page under a caption that sits above or below it or nowhere, a progress bar that runs down, a skip
/// control (a tap or click anywhere, Space, Enter or the right arrow do the same) and a fade between pages. Its
/// pictures are drawn when the comic starts from staged sets of the game's own models.
/// </summary>
public static class StoryComics
{
    public const string StartName = "StartComics";
    public const string EndName = "EndComics";

    /// <summary>The skip control's object name (the autopilot finds it so).</summary>
    public const string SkipButton = "ComicsSkipButton";

    public const string StartKey = "StartComicsShowed";
    public const string EndKey = "EndComicsShowed";

    /// <summary>The long-text family (one caption a line, by page) of each comic: "lang/long/comics-start.en.txt" and so on.</summary>
    public const string StartCaptions = "comics-start", EndCaptions = "comics-end";

    /// <summary>The canvas is laid out for this size and scales to any window, balancing width and height.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>The caption panel's authored distance from the bottom edge (its centre); an upper caption sits as far below the top.</summary>
    public const float CaptionY = 92f;

    /// <summary>
    /// The skip control's width, wide enough for the longest language's word ("Пропустить") between the button's
    /// padding and the arrow, and its distance from the top and right edges.
    /// </summary>
    private const float SkipWidth = 196f, SkipMargin = 24f;

    /// <summary>One page as authored: its caption's side, its seconds and the set its picture is drawn from.</summary>
    public sealed record Page(ComicsTextSide side, float seconds, Action<S.Stage> set);

    public static readonly Page[] StartPages =
    [
        new(ComicsTextSide.DOWN, 6.5f, HomeIsland),
        new(ComicsTextSide.UP, 6.5f, Storm),
        new(ComicsTextSide.DOWN, 6f, Meadow),
        new(ComicsTextSide.NONE, 3.5f, FirstSlime),
        new(ComicsTextSide.UP, 7f, PenAndCrystals),
        new(ComicsTextSide.DOWN, 6.5f, FirstPump),
    ];

    public static readonly Page[] EndPages =
    [
        new(ComicsTextSide.DOWN, 6.5f, IslandsJoined),
        new(ComicsTextSide.UP, 6f, HappyPen),
        new(ComicsTextSide.NONE, 3.5f, FriendsOnThePier),
        new(ComicsTextSide.DOWN, 7.5f, SunsetSail),
    ];

    /// <summary>Look scenes: every page of a comic at once, as a contact sheet, without captions or timing.</summary>
    public const string StartSheetName = "comics-start-sheet", EndSheetName = "comics-end-sheet";

    public static void BuildStart() => Build(StartName, StartKey, StartCaptions, StartPages);

    public static void BuildEnd() => Build(EndName, EndKey, EndCaptions, EndPages);

    /// <summary>A comic scene of <paramref name="pages"/>, storing <paramref name="saveKey"/> and going back to the start scene when it ends.</summary>
    public static ComicsManager Build(string name, string saveKey, string captions, IReadOnlyList<Page> pages)
    {
        var stage = Stage(pages);
        var comics = Ui(name);
        comics.saveKey = saveKey;
        comics.conflictScene = StartScene.Name;
        comics.startFade = true;
        comics.comicsText.languageAssets = LanguageFiles.LongTextAssets(captions);
        comics.pages = new ComicsPage[pages.Count];
        for (int i = 0; i < pages.Count; i++)
            comics.pages[i] = new ComicsPage { textSide = pages[i].side, timer = pages[i].seconds, picture = stage.shots[i].camera.targetTexture };
        return comics;
    }

    /// <summary>The lit stage with one set and shot per page, and the director that lights each shot in turn.</summary>
    private static S.Stage Stage(IReadOnlyList<Page> pages)
    {
        var sun = S.Lighting();
        var stage = S.NewStage();
        foreach (var page in pages)
        {
            S.NextSet(stage);
            page.set(stage);
        }
        var director = new GameObject("ComicsStage").AddComponent<ComicsStage>();
        director.sun = sun;
        director.shots = [.. stage.shots];
        return stage;
    }

    /// <summary>Every page's picture in a grid of three columns on a dark board.</summary>
    public static void BuildSheet(IReadOnlyList<Page> pages)
    {
        var stage = Stage(pages);
        var canvas = Canvas.Create("ComicsSheet", ReferenceResolution, 0.5f);
        UiFactory.Panel(canvas.transform, "Board", Color.FromBytes(28, 30, 40), 0f, shadow: false).rectTransform.Stretch();
        int rows = (pages.Count + 2) / 3;
        for (int i = 0; i < pages.Count; i++)
        {
            var cell = RectTransform.Create("Page" + NumberText.Format(i), canvas.transform);
            int col = i % 3, row = i / 3;
            cell.anchorMin = new Vector2(col / 3f, 1f - (row + 1f) / rows);
            cell.anchorMax = new Vector2((col + 1f) / 3f, 1f - row / (float)rows);
            cell.sizeDelta = new Vector2(-8f, -8f);
            var image = cell.gameObject.AddComponent<Image>();
            image.preserveAspect = true;
            image.sprite = stage.shots[i].camera.targetTexture;
        }
    }

    // ---------------------------------------------------------------- the page's widgets

    private static ComicsManager Ui(string name)
    {
        var canvas = Canvas.Create("ComicsCanvas", ReferenceResolution, 0.5f);
        var root = canvas.transform;
        var comics = canvas.gameObject.AddComponent<ComicsManager>();
        canvas.gameObject.name = name;

        // Behind everything, a dark board that takes a tap anywhere as a skip.
        var board = UiFactory.Panel(root, "TapToSkip", Color.FromBytes(28, 30, 40), 0f, shadow: false);
        board.rectTransform.Stretch();
        board.gameObject.AddComponent<Button>().onClick.AddListener(comics.SkipPage);

        var picture = RectTransform.Create("ComicsPicture", root).Stretch().gameObject.AddComponent<Image>();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        comics.comicsPicture = picture;

        // The caption: a paper panel with an ink border, across most of the width.
        var caption = UiFactory.Panel(root, "ComicsCaption", Color.FromBytes(252, 248, 236), 18f);
        caption.outlineColor = Color.FromBytes(30, 28, 36);
        caption.outlineWidth = 3f;
        caption.raycastTarget = false;
        var crt = caption.rectTransform;
        // Inset alike on both sides by the skip control's width and margins, so it stays clear of the control in
        // the top right corner when it sits above the picture, on any shape of screen.
        crt.anchorMin = new Vector2(0f, 0f);
        crt.anchorMax = new Vector2(1f, 0f);
        crt.pivot = new Vector2(0.5f, 0.5f);
        crt.sizeDelta = new Vector2(-2f * (SkipMargin + SkipWidth + 16f), 112f);
        crt.anchoredPosition = new Vector2(0f, CaptionY);
        var text = UiFactory.Label(caption.transform, "ComicsText", "", 30f, TextAnchor.MiddleCenter, UiFactory.Palette.ink);
        text.rectTransform.Stretch(14f);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 16f;
        text.resizeTextMaxSize = 30f;
        text.gameObject.tag = "TextToTranslate";
        comics.comicsTextGO = caption.gameObject;
        comics.comicsText = text.gameObject.AddComponent<HeavyText>();

        // The page's time, running down along the bottom edge.
        var bar = RectTransform.Create("PageProgress", root);
        bar.anchorMin = new Vector2(0.1f, 0f);
        bar.anchorMax = new Vector2(0.9f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.sizeDelta = new Vector2(0f, 10f);
        bar.anchoredPosition = new Vector2(0f, 14f);
        var track = bar.gameObject.AddComponent<Image>();
        track.shape = Image.Shape.RoundedRect;
        track.cornerRadius = 5f;
        track.color = new Color(1f, 1f, 1f, 0.25f);
        track.raycastTarget = false;
        var fill = UiFactory.Panel(bar, "PageProgressFill", UiFactory.Palette.primary, 5f, shadow: false);
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        comics.pageProgress = slider;

        // The skip control, top right.
        var skip = UiFactory.Button(root, SkipButton, "", Color.FromBytes(252, 248, 236), 26f);
        skip.rectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-SkipMargin, -SkipMargin), new Vector2(SkipWidth, 64f));
        var skipImage = skip.GetComponent<Image>()!;
        skipImage.outlineColor = Color.FromBytes(30, 28, 36);
        skipImage.outlineWidth = 3f;
        var label = skip.transform.Find(SkipButton + "Text")!.GetComponent<Text>()!;
        label.gameObject.tag = "TextToTranslate";
        // The label stops short of the arrow (30 wide, 14 from the right edge) by the button's padding.
        label.rectTransform.offsetMax = new Vector2(-(14f + 30f + UiFactory.ButtonPadding), 0f);
        UiFactory.Icon(skip.transform, "ComicsSkipArrow", Image.Icon.ArrowRight, UiFactory.Palette.ink)
            .rectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(30f, 30f));
        skip.onClick.AddListener(comics.SkipPage);
        comics.skipButton = skip;
        var keys = canvas.gameObject.AddComponent<SkipOnKey>();
        keys.comics = comics;

        // Over everything: the fade picture, which never takes the pointer, so skipping works through a fade.
        var fade = RectTransform.Create("ComicsFade", root).Stretch().gameObject.AddComponent<Image>();
        fade.color = Color.FromBytes(18, 18, 24);
        fade.raycastTarget = false;
        fade.gameObject.SetActive(false);
        comics.fadePicture = fade;
        return comics;
    }

    // ---------------------------------------------------------------- the opening comic's sets

    /// <summary>Who: the farmer at home before a white cottage on the smallest island.</summary>
    private static void HomeIsland(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 6f), seed: 5, radius: 7f);
        S.Cottage(s, new Vector3(1.6f, 0f, 8f), 180f);
        S.Character(s, new Vector3(-0.9f, 0f, 4.4f), 165f, "DynIdle");
        S.Tree(s, new Vector3(-3.6f, 0f, 8.2f), 1.3f, pine: false, 2);
        S.Tree(s, new Vector3(4.6f, 0f, 6.2f), 0.9f, pine: true, 3);
        S.Flowers(s, new Vector3(-2.2f, 0f, 3.6f), 11);
        S.Flowers(s, new Vector3(0.4f, 0f, 3.2f), 12);
        S.Rock(s, new Vector3(3.2f, 0f, 3.8f), 0.45f, 4);
        S.Boat(s, new Vector3(-7.5f, S.SeaLevel + 0.2f, 12f), 30f);
        var shot = S.Shoot(s, new Vector3(0.4f, 2.5f, -3.6f), new Vector3(0.2f, 1.2f, 6f), 42f);
        shot.sunEuler = new Vector3(38f, -40f, 0f);
        shot.sunColor = Color.FromBytes(255, 238, 210);
    }

    /// <summary>Why the islands: a storm at night, a bridge broken, its planks falling into a rough sea.</summary>
    private static void Storm(S.Stage s)
    {
        S.Island(s, new Vector3(-8f, 0f, 11f), seed: 8, radius: 6.5f);
        S.Island(s, new Vector3(9f, -0.6f, 15f), seed: 13, radius: 6f);
        S.Walkway(s, new Vector3(-4f, 0f, 11.6f), new Vector3(-0.8f, 0f, 12.4f));
        S.Walkway(s, new Vector3(5.2f, -0.6f, 14f), new Vector3(3.4f, -0.6f, 13.6f));
        S.Plank(s, new Vector3(0.4f, -1.1f, 12.6f), new Vector3(25f, 15f, 50f));
        S.Plank(s, new Vector3(1.6f, -2.4f, 12.9f), new Vector3(-35f, 70f, -20f));
        S.Plank(s, new Vector3(0.8f, -3.4f, 12.2f), new Vector3(80f, -20f, 10f));
        S.Plank(s, new Vector3(2.8f, S.SeaLevel + 0.1f, 11.5f), new Vector3(5f, 40f, 3f));
        S.Plank(s, new Vector3(-1.8f, S.SeaLevel + 0.1f, 9.8f), new Vector3(-4f, -25f, 2f));
        S.Tree(s, new Vector3(-10f, 0f, 12f), 1.2f, pine: true, 5);
        S.Tree(s, new Vector3(10.5f, -0.6f, 17f), 1.1f, pine: true, 6);
        S.Cottage(s, new Vector3(-8.5f, 0f, 14.5f), 160f);
        var shot = S.Shoot(s, new Vector3(0.5f, 3.6f, -6f), new Vector3(0.4f, -0.8f, 12f), 52f);
        shot.camera.skyTopColor = Color.FromBytes(26, 30, 52);
        shot.camera.skyHorizonColor = Color.FromBytes(84, 92, 120);
        shot.sunEuler = new Vector3(55f, 20f, 0f);
        shot.sunColor = Color.FromBytes(150, 166, 210);
        shot.sunIntensity = 0.55f;
        shot.ambientSky = Color.FromBytes(80, 92, 132);
        shot.fogColor = Color.FromBytes(70, 78, 104);
        shot.waveHeight = 0.7f;
    }

    /// <summary>The first slimes: a meadow full of them in the morning, the farmer looking on.</summary>
    private static void Meadow(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 8f), seed: 21, radius: 10f);
        var eye = new Vector3(-5.4f, 2.3f, -1.2f);
        Color[] colours = [S.Green, S.Pink, S.Sky, S.Sunny, S.Green, S.Violet, S.Pink, S.Orange, S.Sky];
        Vector3[] places =
        [
            new(-1.5f, 0.3f, 6f), new(0.2f, 0.3f, 7.2f), new(1.8f, 0.3f, 5.6f), new(-0.4f, 0.3f, 9.2f), new(2.6f, 0.3f, 8.4f),
            new(-2.6f, 0.3f, 8.6f), new(3.8f, 0.3f, 6.6f), new(1f, 0.3f, 10.4f), new(-0.2f, 0.3f, 4.6f),
        ];
        for (int i = 0; i < places.Length; i++)
            S.Slime(s, places[i], colours[i], eye, 2f, i == 1 ? S.Pink * 0.35f : null);
        S.Character(s, new Vector3(-3.8f, 0f, 2.8f), 40f, "DynIdle");
        S.Tree(s, new Vector3(-5f, 0f, 11f), 1.4f, pine: false, 8);
        S.Tree(s, new Vector3(5.6f, 0f, 11.5f), 1.2f, pine: true, 9);
        S.Flowers(s, new Vector3(1.2f, 0f, 3.6f), 21);
        S.Flowers(s, new Vector3(-1.6f, 0f, 10.6f), 22);
        S.Flowers(s, new Vector3(4.4f, 0f, 4.6f), 23);
        var shot = S.Shoot(s, eye, new Vector3(0.4f, 0.6f, 7f), 46f);
        shot.sunEuler = new Vector3(32f, -60f, 0f);
        shot.sunColor = Color.FromBytes(255, 232, 196);
    }

    /// <summary>A close look at one slime among the flowers.</summary>
    private static void FirstSlime(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 4f), seed: 31, radius: 6f);
        var eye = new Vector3(0.25f, 0.62f, -0.6f);
        S.Slime(s, new Vector3(0f, 0.35f, 1.9f), S.Green, eye, 2.4f);
        S.Flowers(s, new Vector3(0.95f, 0f, 1.6f), 31);
        S.Flowers(s, new Vector3(-1f, 0f, 2.5f), 32);
        S.Flowers(s, new Vector3(0.3f, 0f, 3.6f), 33);
        S.Tree(s, new Vector3(-2.5f, 0f, 6f), 1.2f, pine: false, 10);
        var shot = S.Shoot(s, eye, new Vector3(0f, 0.4f, 2f), 38f);
        shot.sunEuler = new Vector3(40f, -20f, 0f);
    }

    /// <summary>Slimes in a pen eat flowers and drop crystals; the crystals rebuild a bridge.</summary>
    private static void PenAndCrystals(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 8f), seed: 41, radius: 9f);
        S.Pen(s, new Vector3(-1.6f, 0f, 6.4f));
        var eye = new Vector3(3.6f, 3.4f, -1.6f);
        S.Slime(s, new Vector3(-2.2f, 0.35f, 5.8f), S.Green, eye);
        S.Slime(s, new Vector3(-0.8f, 0.35f, 6.9f), S.Pink, eye, 2f, S.Pink * 0.3f);
        S.Slime(s, new Vector3(-2.1f, 0.35f, 7.3f), S.Sky, eye);
        S.Flowers(s, new Vector3(-0.9f, 0f, 5.5f), 41);
        S.Crystal(s, new Vector3(-1.3f, 0f, 5.2f), S.Green);
        S.Crystal(s, new Vector3(-0.4f, 0f, 7.6f), S.Pink);
        S.Crystal(s, new Vector3(1.2f, 0f, 4.4f), S.Sky, 1.3f);
        S.Crystal(s, new Vector3(1.8f, 0f, 5f), S.Pink, 1.1f, -20f);
        S.Crystal(s, new Vector3(0.8f, 0f, 5.4f), S.Green, 1.2f);
        S.Walkway(s, new Vector3(4f, 0f, 11f), new Vector3(8.5f, 0f, 14.5f));
        S.Character(s, new Vector3(1.6f, 0f, 6.8f), 250f, "Walking", 0.7f);
        S.Tree(s, new Vector3(-5f, 0f, 11f), 1.3f, pine: true, 12);
        var shot = S.Shoot(s, eye, new Vector3(-0.4f, 0.3f, 6.6f), 46f);
        shot.sunEuler = new Vector3(46f, -25f, 0f);
    }

    /// <summary>Off to work: the farmer pumps the first slime with the vacuum gun.</summary>
    private static void FirstPump(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 6f), seed: 51, radius: 8f);
        var eye = new Vector3(0.4f, 1.7f, -2f);
        var farmer = S.Character(s, new Vector3(-1.3f, 0f, 4f), 70f, "RifleIdle", 0.55f);
        farmer.toBottleParticles.Play();
        S.Slime(s, new Vector3(1.1f, 0.35f, 4.6f), S.Sunny, eye);
        S.Slime(s, new Vector3(2.6f, 0.35f, 6.4f), S.Green, eye);
        S.Bunny(s, new Vector3(-2.3f, 0f, 3f), 130f);
        S.Tree(s, new Vector3(-3.5f, 0f, 8.5f), 1.3f, pine: false, 14);
        S.Flowers(s, new Vector3(0.2f, 0f, 3f), 51);
        S.Jetty(s, new Vector3(3.5f, 0f, 11f), 20f);
        var shot = S.Shoot(s, eye, new Vector3(-0.1f, 0.8f, 4.8f), 44f);
        shot.sunEuler = new Vector3(42f, -50f, 0f);
        shot.sunColor = Color.FromBytes(255, 244, 220);
    }

    // ---------------------------------------------------------------- the closing comic's sets

    /// <summary>The islands joined again by their bridges, seen from high above.</summary>
    private static void IslandsJoined(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 10f), seed: 61, radius: 8f);
        S.Island(s, new Vector3(-15f, 0f, 24f), seed: 62, radius: 7f);
        S.Island(s, new Vector3(15f, 0f, 26f), seed: 63, radius: 7f);
        S.Walkway(s, new Vector3(-4.2f, 0f, 14.5f), new Vector3(-10.5f, 0f, 20.5f));
        S.Walkway(s, new Vector3(4.2f, 0f, 14.8f), new Vector3(10.8f, 0f, 22f));
        S.Cottage(s, new Vector3(0f, 0f, 11f), 180f);
        S.Pen(s, new Vector3(-15f, 0f, 24f));
        S.Pen(s, new Vector3(15f, 0f, 26f), 20f);
        var eye = new Vector3(0f, 13f, -9f);
        S.Slime(s, new Vector3(-15f, 0.35f, 24f), S.Pink, eye, 2.4f);
        S.Slime(s, new Vector3(15.2f, 0.35f, 26f), S.Sky, eye, 2.4f);
        S.Slime(s, new Vector3(2.8f, 0.35f, 8f), S.Green, eye, 2.2f);
        S.Character(s, new Vector3(-1.5f, 0f, 7.5f), 180f, "DynIdle");
        S.Tree(s, new Vector3(-18f, 0f, 27f), 1.4f, pine: true, 16);
        S.Tree(s, new Vector3(18f, 0f, 29f), 1.3f, pine: false, 17);
        S.Tree(s, new Vector3(4f, 0f, 13f), 1.2f, pine: true, 18);
        for (int i = 0; i < 5; i++)
        {
            S.Crystal(s, new Vector3(-5.5f - i * 1.1f, 0.1f, 15.5f + i * 1.05f), i % 2 == 0 ? S.Pink : S.Sky, 1.6f);
            S.Crystal(s, new Vector3(5.5f + i * 1.2f, 0.1f, 16f + i * 1.2f), i % 2 == 0 ? S.Sunny : S.Green, 1.6f);
        }
        var shot = S.Shoot(s, eye, new Vector3(0f, 0f, 17f), 50f);
        shot.sunEuler = new Vector3(50f, -35f, 0f);
    }

    /// <summary>A full pen: a big slime, a medium one and little ones, crystals of every size before the fence.</summary>
    private static void HappyPen(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 6f), seed: 71, radius: 8f);
        S.Pen(s, new Vector3(0f, 0f, 5.2f));
        var eye = new Vector3(2.3f, 2.6f, -1.4f);
        S.Slime(s, new Vector3(0.4f, 0.55f, 5.6f), S.Pink, eye, 4f, S.Pink * 0.3f, SlimeType.GLOWING);
        S.Slime(s, new Vector3(-0.9f, 0.45f, 4.6f), S.Sky, eye, 3.2f);
        S.Slime(s, new Vector3(1f, 0.35f, 4.2f), S.Sunny, eye);
        S.Slime(s, new Vector3(-1f, 0.35f, 6.3f), S.Green, eye, 2f, null, SlimeType.FUR);
        S.Crystal(s, new Vector3(-0.8f, 0f, 2.7f), S.Pink, 2.2f);
        S.Crystal(s, new Vector3(0.3f, 0f, 2.5f), S.Sky, 1.6f, -10f);
        S.Crystal(s, new Vector3(1.1f, 0f, 2.9f), S.Sunny, 1.1f);
        S.Crystal(s, new Vector3(1.7f, 0f, 2.4f), S.Green, 1.1f, 30f);
        S.Tree(s, new Vector3(-3.6f, 0f, 8.5f), 1.3f, pine: false, 20);
        S.Tree(s, new Vector3(3.6f, 0f, 9f), 1.1f, pine: true, 21);
        var shot = S.Shoot(s, eye, new Vector3(0f, 0.6f, 4.8f), 44f);
        shot.sunEuler = new Vector3(45f, -30f, 0f);
    }

    /// <summary>The farmer, the bunny and the penguin on the pier, the boat waiting below.</summary>
    private static void FriendsOnThePier(S.Stage s)
    {
        S.Island(s, new Vector3(0f, 0f, 3f), seed: 81, radius: 7f);
        S.Jetty(s, new Vector3(0.4f, 0f, 7.4f), 0f, 6f);
        S.Character(s, new Vector3(-0.6f, 0f, 5f), 200f, "DynIdle", 0.9f);
        S.Bunny(s, new Vector3(0.5f, 0f, 4.7f), 190f);
        S.Penguin(s, new Vector3(1.5f, 0f, 5.6f), 215f);
        S.Tree(s, new Vector3(-3.4f, 0f, 8.5f), 1.2f, pine: true, 24);
        S.Flowers(s, new Vector3(-1.8f, 0f, 3.6f), 81);
        var shot = S.Shoot(s, new Vector3(-3.6f, 2.3f, 2.2f), new Vector3(0.8f, -0.4f, 9f), 48f);
        shot.sunEuler = new Vector3(28f, -70f, 0f);
        shot.sunColor = Color.FromBytes(255, 224, 176);
    }

    /// <summary>Sailing home at sunset, the islands behind.</summary>
    private static void SunsetSail(S.Stage s)
    {
        var boatAt = new Vector3(0f, S.SeaLevel + 0.15f, 10f);
        S.Boat(s, boatAt, 70f);
        S.Character(s, boatAt + new Vector3(0f, 0.25f, 0f), 250f, "DynIdle");
        S.Island(s, new Vector3(-15f, 0f, 30f), seed: 91, radius: 8f);
        S.Island(s, new Vector3(13f, 0.5f, 36f), seed: 92, radius: 6f);
        S.Tree(s, new Vector3(-17f, 0f, 31f), 1.6f, pine: true, 26);
        S.Cottage(s, new Vector3(-12.5f, 0f, 29f), 200f);
        var shot = S.Shoot(s, new Vector3(-4.5f, S.SeaLevel + 4.6f, 1f), new Vector3(0f, S.SeaLevel + 1.4f, 12f), 46f);
        shot.camera.skyTopColor = Color.FromBytes(70, 76, 150);
        shot.camera.skyHorizonColor = Color.FromBytes(255, 170, 110);
        shot.sunEuler = new Vector3(9f, 185f, 0f);
        shot.sunColor = Color.FromBytes(255, 160, 100);
        shot.sunIntensity = 0.95f;
        shot.ambientSky = Color.FromBytes(200, 150, 160);
        shot.fogColor = Color.FromBytes(240, 170, 130);
    }
}
