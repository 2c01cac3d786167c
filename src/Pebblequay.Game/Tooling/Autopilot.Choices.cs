using static Pebblequay.Game.Tooling.AutopilotTuning;

namespace Pebblequay.Game.Tooling;

/// <summary>
/// The autopilot's choices: where to pour and to pump, what to buy next and when a sale is worth the walk, and
/// whether the map is done. They only look at the scene; the goals act on what they answer.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>
    /// Where to pour: the owned pen that is not full with the least worth in it, so that every pen bought is
    /// stocked and producing (a new pen before topping up the others); the nearer one on a tie.
    /// </summary>
    private Ferm? PourPen()
        => owned.Where(p => !p.IsFull() && !Avoided(p))
            .OrderBy(p => FlatDistance(me, p.transform.position) + p.Worth() * PourWorthWeight)
            .FirstOrDefault();

    /// <summary>The bottle upgrade's price as the plan sees it: out of the question once the bottle is big enough, until every pen is owned.</summary>
    private float BottleCost()
    {
        var p = player!;
        // Asked at the mechanic's card too, before this frame's pens are looked at.
        bool pensForSale = Object.FindObjectsOfType<Ferm>().Any(f => !f.purchased);
        return p.capacity >= BottleWanted && pensForSale ? float.PositiveInfinity : p.costModernizeCapacity;
    }

    /// <summary>
    /// Whether to walk to the buyer now: the carried crystals are worth a fair sum, or selling them pays for the
    /// next thing to buy. A few crystals wait for the next sale, so that pumping is not broken off for each.
    /// </summary>
    private bool WorthSelling()
    {
        if (Buy() is not null) return true;
        var p = player!;
        float carried = 0f;
        foreach (var c in p.crystalValues) carried += c.costCrystal * c.count;
        if (carried >= SellAt) return true;
        float next = MathF.Min(p.costModernizeGun, p.costModernizeCapacity);
        if (pens.Where(f => !f.purchased).OrderBy(f => f.costFerm).FirstOrDefault() is { } pen)
            next = MathF.Min(next, pen.costFerm);
        return p.money < next && p.money + carried >= next;
    }

    /// <summary>The purchase to walk to: the cheaper of gun and bottle when affordable (the gun first on a tie), else the next pen.</summary>
    private Purchase? NextPurchase()
    {
        var p = player!;
        float cheapest = MathF.Min(p.costModernizeGun, BottleCost());
        var forSale = pens.Where(f => !f.purchased && f.fermControllerTransform is not null).OrderBy(f => f.costFerm).FirstOrDefault();
        // Save up for the next pen once the upgrades cost more than half of it, or once the owned pens have no room
        // for another bottle: a bigger bottle or a faster gun is no use with nowhere to pour.
        int room = owned.Sum(f => Math.Max(0, Ferm.FullWorth - f.Worth()));
        bool noRoom = owned.Count > 0 && room < Math.Max(1, p.capacity / BottlesPerRoom);
        bool savingForPen = forSale is not null && (cheapest > forSale.costFerm * UpgradeShareOfPen || noRoom);
        if (!savingForPen && p.money >= cheapest && StationZone("Mechanic") is { } mech) return new("going to the mechanic", mech, false);
        if (forSale is not null && p.money >= forSale.costFerm) return new("going to buy pen " + forSale.fermId, forSale.fermControllerTransform!, true);
        if (savingForPen && p.money >= cheapest && p.money - cheapest >= forSale!.costFerm && StationZone("Mechanic") is { } mech2) return new("going to the mechanic", mech2, false);
        // Island improvements with what is spare: once the pens are bought, or when a pen is paid for as well.
        float reserve = forSale?.costFerm ?? 0f;
        if (Object.FindObjectsOfType<Builder>().Where(b => !b.AllPurchased() && p.money - b.cost >= reserve && Reachable(b.transform.position) && !Avoided(b.transform))
            .OrderBy(b => b.cost).FirstOrDefault() is { } builder)
            return new("going to improve island " + builder.islandId, builder.transform, false);
        return null;
    }

    /// <summary>
    /// Standing in the chosen meadow with nothing there to pull: its slimes are pumped out and the next ones have
    /// not grown yet. What the bottle holds goes to a pen meanwhile, rather than waiting for a full bottle.
    /// </summary>
    private bool MeadowBare()
    {
        var m = Meadow();
        if (m is null) return true;
        if (FlatDistance(me, m.transform.position) > MeadowBareReach) return false;
        if (PumpTarget(m) is not null) return false;
        foreach (var s in m.slimes)
            if (Object.Exists(s) && !s.removed && s.currentFerm is null && s.gameObject.activeInHierarchy && !Avoided(s)
                && !(s.stronglyPump && s.levelPumping > player!.speedPumping)) return false;
        return true;
    }

    private bool NoSlimeToPump() => PumpTarget(Meadow()) is null && Meadow() is null;

    /// <summary>The nearest awake wild slime the gun can pull, of the chosen meadow or right beside the character.</summary>
    private Slime? PumpTarget(Generator? chosen)
    {
        Slime? best = null;
        float bestD = PumpReach;
        foreach (var s in Object.FindObjectsOfType<Slime>())
        {
            if (s.removed || s.currentFerm is not null || !s.gameObject.activeInHierarchy || s.tag == "SlimeInside") continue;
            if (s.stronglyPump && s.levelPumping > player!.speedPumping) continue;
            if (Avoided(s)) continue;
            float d = FlatDistance(me, s.transform.position);
            // The tutorial's slime by the home spot comes first, as the tip says, wherever the meadow is.
            if (s.GetComponent<SlimeTutorial>() is not null)
            {
                if (d < TutorialSlimeReach) return s;
                continue;
            }
            // Strays outside the meadow count only close by; the one already chosen keeps counting a little
            // further, or walking to it and back to the meadow would take turns frame by frame.
            if (chosen is not null && s.transform.parent != chosen.slimeZone && d > (pumping == s ? ChosenStrayReach : StrayReach)) continue;
            if (pumping == s) d -= ChosenSlimeBonus; // keep at the one being pumped
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>
    /// Where to pump: the meadow whose crystals pay best for the walk. A far meadow is worth the trip only once the
    /// gun pulls its slimes faster than they hold on (pump level above theirs).
    /// </summary>
    private Generator? BestMeadow(Vector3 at)
    {
        Generator? best = null;
        float bestScore = 0f;
        foreach (var g in Object.FindObjectsOfType<Generator>())
        {
            if (Avoided(g) || !g.slimes.Any(s => Object.Exists(s) && !s.removed)) continue;
            float d = FlatDistance(at, g.transform.position);
            if (d > FarMeadow && player!.speedPumping <= g.startLevelPumping) continue;
            float score = MathF.Max(MeadowLeastCost, g.startCrystalCost) / (1f + d / MeadowWalkScale);
            if (score > bestScore) { bestScore = score; best = g; }
        }
        return best;
    }

    /// <summary>The point just outside the pen's fence on the side nearest the character, inside the pen's trigger.</summary>
    private static Vector3 PenApproach(Ferm pen, Vector3 from)
    {
        var c = pen.transform.position;
        var d = Flat(from - c);
        if (d.LengthSquared() < 1e-4f) d = Vector3.UnitX;
        d = Vector3.Normalize(d);
        // Along the nearer axis, so the point lies square to a fence side, half a step inside the pen's reach.
        var side = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Sign(d.X), 0f, 0f) : new Vector3(0f, 0f, MathF.Sign(d.Z));
        float reach = DefaultPenReach;
        foreach (var box in pen.gameObject.GetComponents<BoxCollider>())
            if (box.isTrigger) reach = MathF.Min(box.size.X, box.size.Z) * 0.5f - FenceReachInside;
        return c + side * reach;
    }

    private static Transform? StationZone(string tag)
        => Object.FindObjectsOfType<Collider>().FirstOrDefault(c => c.isTrigger && c.gameObject.tag == tag && c.gameObject.activeInHierarchy)?.transform;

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
        bool pensForSale = pens.Any(f => !f.purchased && Reachable(f.transform.position));
        foreach (var b in Object.FindObjectsOfType<Bridge>())
        {
            if (b.complete || Avoided(b) || !Reachable(b.transform.position)) continue;
            foreach (var c in player!.crystalValues)
                if (c.count > 0 && (c.typeCrystal > 0 || !pensForSale) && b.ExistCrystal(c.colorCrystal, c.typeCrystal) != -1) return b;
        }
        return null;
    }
}
