/*
 * Checks SpringJoint by running small scenes and comparing the bodies with hand-calculated
 * mechanics: static sag, oscillation period, rest distance and momentum shared between joined
 * bodies. Objects are created inside the PhysicsWorld.Build callback, which hands bodies or joints
 * back to the test; w.Frames then advances the scene before the assertions read it. Centroid and
 * Spread reduce the five-part scene to one position and one size, so travel and deformation can be
 * judged apart.
 */
namespace Pebblequay.Engine.Tests;

public class SpringJointTests
{
    /// <summary>
    /// Expected sags are 0.196, 0.049 and 0.196: the first and last agree because strength and mass
    /// both grow fourfold, so only their ratio may matter.
    /// </summary>
    public static TheoryData<float, float> Strengths => new() { { 50f, 1f }, { 200f, 1f }, { 200f, 4f } };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void HangingBodySagsByWeightOverStrength(float spring, float mass)
    {
        using var w = new PhysicsWorld();
        var rb = w.Build(() =>
        {
            var go = PhysicsWorld.Ball("weight", new Vector3(0f, 5f, 0f), 0.2f, mass: mass);
            var j = go.AddComponent<SpringJoint>(); // anchored to the world where it starts
            j.spring = spring;
            j.damper = 2f * MathF.Sqrt(spring * mass); // critically damped, so it settles
            return go.GetComponent<Rigidbody>()!;
        });
        // Eight seconds; the slowest case has omega = sqrt(50 / 1) = 7.07 rad/s, so the transient
        // has died out long before the sag is read.
        w.Frames(400);
        float sag = 5f - rb.position.Y;
        Assert.Equal(mass * 9.81f / spring, sag, 0.05f * mass * 9.81f / spring);
        // Without this a body still swinging through the right height would pass.
        Assert.True(rb.velocity.Length() < 0.01f);
    }

    [Fact]
    public void UndampedSpringOscillatesAtItsNaturalFrequency()
    {
        using var w = new PhysicsWorld();
        var rb = w.Build(() =>
        {
            var go = PhysicsWorld.Ball("mass", Vector3.Zero, 0.2f, mass: 1f, gravity: false);
            var j = go.AddComponent<SpringJoint>();
            j.spring = 100f; // omega = 10 rad/s, half period 0.314 s
            j.damper = 0f;
            return go.GetComponent<Rigidbody>()!;
        });
        w.Frames(1);
        // Pushed from rest at x = 0, the body has all its energy as motion there, which makes the
        // expected peak v / omega.
        rb.velocity = new Vector3(1f, 0f, 0f);
        float peak = 0f;
        int steps = 0;
        // Back through the rest point after half a period.
        for (; steps < 100; steps++)
        {
            w.Frames(1);
            peak = MathF.Max(peak, rb.position.X);
            // The crossing frame itself is not counted: a crossing in the 16th frame leaves steps
            // = 15, or 0.30 s. If the body does not come back, steps ends at 100 and the range
            // check fails.
            if (rb.position.X < 0f) break;
        }
        Assert.InRange(steps * PhysicsWorld.Dt, 0.27f, 0.36f);
        Assert.InRange(peak, 0.08f, 0.105f); // amplitude v / omega = 0.1
    }

    [Fact]
    public void AutomaticAnchorKeepsTheConfiguredDistanceAsRest()
    {
        using var w = new PhysicsWorld();
        var (a, b, joint) = w.Build(() =>
        {
            var pa = PhysicsWorld.Ball("a", new Vector3(0f, 0f, 0f), 0.2f, gravity: false);
            var pb = PhysicsWorld.Ball("b", new Vector3(2f, 0f, 0f), 0.2f, gravity: false);
            var j = pa.AddComponent<SpringJoint>();
            j.connectedBody = pb.GetComponent<Rigidbody>();
            j.spring = 50f;
            j.damper = 5f;
            return (pa.GetComponent<Rigidbody>()!, pb.GetComponent<Rigidbody>()!, j);
        });
        w.Frames(1);
        // The anchor is a's position seen from b: 0 - 2 = -2 along x.
        Assert.Equal(new Vector3(-2f, 0f, 0f), joint.connectedAnchor);

        b.position = new Vector3(3.5f, 0f, 0f); // stretch it
        w.Frames(300);
        // Both bodies are free and move towards each other, so only their distance is predictable,
        // not where they end up.
        Assert.Equal(2f, Vector3.Distance(a.position, b.position), 2);

        // Re-laid out and re-configured (as a slime does on start): the new layout becomes the rest.
        joint.autoConfigureConnectedAnchor = false;
        b.position = a.position + new Vector3(0f, 0f, 1f);
        // Switching the flag off before the move and on again after it makes the joint take its
        // anchor from the new layout instead of pulling b back to 2.
        joint.autoConfigureConnectedAnchor = true;
        w.Frames(100);
        Assert.Equal(1f, Vector3.Distance(a.position, b.position), 2);
        Assert.Equal(new Vector3(0f, 0f, -1f), joint.connectedAnchor);
    }

    [Fact]
    public void FiveSpheresOnSpringsHopTogetherAndStayTogether()
    {
        using var w = new PhysicsWorld();
        var parts = w.Build(() =>
        {
            PhysicsWorld.Ground();
            var root = new GameObject("slime");
            root.transform.position = new Vector3(0f, 0.3f, 0f);
            var list = new List<Rigidbody>();
            for (int i = 0; i < 5; i++)
            {
                // Parts sit 72 degrees apart on a ring of radius 0.5, so neighbours are 0.588
                // apart and balls of radius 0.25 start without touching.
                float a = i * MathF.Tau / 5f;
                var p = PhysicsWorld.Ball("part" + i, Vector3.Zero, 0.25f);
                p.transform.SetParent(root.transform);
                p.transform.localPosition = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
                var rb = p.GetComponent<Rigidbody>()!;
                rb.constraints = RigidbodyConstraints.FreezeRotation;
                list.Add(rb);
            }
            // Joins each pair once, 4 + 3 + 2 + 1 = 10 joints. The bodies must all exist and be
            // placed first, since a joint's rest distance comes from the layout.
            for (int i = 0; i < 5; i++)
                for (int k = i + 1; k < 5; k++)
                {
                    var j = list[i].gameObject.AddComponent<SpringJoint>();
                    j.connectedBody = list[k];
                    j.spring = 100f;
                    j.damper = 1f;
                }
            return list;
        });
        // Lets the parts drop and settle, so the baselines below describe the resting shape.
        w.Frames(50);
        var start = Centroid(parts);
        float restSpread = Spread(parts);
        var startX = parts.Select(p => p.position.X).ToArray();

        // Only one part is hit; the others can follow only through the springs.
        parts[2].AddForce(new Vector3(2f, 5f, 0f), ForceMode.Impulse);
        float highest = 0f;
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            highest = MathF.Max(highest, Centroid(parts).Y);
        }
        // Momentum 5 up over five parts of 1: the centre rises at 1 m/s, about 0.05 m at most.
        Assert.True(highest > start.Y + 0.03f, $"the body did not leave the ground (centre rose {highest - start.Y})");
        for (int i = 0; i < 5; i++)
            Assert.True(parts[i].position.X - startX[i] > 0.05f, $"{parts[i].name} stayed behind at {parts[i].position}");

        w.Frames(500); // ten seconds
        // Momentum 2 along x over 5 kg: 0.4 m/s, then friction; the whole body has moved on, not just the part hit.
        Assert.True(Centroid(parts).X > start.X + 0.05f);
        Assert.InRange(Spread(parts), restSpread * 0.9f, restSpread * 1.1f);
        Assert.All(parts, p => Assert.InRange(p.position.Y, 0.2f, 0.3f));
    }

    /// <summary>
    /// Plain mean of the positions, which is the centre of mass only while the parts weigh the
    /// same. The list must not be empty.
    /// </summary>
    private static Vector3 Centroid(List<Rigidbody> parts)
    {
        var c = Vector3.Zero;
        foreach (var p in parts) c += p.position;
        return c / parts.Count;
    }

    /// <summary>
    /// Largest distance between two parts; for the untouched ring that is 2 * 0.5 * sin 72° =
    /// 0.951.
    /// </summary>
    private static float Spread(List<Rigidbody> parts)
    {
        float max = 0f;
        foreach (var a in parts)
            foreach (var b in parts)
                max = MathF.Max(max, Vector3.Distance(a.position, b.position));
        return max;
    }
}
