using static Pebblequay.Game.Tooling.AutopilotTuning;

namespace Pebblequay.Game.Tooling;

/// <summary>
/// Plays a map as a player would. It looks at the scene to decide where to go (slimes, pens, stations, its own
/// bottle and purse), and acts only through <see cref="AutopilotHands"/>: the joystick, standing still, and the
/// HUD's buttons. The loop: adopt the pet; pump wild slimes until the bottle is full; pour into an owned pen;
/// step out and back in for the pen's crystals; sell them; buy the gun and bottle upgrades and the next pen when
/// the purse allows. A goal that makes no headway is dropped for a while and the character walks round what
/// blocks it.
/// <para>
/// What to do is an ordered list of named goals: each frame the first whose condition holds acts. The open
/// panels' buttons come first (<see cref="panelGoals"/>), then what to do on the map (<see cref="mapGoals"/>).
/// Distances and times are the named values of <see cref="AutopilotTuning"/>.
/// </para>
/// <para>Call <see cref="Frame"/> once per frame before the game frame.</para>
/// </summary>
public sealed partial class Autopilot
{
    public readonly AutopilotHands hands = new();
    private readonly System.Random rng;

    /// <summary>What it is doing now, in words with the thing it does it to, for logs and tests.</summary>
    public string goal { get; private set; } = "";

    /// <summary>The name of the goal of the list that acted last (empty outside the maps).</summary>
    public string goalName { get; private set; } = "";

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

    private PlayerController? player;
    private UI? ui;
    private HudWidgets? hud;

    // What this frame's goals look at, taken once before the map goals are walked.
    private Vector3 me;
    private int parts;
    private bool bottleFull;
    private List<Ferm> pens = [];
    private List<Ferm> owned = [];
    private Purchase? buy;
    private bool buyKnown;
    private Generator? meadow;
    private bool meadowKnown;

    /// <summary>Something to walk to and buy: what it is (for <see cref="goal"/>), where its station stands, and whether it is a pen.</summary>
    private sealed record Purchase(string what, Transform where, bool pen);

    /// <summary>
    /// One thing the autopilot may do. <see cref="TryAct"/> checks its condition and, when it holds, acts and
    /// answers true; the walk over the list stops there.
    /// </summary>
    private sealed class Goal
    {
        public readonly string name;
        private readonly Func<bool> tryAct;

        private Goal(string name, Func<bool> tryAct)
        {
            this.name = name;
            this.tryAct = tryAct;
        }

        public bool TryAct() => tryAct();

        /// <summary>Acts when <paramref name="holds"/> is true.</summary>
        public static Goal When(string name, Func<bool> holds, Action act) => new(name, () =>
        {
            if (!holds()) return false;
            act();
            return true;
        });

        /// <summary>Acts on what <paramref name="find"/> finds; holds when it finds something.</summary>
        public static Goal For<T>(string name, Func<T?> find, Action<T> act) where T : class => new(name, () =>
        {
            if (find() is not { } target) return false;
            act(target);
            return true;
        });
    }

    private readonly Goal[] panelGoals;
    private readonly Goal[] mapGoals;

    public Autopilot(int seed = 1)
    {
        rng = new System.Random(seed);
        panelGoals = PanelGoals();
        mapGoals = MapGoals();
    }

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

    private void Decide()
    {
        player = Object.FindObjectOfType<PlayerController>();
        if (player != lastPlayer)
        {
            // A new scene: forget the old one's places.
            lastPlayer = player;
            hud = null;
            ResetScene();
        }
        ui = UI.instance is { } u && Object.Exists(u) ? u : null;
        if (ui is not null && (hud is null || !Object.Exists(hud))) hud = Object.FindObjectOfType<HudWidgets>();
        goalName = "";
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
        if (Walk(panelGoals)) return;

        me = player.transform.position;
        parts = (int)MathF.Round(player.slimeCount.value);
        bottleFull = parts >= player.capacity;
        pens = Object.FindObjectsOfType<Ferm>();
        owned = pens.Where(p => p.purchased).ToList();
        buyKnown = meadowKnown = false;
        if (parts != lastParts)
        {
            lastParts = parts;
            lastPartAt = clock;
        }
        Walk(mapGoals);
    }

    private bool Walk(Goal[] goals)
    {
        foreach (var g in goals)
        {
            if (!g.TryAct()) continue;
            goalName = g.name;
            return true;
        }
        return false;
    }

    /// <summary>This frame's next purchase (<see cref="NextPurchase"/>), worked out when a goal first asks.</summary>
    private Purchase? Buy()
    {
        if (!buyKnown) (buy, buyKnown) = (NextPurchase(), true);
        return buy;
    }

    /// <summary>This frame's meadow to pump in (<see cref="BestMeadow"/>), worked out when a goal first asks.</summary>
    private Generator? Meadow()
    {
        if (!meadowKnown) (meadow, meadowKnown) = (BestMeadow(me), true);
        return meadow;
    }

    /// <summary>
    /// What to do on the map, in order. A pull under way and a pen just poured into come before anything else;
    /// then the pet, pouring a full bottle, the guard, the boat once the map is done, bridges, pens and upgrades,
    /// crystals, lore, and pumping; with nothing else to do it sells and keeps the pens' crystals coming.
    /// </summary>
    private Goal[] MapGoals() =>
    [
        Goal.When("step away from a stuck pull", () => clock < stepAwayUntil, () =>
        {
            goal = "stepping away from a stuck pull";
            var off = Flat(me - stepAwayFrom);
            var dir = off.LengthSquared() > 1e-4f ? Vector3.Normalize(off) : Vector3.UnitX;
            hands.Steer(new Vector2(dir.X, dir.Z));
        }),

        // Step out of a pen just poured into, so the next visit collects its crystals.
        Goal.For("leave the pen", () =>
        {
            if (leavingPen is null || !Object.Exists(leavingPen)) return null;
            if (FlatDistance(me, leavingPen.transform.position) < PenLeaveDistance) return leavingPen;
            leavingPen = null;
            return null;
        }, pen =>
        {
            var away = pen.transform.position + Vector3.Normalize(Flat(me - pen.transform.position) + new Vector3(0.01f, 0f, 0f)) * PenLeaveStep;
            Go("leaving the pen", away, PenLeaveNear);
        }),

        // A pull under way is seen through: the first part takes the longest, and walking off for crystals or a
        // sale would waste it.
        Goal.For("see the pull through", () => !bottleFull && pumping is not null && Object.Exists(pumping) && !pumping.removed && !Avoided(pumping)
            && player!.currentState == PlayerController.PlayerState.SlimeCollect ? pumping : null, Pump),

        Goal.For("adopt the pet", () => player!.currentPet is null
            ? Object.FindObjectsOfType<PetAI>().FirstOrDefault(p => p.tag == "Pet" && !Avoided(p) && Reachable(p.transform.position)) : null,
            pet => GoAndWait("adopting " + pet.petName, pet.transform.position, PetNear, pet)),

        Goal.For("pour", () => parts > 0 && (bottleFull || NoSlimeToPump() || parts >= PlayerController.PartsPerPour && MeadowBare()) ? PourPen() : null, pen =>
        {
            // Walk up to the fence; the drop button comes up in the pen's reach.
            if (Go("pouring into pen " + pen.fermId, PenApproach(pen, me), FenceNear, pen)) return;
            // The pour button comes up when the character steps into the pen's reach; if it was already there
            // (or has just poured), step out and in again.
            if (!ui!.slimeDropPanel.activeInHierarchy && waitingAt == pen && clock - waitingSince > PourButtonWait)
            {
                leavingPen = pen;
                waitingAt = null;
                return;
            }
            WaitAt(pen);
        }),

        // The guard, once the gun holds it: its door is the way to the boat.
        Goal.For("open the guard's door", () => bottleFull ? null : Object.FindObjectsOfType<SlimeDoor>().FirstOrDefault(d => d.door.activeSelf
                && Object.Exists(d.slimeParent) && !d.slimeParent.removed && d.slimeParent.gameObject.activeInHierarchy
                && player!.speedPumping >= d.slimeParent.levelPumping && Reachable(d.slimeParent.transform.position) && !Avoided(d.slimeParent)),
            door => Pump(door.slimeParent)),

        // The map done: on to the next by boat (but once the journey has ended, not into the closing comic again).
        Goal.For("sail on", () => MapDone() && !SailsIntoTheEndAgain() && StationZone("Boat") is { } boat && Reachable(boat.position) && !Avoided(boat) ? boat : null,
            boat => GoAndWait("sailing on", boat.position, StationNear, boat)),

        // Crystals a bridge still needs go to it before any sale.
        Goal.For("build a bridge", BridgeWanting, bridge => GoAndWait("building bridge " + bridge.id, bridge.transform.position, BridgeNear, bridge)),

        // A pen the purse covers comes first: on the long walk to it crystals keep arriving, and each sale on the
        // way would turn it back.
        Goal.For("buy a pen", () => Buy() is { pen: true } b && !Avoided(b.where) ? b : null, b => GoAndWait(b.what, b.where.position, StationNear, b.where)),

        Goal.For("sell for a purchase", () => player!.crystalValues.Count > 0 && player.sellingSequence is not { isRunning: true } && WorthSelling()
            && StationZone("Buyer") is { } buyer && !Avoided(buyer) ? buyer : null, buyer => GoAndWait("selling", buyer.position, BuyerNear, buyer)),

        Goal.For("buy", () => Buy() is { } b && !Avoided(b.where) ? b : null, b => GoAndWait(b.what, b.where.position, StationNear, b.where)),

        // Crystals piling up in an owned pen: walk in to have them sent over.
        Goal.For("collect ripe crystals", () => owned.Where(p => p.crystals.Count >= RipeCrystals && !Avoided(p) && FlatDistance(me, p.transform.position) < SameIsland)
            .OrderBy(p => FlatDistance(me, p.transform.position)).FirstOrDefault(), CollectAt),

        // A lore table not read yet, on an island the character can reach.
        Goal.For("read a lore table", () => parts < player!.capacity / 2
            ? Object.FindObjectsOfType<HistoryTable>().FirstOrDefault(t => t.particle.activeSelf && Reachable(t.transform.position) && !Avoided(t)) : null,
            table => GoAndWait("reading lore table " + table.id, table.transform.position, StationNear, table)),

        Goal.For("pump", () => bottleFull ? null : PumpTarget(Meadow()), Pump),

        Goal.For("look for slimes", () => bottleFull ? null : Meadow(), m => Go("looking for slimes", m.transform.position, MeadowNear, m)),

        // Nothing to pump or nowhere to pour: sell what is carried, and keep the pens' crystals coming in for the
        // next purchase.
        Goal.For("sell what is carried", () => player!.crystalValues.Count > 0 && player.sellingSequence is not { isRunning: true }
            && StationZone("Buyer") is { } buyer && !Avoided(buyer) ? buyer : null, buyer => GoAndWait("selling", buyer.position, BuyerNear, buyer)),

        Goal.For("collect crystals", () => owned.Where(p => p.crystals.Count > 0 && !Avoided(p)).OrderByDescending(p => p.crystals.Count).FirstOrDefault(), CollectAt),

        Goal.For("wait for crystals", () => owned.Where(p => !Avoided(p)).OrderByDescending(p => p.Worth()).FirstOrDefault(), pen =>
        {
            if (!Go("waiting for crystals at pen " + pen.fermId, PenApproach(pen, me), FenceNear, pen)) hands.Release();
        }),

        Goal.When("idle", () => true, () =>
        {
            goal = $"idle (bottle {parts}/{player!.capacity}, meadows {Object.FindObjectsOfType<Generator>().Count(g => !Avoided(g))} free, pens {owned.Count(p => !Avoided(p) && !p.IsFull())} free: {string.Join(" ", owned.Select(p => $"{p.fermId}={p.Worth()}/{p.slimesInside.Sum(s => s.slimeInside)}{(Avoided(p) ? "x" : "")}"))})";
            hands.Release();
        }),
    ];

    /// <summary>
    /// What the open panels offer, tapped when it serves the plan. Each button is the HUD's own (from
    /// <see cref="HudWidgets"/>), tapped only while shown and taking input.
    /// </summary>
    private Goal[] PanelGoals() =>
    [
        TapGoal("take the pet", () => ui!.takePetPanel.activeInHierarchy && player!.currentPet is null, h => h.takePetButton, "adopting the pet"),
        TapGoal("start the pour", () => ui!.slimeDropPanel.activeInHierarchy && player!.slimeCount.value > 0 && !player.slimeDropping, h => h.dropButton, "pouring",
            () => leavingPen = NearestPen()),
        TapGoal("sell", () => ui!.sellCrystalsPanel.activeInHierarchy && player!.crystalValues.Count > 0, h => h.sellButton, "selling"),
        // At the mechanic the cheaper upgrade first, the gun on a tie; else whichever the purse covers.
        TapGoal("upgrade the gun first", () => ui!.modernizePanel.activeInHierarchy && player!.costModernizeGun <= BottleCost() && player.money >= player.costModernizeGun,
            h => h.gunButton, "buying a gun upgrade"),
        TapGoal("upgrade the bottle", () => ui!.modernizePanel.activeInHierarchy && player!.money >= BottleCost(), h => h.bottleButton, "buying a bottle upgrade"),
        TapGoal("upgrade the gun", () => ui!.modernizePanel.activeInHierarchy && player!.money >= player.costModernizeGun, h => h.gunButton, "buying a gun upgrade"),
        // The lore panel is put away by moving it off the screen.
        TapGoal("close the lore page", () => ui!.historyPanel.activeInHierarchy && ui.historyPanel.transform.localPosition.Y < 1000f, h => h.closeHistoryButton,
            "closing the lore page"),
        TapGoal("read the lore table", () => ui!.readHistoryTable.activeInHierarchy && player!.historyTable is { } t && t.particle.activeSelf, h => h.readHistoryButton,
            () => "reading lore table " + player!.historyTable!.id),
        TapGoal("improve the island", () => ui!.islandImprovePanel.activeInHierarchy && player!.currentBuilder is { } b && !b.AllPurchased() && player.money >= b.cost,
            h => h.islandImproveButton, () => "buying island level " + (player!.currentBuilder!.currentLevel + 1)),
        TapGoal("take the boat", () => ui!.nextStagePanel.activeInHierarchy && MapDone() && !SailsIntoTheEndAgain(), h => h.nextStageButton, "sailing on"),
        TapGoal("buy the pen", () => ui!.buyFermPanel.activeInHierarchy && player!.fermController is { } pen && !pen.purchased && player.money >= pen.costFerm,
            h => h.buyFermButton, () => "buying pen " + player!.fermController!.fermId),
    ];

    private Goal TapGoal(string name, Func<bool> wants, Func<HudWidgets, Button> button, string what, Action? before = null)
        => TapGoal(name, wants, button, () => what, before);

    private Goal TapGoal(string name, Func<bool> wants, Func<HudWidgets, Button> button, Func<string> what, Action? before = null)
        => Goal.For(name, () => hud is not null && wants() && button(hud) is var b && AutopilotHands.CanTap(b) ? b : null, b =>
        {
            before?.Invoke();
            goal = what();
            hands.Tap(b);
        });

    /// <summary>Walks to a station and waits there for its card (<see cref="WaitAt"/>).</summary>
    private void GoAndWait(string what, Vector3 target, float near, object place)
    {
        if (!Go(what, target, near, place)) WaitAt(place);
    }

    /// <summary>Walks into a pen's reach for its crystals, then steps out so the next visit brings more.</summary>
    private void CollectAt(Ferm pen)
    {
        if (Go("collecting crystals at pen " + pen.fermId, PenApproach(pen, me), FenceNear, pen)) return;
        leavingPen = pen;
    }

    private Ferm? NearestPen()
    {
        var at = player!.transform.position;
        return Object.FindObjectsOfType<Ferm>().OrderBy(f => FlatDistance(at, f.transform.position)).FirstOrDefault();
    }

    /// <summary>Walks up to the slime and stands still beside it while the gun works.</summary>
    private void Pump(Slime slime)
    {
        if (pumping != slime)
        {
            pumping = slime;
            pumpStartedAt = clock;
            standingSince = -1f;
        }
        float d = FlatDistance(me, slime.transform.position);
        bool collecting = player!.currentState == PlayerController.PlayerState.SlimeCollect;
        if (collecting || d < PumpStandNear)
        {
            goal = $"pumping {slime.name} ({slime.removedParts} parts out, bottle {(int)MathF.Round(player.slimeCount.value)}/{player.capacity}, {(collecting ? "pulling" : "standing")})";
            hands.Release();
            if (standingSince < 0f) standingSince = clock;
            // Standing beside it for long without a pull: step in closer, then give up on it.
            if (!collecting && clock - standingSince > StandBeforeClosingIn) { Go("closing in on a slime", slime.transform.position, PumpCloseIn, slime); standingSince = -1f; }
            // Pulling for long with no part arriving: let this one be and walk off, so the gun lets go of it.
            if (collecting && clock - MathF.Max(lastPartAt, pumpStartedAt) > PullWithoutPart)
            {
                Avoid(slime, SlimeAvoid);
                pumping = null;
                stepAwayFrom = slime.transform.position;
                stepAwayUntil = clock + StepAwayTime;
                return;
            }
            if (clock - pumpStartedAt > PumpGiveUp) { Avoid(slime, SlimeAvoid); pumping = null; }
            return;
        }
        standingSince = -1f;
        Go("walking to a slime", slime.transform.position, SlimeNear, slime);
        if (clock - pumpStartedAt > WalkToSlimeGiveUp) { Avoid(slime, SlimeAvoid); pumping = null; }
    }

    /// <summary>
    /// Standing at a place whose panel should come up. If nothing the plan wants happens there within a few
    /// seconds, the place is put aside for a minute, so the rest of the loop goes on.
    /// </summary>
    private void WaitAt(object place)
    {
        hands.Release();
        // A wait counts only while it goes on frame after frame; any other step in between starts it afresh.
        if (waitingAt != place || clock - lastWaitAt > WaitGap)
        {
            waitingAt = place;
            waitingSince = clock;
        }
        lastWaitAt = clock;
        if (clock - waitingSince > WaitGiveUp)
        {
            Avoid(place, WaitAvoid);
            waitingAt = null;
        }
    }

    private object? waitingAt;
    private float waitingSince, lastWaitAt;

    private bool Avoided(object o) => avoidUntil.TryGetValue(o, out var t) && t > clock;

    private void Avoid(object o, float seconds) => avoidUntil[o] = clock + seconds;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
