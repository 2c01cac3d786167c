namespace Pebblequay.Game.World;

/// <summary>
/// A bridge built from crystals. It asks for fixed numbers of crystals of given colours and grades; while the player
/// stands at it, the player's building sequence offers the carried crystals one at a time. Each accepted crystal
/// turns the bridge a little more solid (segments fill by the total delivered, each in the colour of the requirement
/// it was shared out to), counts down the number on its requirement panel and is saved at once. With the last one
/// the barrier and the board go, and the first time that happens <see cref="OnCrafted"/> fires.
/// </summary>
public class Bridge : Behaviour
{
    public int id;
    /// <summary>The look of a segment not yet built, and of a built one.</summary>
    public Material transparentMaterial = null!;
    public Material mainMaterial = null!;
    /// <summary>The segments, in building order.</summary>
    public MeshRenderer[] parts = [];
    /// <summary>The requirements, in order.</summary>
    public BridgePart[] setupParts = [];
    public BridgePanel[] bridgePanels = [];
    public Template bridgePanelTemplate = null!;
    public Transform panelsParent = null!;
    /// <summary>The barrier across the bridge's near end, and the board carrying the panels: both go once it is built.</summary>
    public Transform border = null!;
    public Transform bridgePanel = null!;
    public readonly GameEvent OnCrafted = new();
    public Animator? animator;
    /// <summary>Crystals delivered in total; saved.</summary>
    public int currentCountCrystals;
    /// <summary>Crystals needed in total.</summary>
    public float countCrystals;
    /// <summary>The colour of each segment.</summary>
    public Color[] colors = [];

    /// <summary>Raised for each crystal taken, with the number of segments now solid (for the planks' rise and the sound).</summary>
    public readonly GameEvent<int> OnSegmentsBuilt = new();

    private int builtSegments = -1;

    public bool complete => countCrystals > 0f && currentCountCrystals >= countCrystals;

    public override void Start()
    {
        animator = GetComponent<Animator>();
        colors = new Color[parts.Length];
        bridgePanels = new BridgePanel[setupParts.Length];
        foreach (var p in parts) p.sharedMaterial = transparentMaterial;

        countCrystals = 0f;
        for (int i = 0; i < setupParts.Length; i++)
        {
            var req = setupParts[i];
            countCrystals += req.count;
            var panel = Object.Instantiate(bridgePanelTemplate).GetComponent<BridgePanel>()!;
            panel.countText.text = NumberText.Format(req.count);
            if (req.type == 2) panel.crystalImage.sprite = UI.instance.largeCrystalSprite;
            else if (req.type == 1) panel.crystalImage.sprite = UI.instance.mediumCrystalSprite;
            bridgePanels[i] = panel;
            panel.crystalImage.color = req.color;
            var rt = panel.GetComponent<RectTransform>()!;
            rt.SetParent(panelsParent, false);
            rt.localRotation = Quaternion.Identity;
            rt.localScale = Vector3.One;
            rt.anchoredPosition = new Vector2(0f, -(12.5f + 21f * i));
        }

        // Share the segments out in proportion to the counts; the last requirement takes what is left.
        int next = 0;
        for (int i = 0; i < setupParts.Length; i++)
        {
            int share = i == setupParts.Length - 1
                ? parts.Length - next
                : (int)(setupParts[i].count / countCrystals * parts.Length);
            var c = setupParts[i].color;
            for (int k = 0; k < share && next < parts.Length; k++, next++)
            {
                colors[next] = new Color(c.r, c.g, c.b, 0f);
                parts[next].material.color = colors[next];
            }
        }
        Load();
    }

    /// <summary>
    /// Index of the first requirement of this grade whose colour matches (the bridges' wider tolerance, 8/255) and
    /// which still needs crystals; -1 when there is none.
    /// </summary>
    public int ExistCrystal(Color color, int type)
    {
        for (int i = 0; i < setupParts.Length; i++)
        {
            var p = setupParts[i];
            if (p.type == type && CompareColor(p.color, color) && p.currentCount < p.count) return i;
        }
        return -1;
    }

    /// <summary>Takes one crystal for requirement <paramref name="index"/>; -1 changes nothing.</summary>
    public void AddCrystal(int index)
    {
        if (index == -1) return;
        setupParts[index].currentCount++;
        currentCountCrystals++;
        UpdateBridge();
        Save();
    }

    public static bool CompareColor(Color a, Color b) => Color.BridgeMatch(a, b);

    /// <summary>Solid segments for what has been delivered, the panels' numbers, and the barrier gone once complete.</summary>
    public void UpdateBridge()
    {
        int built = countCrystals > 0f ? (int)(currentCountCrystals / countCrystals * parts.Length) : 0;
        for (int i = 0; i < parts.Length; i++)
        {
            // A segment's own material is remade only when it changes between ghost and solid.
            var look = i < built ? mainMaterial : transparentMaterial;
            if (parts[i].sharedMaterial?.name != look.name || parts[i].sharedMaterial?.transparent != look.transparent)
                parts[i].sharedMaterial = look;
            parts[i].material.color = colors[i];
        }
        UpdateUI();
        if (built != builtSegments)
        {
            bool grew = builtSegments >= 0 && built > builtSegments;
            builtSegments = built;
            if (grew) OnSegmentsBuilt.Invoke(built);
        }
        if (complete)
        {
            border.gameObject.SetActive(false);
            bridgePanel.gameObject.SetActive(false);
            string key = "BridgeCrafted" + NumberText.Format(id);
            if (Prefs.GetInt(key) == 0)
            {
                Prefs.SetInt(key, 1);
                OnCrafted.Invoke();
            }
        }
    }

    public void UpdateUI()
    {
        for (int i = 0; i < bridgePanels.Length; i++)
            bridgePanels[i].countText.text = NumberText.Format(setupParts[i].count - setupParts[i].currentCount);
    }

    public void Save()
    {
        for (int i = 0; i < setupParts.Length; i++)
            Prefs.SetInt("BridgeCount" + NumberText.Format(id) + NumberText.Format(i), setupParts[i].currentCount);
        Prefs.SetInt("Bridge" + NumberText.Format(id), currentCountCrystals);
    }

    /// <summary>
    /// Reads the saved progress. A stored count outside 0 to its requirement is held to that range, and the total is
    /// the sum of what the requirements hold: a damaged or hand-edited save never makes a bridge that counts as built
    /// without its crystals, nor one that can never be finished.
    /// </summary>
    public void Load()
    {
        int total = 0;
        for (int i = 0; i < setupParts.Length; i++)
        {
            int stored = Prefs.GetInt("BridgeCount" + NumberText.Format(id) + NumberText.Format(i));
            int held = Math.Clamp(stored, 0, setupParts[i].count);
            if (held != stored) Debug.LogWarning($"Bridge {id}: requirement {i} was saved with {stored} of {setupParts[i].count} crystals; it holds {held}.");
            setupParts[i].currentCount = held;
            total += held;
        }
        int storedTotal = Prefs.GetInt("Bridge" + NumberText.Format(id));
        if (storedTotal != total && Prefs.HasKey("Bridge" + NumberText.Format(id)))
            Debug.LogWarning($"Bridge {id}: the saved total {storedTotal} disagrees with its requirements ({total}); the requirements count.");
        currentCountCrystals = total;
        UpdateBridge();
    }
}
