using static Pebblequay.Game.Tooling.AutopilotTuning;

namespace Pebblequay.Game.Tooling;

/// <summary>
/// How the autopilot walks: straight to a point, or over a walkway or a built bridge when the point lies on the
/// island across it; round what blocks it when it makes no headway; never toward a point beyond an unbuilt bridge.
/// </summary>
public sealed partial class Autopilot
{
    private readonly List<(Vector3 a, Vector3 b, float width)> walkways = new();
    private int bridgesCrafted = -1;

    /// <summary>
    /// Steers toward <paramref name="target"/> until within <paramref name="near"/> (flat distance); true while still
    /// walking. The way between islands goes over the walkway. No headway for a while starts a detour, and a goal
    /// that keeps failing is put aside.
    /// </summary>
    private bool Go(string what, Vector3 target, float near, object? key = null)
    {
        goal = what;
        var at = player!.transform.position;
        if (FlatDistance(at, target) <= near)
        {
            hands.Release();
            return false;
        }
        var waypoint = Route(walkways, at, target);
        if (FlatDistance(watchedTarget, target) > GoalMoved)
        {
            watchedTarget = target;
            bestDistance = float.MaxValue;
            lastProgressAt = clock;
            stuckCount = 0;
        }
        float dist = FlatDistance(at, target);
        if (dist < bestDistance - HeadwayStep)
        {
            bestDistance = dist;
            lastProgressAt = clock;
        }
        if (clock < detourUntil)
        {
            hands.Steer(detour);
            return true;
        }
        if (clock - lastProgressAt > NoHeadway)
        {
            stuckCount++;
            lastProgressAt = clock;
            if (stuckCount > DetoursBeforeGivingUp && key is not null)
            {
                Avoid(key, StuckAvoid);
                stuckCount = 0;
                hands.Release();
                return true;
            }
            // Sideways past whatever is in the way, then on again.
            var toward = Vector2.Normalize(new Vector2(waypoint.X - at.X, waypoint.Z - at.Z));
            float side = rng.Next(2) == 0 ? 1f : -1f;
            detour = Vector2.Normalize(new Vector2(-toward.Y, toward.X) * side - toward * DetourBack);
            detourUntil = clock + DetourTime + (float)rng.NextDouble() * DetourExtra;
            hands.Steer(detour);
            return true;
        }
        var dir = new Vector2(waypoint.X - at.X, waypoint.Z - at.Z);
        float len = dir.Length();
        // Slow down for the last steps so the character stops where it should.
        float speed = FlatDistance(at, target) < SlowDownWithin ? SlowSpeed : 1f;
        hands.Steer(len > 1e-4f ? dir / len * speed : Vector2.Zero);
        return true;
    }

    /// <summary>The next point on the way: straight, or over a walkway when the target lies across one.</summary>
    private static Vector3 Route(List<(Vector3 a, Vector3 b, float width)> walkways, Vector3 from, Vector3 target)
    {
        foreach (var w in walkways)
        {
            var (a, b, width) = w;
            // Which end each point is nearer tells its island; across the walkway means through both ends.
            bool fromAtA = FlatDistance(from, a) < FlatDistance(from, b);
            bool targetAtA = FlatDistance(target, a) < FlatDistance(target, b);
            if (fromAtA == targetAtA) continue;
            var near = fromAtA ? a : b;
            var far = fromAtA ? b : a;
            // In line with the walkway (on it, or in front of its near end): straight across to the far end;
            // otherwise first to the spot in front of the near end.
            if (InLine(from, near, far, width * 0.5f - WalkwayEdgeMargin)) return far + (far - near) * WalkwayOvershoot;
            return near - (far - near) * WalkwayLeadIn;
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
        if (t < -WalkwayLineBefore || t > WalkwayLineEnd) return false;
        var closest = near + ab * t;
        return FlatDistance(p, closest) < MathF.Max(WalkwayLeastHalfWidth, halfWidth);
    }

    /// <summary>False for a point beyond a bridge not built yet: its barrier bars the way.</summary>
    private static bool Reachable(Vector3 p)
    {
        foreach (var b in Object.FindObjectsOfType<Bridge>())
        {
            if (b.complete || BridgeEnds(b) is not { } ends) continue;
            if (FlatDistance(p, ends.far) < FlatDistance(p, ends.near) && FlatDistance(p, ends.far) < BridgeBarrierReach) return false;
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
}
