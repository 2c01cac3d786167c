using System.Globalization;

namespace Pebblequay.Game.Ui;

/// <summary>
/// The map's HUD: references to every panel and widget, and one operation per kind of update with fixed text
/// formats. It decides nothing; the player, pen, builder and level code call it and show or hide its panels.
/// Reached through <see cref="instance"/>, set at creation. Numbers show in the player's own number format.
/// The level lines begin with their label's current text; after a language change they are made again with the
/// label's new text, so an open panel never mixes two languages.
/// </summary>
public sealed class UI : Behaviour
{
    public static UI instance = null!;

    /// <summary>Raised when a click is refused (a purchase the money does not cover); the sound cues listen to it.</summary>
    public readonly GameEvent onRefused = new();

    /// <summary>Where a new crystal row sits: 50 below the content's top, 70 further down per stack.</summary>
    public static Vector2 CrystalRowPosition(int index) => new(-73.5f, -50f - 70f * index);

    public const float CrystalRowScale = 0.8f;

    public Texture2D smallCrystalSprite = null!;
    public Texture2D mediumCrystalSprite = null!;
    public Texture2D largeCrystalSprite = null!;
    public RectTransform crystalPanelContent = null!;
    public Template crystalPanelTemplate = null!;
    public Text moneyText = null!;
    public Image slimeLevelImage = null!;
    public GameObject modernizePanel = null!;
    public Text costBottleText = null!;
    public Text levelBottleText = null!;
    public Text costGunText = null!;
    public Text levelGunText = null!;
    public GameObject fermModernizePanel = null!;
    public Text costFlowerText = null!;
    public GameObject islandImprovePanel = null!;
    public Text costIslandImproveText = null!;
    public Text levelIslandText = null!;
    public GameObject takePetPanel = null!;
    public Text bonusPetText = null!;
    public Text namePetText = null!;
    public GameObject sellCrystalsPanel = null!;
    public GameObject stopSlimeDumpingPanel = null!;
    public GameObject buyFermPanel = null!;
    public Text costFermText = null!;
    public GameObject buyBoatPanel = null!;
    public Text costBoatText = null!;
    public GameObject nextStagePanel = null!;
    public GameObject readHistoryTable = null!;
    public GameObject historyPanel = null!;
    public GameObject slimeDropPanel = null!;
    public GameObject ratePanel = null!;
    public Toggle fastGraphicsToggle = null!;
    public GameObject? handTutor;

    /// <summary>The caption shown while the camera shows the guard that the pump is now strong enough for.</summary>
    public GameObject? guardViewCaption;
    public Text capacityText = null!;
    public Text speedText = null!;
    public Text levelText = null!;
    /// <summary>On the buyer's card: how many crystals the player carries, in words.</summary>
    public Text? carriedText;
    public GameObject[] bonusPanels = [];
    public GameObject[] histories = [];
    public List<CrystalPanel> crystalPanels = new();

    // The last levels shown, to write the level lines again in a new language; -1 before the first.
    private int gunLevel = -1, bottleLevel = -1, islandLevel = -1;
    private Action? onLanguage;

    public override void Awake() => instance = this;

    public override void OnEnable()
    {
        onLanguage ??= LanguageChanged;
        GameText.changed.AddListener(onLanguage);
    }

    public override void OnDisable()
    {
        if (onLanguage is not null) GameText.changed.RemoveListener(onLanguage);
    }

    private void LanguageChanged()
    {
        if (gunLevel >= 0) levelGunText.text = speedText.text + ": " + Whole(gunLevel);
        if (bottleLevel >= 0) levelBottleText.text = capacityText.text + ": " + Whole(bottleLevel);
        if (islandLevel >= 0) levelIslandText.text = levelText.text + " " + Whole(islandLevel + 1);
        ShowCarried();
    }

    private int carried = -1;

    /// <summary>The buyer's card counts the crystals carried, with the count's word in its plural form.</summary>
    private void ShowCarried(int total)
    {
        carried = total;
        ShowCarried();
    }

    private void ShowCarried()
    {
        if (carriedText is not null && carried >= 0) carriedText.text = TextFormat.Count("CarriedCrystals", carried);
    }

    public override void Start()
    {
        crystalPanels = new List<CrystalPanel>();
        OffHistoryPanel();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    private static string Whole(int n) => n.ToString(CultureInfo.CurrentCulture);

    public void UpdateMoneyText(int money) => moneyText.text = Whole(money);

    public void UpdateFermCost(int cost) => costFermText.text = Whole(cost);

    public void UpdateBoatCostText(int cost) => costBoatText.text = Whole(cost);

    public void UpdateGunPanel(float cost, int level)
    {
        costGunText.text = cost.ToString("0", CultureInfo.CurrentCulture);
        gunLevel = level;
        levelGunText.text = speedText.text + ": " + Whole(level);
    }

    public void UpdateBottlePanel(float cost, int level)
    {
        costBottleText.text = cost.ToString("0", CultureInfo.CurrentCulture);
        bottleLevel = level;
        levelBottleText.text = capacityText.text + ": " + Whole(level);
    }

    /// <summary>
    /// The cleaner's price, its one decimal shown only when there is one, so a whole price reads as every other price
    /// on the HUD ("40", not "40.0"); its buy button (the price's parent) is clickable only before the purchase.
    /// </summary>
    public void UpdateCleanerPanel(bool purchased, float cost)
    {
        costFlowerText.text = cost.ToString("0.#", CultureInfo.CurrentCulture);
        costFlowerText.transform.parent!.gameObject.GetComponent<Button>()!.interactable = !purchased;
    }

    /// <summary>The level is shown one higher than passed; the panel goes away once every level is bought.</summary>
    public void UpdateIslandImprovePanel(bool purchasedAll, int cost, int level)
    {
        costIslandImproveText.text = Whole(cost);
        islandLevel = level;
        levelIslandText.text = levelText.text + " " + Whole(level + 1);
        islandImprovePanel.SetActive(!purchasedAll);
    }

    public void UpdatePetPanel(string namePet, string bonusText)
    {
        namePetText.text = namePet;
        bonusPetText.text = bonusText;
    }

    /// <summary>Null hides every bonus panel; "home" then shows the first one; any other key changes nothing.</summary>
    public void UpdateBonusPanels(string? bonus)
    {
        if (bonus is null)
            foreach (var p in bonusPanels) p.SetActive(false);
        if (bonus == "home") bonusPanels[0].SetActive(true);
    }

    /// <summary>
    /// Rows follow the stacks by position: existing rows are updated in place, missing ones are copied from the
    /// template into the column, and rows past the end of the list are destroyed.
    /// </summary>
    public void UpdateCrystalsPanel(List<CrystalValue> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            if (i < crystalPanels.Count)
            {
                var row = crystalPanels[i];
                row.count.text = Whole(v.count);
                row.crystalImage.color = v.colorCrystal;
                var sprite = SpriteFor(v.typeCrystal);
                if (sprite is not null) row.crystalImage.sprite = sprite;
                continue;
            }
            var copy = Object.Instantiate(crystalPanelTemplate, crystalPanelContent);
            var rect = (RectTransform)copy.transform;
            rect.anchoredPosition = CrystalRowPosition(i);
            rect.localScale = new Vector3(CrystalRowScale, CrystalRowScale, CrystalRowScale);
            var panel = copy.GetComponent<CrystalPanel>()!;
            panel.count.text = Whole(v.count);
            panel.crystalImage.color = v.colorCrystal;
            // A new small row keeps the template's own picture.
            if (v.typeCrystal is 1 or 2) panel.crystalImage.sprite = SpriteFor(v.typeCrystal);
            crystalPanels.Add(panel);
        }
        while (crystalPanels.Count > values.Count)
        {
            Object.Destroy(crystalPanels[values.Count].gameObject);
            crystalPanels.RemoveAt(values.Count);
        }
        int total = 0;
        foreach (var v in values) total += v.count;
        ShowCarried(total);
    }

    private Texture2D? SpriteFor(int grade) => grade switch
    {
        0 => smallCrystalSprite,
        1 => mediumCrystalSprite,
        2 => largeCrystalSprite,
        _ => null,
    };

    public void ClearCrystalsPanel()
    {
        foreach (var row in crystalPanels) Object.Destroy(row.gameObject);
        crystalPanels.Clear();
        ShowCarried(0);
    }

    // A lore page is open; the table's read prompt is wanted (the character stands at a table) but waits under it.
    private bool historyOpen, historyPromptWaiting;

    /// <summary>
    /// Shows or hides the lore table's read prompt. While a page is open the prompt stays hidden (the page is
    /// shorter than the screen, and the card's edge would show under it) and comes back when the page is closed,
    /// if the character is still at the table.
    /// </summary>
    public void ShowHistoryPrompt(bool shown)
    {
        historyPromptWaiting = shown && historyOpen;
        readHistoryTable.SetActive(shown && !historyOpen);
    }

    /// <summary>Parks the lore panel far above the screen; the HUD's close button calls it too.</summary>
    public void OffHistoryPanel()
    {
        historyPanel.transform.localPosition = new Vector3(0f, 10000f, 0f);
        historyOpen = false;
        if (historyPromptWaiting) ShowHistoryPrompt(true);
    }

    public void SetActiveHistory(int id)
    {
        if (readHistoryTable.activeSelf) historyPromptWaiting = true;
        readHistoryTable.SetActive(false);
        historyOpen = true;
        historyPanel.transform.localPosition = Vector3.Zero;
        foreach (var h in histories) h.SetActive(false);
        histories[id].SetActive(true);
    }
}
