namespace Pebblequay.Game.Player;

// Contact with the world's stations: the three dispatch tables (contact begins, lasts, ends), the teleport home,
// reading a lore table and handing crystals to a bridge.
public sealed partial class PlayerController
{
    /// <summary>A decoy of a cloning slime this close to the character vanishes.</summary>
    public const float CloneRevealDistance = 2f;

    // The character touches the world with its body and its wider sensing sphere, so one station's trigger can meet
    // it twice at once. Its contacts count per station collider: the begin row runs when the first of the
    // character's colliders arrives, the end row when the last one leaves, and the lasting row once per step.
    private readonly Dictionary<Collider, int> touching = new();
    private readonly Dictionary<Collider, long> lastStay = new();

    // At the mechanic's booth; the camera away on the guard view, with its caption where the mechanic's card goes.
    private bool atMechanic, showingGuard;

    /// <summary>Bursts the stream shows for each crystal handed to a bridge.</summary>
    public const int BridgeStreamBurst = 6;

    // The pet whose texts the adoption panel shows, to show them again in a new language.
    private PetAI? petOnPanel;
    private Action? onLanguage;

    public override void OnEnable()
    {
        onLanguage ??= () =>
        {
            if (petOnPanel is not null && UI.instance is { } ui && ui.takePetPanel.activeSelf) ui.UpdatePetPanel(petOnPanel.petNameText.text, petOnPanel.bonusText.text);
        };
        GameText.changed.AddListener(onLanguage);
    }

    public override void OnDisable()
    {
        if (onLanguage is not null) GameText.changed.RemoveListener(onLanguage);
    }

    /// <summary>Opens the adoption panel with the pet's name and bonus; they follow a language change while it is open.</summary>
    public void ShowPetPanel(PetAI pet)
    {
        var ui = UI.instance;
        ui.takePetPanel.SetActive(true);
        petOnPanel = pet;
        ui.UpdatePetPanel(pet.petNameText.text, pet.bonusText.text);
    }

    public override void OnTriggerEnter(Collider other)
    {
        touching.TryGetValue(other, out int n);
        touching[other] = n + 1;
        if (n == 0) ContactBegins(other);
    }

    public override void OnTriggerStay(Collider other)
    {
        long step = Runtime.Current.physicsStepCount;
        if (lastStay.TryGetValue(other, out long last) && last == step) return;
        lastStay[other] = step;
        ContactLasts(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (touching.TryGetValue(other, out int n) && n > 1)
        {
            touching[other] = n - 1;
            return;
        }
        touching.Remove(other);
        lastStay.Remove(other);
        ContactEnds(other);
    }

    /// <summary>A station's contact begins: open its panel or start its sequence.</summary>
    internal void ContactBegins(Collider other)
    {
        var ui = UI.instance;
        switch (other.tag)
        {
            case "Ferm":
                CollectPenCrystals(other);
                ui.slimeDropPanel.transform.parent!.gameObject.SetActive(true);
                break;
            case "Buyer":
                if (crystalValues.Count > 0 && sellingSequence is not { isRunning: true })
                {
                    ui.sellCrystalsPanel.SetActive(true);
                    currentBuyer = other.transform;
                }
                break;
            case "Mechanic":
                atMechanic = true;
                ui.modernizePanel.SetActive(!showingGuard);
                break;
            case "Builder":
                {
                    var builder = other.gameObject.GetComponent<Builder>();
                    if (builder is null) break;
                    currentBuilder = builder;
                    cameraController.MoveTo(builder.cameraTarget);
                    ui.islandImprovePanel.SetActive(true);
                    ui.UpdateIslandImprovePanel(builder.AllPurchased(), builder.cost, builder.currentLevel);
                    break;
                }
            case "Pet":
                {
                    if (other.isTrigger) break;
                    var pet = other.gameObject.GetComponent<PetAI>() ?? other.GetComponentInParent<PetAI>();
                    if (pet is null) break;
                    currentPetName = pet.petName;
                    ShowPetPanel(pet);
                    break;
                }
            case "Boat":
                Sound.Play(Cues.BoatHorn, other.transform.position);
                ui.nextStagePanel.SetActive(true);
                break;
            case "FermController":
                {
                    var pen = other.transform.parent?.gameObject.GetComponent<Ferm>();
                    fermController = pen;
                    if (pen is null) break;
                    if (pen.purchased)
                    {
                        ui.fermModernizePanel.SetActive(true);
                        ui.UpdateCleanerPanel(pen.hasCleaner, pen.costModernize);
                    }
                    else
                    {
                        ui.buyFermPanel.SetActive(true);
                        ui.UpdateFermCost(pen.costFerm);
                    }
                    break;
                }
            case "Crystal":
                PickUpCrystal(other);
                break;
            case "HistoryTable":
                historyTable = other.gameObject.GetComponent<HistoryTable>();
                ui.ShowHistoryPrompt(true);
                break;
        }
    }

    /// <summary>A contact lasts (called each physics step): the pumping and the pen's crystals.</summary>
    internal void ContactLasts(Collider other)
    {
        switch (other.tag)
        {
            case "Slime":
                PumpContact(other);
                break;
            case "Ferm":
                PourContact(other);
                break;
            case "Crystal":
                DrawCrystal(other);
                break;
            case "CloneSlime":
                if (Vector3.Distance(transform.position, other.transform.position) < CloneRevealDistance)
                    other.gameObject.SetActive(false);
                break;
            case "Bridge":
                if (currentState is not (PlayerState.Idle or PlayerState.SlimeCollect)) break;
                bridge = other.gameObject.GetComponent<Bridge>();
                if (bridgeConstructing is not { isRunning: true }) bridgeConstructing = StartSequence(BridgeBuild());
                break;
        }
    }

    /// <summary>A station's contact ends: close its panel, stop its sequence.</summary>
    internal void ContactEnds(Collider other)
    {
        var ui = UI.instance;
        switch (other.tag)
        {
            case "Mechanic":
                atMechanic = false;
                ui.modernizePanel.SetActive(false);
                break;
            case "Builder":
                ui.islandImprovePanel.SetActive(false);
                cameraController.MoveTo(null);
                currentBuilder = null;
                break;
            case "Buyer":
                ui.sellCrystalsPanel.SetActive(false);
                currentBuyer = null;
                break;
            case "Guard":
                ui.buyBoatPanel.SetActive(false);
                break;
            case "Pet":
                ui.takePetPanel.SetActive(false);
                currentPetName = "";
                petOnPanel = null;
                break;
            case "Boat":
                ui.nextStagePanel.SetActive(false);
                break;
            case "FermController":
                fermController = null;
                ui.fermModernizePanel.SetActive(false);
                ui.buyFermPanel.SetActive(false);
                break;
            case "Ferm":
                ui.slimeDropPanel.transform.parent!.gameObject.SetActive(false);
                ui.slimeDropPanel.SetActive(false);
                dumpingStopped = false;
                slimeDropping = false;
                break;
            case "HistoryTable":
                historyTable = null;
                ui.ShowHistoryPrompt(false);
                break;
            case "Bridge":
                bridge = null;
                break;
        }
    }

    /// <summary>A pen's slime bumping into the character is put back at its pen's middle.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag != "SlimeInside") return;
        if (collision.transform.parent is { } parent) parent.localPosition = Vector3.Zero;
    }

    /// <summary>
    /// The home button: back to the home spot, the pet with the character. Every fourth use calls the advert hook
    /// (which shows nothing) and the free count starts again.
    /// </summary>
    public void TeleportHome()
    {
        transform.position = startPosition.transform.position;
        if (Object.Exists(currentPet)) currentPet!.TeleportTarget();
        countFreeTeleports -= 1;
        if (countFreeTeleports <= 0)
        {
            adManager?.ShowInterstitial();
            countFreeTeleports = resetFreeTeleports;
        }
    }

    /// <summary>The improvement panel's button: pays for the island's next level and has the builder put it up.</summary>
    public void BuyIslandLevel()
    {
        if (!Object.Exists(currentBuilder) || currentBuilder!.AllPurchased()) return;
        if (!DecreaseMoney(currentBuilder.cost)) return;
        currentBuilder.BuyNewLevel();
        Sound.Play(Cues.Purchase, transform.position);
        SavePlayer();
    }

    /// <summary>The read button at a lore table: saves, opens the table's page and marks the table read.</summary>
    public void ReadHistory()
    {
        if (!Object.Exists(historyTable)) return;
        SavePlayer();
        var name = historyTable!.historyText.gameObject.name;
        if (NumberText.TryParseInt(name, out int page) && page >= 1 && page <= UI.instance.histories.Length)
            UI.instance.SetActiveHistory(page - 1);
        historyTable.Save();
        Sound.Play(Cues.LoreTable);
        historyTable.particle.SetActive(false);
        Application.CollectGarbage();
    }

    /// <summary>
    /// Each physics step at a bridge: every stack in turn offers one crystal; the bridge takes those it still
    /// needs and the stream shows each one going. A stack that runs out ends that step's walk. Ends when the
    /// character leaves the bridge.
    /// </summary>
    public IEnumerator<Wait> BridgeBuild()
    {
        while (true)
        {
            if (!Object.Exists(bridge))
            {
                bridgeConstructing = null;
                yield break;
            }
            AimStream(bridge!.transform);
            for (int i = 0; i < crystalValues.Count; i++)
            {
                var stack = crystalValues[i];
                int index = bridge.ExistCrystal(stack.colorCrystal, stack.typeCrystal);
                bridge.AddCrystal(index);
                if (index != -1)
                {
                    stack.count -= 1;
                    sellingParticles.gameObject.SetActive(true);
                    sellingParticles.startColor = stack.colorCrystal;
                    sellingParticles.Stop();
                    sellingParticles.Play();
                    sellingParticles.Emit(BridgeStreamBurst);
                }
                if (stack.count <= 0)
                {
                    crystalValues.RemoveAt(i);
                    break;
                }
            }
            UI.instance.UpdateCrystalsPanel(crystalValues);
            sellingParticles.Stop();
            yield return delayPhysicsStep;
        }
    }
}
