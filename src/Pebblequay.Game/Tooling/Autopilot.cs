namespace Pebblequay.Game.Tooling;

/// <summary>
/// Plays a map as a player would. It looks at the scene to decide where to go (slimes, pens, stations, its own
/// bottle and purse), and acts only through <see cref="AutopilotHands"/>: the joystick, standing still, and the
/// HUD's buttons. The loop: adopt the pet; pump wild slimes until the bottle is full; pour into an owned pen;
/// step out and back in for the pen's crystals; sell them; buy the gun and bottle upgrades and the next pen when
/// the purse allows. A goal that makes no headway is dropped for a while and the character walks round what
/// blocks it.
/// <para>Call <see cref="Frame"/> once per frame before the game frame.</para>
/// </summary>
public sealed partial class Autopilot
{
    public readonly AutopilotHands hands = new();
    private readonly System.Random rng;

    /// <summary>What it is doing now, for logs and tests.</summary>
    public string goal { get; private set; } = "";

    /// <summary>Seconds of game time it has run; detours, stuck checks and cool-downs count on it.</summary>
    private float clock;
    private PlayerController? lastPlayer;

    // Progress watch: the distance to the goal point must shrink now and then.
    private Vector3 watchedTarget;
    private float bestDistance = float.MaxValue;
    private float lastProgressAt;
    private float detourUntil;
    private Vector2 detour;
    private int stuckCount;

    private readonly Dictionary<object, float> avoidUntil = new();

    // Pen visits: after pouring, step out so that coming back hands over the crystals.
    private Ferm? leavingPen;
    private float standingSince = -1f;
    private Slime? pumping;
    private float pumpStartedAt;
    // The last time a part arrived in the bottle while pumping: a pull that brings nothing is broken off.
    private float lastPartAt;
    private int lastParts;
    // Walking off from a spot for a moment (a stuck pull): the gun lets go once nothing is in its reach.
    private Vector3 stepAwayFrom;
    private float stepAwayUntil = -1f;

    public Autopilot(int seed = 1) => rng = new System.Random(seed);

    public void Frame(Runtime runtime, float dt, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        clock += dt;
        if (!hands.tapping) Decide();
        hands.Apply(runtime, screenWidth, screenHeight);
    }

    private void ResetScene()
    {
        avoidUntil.Clear();
        leavingPen = null;
        pumping = null;
        FindWalkways();
        bestDistance = float.MaxValue;
        lastProgressAt = clock;
    }

    private PlayerController? player;
    private UI? ui;

    private void Decide()
    {
        player = Object.FindObjectOfType<PlayerController>();
        if (player != lastPlayer)
        {
            // A new scene: forget the old one's places.
            lastPlayer = player;
            ResetScene();
        }
        ui = UI.instance is { } u && Object.Exists(u) ? u : null;
        if (player is null || ui is null || !Object.Exists(player))
        {
            if (AnswerOutsideMaps()) return;
            goal = "waiting";
            hands.Release();
            return;
        }
        if (player.pouring)
        {
            goal = "pouring";
            hands.Release();
            return;
        }
        int crafted = Object.FindObjectsOfType<Bridge>().Count(b => b.complete);
        if (crafted != bridgesCrafted)
        {
            // A bridge just built is a way across from now on.
            bridgesCrafted = crafted;
            FindWalkways();
        }
        if (TryButtons()) return;

        var me = player.transform.position;
        int parts = (int)MathF.Round(player.slimeCount.value);
        bool bottleFull = parts >= player.capacity;
        var pens = Object.FindObjectsOfType<Ferm>();
        if (parts != lastParts)
        {
            lastParts = parts;
            lastPartAt = clock;
        }

        if (clock < stepAwayUntil)
        {
            goal = "stepping away from a stuck pull";
            var off = Flat(me - stepAwayFrom);
            var dir = off.LengthSquared() > 1e-4f ? Vector3.Normalize(off) : Vector3.UnitX;
            hands.Steer(new Vector2(dir.X, dir.Z));
            return;
        }

        // Step out of a pen just poured into, so the next visit collects its crystals.
        if (leavingPen is not null && Object.Exists(leavingPen))
        {
            var away = leavingPen.transform.position + Vector3.Normalize(Flat(me - leavingPen.transform.position) + new Vector3(0.01f, 0f, 0f)) * 7f;
            if (FlatDistance(me, leavingPen.transform.position) < 6.5f)
            {
                Go("leaving the pen", away, 0.5f);
                return;
            }
            leavingPen = null;
        }

        // A pull under way is seen through: the first part takes the longest, and walking off for crystals or a
        // sale would waste it.
        if (!bottleFull && pumping is not null && Object.Exists(pumping) && !pumping.removed && !Avoided(pumping)
            && player.currentState == PlayerController.PlayerState.SlimeCollect)
        {
            Pump(pumping);
            return;
        }

        if (player.currentPet is null && Object.FindObjectsOfType<PetAI>().FirstOrDefault(p => p.tag == "Pet" && !Avoided(p) && Reachable(p.transform.position)) is { } pet)
        {
            if (!Go("adopting " + pet.petName, pet.transform.position, 0.9f, pet)) WaitAt(pet);
            return;
        }

        var owned = pens.Where(p => p.purchased).ToList();
        if (parts > 0 && (bottleFull || NoSlimeToPump() || parts >= PlayerController.PartsPerPour && MeadowBare(me)) && PourPen(owned, me) is { } pourPen)
        {
            // Walk up to the fence; the drop button comes up in the pen's reach.
            if (!Go("pouring into pen " + pourPen.fermId, PenApproach(pourPen, me), 0.6f, pourPen))
            {
                // The pour button comes up when the character steps into the pen's reach; if it was already there
                // (or has just poured), step out and in again.
                if (!ui!.slimeDropPanel.activeInHierarchy && waitingAt == pourPen && clock - waitingSince > 1.5f)
                {
                    leavingPen = pourPen;
                    waitingAt = null;
                    return;
                }
                WaitAt(pourPen);
            }
            return;
        }

        // The guard, once the gun holds it: its door is the way to the boat.
        if (!bottleFull && Object.FindObjectsOfType<SlimeDoor>().FirstOrDefault(d => d.door.activeSelf && Object.Exists(d.slimeParent) && !d.slimeParent.removed
                && d.slimeParent.gameObject.activeInHierarchy && player.speedPumping >= d.slimeParent.levelPumping && Reachable(d.slimeParent.transform.position)
                && !Avoided(d.slimeParent)) is { } door)
        {
            Pump(door.slimeParent);
            return;
        }

        // The map done: on to the next by boat (but once the journey has ended, not into the closing comic again).
        if (MapDone() && !SailsIntoTheEndAgain() && StationZone("Boat") is { } boat && Reachable(boat.position) && !Avoided(boat))
        {
            if (!Go("sailing on", boat.position, 0.9f, boat)) WaitAt(boat);
            return;
        }

        // Crystals a bridge still needs go to it before any sale.
        if (BridgeWanting() is { } bridge)
        {
            if (!Go("building bridge " + bridge.id, bridge.transform.position, 0.8f, bridge)) WaitAt(bridge);
            return;
        }

        // A pen the purse covers comes first: on the long walk to it crystals keep arriving, and each sale on the
        // way would turn it back.
        var buy = NextPurchase(pens);
        if (buy is { pen: true } && !Avoided(buy.Value.where))
        {
            if (!Go(buy.Value.what, buy.Value.where.position, 0.9f, buy.Value.where)) WaitAt(buy.Value.where);
            return;
        }

        if (player.crystalValues.Count > 0 && player.sellingSequence is not { isRunning: true } && WorthSelling(buy)
            && StationZone("Buyer") is { } buyer && !Avoided(buyer))
        {
            if (!Go("selling", buyer.position, 1.2f, buyer)) WaitAt(buyer);
            return;
        }

        if (buy is { } b && !Avoided(b.where))
        {
            if (!Go(b.what, b.where.position, 0.9f, b.where)) WaitAt(b.where);
            return;
        }

        // Crystals piling up in an owned pen: walk in to have them sent over.
        if (owned.Where(p => p.crystals.Count >= RipeCrystals && !Avoided(p) && FlatDistance(me, p.transform.position) < SameIsland).OrderBy(p => FlatDistance(me, p.transform.position)).FirstOrDefault() is { } ripe)
        {
            if (Go("collecting crystals at pen " + ripe.fermId, PenApproach(ripe, me), 0.6f, ripe)) return;
            leavingPen = ripe;
            return;
        }

        // A lore table not read yet, on an island the character can reach.
        if (parts < player.capacity / 2 && Object.FindObjectsOfType<HistoryTable>().FirstOrDefault(t => t.particle.activeSelf && Reachable(t.transform.position) && !Avoided(t)) is { } table)
        {
            if (!Go("reading lore table " + table.id, table.transform.position, 0.9f, table)) WaitAt(table);
            return;
        }

        var meadow = BestMeadow(me);
        if (!bottleFull && PumpTarget(me, meadow) is { } slime)
        {
            Pump(slime);
            return;
        }
        if (!bottleFull && meadow is not null)
        {
            Go("looking for slimes", meadow.transform.position, 1.5f, meadow);
            return;
        }
        // Nothing to pump or nowhere to pour: sell what is carried, and keep the pens' crystals coming in for the
        // next purchase.
        if (player.crystalValues.Count > 0 && player.sellingSequence is not { isRunning: true }
            && StationZone("Buyer") is { } idleBuyer && !Avoided(idleBuyer))
        {
            if (!Go("selling", idleBuyer.position, 1.2f, idleBuyer)) WaitAt(idleBuyer);
            return;
        }
        if (owned.Where(p => p.crystals.Count > 0 && !Avoided(p)).OrderByDescending(p => p.crystals.Count).FirstOrDefault() is { } lying)
        {
            if (Go("collecting crystals at pen " + lying.fermId, PenApproach(lying, me), 0.6f, lying)) return;
            leavingPen = lying;
            return;
        }
        if (owned.Where(p => !Avoided(p)).OrderByDescending(p => p.Worth()).FirstOrDefault() is { } richest)
        {
            if (!Go("waiting for crystals at pen " + richest.fermId, PenApproach(richest, me), 0.6f, richest)) hands.Release();
            return;
        }
        goal = $"idle (bottle {parts}/{player.capacity}, meadows {Object.FindObjectsOfType<Generator>().Count(g => !Avoided(g))} free, pens {owned.Count(p => !Avoided(p) && !p.IsFull())} free: {string.Join(" ", owned.Select(p => $"{p.fermId}={p.Worth()}/{p.slimesInside.Sum(s => s.slimeInside)}{(Avoided(p) ? "x" : "")}"))})";
        hands.Release();
    }

    /// <summary>
    /// Where to pour: the owned pen that is not full with the least worth in it, so that every pen bought is
    /// stocked and producing (a new pen before topping up the others); the nearer one on a tie.
    /// </summary>
    private Ferm? PourPen(List<Ferm> owned, Vector3 me)
        => owned.Where(p => !p.IsFull() && !Avoided(p))
            .OrderBy(p => FlatDistance(me, p.transform.position) + p.Worth() * 0.5f)
            .FirstOrDefault();

    /// <summary>Taps what the open panels offer when it serves the plan.</summary>
    private bool TryButtons()
    {
        var p = player!;
        var u = ui!;
        Button? Find(string name) => Object.FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && AutopilotHands.CanTap(b));

        if (u.takePetPanel.activeInHierarchy && p.currentPet is null && Find("TakePetButton") is { } take) return Tap(take, "adopting the pet");
        if (u.slimeDropPanel.activeInHierarchy && p.slimeCount.value > 0 && !p.slimeDropping && Find("SlimeDropPanel") is { } drop)
        {
            leavingPen = NearestPen();
            return Tap(drop, "pouring");
        }
        if (u.sellCrystalsPanel.activeInHierarchy && p.crystalValues.Count > 0 && Find("SellButton") is { } sell) return Tap(sell, "selling");
        if (u.modernizePanel.activeInHierarchy)
        {
            float bottleCost = BottleCost();
            bool gunFirst = p.costModernizeGun <= bottleCost;
            if (gunFirst && p.money >= p.costModernizeGun && Find("GunButton") is { } gun) return Tap(gun, "buying a gun upgrade");
            if (p.money >= bottleCost && Find("BottleButton") is { } bottle) return Tap(bottle, "buying a bottle upgrade");
            if (p.money >= p.costModernizeGun && Find("GunButton") is { } gun2) return Tap(gun2, "buying a gun upgrade");
        }
        // The lore panel is put away by moving it off the screen.
        if (u.historyPanel.activeInHierarchy && u.historyPanel.transform.localPosition.Y < 1000f && Find("CloseHistoryButton") is { } close) return Tap(close, "closing the lore page");
        if (u.readHistoryTable.activeInHierarchy && p.historyTable is { } t && t.particle.activeSelf && Find("ReadHistoryButton") is { } read)
            return Tap(read, "reading lore table " + t.id);
        if (u.islandImprovePanel.activeInHierarchy && p.currentBuilder is { } builder && !builder.AllPurchased() && p.money >= builder.cost
            && Find("IslandImproveButton") is { } improve)
            return Tap(improve, "buying island level " + (builder.currentLevel + 1));
        if (u.nextStagePanel.activeInHierarchy && MapDone() && !SailsIntoTheEndAgain() && Find("NextStageButton") is { } sail) return Tap(sail, "sailing on");
        if (u.buyFermPanel.activeInHierarchy && p.fermController is { } pen && !pen.purchased && p.money >= pen.costFerm && Find("BuyFermButton") is { } buyPen)
            return Tap(buyPen, "buying pen " + pen.fermId);
        return false;
    }

    private bool Tap(Button b, string what)
    {
        goal = what;
        hands.Tap(b);
        return true;
    }

    private Ferm? NearestPen()
    {
        var me = player!.transform.position;
        return Object.FindObjectsOfType<Ferm>().OrderBy(f => FlatDistance(me, f.transform.position)).FirstOrDefault();
    }

    /// <summary>
    /// A bottle bigger than this is no use while pens are still for sale: the meadows never hold more at once,
    /// and a bottle that takes long to fill is poured seldom.
    /// </summary>
    private const int BottleWanted = 30;

    /// <summary>The bottle upgrade's price as the plan sees it: out of the question once the bottle is big enough, until every pen is owned.</summary>
    private float BottleCost()
    {
        var p = player!;
        bool pensForSale = Object.FindObjectsOfType<Ferm>().Any(f => !f.purchased);
        return p.capacity >= BottleWanted && pensForSale ? float.PositiveInfinity : p.costModernizeCapacity;
    }

    /// <summary>Crystals lying in a pen before a visit just for them is worth the walk.</summary>
    private const int RipeCrystals = 5;

    /// <summary>A pen this near is on the character's island; one further off is visited when there is nothing else to do.</summary>
    private const float SameIsland = 25f;

    /// <summary>Carried crystals worth this much are taken to the buyer even with no purchase in sight.</summary>
    private const float SellAt = 25f;

    /// <summary>
    /// Whether to walk to the buyer now: the carried crystals are worth a fair sum, or selling them pays for the
    /// next thing to buy. A few crystals wait for the next sale, so that pumping is not broken off for each.
    /// </summary>
    private bool WorthSelling((string what, Transform where, bool pen)? buy)
    {
        if (buy is not null) return true;
        var p = player!;
        float carried = 0f;
        foreach (var c in p.crystalValues) carried += c.costCrystal * c.count;
        if (carried >= SellAt) return true;
        float next = MathF.Min(p.costModernizeGun, p.costModernizeCapacity);
        if (Object.FindObjectsOfType<Ferm>().Where(f => !f.purchased).OrderBy(f => f.costFerm).FirstOrDefault() is { } pen)
            next = MathF.Min(next, pen.costFerm);
        return p.money < next && p.money + carried >= next;
    }

    /// <summary>The purchase to walk to: the cheaper of gun and bottle when affordable (the gun first on a tie), else the next pen.</summary>
    private (string what, Transform where, bool pen)? NextPurchase(List<Ferm> pens)
    {
        var p = player!;
        float cheapest = MathF.Min(p.costModernizeGun, BottleCost());
        var forSale = pens.Where(f => !f.purchased && f.fermControllerTransform is not null).OrderBy(f => f.costFerm).FirstOrDefault();
        // Save up for the next pen once the upgrades cost more than half of it, or once the owned pens have no room
        // for another bottle: a bigger bottle or a faster gun is no use with nowhere to pour.
        var owned = pens.Where(f => f.purchased).ToList();
        int room = owned.Sum(f => Math.Max(0, Ferm.FullWorth - f.Worth()));
        bool noRoom = owned.Count > 0 && room < Math.Max(1, p.capacity / 5);
        bool savingForPen = forSale is not null && (cheapest > forSale.costFerm * 0.5f || noRoom);
        if (!savingForPen && p.money >= cheapest && StationZone("Mechanic") is { } mech) return ("going to the mechanic", mech, false);
        if (forSale is not null && p.money >= forSale.costFerm) return ("going to buy pen " + forSale.fermId, forSale.fermControllerTransform!, true);
        if (savingForPen && p.money >= cheapest && p.money - cheapest >= forSale!.costFerm && StationZone("Mechanic") is { } mech2) return ("going to the mechanic", mech2, false);
        // Island improvements with what is spare: once the pens are bought, or when a pen is paid for as well.
        float reserve = forSale?.costFerm ?? 0f;
        if (Object.FindObjectsOfType<Builder>().Where(b => !b.AllPurchased() && p.money - b.cost >= reserve && Reachable(b.transform.position) && !Avoided(b.transform))
            .OrderBy(b => b.cost).FirstOrDefault() is { } builder)
            return ("going to improve island " + builder.islandId, builder.transform, false);
        return null;
    }

    /// <summary>
    /// Standing in the chosen meadow with nothing there to pull: its slimes are pumped out and the next ones have
    /// not grown yet. What the bottle holds goes to a pen meanwhile, rather than waiting for a full bottle.
    /// </summary>
    private bool MeadowBare(Vector3 me)
    {
        var meadow = BestMeadow(me);
        if (meadow is null) return true;
        if (FlatDistance(me, meadow.transform.position) > 6f) return false;
        if (PumpTarget(me, meadow) is not null) return false;
        foreach (var s in meadow.slimes)
            if (Object.Exists(s) && !s.removed && s.currentFerm is null && s.gameObject.activeInHierarchy && !Avoided(s)
                && !(s.stronglyPump && s.levelPumping > player!.speedPumping)) return false;
        return true;
    }

    private bool NoSlimeToPump()
    {
        var me = player!.transform.position;
        var meadow = BestMeadow(me);
        return PumpTarget(me, meadow) is null && meadow is null;
    }

    /// <summary>The nearest awake wild slime the gun can pull, of the chosen meadow or right beside the character.</summary>
    private Slime? PumpTarget(Vector3 me, Generator? meadow)
    {
        Slime? best = null;
        float bestD = 12f;
        foreach (var s in Object.FindObjectsOfType<Slime>())
        {
            if (s.removed || s.currentFerm is not null || !s.gameObject.activeInHierarchy || s.tag == "SlimeInside") continue;
            if (s.stronglyPump && s.levelPumping > player!.speedPumping) continue;
            if (Avoided(s)) continue;
            float d = FlatDistance(me, s.transform.position);
            // The tutorial's slime by the home spot comes first, as the tip says, wherever the meadow is.
            if (s.GetComponent<SlimeTutorial>() is not null)
            {
                if (d < 20f) return s;
                continue;
            }
            // Strays outside the meadow count only close by; the one already chosen keeps counting a little
            // further, or walking to it and back to the meadow would take turns frame by frame.
            if (meadow is not null && s.transform.parent != meadow.slimeZone && d > (pumping == s ? 7f : 4f)) continue;
            if (pumping == s) d -= 3f; // keep at the one being pumped
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>
    /// Where to pump: the meadow whose crystals pay best for the walk. A far meadow is worth the trip only once the
    /// gun pulls its slimes faster than they hold on (pump level above theirs).
    /// </summary>
    private Generator? BestMeadow(Vector3 me)
    {
        Generator? best = null;
        float bestScore = 0f;
        foreach (var g in Object.FindObjectsOfType<Generator>())
        {
            if (Avoided(g) || !g.slimes.Any(s => Object.Exists(s) && !s.removed)) continue;
            float d = FlatDistance(me, g.transform.position);
            if (d > 20f && player!.speedPumping <= g.startLevelPumping) continue;
            float score = MathF.Max(0.1f, g.startCrystalCost) / (1f + d / 40f);
            if (score > bestScore) { bestScore = score; best = g; }
        }
        return best;
    }

    /// <summary>Walks up to the slime and stands still beside it while the gun works.</summary>
    private void Pump(Slime slime)
    {
        var me = player!.transform.position;
        if (pumping != slime)
        {
            pumping = slime;
            pumpStartedAt = clock;
            standingSince = -1f;
        }
        float d = FlatDistance(me, slime.transform.position);
        bool collecting = player.currentState == PlayerController.PlayerState.SlimeCollect;
        if (collecting || d < 0.9f)
        {
            goal = $"pumping {slime.name} ({slime.removedParts} parts out, bottle {(int)MathF.Round(player.slimeCount.value)}/{player.capacity}, {(collecting ? "pulling" : "standing")})";
            hands.Release();
            if (standingSince < 0f) standingSince = clock;
            // Standing beside it for long without a pull: step in closer, then give up on it.
            if (!collecting && clock - standingSince > 3f) { Go("closing in on a slime", slime.transform.position, 0.2f, slime); standingSince = -1f; }
            // Pulling for long with no part arriving: let this one be and walk off, so the gun lets go of it.
            if (collecting && clock - MathF.Max(lastPartAt, pumpStartedAt) > 8f)
            {
                Avoid(slime, 30f);
                pumping = null;
                stepAwayFrom = slime.transform.position;
                stepAwayUntil = clock + 1.5f;
                return;
            }
            if (clock - pumpStartedAt > 40f) { Avoid(slime, 30f); pumping = null; }
            return;
        }
        standingSince = -1f;
        Go("walking to a slime", slime.transform.position, 0.8f, slime);
        if (clock - pumpStartedAt > 30f) { Avoid(slime, 30f); pumping = null; }
    }

    /// <summary>The point just outside the pen's fence on the side nearest the character, inside the pen's trigger.</summary>
    private static Vector3 PenApproach(Ferm pen, Vector3 me)
    {
        var c = pen.transform.position;
        var d = Flat(me - c);
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitX;
        d = Vector3.Normalize(d);
        // Along the nearer axis, so the point lies square to a fence side, half a step inside the pen's reach.
        var side = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Sign(d.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(d.Z));
        float reach = 3f;
        foreach (var box in pen.gameObject.GetComponents<BoxCollider>())
            if (box.isTrigger) reach = MathF.Min(box.size.X, box.size.Z) * 0.5f - 0.5f;
        return c + side * reach;
    }

    private static Transform? StationZone(string tag)
        => Object.FindObjectsOfType<Collider>().FirstOrDefault(c => c.isTrigger && c.gameObject.tag == tag && c.gameObject.activeInHierarchy)?.transform;

    /// <summary>
    /// Standing at a place whose panel should come up. If nothing the plan wants happens there within a few
    /// seconds, the place is put aside for a minute, so the rest of the loop goes on.
    /// </summary>
    private void WaitAt(object place)
    {
        hands.Release();
        // A wait counts only while it goes on frame after frame; any other step in between starts it afresh.
        if (waitingAt != place || clock - lastWaitAt > 0.25f)
        {
            waitingAt = place;
            waitingSince = clock;
        }
        lastWaitAt = clock;
        if (clock - waitingSince > 4f)
        {
            Avoid(place, 60f);
            waitingAt = null;
        }
    }

    private object? waitingAt;
    private float waitingSince, lastWaitAt;

    private bool Avoided(object o) => avoidUntil.TryGetValue(o, out var t) && t > clock;

    private void Avoid(object o, float seconds) => avoidUntil[o] = clock + seconds;

    /// <summary>
    /// Steers toward <paramref name="target"/> until within <paramref name="near"/> (flat distance); true while still
    /// walking. The way between islands goes over the walkway. No headway for a while starts a detour, and a goal
    /// that keeps failing is put aside.
    /// </summary>
    private bool Go(string what, Vector3 target, float near, object? key = null)
    {
        goal = what;
        var me = player!.transform.position;
        if (FlatDistance(me, target) <= near)
        {
            hands.Release();
            return false;
        }
        var waypoint = Route(walkways, me, target);
        if (FlatDistance(watchedTarget, target) > 0.5f)
        {
            watchedTarget = target;
            bestDistance = float.MaxValue;
            lastProgressAt = clock;
            stuckCount = 0;
        }
        float dist = FlatDistance(me, target);
        if (dist < bestDistance - 0.3f)
        {
            bestDistance = dist;
            lastProgressAt = clock;
        }
        if (clock < detourUntil)
        {
            hands.Steer(detour);
            return true;
        }
        if (clock - lastProgressAt > 2.5f)
        {
            stuckCount++;
            lastProgressAt = clock;
            if (stuckCount > 4 && key is not null)
            {
                Avoid(key, 45f);
                stuckCount = 0;
                hands.Release();
                return true;
            }
            // Sideways past whatever is in the way, then on again.
            var toward = Vector2.Normalize(new Vector2(waypoint.X - me.X, waypoint.Z - me.Z));
            float side = rng.Next(2) == 0 ? 1f : -1f;
            detour = Vector2.Normalize(new Vector2(-toward.Y, toward.X) * side - toward * 0.3f);
            detourUntil = clock + 0.8f + (float)rng.NextDouble() * 0.8f;
            hands.Steer(detour);
            return true;
        }
        var dir = new Vector2(waypoint.X - me.X, waypoint.Z - me.Z);
        float len = dir.Length();
        // Slow down for the last steps so the character stops where it should.
        float speed = FlatDistance(me, target) < 2f ? 0.6f : 1f;
        hands.Steer(len > 1e-4f ? dir / len * speed : Vector2.Zero);
        return true;
    }

    /// <summary>The next point on the way: straight, or over a walkway when the target lies across one.</summary>
    private static Vector3 Route(List<(Vector3 a, Vector3 b, float width)> walkways, Vector3 me, Vector3 target)
    {
        foreach (var w in walkways)
        {
            var (a, b, width) = w;
            // Which end each point is nearer tells its island; across the walkway means through both ends.
            bool meAtA = FlatDistance(me, a) < FlatDistance(me, b);
            bool targetAtA = FlatDistance(target, a) < FlatDistance(target, b);
            if (meAtA == targetAtA) continue;
            var near = meAtA ? a : b;
            var far = meAtA ? b : a;
            // In line with the walkway (on it, or in front of its near end): straight across to the far end;
            // otherwise first to the spot in front of the near end.
            if (InLine(me, near, far, width * 0.5f - 0.3f)) return far + (far - near) * 0.15f;
            return near - (far - near) * 0.12f;
        }
        return target;
    }

    /// <summary>
    /// Whether <paramref name="p"/> lies on the strip from a little before <paramref name="near"/> to
    /// <paramref name="far"/>, within <paramref name="halfWidth"/> of its middle line.
    /// </summary>
    private static bool InLine(Vector3 p, Vector3 near, Vector3 far, float halfWidth)
    {
        var ab = Flat(far - near);
        float t = Vector3.Dot(Flat(p - near), ab) / ab.LengthSquared();
        if (t < -0.25f || t > 1.05f) return false;
        var closest = near + ab * t;
        return FlatDistance(p, closest) < MathF.Max(0.3f, halfWidth);
    }

    private readonly List<(Vector3 a, Vector3 b, float width)> walkways = new();
    private int bridgesCrafted = -1;

    /// <summary>Whether this map's boat leads to the closing comic of a journey already finished: then it plays on.</summary>
    private static bool SailsIntoTheEndAgain() =>
        Prefs.HasKey("EndComicsShowed") && Object.FindObjectOfType<LevelManager>() is { } lm
        && GameScenes.Find(lm.nextMapName)?.kind == GameScenes.Kind.Comic;

    /// <summary>
    /// Whether the map has been played through: every bridge built, every guard's door open, every pen bought and
    /// every island improved at least once.
    /// </summary>
    private static bool MapDone() =>
        Object.FindObjectsOfType<Bridge>().All(b => b.complete)
        && Object.FindObjectsOfType<SlimeDoor>().All(d => !d.door.activeSelf)
        && Object.FindObjectsOfType<Ferm>().All(f => f.purchased)
        && Object.FindObjectsOfType<Builder>().All(b => b.currentLevel >= 1);

    /// <summary>
    /// The reachable unbuilt bridge that needs one of the carried crystals, if any. Medium and large crystals of the
    /// right colour are few and go at once; small ones, which every pen drops, wait while a pen that can be reached
    /// is still for sale, and are sold for it meanwhile.
    /// </summary>
    private Bridge? BridgeWanting()
    {
        bool pensForSale = Object.FindObjectsOfType<Ferm>().Any(f => !f.purchased && Reachable(f.transform.position));
        foreach (var b in Object.FindObjectsOfType<Bridge>())
        {
            if (b.complete || Avoided(b) || !Reachable(b.transform.position)) continue;
            foreach (var c in player!.crystalValues)
                if (c.count > 0 && (c.typeCrystal > 0 || !pensForSale) && b.ExistCrystal(c.colorCrystal, c.typeCrystal) != -1) return b;
        }
        return null;
    }

    /// <summary>False for a point beyond a bridge not built yet: its barrier bars the way.</summary>
    private static bool Reachable(Vector3 p)
    {
        foreach (var b in Object.FindObjectsOfType<Bridge>())
        {
            if (b.complete || BridgeEnds(b) is not { } ends) continue;
            if (FlatDistance(p, ends.far) < FlatDistance(p, ends.near) && FlatDistance(p, ends.far) < 25f) return false;
        }
        return true;
    }

    /// <summary>A bridge's deck ends: the near one by its foot, and the far one.</summary>
    private static (Vector3 near, Vector3 far)? BridgeEnds(Bridge b)
    {
        var deck = Object.FindObjectsOfType<BoxCollider>().FirstOrDefault(c => c.gameObject.name == "BridgeDeck" + NumberText.Format(b.id));
        if (deck is null) return null;
        float half = deck.size.Z * 0.5f;
        var a = deck.transform.TransformPoint(new Vector3(0f, 0f, -half));
        var z = deck.transform.TransformPoint(new Vector3(0f, 0f, half));
        return FlatDistance(a, b.transform.position) < FlatDistance(z, b.transform.position) ? (a, z) : (z, a);
    }

    private void FindWalkways()
    {
        walkways.Clear();
        foreach (var c in Object.FindObjectsOfType<BoxCollider>())
        {
            // Walkways, and the decks of bridges already built.
            bool deck = c.gameObject.name.StartsWith("BridgeDeck", StringComparison.Ordinal)
                && Object.FindObjectsOfType<Bridge>().Any(b => b.complete && c.gameObject.name == "BridgeDeck" + NumberText.Format(b.id));
            if (c.gameObject.name != "Walkway" && !deck) continue;
            var t = c.transform;
            float half = c.size.Z * 0.5f;
            walkways.Add((t.TransformPoint(new Vector3(0f, 0f, -half)), t.TransformPoint(new Vector3(0f, 0f, half)), c.size.X));
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
