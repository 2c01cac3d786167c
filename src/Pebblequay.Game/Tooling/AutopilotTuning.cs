namespace Pebblequay.Game.Tooling;

/// <summary>
/// The autopilot's distances (flat, in metres), times (seconds of game time) and thresholds, in one place so
/// that a change to how it plays is a change of a named value, not of a number inside a goal.
/// </summary>
public static class AutopilotTuning
{
    // ---------------------------------------------------------------- how near counts as arrived

    /// <summary>Beside a pet, close enough for its adoption card.</summary>
    public const float PetNear = 0.9f;

    /// <summary>At a pen's fence, on the approach point <see cref="FenceReachInside"/> inside its reach.</summary>
    public const float FenceNear = 0.6f;

    /// <summary>At a station whose card should come up: a pen's stand, the mechanic, a builder, a lore table, the boat.</summary>
    public const float StationNear = 0.9f;

    /// <summary>At the buyer's counter, which reaches further than the other stations.</summary>
    public const float BuyerNear = 1.2f;

    /// <summary>At a bridge's foot, where its crystals are handed over.</summary>
    public const float BridgeNear = 0.8f;

    /// <summary>Within a meadow, where its slimes come into the gun's reach.</summary>
    public const float MeadowNear = 1.5f;

    /// <summary>Walking up to a slime stops this near it.</summary>
    public const float SlimeNear = 0.8f;

    /// <summary>Standing this near a slime counts as pumping it, even before the pull starts.</summary>
    public const float PumpStandNear = 0.9f;

    /// <summary>Stepping in closer to a slime the gun has not taken hold of.</summary>
    public const float PumpCloseIn = 0.2f;

    // ---------------------------------------------------------------- pens

    /// <summary>Further than this from a pen's middle, the character is out of its reach (the next visit hands over its crystals).</summary>
    public const float PenLeaveDistance = 6.5f;

    /// <summary>Stepping out of a pen walks to a point this far from its middle.</summary>
    public const float PenLeaveStep = 7f;

    /// <summary>How near that point counts as out.</summary>
    public const float PenLeaveNear = 0.5f;

    /// <summary>A pen's approach point lies this far inside the edge of its reach.</summary>
    public const float FenceReachInside = 0.5f;

    /// <summary>A pen's reach when it has no trigger box to measure.</summary>
    public const float DefaultPenReach = 3f;

    /// <summary>Standing at a fence this long with no pour button: step out and in again.</summary>
    public const float PourButtonWait = 1.5f;

    /// <summary>Each slime's worth in a pen counts as this much walk when choosing where to pour.</summary>
    public const float PourWorthWeight = 0.5f;

    /// <summary>Crystals lying in a pen before a visit just for them is worth the walk.</summary>
    public const int RipeCrystals = 5;

    /// <summary>A pen this near is on the character's island; one further off is visited when there is nothing else to do.</summary>
    public const float SameIsland = 25f;

    // ---------------------------------------------------------------- pumping

    /// <summary>Wild slimes further than this are not chosen to pump.</summary>
    public const float PumpReach = 12f;

    /// <summary>The tutorial's slime by the home spot is chosen first from this far.</summary>
    public const float TutorialSlimeReach = 20f;

    /// <summary>Strays outside the chosen meadow count only this close by.</summary>
    public const float StrayReach = 4f;

    /// <summary>The stray already being pumped keeps counting this far, so the choice does not flip frame by frame.</summary>
    public const float ChosenStrayReach = 7f;

    /// <summary>The slime being pumped counts as this much nearer than it is, so the gun keeps at it.</summary>
    public const float ChosenSlimeBonus = 3f;

    /// <summary>Beyond this a meadow is worth the trip only once the gun out-pulls its slimes.</summary>
    public const float FarMeadow = 20f;

    /// <summary>A meadow's crystal price counts for half at this walking distance.</summary>
    public const float MeadowWalkScale = 40f;

    /// <summary>The least crystal price a meadow counts with, so a free one is still chosen.</summary>
    public const float MeadowLeastCost = 0.1f;

    /// <summary>Within this of the chosen meadow with nothing there to pull, it is bare.</summary>
    public const float MeadowBareReach = 6f;

    /// <summary>Standing beside a slime this long with no pull: step in closer.</summary>
    public const float StandBeforeClosingIn = 3f;

    /// <summary>Pulling this long with no part arriving: let the slime be and walk off.</summary>
    public const float PullWithoutPart = 8f;

    /// <summary>Walking off from a stuck pull lasts this long.</summary>
    public const float StepAwayTime = 1.5f;

    /// <summary>A slime pumped this long in all is given up.</summary>
    public const float PumpGiveUp = 40f;

    /// <summary>A slime walked to this long without the pull starting is given up.</summary>
    public const float WalkToSlimeGiveUp = 30f;

    /// <summary>A slime given up is left alone this long.</summary>
    public const float SlimeAvoid = 30f;

    // ---------------------------------------------------------------- selling and buying

    /// <summary>A bottle bigger than this is no use while pens are still for sale: the meadows never hold more at once, and a bottle that takes long to fill is poured seldom.</summary>
    public const int BottleWanted = 30;

    /// <summary>Carried crystals worth this much are taken to the buyer even with no purchase in sight.</summary>
    public const float SellAt = 25f;

    /// <summary>Upgrades costing more than this share of the next pen's price wait until the pen is bought.</summary>
    public const float UpgradeShareOfPen = 0.5f;

    /// <summary>The owned pens have no room for another bottle when less than the bottle's size over this is free.</summary>
    public const int BottlesPerRoom = 5;

    /// <summary>Beyond an unbuilt bridge's far end and within this of it, a point cannot be reached.</summary>
    public const float BridgeBarrierReach = 25f;

    // ---------------------------------------------------------------- waiting at a place

    /// <summary>Waiting this long at a place where nothing the plan wants happens puts it aside.</summary>
    public const float WaitGiveUp = 4f;

    /// <summary>A place put aside after a wait is left alone this long.</summary>
    public const float WaitAvoid = 60f;

    /// <summary>A break longer than this between two frames of waiting starts the wait afresh.</summary>
    public const float WaitGap = 0.25f;

    // ---------------------------------------------------------------- walking

    /// <summary>With no headway for this long, a detour starts.</summary>
    public const float NoHeadway = 2.5f;

    /// <summary>Headway counts once the distance to the goal shrinks by this much.</summary>
    public const float HeadwayStep = 0.3f;

    /// <summary>A goal point that moves further than this is a new goal for the headway watch.</summary>
    public const float GoalMoved = 0.5f;

    /// <summary>After this many detours in a row the goal is put aside.</summary>
    public const int DetoursBeforeGivingUp = 4;

    /// <summary>A goal put aside after too many detours is left alone this long.</summary>
    public const float StuckAvoid = 45f;

    /// <summary>A detour lasts this long, plus up to <see cref="DetourExtra"/> more at random.</summary>
    public const float DetourTime = 0.8f;

    /// <summary>The most a detour lasts beyond <see cref="DetourTime"/>.</summary>
    public const float DetourExtra = 0.8f;

    /// <summary>A detour steers sideways and this much back from the goal.</summary>
    public const float DetourBack = 0.3f;

    /// <summary>Within this of the goal the character slows down so it stops where it should.</summary>
    public const float SlowDownWithin = 2f;

    /// <summary>The joystick's deflection while slowing down.</summary>
    public const float SlowSpeed = 0.6f;

    /// <summary>Walking onto a walkway aims at its far end plus this share of its length beyond.</summary>
    public const float WalkwayOvershoot = 0.15f;

    /// <summary>The spot in front of a walkway's near end lies this share of its length before it.</summary>
    public const float WalkwayLeadIn = 0.12f;

    /// <summary>In line with a walkway means within its half width less this margin of its middle line.</summary>
    public const float WalkwayEdgeMargin = 0.3f;

    /// <summary>In line with a walkway never means narrower than this either side of its middle line.</summary>
    public const float WalkwayLeastHalfWidth = 0.3f;

    /// <summary>In line with a walkway starts this share of its length before its near end...</summary>
    public const float WalkwayLineBefore = 0.25f;

    /// <summary>...and ends at this share of its length from the near end, a little beyond the far one.</summary>
    public const float WalkwayLineEnd = 1.05f;
}
