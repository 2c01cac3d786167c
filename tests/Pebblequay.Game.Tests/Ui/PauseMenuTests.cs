namespace Pebblequay.Game.Tests.Ui;

/// <summary>
/// The pause menu, worked headless as a player would: keys, presses and drags go through the engine's input feed and
/// event pass, then a game frame runs. Every scene of the game has the menu; the rig's scene is an empty one, with
/// the map's feedback mail added when a test asks for it.
/// </summary>
public class PauseMenuTests
{
    private sealed class LinkPlatform : PlatformServices
    {
        public readonly List<string> opened = new();
        public override void OpenUrl(string url) => opened.Add(url);
    }

    private sealed class MenuRig : TestRuntime
    {
        public const int Width = 1280, Height = 720;
        public readonly PauseMenu menu;

        public LinkPlatform platform => (LinkPlatform)rt.platform;

        /// <param name="stored">Writes to the store before the game starts, as an earlier run would have.</param>
        public MenuRig(bool withMail = false, Action? stored = null) : base(platform: new LinkPlatform(), frameTime: 1f / 60f)
        {
            stored?.Invoke();
            GameScenes.Register(rt);
            rt.RegisterScene("PauseRig", 990, () =>
            {
                if (withMail) new GameObject("SocialManager").AddComponent<SocialManager>().mail = "farm@pebblequay.example";
                // A press the game would take, if the menu let it through.
                UiFactory.Joystick(Canvas.Create("GameHud", new Vector2(720f, 1280f)).transform);
            });
            rt.LoadSceneNow("PauseRig");
            menu = Object.FindObjectOfType<PauseMenu>()!;
            Frame();
        }

        /// <summary>One frame: the pointer at <paramref name="at"/> (held or not), the tapped keys, the typed text.</summary>
        public void Frame(Vector2? at = null, bool held = false, string typed = "", params KeyCode[] taps)
        {
            rt.MakeCurrent();
            InputFeed.BeginFrame();
            InputFeed.SetPointer(at ?? new Vector2(5f, 5f), held);
            foreach (var k in taps) InputFeed.SetKey(k, false, tapped: true);
            InputFeed.AddTypedText(typed);
            EventSystem.Process(rt, Width, Height);
            base.Frame();
        }

        public void Tap(params KeyCode[] keys) => Frame(taps: keys);

        public static Vector2 Centre(Selectable s) => s.rectTransform.GetScreenRect(Width, Height).center;

        public void Click(Selectable s)
        {
            Frame(Centre(s), true);
            Frame(Centre(s), false);
        }

        /// <summary>Presses a slider at its left end, drags it to <paramref name="fraction"/> of its track and lets go.</summary>
        public void Drag(Slider s, float fraction)
        {
            var track = ((RectTransform)s.fillRect!.parent!).GetScreenRect(Width, Height);
            var y = track.center.Y;
            Frame(new Vector2(track.xMin, y), true);
            Frame(new Vector2(track.xMin + track.width * 0.5f * fraction, y), true);
            Frame(new Vector2(track.xMin + track.width * fraction, y), true);
            Frame(new Vector2(track.xMin + track.width * fraction, y), false);
        }

        public static Text TextNamed(string name) => Object.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.gameObject.name == name);

    }

    [Fact]
    public void EscapeOpensTheMenuStopsTimeAndKeepsEveryInputFromTheGameThenClosesIt()
    {
        using var rig = new MenuRig();
        Assert.False(rig.menu.shown);
        rig.Tap(KeyCode.Escape);
        Assert.True(Application.isPaused);
        Assert.True(rig.menu.shown);
        Assert.Equal(0f, rig.rt.time.timeScale);
        double before = rig.rt.time.timeAsDouble;

        // A press on the dimmed game, the arrows and a game key: none reaches the game or its joystick.
        var stick = Object.FindObjectOfType<Joystick>()!;
        rig.Frame(new Vector2(40f, 40f), true, "", KeyCode.Space);
        rig.Frame(new Vector2(140f, 90f), true);
        InputFeed.SetKey(KeyCode.W, true);
        rig.Frame(new Vector2(140f, 90f), true);
        Assert.False(stick.isDragging);
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(Vector2.Zero, Input.moveVector);
        Assert.False(Input.GetKey(KeyCode.W));
        InputFeed.SetKey(KeyCode.W, false);
        rig.Frame();
        Assert.Equal(before, rig.rt.time.timeAsDouble);

        rig.Tap(KeyCode.Escape);
        Assert.False(Application.isPaused);
        Assert.False(rig.menu.shown);
        Assert.Equal(1f, rig.rt.time.timeScale);
        // The game hears its keys again.
        rig.Tap(KeyCode.Space);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void TheWindowLosingFocusOpensTheMenuAndResumeClosesIt()
    {
        using var rig = new MenuRig();
        rig.rt.pause.SetFocused(false);
        rig.Frame();
        Assert.True(rig.menu.shown);
        rig.rt.pause.SetFocused(true);
        rig.Frame();
        Assert.True(rig.menu.shown);   // still paused until the player resumes
        rig.Click(rig.menu.resumeButton);
        Assert.False(Application.isPaused);
        Assert.False(rig.menu.shown);
    }

    /// <summary>(control, what it does: the language stored, fast graphics stored, paused, quitting) after one click from a fresh game.</summary>
    public static TheoryData<string, int, int, bool, bool> Controls() => new()
    {
        { "Resume", -1, -1, false, false },
        { "Russian", GameSettings.Russian, -1, true, false },
        { "English", GameSettings.English, -1, true, false },
        { "Chinese", GameSettings.Chinese, -1, true, false },
        { "FastGraphics", -1, 1, true, false },
        { "Quit", -1, -1, true, true },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void EachControlDoesItsOwnThing(string control, int language, int fastGraphics, bool paused, bool quitting)
    {
        using var rig = new MenuRig();
        rig.Tap(KeyCode.Escape);
        var m = rig.menu;
        Selectable widget = control switch
        {
            "Resume" => m.resumeButton,
            "Russian" => m.languageButtons[0],
            "English" => m.languageButtons[1],
            "Chinese" => m.languageButtons[2],
            "FastGraphics" => m.fastGraphicsToggle,
            _ => m.quitButton,
        };
        rig.Click(widget);
        Assert.Equal(language, Prefs.GetInt("Language", -1));
        Assert.Equal(fastGraphics, Prefs.GetInt("FastGraphics", -1));
        Assert.Equal((paused, quitting), (Application.isPaused, Application.isQuitting));
        if (language >= 0)
        {
            // Its own labels follow the language at once; the chosen language's button stands out.
            Assert.Equal(GameText.GetIn(language, "PauseTitle"), MenuRig.TextNamed("PauseTitle").text);
            Assert.Equal(GameText.GetIn(language, "PauseResume"), MenuRig.TextNamed("PauseResume").text);
            for (int i = 0; i < 3; i++)
                Assert.Equal(i == language, ((Image)m.languageButtons[i].targetGraphic!).color == UiFactory.Palette.primary);
        }
    }

    [Fact]
    public void TheMenuOpensInTheStoredLanguageWithTheStoredChoicesAndNamesEachLanguageInItself()
    {
        using var rig = new MenuRig(stored: () =>
        {
            Prefs.SetInt("Language", GameSettings.Russian);
            Prefs.SetInt("FastGraphics", 1);
            Prefs.SetFloat("MusicVolume", 0.3f);
        });
        var menu = rig.menu;
        rig.Tap(KeyCode.Escape);
        Assert.True(menu.shown);
        Assert.True(menu.fastGraphicsToggle.isOn);
        Assert.Equal((0.3f, 1f), (menu.musicSlider.value, menu.volumeSlider.value));
        Assert.Equal(GameText.GetIn(GameSettings.Russian, "PauseTitle"), MenuRig.TextNamed("PauseTitle").text);
        Assert.Equal("30%", menu.musicValue.text);
        Assert.Equal(["Русский", "English", "中文"], menu.languageButtons.Select(b => b.GetComponentsInChildren<Text>()[0].text));
    }

    public static TheoryData<int, string> Sliders() => new() { { 0, "Volume" }, { 1, "MusicVolume" }, { 2, "EffectsVolume" } };

    [Theory]
    [MemberData(nameof(Sliders))]
    public void ADraggedVolumeIsStoredAndHeardAsItMovesAndClicksWhenLetGo(int row, string key)
    {
        using var rig = new MenuRig();
        rig.Tap(KeyCode.Escape);
        var m = rig.menu;
        var (slider, value) = row switch
        {
            0 => (m.volumeSlider, m.volumeValue),
            1 => (m.musicSlider, m.musicValue),
            _ => (m.effectsSlider, m.effectsValue),
        };
        var track = ((RectTransform)slider.fillRect!.parent!).GetScreenRect(MenuRig.Width, MenuRig.Height);
        rig.Frame(new Vector2(track.xMin + track.width * 0.8f, track.center.Y), true);
        rig.Frame(new Vector2(track.xMin + track.width * 0.5f, track.center.Y), true);
        // Stored and handed to the sound while the finger is still down, and no click yet.
        Assert.Equal(0.5f, Prefs.GetFloat(key), 2);
        Assert.Equal(0, Sound.log.Count(Cues.UiToggle));
        rig.Frame(new Vector2(track.xMin + track.width * 0.25f, track.center.Y), true);
        rig.Frame(new Vector2(track.xMin + track.width * 0.25f, track.center.Y), false);
        Assert.Equal(0.25f, Prefs.GetFloat(key), 2);
        var heard = new[] { Sound.state.masterVolume, Sound.state.musicVolume, Sound.state.effectsVolume };
        Assert.Equal(0.25f, heard[row], 2);
        Assert.Equal(2, heard.Count(v => v == 1f));
        Assert.Equal("25%", value.text);
        Assert.Equal(1, Sound.log.Count(Cues.UiToggle));
        // Dragged past the end, it stops at the end.
        rig.Drag(slider, 1.4f);
        Assert.Equal(1f, Prefs.GetFloat(key));
    }

    [Fact]
    public void FeedbackIsTypedSentWithReturnOrSendAndThanked()
    {
        using var rig = new MenuRig(withMail: true);
        rig.Tap(KeyCode.Escape);
        var m = rig.menu;
        Assert.True(m.withFeedback);

        // Sending nothing does nothing.
        rig.Click(m.sendButton);
        Assert.Empty(rig.platform.opened);

        rig.Click(m.feedbackField);
        Assert.True(m.feedbackField.isFocused);
        rig.Frame(typed: "hello world");
        // Escape while typing ends the typing, not the pause.
        rig.Tap(KeyCode.Escape);
        Assert.False(m.feedbackField.isFocused);
        Assert.True(Application.isPaused);
        Assert.Equal("hello world", m.feedbackField.text);

        rig.Click(m.feedbackField);
        rig.Frame(typed: " & more");
        rig.Tap(KeyCode.Return);
        Assert.Equal(["mailto:farm@pebblequay.example?subject=FromPebblequay&body=hello%20world%20%26%20more"], rig.platform.opened);
        Assert.Equal("", m.feedbackField.text);
        Assert.True(Application.isPaused);
        Assert.True(m.thanksLabel.gameObject.activeSelf);
        Assert.False(m.feedbackLabel.gameObject.activeSelf);

        rig.Click(m.feedbackField);
        rig.Frame(typed: new string('x', PauseMenu.FeedbackLimit + 20));
        Assert.Equal(PauseMenu.FeedbackLimit, m.feedbackField.text.Length);
        rig.Click(m.sendButton);
        Assert.Equal(2, rig.platform.opened.Count);

        // The thanks go after a while, in real time (the game's time stands still).
        for (int i = 0; i < (int)(PauseMenu.ThanksSeconds * 60f) + 2; i++) rig.Frame();
        Assert.False(m.thanksLabel.gameObject.activeSelf);
        Assert.True(m.feedbackLabel.gameObject.activeSelf);
    }

    [Fact]
    public void WithoutTheGamesLinksThereIsNoFeedbackRowAndQuitMovesUp()
    {
        using var plain = new MenuRig();
        plain.Tap(KeyCode.Escape);
        Assert.False(plain.menu.withFeedback);
        float quitPlain = plain.menu.quitButton.rectTransform.anchoredPosition.Y;
        var effects = plain.menu.effectsSlider.rectTransform;
        // Quit sits under the last volume, inside the panel.
        Assert.True(quitPlain < effects.anchoredPosition.Y - effects.sizeDelta.Y);
        Assert.True(-quitPlain + plain.menu.quitButton.rectTransform.sizeDelta.Y < plain.menu.panel.sizeDelta.Y);

        using var map = new MenuRig(withMail: true);
        map.Tap(KeyCode.Escape);
        var field = map.menu.feedbackField.rectTransform;
        float quitMap = map.menu.quitButton.rectTransform.anchoredPosition.Y;
        Assert.True(quitMap < field.anchoredPosition.Y - field.sizeDelta.Y);
        Assert.True(-quitMap + map.menu.quitButton.rectTransform.sizeDelta.Y < map.menu.panel.sizeDelta.Y);
        Assert.True(map.menu.panel.sizeDelta.Y > plain.menu.panel.sizeDelta.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(500, 1600)]
    public void ThePanelFitsTheWindowWhicheverSideIsTighter(int width, int height)
    {
        using var rig = new MenuRig();
        rig.Tap(KeyCode.Escape);
        rig.rt.MakeCurrent();
        InputFeed.BeginFrame();
        EventSystem.Process(rig.rt, width, height);
        rig.rt.Frame(1f / 60f);
        var r = rig.menu.panel.GetScreenRect(width, height);
        Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= width && r.yMax <= height, $"{r.xMin} {r.yMin} {r.xMax} {r.yMax}");
        // and it is not lost in a corner: it fills most of the tighter side.
        Assert.True(r.width > 0.75f * width || r.height > 0.75f * height);
    }
}
