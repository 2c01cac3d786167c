namespace Pebblequay.Game.Ui;

/// <summary>
/// Plays a comic: full-screen pages one at a time, each with its caption above, below or none, a progress bar that
/// runs down with the page's time, and a fade through the fade picture between pages. The skip control moves on
/// early. After the last page the comic stores its key and loads the start scene, whose flow decides what comes next.
/// <para>
/// For the first half second nothing runs (the timer and skipping are off); then page 0 appears. A page change
/// covers the old page in about a second, swaps the page under full cover and uncovers the new one in another
/// second; the new page's time runs during both fades. Every page change turns the page with its sound, and the
/// comic plays the comics' theme from the moment it opens.
/// </para>
/// </summary>
public sealed class ComicsManager : Behaviour
{
    public bool startFade;
    public string saveKey = "";
    public string conflictScene = "";
    public GameObject comicsTextGO = null!;
    public HeavyText comicsText = null!;
    public Image comicsPicture = null!;
    public Image fadePicture = null!;
    public Slider pageProgress = null!;
    /// <summary>The skip control: each press turns to the next page.</summary>
    public Button skipButton = null!;
    public ComicsPage[] pages = [];

    public int currentPage;
    public float startComicsTextY;
    public float currentTimer;
    public bool inited;

    /// <summary>True once the key is stored and the start scene is on its way; nothing moves on after that.</summary>
    public bool finished { get; private set; }

    private readonly Wait halfSecond = Wait.Seconds(0.5f);
    private bool enabledOnce;

    public override void Awake()
    {
        if (Prefs.HasKey("Language")) return;
        Prefs.SetInt("Language", ConflictSolver.LanguageFor(Application.systemLanguage));
    }

    public override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        // The comics' own theme, crossfading from the map's; the next map crossfades back to its own.
        MapSoundscape.PlayComics();
        StartSequence(Initialise());
        if (startFade)
        {
            fadePicture.gameObject.SetActive(true);
            StartSequence(OpeningFade());
        }
    }

    public override void Update()
    {
        if (!inited || finished) return;
        currentTimer -= Time.deltaTime;
        pageProgress.value = currentTimer;
        if (currentTimer <= 0f) Advance();
    }

    /// <summary>The skip control (and a tap anywhere): moves on as an elapsed page does, once page 0 is on screen.</summary>
    public void SkipPage()
    {
        if (!inited || finished) return;
        // Which comic and which page the player skipped, for the design dashboards.
        Analytics.DesignEvent(LevelManager.Design.ComicSkipped(saveKey + ":" + NumberText.Format(currentPage + 1)));
        Advance();
    }

    /// <summary>Stores the comic's key and loads the start scene.</summary>
    public void SaveState()
    {
        finished = true;
        Prefs.SetInt(saveKey, 1);
        SceneManager.LoadScene(conflictScene);
    }

    public void LoadPage(int page)
    {
        comicsTextGO.SetActive(true);
        var p = pages[page];
        comicsPicture.sprite = p.picture;
        if (p.textSide != ComicsTextSide.NONE) comicsText.SetTextById(page);
        var rt = (RectTransform)comicsTextGO.transform;
        switch (p.textSide)
        {
            case ComicsTextSide.UP:
                rt.anchorMin = new Vector2(rt.anchorMin.X, 1f);
                rt.anchorMax = new Vector2(rt.anchorMax.X, 1f);
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -startComicsTextY);
                break;
            case ComicsTextSide.DOWN:
                rt.anchorMin = new Vector2(rt.anchorMin.X, 0f);
                rt.anchorMax = new Vector2(rt.anchorMax.X, 0f);
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, startComicsTextY);
                break;
            default:
                comicsTextGO.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Why this comic cannot be played as authored, or null when it can: no pages, or a captioned page past the
    /// caption file's lines. Scene tests catch these; at run time the comic is skipped instead of stranding the player.
    /// </summary>
    public string? AuthoringFault()
    {
        if (pages.Length == 0) return "it has no pages";
        int lines = comicsText.texts.Count;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i].textSide != ComicsTextSide.NONE && i >= lines)
                return $"page {i} has a caption but the caption file has only {lines} lines";
        return null;
    }

    private IEnumerator<Wait> Initialise()
    {
        yield return halfSecond;
        if (AuthoringFault() is { } fault)
        {
            Debug.LogWarning("The comic " + gameObject.name + " cannot be shown (" + fault + "); it is skipped");
            SaveState();
            yield break;
        }
        startComicsTextY = ((RectTransform)comicsTextGO.transform).anchoredPosition.Y;
        currentTimer = pages[0].timer;
        pageProgress.maxValue = currentTimer;
        LoadPage(0);
        inited = true;
    }

    private IEnumerator<Wait> OpeningFade()
    {
        SetFadeAlpha(1f);
        while (fadePicture.color.a > 0f)
        {
            SetFadeAlpha(fadePicture.color.a - 0.5f * Time.deltaTime);
            yield return Wait.NextFrame;
        }
        fadePicture.gameObject.SetActive(false);
    }

    private void Advance()
    {
        currentPage++;
        if (currentPage < pages.Length)
        {
            Sound.Play(Cues.PageTurn);
            StartSequence(PageChange(currentPage));
        }
        else
        {
            SaveState();
        }
    }

    private IEnumerator<Wait> PageChange(int page)
    {
        currentTimer = pages[page].timer;
        pageProgress.maxValue = currentTimer;
        fadePicture.gameObject.SetActive(true);
        while (fadePicture.color.a < 1f)
        {
            SetFadeAlpha(fadePicture.color.a + Time.deltaTime);
            yield return Wait.NextFrame;
        }
        LoadPage(page);
        while (fadePicture.color.a > 0f)
        {
            SetFadeAlpha(fadePicture.color.a - Time.deltaTime);
            yield return Wait.NextFrame;
        }
        fadePicture.gameObject.SetActive(false);
    }

    private void SetFadeAlpha(float a) => fadePicture.color = fadePicture.color.WithAlpha(a);
}
