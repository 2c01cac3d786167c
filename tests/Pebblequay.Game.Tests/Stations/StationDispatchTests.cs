/*
 * Feeds hand-built station colliders straight to the character's contact handlers and checks which
 * UI panels open, which fields of the character are set and what leaving undoes. A test makes its
 * own VacuumWorld, builds its stations through the world's Build, then calls ContactBegins,
 * ContactLasts or ContactEnds itself, so the dispatch is seen without physics. Frames are run only
 * where a sale, a flight, a camera view or a bridge delivery needs time. The world must exist
 * before UI.instance is read, and it is disposed when the test ends. Only the last test moves the
 * character and lets physics raise the contacts.
 */
using Pebblequay.Game.Tests.Player;

namespace Pebblequay.Game.Tests.Stations;

/// <summary>The three dispatch tables of the character's station contacts, row by row, and the station operations.</summary>
public class StationDispatchTests
{
    /// <summary>A station object with a trigger box of its own, far from the player so that physics leaves it alone.</summary>
    private static Collider Station(VacuumWorld w, string tag, Vector3? at = null, bool trigger = true, Transform? parent = null)
        => w.g.Build(() =>
        {
            // The tag serves as the object's name too; the contact handlers go by the tag.
            var go = new GameObject(tag) { tag = tag };
            // Parenting comes before the position is set, so the position below is a world
            // position whatever the parent's own offset is.
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = at ?? new Vector3(50f, 0f, 50f);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = trigger;
            return (Collider)box;
        });

    /// <summary>A bridge with no segments: its board and barrier are bare objects, its panels the game's own.</summary>
    private static Bridge Bridge(GameObject go, BridgePart[] needs)
    {
        // The needs go into setupParts, which is what the bridge asks for: one entry per colour
        // and type, with the count wanted.
        var b = go.AddComponent<Bridge>();
        b.setupParts = needs;
        b.transparentMaterial = new Material { name = "Ghost", transparent = true };
        b.mainMaterial = new Material { name = "Solid" };
        b.bridgePanelTemplate = BridgeBuilder.PanelTemplate();
        b.panelsParent = RectTransform.Create("Panels", null);
        b.border = new GameObject("Barrier").transform;
        b.bridgePanel = new GameObject("Board").transform;
        return b;
    }

    /// <summary>
    /// The rows hold field names, not panels, because the data is made without a world and the UI
    /// exists only inside a test. With nameof, a renamed field breaks the build instead of the
    /// lookup.
    /// </summary>
    public static TheoryData<string, string> PanelRows => new()
    {
        // tag -> the panel its contact opens (begins) and closes (ends)
        { "Mechanic", nameof(UI.modernizePanel) },
        { "Boat", nameof(UI.nextStagePanel) },
        { "HistoryTable", nameof(UI.readHistoryTable) },
    };

    /// <summary>
    /// Looks the panel up by reflection on the current UI at the moment of the call. GetField with
    /// a name alone finds public fields only, so turning a panel into a property or making it
    /// private would end in a null reference here.
    /// </summary>
    private static GameObject Panel(string field) => (GameObject)typeof(UI).GetField(field)!.GetValue(UI.instance)!;

    /// <summary>
    /// The panel is checked right after each call with no frame between, so both opening and
    /// closing must happen inside the handler itself.
    /// </summary>
    [Theory, MemberData(nameof(PanelRows))]
    public void APanelStationOpensItsPanelOnArrivalAndClosesItOnLeaving(string tag, string panel)
    {
        using var w = new VacuumWorld();
        var c = Station(w, tag);
        w.p.ContactBegins(c);
        Assert.True(Panel(panel).activeSelf);
        w.p.ContactEnds(c);
        Assert.False(Panel(panel).activeSelf);
    }

    [Fact]
    public void LeavingAGuardHidesTheBoatPanelAndUnknownTagsDoNothing()
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        // Opened by hand, so that the check after the contact's end can pass only if leaving the
        // guard closes it.
        ui.buyBoatPanel.SetActive(true);
        w.p.ContactEnds(Station(w, "Guard"));
        Assert.False(ui.buyBoatPanel.activeSelf);

        var ground = Station(w, "Ground");
        // ToList takes the snapshot now. Left lazy, the query would run only at the comparison,
        // after the contacts, and would match whatever they had changed. Inactive images are
        // included, so a panel that opens by mistake shows up as well.
        var before = ui.GetComponentsInChildren<Image>(true).Select(i => i.gameObject.activeSelf).ToList();
        w.p.ContactBegins(ground);
        w.p.ContactLasts(ground);
        w.p.ContactEnds(ground);
        Assert.Equal(before, ui.GetComponentsInChildren<Image>(true).Select(i => i.gameObject.activeSelf));
        Assert.Equal(PlayerController.PlayerState.Idle, w.p.currentState);
    }

    [Fact]
    public void TheBuyerOffersTheSaleOnlyWithCrystalsAndNotDuringASale()
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var buyer = Station(w, "Buyer");
        // With no crystals the contact neither opens the panel nor records the buyer.
        w.p.ContactBegins(buyer);
        Assert.False(ui.sellCrystalsPanel.activeSelf);
        Assert.Null(w.p.currentBuyer);

        // Two crystals worth 1 each, which is where the 2 in money at the end comes from.
        w.p.AddCrystalValue(Color.red, 1f, 0);
        w.p.AddCrystalValue(Color.red, 1f, 0);
        w.p.ContactBegins(buyer);
        Assert.True(ui.sellCrystalsPanel.activeSelf);
        Assert.Same(buyer.transform, w.p.currentBuyer);
        // The sale starts while the buyer is current. Leaving then clears currentBuyer and closes
        // the panel, yet the running sale must not depend on that field any more, or the money
        // would never arrive.
        w.p.SellCrystals();
        w.p.ContactEnds(buyer);
        Assert.False(ui.sellCrystalsPanel.activeSelf);
        Assert.Null(w.p.currentBuyer);
        w.p.ContactBegins(buyer); // the sale still runs
        Assert.False(ui.sellCrystalsPanel.activeSelf);
        w.Frames(3);
        Assert.Equal(2f, w.p.money); // the sale went on toward the buyer it started with
    }

    /// <summary>
    /// Level 1 of 3 leaves something to improve, so the panel opens. At level 3 of 3 it stays
    /// closed, but the camera still moves and the texts are still filled: the level text then ends
    /// in 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    public void TheBuilderHoldsTheCameraAndFillsItsPanelUntilLeft(int level, int levels, bool all)
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var c = Station(w, "Builder");
        var builder = w.g.Build(() =>
        {
            // The Builder sits on the same object as the collider that is touched.
            var b = c.gameObject.AddComponent<Builder>();
            b.cameraTarget = new GameObject("View").transform;
            b.cost = 500;
            b.currentLevel = level;
            // The length of this array is the number of levels: the island is fully improved once
            // currentLevel reaches it.
            b.improvedObjects = Enumerable.Range(0, levels).Select(i => new GameObject("Level" + i)).ToArray();
            return b;
        });
        w.p.ContactBegins(c);
        Assert.Same(builder, w.p.currentBuilder);
        // The pattern fails for null as well as for a finished sequence. Here it demands a
        // sequence that is running; after leaving, a cleared and a stopped one both count as
        // released.
        Assert.True(w.p.cameraController.movingSequence is { isRunning: true });
        Assert.Equal(!all, ui.islandImprovePanel.activeSelf);
        Assert.Equal("500", ui.costIslandImproveText.text);
        Assert.EndsWith(" " + (level + 1), ui.levelIslandText.text);

        w.p.ContactEnds(c);
        Assert.Null(w.p.currentBuilder);
        Assert.False(ui.islandImprovePanel.activeSelf);
        Assert.False(w.p.cameraController.movingSequence is { isRunning: true });
    }

    /// <summary>
    /// Builds a pet whose label texts differ from its fields: the name "Alpha" is written as
    /// "Alpha!" and the bonus "speed" as "speed bonus". A test can so tell whether the panel copies
    /// the labels or the raw values. Gravity is off, so the pet does not fall while frames run.
    /// </summary>
    private static PetAI Pet(VacuumWorld w, string name, string bonus, Vector3 at, bool trigger = false)
        => w.g.Build(() =>
        {
            var go = new GameObject(name) { tag = "Pet" };
            go.transform.position = at;
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<SphereCollider>().isTrigger = trigger;
            var pet = go.AddComponent<PetAI>();
            pet.animator = go.AddComponent<Animator>();
            pet.target = w.p.transform;
            pet.petName = name;
            pet.bonus = bonus;
            pet.petNameText = new GameObject(name + "Name").AddComponent<Text>();
            pet.petNameText.text = name + "!";
            pet.bonusText = new GameObject(name + "Bonus").AddComponent<Text>();
            pet.bonusText.text = bonus + " bonus";
            return pet;
        });

    [Fact]
    public void APetOpensItsPanelOnlyThroughASolidColliderAndTakingBReleasesA()
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var a = Pet(w, "Alpha", "speed", new Vector3(30f, 0f, 0f));
        var b = Pet(w, "Beta", "home", new Vector3(-30f, 0f, 0f));
        var ghost = Pet(w, "Ghost", "home", new Vector3(0f, 0f, -30f), trigger: true);

        // This pet's collider is a trigger, so the contact must leave both the panel and the
        // current name untouched.
        w.p.ContactBegins(ghost.GetComponent<Collider>()!);
        Assert.False(ui.takePetPanel.activeSelf);
        Assert.Equal("", w.p.currentPetName);

        w.p.ContactBegins(a.GetComponent<Collider>()!);
        Assert.True(ui.takePetPanel.activeSelf);
        Assert.Equal("Alpha", w.p.currentPetName);
        Assert.Equal(("Alpha!", "speed bonus"), (ui.namePetText.text, ui.bonusPetText.text));
        // TryTakePet is given no pet: it goes by currentPetName, which the contact with Alpha has
        // just set.
        w.p.TryTakePet();
        Assert.Same(a, w.p.currentPet);
        Assert.True(a.isFollow);
        // Touching B and walking on: the name goes with the contact, so the button takes nobody.
        w.p.ContactBegins(b.GetComponent<Collider>()!);
        Assert.Equal("Beta", w.p.currentPetName);
        w.p.ContactEnds(b.GetComponent<Collider>()!);
        Assert.Equal("", w.p.currentPetName);
        Assert.False(ui.takePetPanel.activeSelf);
        // The name is empty again, so this call must leave Alpha as the current pet.
        w.p.TryTakePet();
        Assert.Same(a, w.p.currentPet);

        // Moved by hand, so that its return to (30, 0, 0) on release can be told from never having
        // left.
        a.transform.position = new Vector3(1f, 0f, 1f); // it followed
        w.p.ContactBegins(b.GetComponent<Collider>()!);
        w.p.TryTakePet();
        Assert.Same(b, w.p.currentPet);
        Assert.False(a.isFollow);
        // The tags change over with the pets: the released one is "Pet" again and can be offered
        // anew, while the one just taken is "Untagged".
        Assert.Equal("Pet", a.tag);
        Assert.Equal(new Vector3(30f, 0f, 0f), a.transform.position);
        Assert.Equal("Untagged", b.tag);
        Assert.True(ui.bonusPanels[0].activeSelf);
        Assert.False(ui.takePetPanel.activeSelf);
    }

    /// <summary>
    /// The first row is an owned pen that already has its cleaner: the modernize panel shows 25 and
    /// its button is disabled. The second is a pen for sale: the buy panel shows the pen's price of
    /// 150, and the cleaner's 40 must not appear in its place.
    /// </summary>
    [Theory]
    [InlineData(true, true, 25f)]
    [InlineData(false, false, 40f)]
    public void AControlStandShowsTheCleanerOfAnOwnedPenOrThePriceOfOneForSale(bool owned, bool hasCleaner, float cleanerPrice)
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var pen = w.g.Build(() => PenBuilder.Build(new PenBuilder.Pen { fermId = 3, position = new Vector3(60f, 0f, 0f), isFirst = owned, hasCleaner = hasCleaner, costModernize = cleanerPrice, costFerm = 150 }));
        w.Frames(1);
        // The stand is found by its tag among the colliders below the controller's transform,
        // inactive ones included, because that tag is what the contact is dispatched on.
        var stand = pen.fermControllerTransform!.GetComponentsInChildren<Collider>(true).First(c => c.CompareTag("FermController"));
        w.p.ContactBegins(stand);
        Assert.Same(pen, w.p.fermController);
        Assert.Equal(owned, ui.fermModernizePanel.activeSelf);
        Assert.Equal(!owned, ui.buyFermPanel.activeSelf);
        if (owned)
        {
            // The "0.#" format drops an empty fraction, so 25 is expected as "25".
            Assert.Equal(cleanerPrice.ToString("0.#"), ui.costFlowerText.text);
            Assert.Equal(!hasCleaner, ui.costFlowerText.transform.parent!.GetComponent<Button>()!.interactable);
        }
        else Assert.Equal("150", ui.costFermText.text);

        // Both panels are opened by hand, whichever one the contact chose, so the end of the
        // contact has to close the two of them.
        ui.fermModernizePanel.SetActive(true);
        ui.buyFermPanel.SetActive(true);
        w.p.ContactEnds(stand);
        Assert.Null(w.p.fermController);
        Assert.False(ui.fermModernizePanel.activeSelf);
        Assert.False(ui.buyFermPanel.activeSelf);
    }

    /// <summary>
    /// The pen's list is emptied on entry in both rows; what differs is whether the crystals
    /// themselves set off toward the character.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnteringAPenSendsItsCrystalsOnlyWhenOwnedAndClearsItsListEitherWay(bool owned)
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var pen = w.g.Build(() => PenBuilder.Build(new PenBuilder.Pen { fermId = 4, position = new Vector3(0f, 0f, 30f), isFirst = owned }));
        w.Frames(1);
        var crystals = w.g.Build(() => Enumerable.Range(0, 2).Select(i =>
        {
            var c = Object.Instantiate(w.crystal, pen.transform.position + new Vector3(i * 0.5f, 1f, 0f), Quaternion.Identity).GetComponent<Crystal>()!;
            // Colour, cost and type are parallel lists, one entry in each per crystal value, so
            // they must be filled together.
            c.color.Add(Color.red);
            c.cost.Add(1f);
            c.type.Add(0);
            return c;
        }).ToList());
        foreach (var c in crystals) pen.AddCrystal(c);
        // Taken before any frame runs, so the distances below are measured from where the crystals
        // were made.
        var starts = crystals.Select(c => c.transform.position).ToList();
        w.Frames(2);
        var penTrigger = pen.GetComponent<Collider>()!;
        w.p.ContactBegins(penTrigger);
        Assert.Empty(pen.crystals);
        // Entering shows the parent of the drop panel, not the panel itself; leaving must turn off
        // both.
        Assert.True(ui.slimeDropPanel.transform.parent!.gameObject.activeSelf);
        w.Frames(10);
        for (int i = 0; i < 2; i++)
        {
            // Ten frames of 0.02 s have passed since entry. A crystal in flight must have come
            // more than 2 nearer by then, while one left lying may shift by up to 0.3 as it
            // settles.
            float before = Vector3.Distance(starts[i], w.p.transform.position);
            float now = Vector3.Distance(crystals[i].transform.position, w.p.transform.position);
            if (owned) Assert.True(now < before - 2f, "the crystal flies to the character");
            else Assert.True(MathF.Abs(now - before) < 0.3f, "the crystal stays in the pen");
        }

        // The pouring flags and the panel are set by hand, as if the character left in the middle
        // of a pour. Leaving has to reset both flags, or the next visit would begin with stale
        // ones.
        w.p.slimeDropping = true;
        w.p.dumpingStopped = true;
        ui.slimeDropPanel.SetActive(true);
        w.p.ContactEnds(penTrigger);
        Assert.False(ui.slimeDropPanel.transform.parent!.gameObject.activeSelf);
        Assert.False(ui.slimeDropPanel.activeSelf);
        Assert.False(w.p.slimeDropping || w.p.dumpingStopped);
    }

    /// <summary>
    /// The rows lie on either side of the limit of 2: at 2.5 the decoy stays, at 1.9 it is switched
    /// off. The offset is along X alone, so the number given is the whole distance.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(1.9f, false)]
    public void ACloningDecoyVanishesWithinTwo(float distance, bool staysShown)
    {
        using var w = new VacuumWorld();
        var decoy = Station(w, "CloneSlime", w.p.transform.position + new Vector3(distance, 0f, 0f), trigger: false);
        w.p.ContactLasts(decoy);
        Assert.Equal(staysShown, decoy.gameObject.activeSelf);
    }

    [Fact]
    public void TheCollisionOfAPenSlimePutsItBackAtItsPensMiddle()
    {
        using var w = new VacuumWorld();
        var holder = w.g.Build(() => new GameObject("Holder"));
        // The collider is a child of the holder, and it is the parent that the collision moves
        // back to local zero. The holder is moved off only after the child is attached, so there
        // is a displacement to undo.
        var slime = Station(w, "SlimeInside", trigger: false, parent: holder.transform);
        holder.transform.localPosition = new Vector3(3f, 0f, 2f);
        w.p.OnCollisionEnter(new Collision { collider = slime });
        Assert.Equal(Vector3.Zero, holder.transform.localPosition);
    }

    [Fact]
    public void EveryFourthTeleportHomeReachesTheAdvertHook()
    {
        using var w = new VacuumWorld();
        w.p.startPosition.transform.position = new Vector3(5f, 0f, -5f);
        var pet = Pet(w, "Alpha", "home", new Vector3(30f, 0f, 0f));
        // Stands in for touching the pet: TryTakePet finds it by this name.
        w.p.currentPetName = "Alpha";
        w.p.TryTakePet();
        var ads = w.p.adManager!;
        var counts = new List<(int left, int ads)>();
        for (int i = 0; i < 5; i++)
        {
            // Puts the character somewhere else each time, so that ending at the start position is
            // the teleport's doing.
            w.p.transform.position = new Vector3(i, 0f, 9f);
            w.p.TeleportHome();
            counts.Add((w.p.countFreeTeleports, ads.interstitialRequests));
        }
        // Each pair is the free teleports left and the adverts requested so far. The count runs 3,
        // 2, 1; the fourth teleport uses it up, makes the one request and refills it to 4, and the
        // fifth brings it to 3 without a new request.
        Assert.Equal([(3, 0), (2, 0), (1, 0), (4, 1), (3, 1)], counts);
        Assert.Equal(new Vector3(5f, 0f, -5f), w.p.transform.position);
        // The pet is brought along to within its teleport radius; the extra 0.01 allows for float
        // rounding.
        Assert.True(Vector3.Distance(pet.transform.position, w.p.transform.position) <= PetAI.TeleportRadius + 0.01f);
        Assert.False(ads.RewardedLoaded());
    }

    [Fact]
    public void ReadingATableNamedThreeOpensEntryTwoSavesAndMarksItRead()
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        ui.histories = Enumerable.Range(0, 3).Select(i => w.g.Build(() => new GameObject("History" + i))).ToArray();
        var c = Station(w, "HistoryTable");
        var table = w.g.Build(() =>
        {
            var t = c.gameObject.AddComponent<HistoryTable>();
            t.id = 12;
            // The name of the text object picks the entry, counted from one: "3" opens
            // histories[2]. The id of 12 plays no part in that and only forms the saved key,
            // "HistoryTable12".
            t.historyText = new GameObject("3").AddComponent<Text>();
            t.particle = new GameObject("Sparkles");
            return t;
        });
        w.Frames(1);
        // Removed just before the contact, so that finding the key at the end proves the progress
        // was saved after this point.
        Prefs.DeleteKey("PlayerInfo");
        w.p.ContactBegins(c);
        Assert.Same(table, w.p.historyTable);
        w.p.ReadHistory();
        Assert.Equal([false, false, true], ui.histories.Select(h => h.activeSelf));
        // An open page is recognised by the history panel standing at its local origin, not by its
        // active flag.
        Assert.Equal(Vector3.Zero, ui.historyPanel.transform.localPosition);
        Assert.Equal(1, Prefs.GetInt("HistoryTable12"));
        Assert.False(table.particle.activeSelf);
        Assert.True(Prefs.HasKey("PlayerInfo"));
        w.p.ContactEnds(c);
        Assert.Null(w.p.historyTable);
        Assert.False(ui.readHistoryTable.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGuardViewsCaptionTakesTheMechanicsCardsPlaceUntilTheCameraIsBack(bool leaveDuringTheView)
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        var mechanic = Station(w, "Mechanic");
        w.p.ContactBegins(mechanic);
        // The sequence runs up to its first wait inside this call, so the caption is up and the
        // card hidden before any frame passes.
        w.p.StartSequence(w.p.ShowBigSlime());
        Assert.True(ui.guardViewCaption!.activeSelf);
        Assert.False(ui.modernizePanel.activeSelf);
        if (leaveDuringTheView) w.p.ContactEnds(mechanic);
        else
        {
            // Walking off and back meanwhile keeps the card under the caption away too.
            w.p.ContactEnds(mechanic);
            w.p.ContactBegins(mechanic);
            Assert.False(ui.modernizePanel.activeSelf);
        }
        // Turns the length of the view into frames of 0.02 s. The cast cuts off a fraction, and
        // the five extra frames cover that and the end of the sequence.
        w.Frames((int)(PlayerController.BigSlimeHintSeconds / 0.02f) + 5);
        Assert.False(ui.guardViewCaption.activeSelf);
        // The card comes back only if the character is at the mechanic when the view ends.
        Assert.Equal(!leaveDuringTheView, ui.modernizePanel.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpenPageHidesTheReadPromptUntilItIsClosedAndLeavingMeanwhileKeepsItHidden(bool leaveWhileOpen)
    {
        using var w = new VacuumWorld();
        var ui = UI.instance;
        // One entry is enough, since the table's text below is named "1" and so opens index 0.
        ui.histories = [w.g.Build(() => new GameObject("History0"))];
        var c = Station(w, "HistoryTable");
        w.g.Build(() =>
        {
            var t = c.gameObject.AddComponent<HistoryTable>();
            t.historyText = new GameObject("1").AddComponent<Text>();
            t.particle = new GameObject("Sparkles");
            return t;
        });
        w.Frames(1);
        w.p.ContactBegins(c);
        Assert.True(ui.readHistoryTable.activeSelf);
        w.p.ReadHistory();
        Assert.Equal(Vector3.Zero, ui.historyPanel.transform.localPosition);
        Assert.False(ui.readHistoryTable.activeSelf);
        if (leaveWhileOpen) w.p.ContactEnds(c);
        // Closing the page brings the prompt back only while the character is still at the table;
        // after leaving, only a new contact does.
        ui.OffHistoryPanel();
        Assert.Equal(!leaveWhileOpen, ui.readHistoryTable.activeSelf);
        // Arriving again with the page closed shows the prompt at once.
        if (leaveWhileOpen) w.p.ContactBegins(c);
        Assert.True(ui.readHistoryTable.activeSelf);
    }

    [Theory]
    [InlineData(PlayerController.PlayerState.Idle, true)]
    [InlineData(PlayerController.PlayerState.SlimeCollect, true)]
    [InlineData(PlayerController.PlayerState.Walking, false)]
    public void ABridgeTakesOneCrystalPerStackPerStepInStandingOrPumping(PlayerController.PlayerState state, bool delivers)
    {
        using var w = new VacuumWorld();
        var c = Station(w, "Bridge", new Vector3(4f, 0f, 4f));
        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        var blue = new Color(0.1f, 0.1f, 0.9f, 1f);
        var bridge = w.g.Build(() =>
        {
            return Bridge(c.gameObject, [new BridgePart { color = red, count = 2, type = 0 }]);
        });
        // Crystals of the same colour and type share a stack, so this makes one stack of 3 reds
        // and, with the line after it, one of a single blue.
        for (int i = 0; i < 3; i++) w.p.AddCrystalValue(red, 1f, 0);
        w.p.AddCrystalValue(blue, 1f, 0);
        // Set by hand just before the contact, as the state at that moment decides whether a
        // delivery starts.
        w.p.currentState = state;

        w.p.ContactLasts(c);
        if (!delivers)
        {
            Assert.Null(w.p.bridgeConstructing);
            Assert.Equal([3, 1], w.p.crystalValues.Select(v => v.count));
            return;
        }
        Assert.Same(bridge, w.p.bridge);
        Assert.Equal([2, 1], w.p.crystalValues.Select(v => v.count)); // the first step runs at once
        Assert.Equal(red, w.p.sellingParticles.startColor);
        // The lifetime is distance over speed, so a particle lasts just long enough to reach the
        // bridge.
        Assert.Equal(Vector3.Distance(w.p.transform.position, c.transform.position) / PlayerController.StreamSpeed, w.p.sellingParticles.startLifetime, 4);
        // The second step takes the second red, which meets the need of 2. One red stays in the
        // stack, and later steps must not touch it.
        w.Frames(1);
        Assert.Equal([1, 1], w.p.crystalValues.Select(v => v.count));
        Assert.Equal(2, bridge.currentCountCrystals);
        w.Frames(3);
        Assert.Equal([1, 1], w.p.crystalValues.Select(v => v.count)); // it asks for no more; blue was never taken
        // An answer of -1 means that no part wants this colour and type any more.
        Assert.Equal(-1, bridge.ExistCrystal(red, 0));
        Assert.Equal([1, 1], UI.instance.crystalPanels.Select(p => int.Parse(p.count.text)));

        w.p.ContactEnds(c);
        Assert.Null(w.p.bridge);
        // Leaving clears the bridge at once; the delivery is given two frames to notice and stop.
        w.Frames(2);
        Assert.False(w.p.bridgeConstructing is { isRunning: true });
    }

    /// <summary>
    /// Both parts want 5, so the bridge's needs never limit a step here and only the stacks do. The
    /// first step takes the single red, removes its emptied stack and stops there: had it gone on
    /// to green, the count would already be 1 instead of 2.
    /// </summary>
    [Fact]
    public void AStackThatRunsOutEndsTheStepsWalk()
    {
        using var w = new VacuumWorld();
        var c = Station(w, "Bridge");
        var red = Color.red;
        var bridge = w.g.Build(() =>
        {
            return Bridge(c.gameObject, [new BridgePart { color = red, count = 5 }, new BridgePart { color = Color.green, count = 5 }]);
        });
        w.p.AddCrystalValue(red, 1f, 0);
        w.p.AddCrystalValue(Color.green, 1f, 0);
        w.p.AddCrystalValue(Color.green, 1f, 0);
        w.p.ContactLasts(c);
        Assert.Equal([2], w.p.crystalValues.Select(v => v.count)); // red emptied and removed; green waits for the next step
        w.Frames(1);
        Assert.Equal([1], w.p.crystalValues.Select(v => v.count));
        Assert.Equal(2, bridge.currentCountCrystals);
    }

    [Fact]
    public void TheCharactersBodyAndSensingSphereCountAsOneContact()
    {
        using var w = new VacuumWorld();
        // Without a crystal to sell, the buyer's contact would open nothing.
        w.p.AddCrystalValue(Color.red, 1f, 0);
        var ui = UI.instance;
        // A buyer's stall trigger 3 wide: the sphere (1.1) reaches it from farther than the body (0.35) does.
        var buyer = Station(w, "Buyer", new Vector3(0f, 0.9f, 4f));
        ((BoxCollider)buyer).size = new Vector3(3f, 2f, 3f);
        // The stall spans 2.5 to 5.5 along Z. From 2.2 the body reaches 2.55 and the sphere 3.3,
        // so both overlap it.
        w.p.transform.position = new Vector3(0f, 0f, 2.2f); // both inside
        w.Frames(2);
        Assert.True(ui.sellCrystalsPanel.activeSelf);
        // From 1.7 the body reaches only 2.05 and is out, while the sphere still reaches 2.8. The
        // body's exit alone must not count as leaving.
        w.p.transform.position = new Vector3(0f, 0f, 1.7f); // only the sphere
        w.Frames(2);
        Assert.True(ui.sellCrystalsPanel.activeSelf);
        Assert.Same(buyer.transform, w.p.currentBuyer);
        // From -2 the sphere reaches -0.9, so the last overlap ends, and only now may the panel
        // close.
        w.p.transform.position = new Vector3(0f, 0f, -2f);
        w.Frames(2);
        Assert.False(ui.sellCrystalsPanel.activeSelf);
        Assert.Null(w.p.currentBuyer);
    }
}
