/*
 * Tests the engine's frame loop, transforms, Euler angles, random ranges, colour matching,
 * interpolation and events. Tests that touch game objects, Time or Random first open a
 * ProbeRuntime or Runtime, since those static calls work on state the runtime sets up, and dispose
 * of it at the end. The others call pure helpers and need no runtime.
 */
namespace Pebblequay.Engine.Tests.Core;

public class FrameAndMathTests
{
    /// <summary>
    /// Notes the delta time as seen from inside FixedUpdate, which must be the fixed step and not
    /// the length of the frame.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public float seenDelta;
        public override void FixedUpdate()
        {
            steps++;
            seenDelta = Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // 0.05 = 2 steps, 0.01 carried over
    [InlineData(1.0f, 5)]    // clamped to 0.1 s: a stall does not explode physics
    public void FixedStepsFollowElapsedTimeWithAClamp(float frame, int expectedSteps)
    {
        using var t = new ProbeRuntime();
        var c = new GameObject("c").AddComponent<StepCounter>();
        // A frame of zero seconds adds no fixed step, so the count below comes from the next frame
        // alone.
        t.rt.Frame(0f); // Start
        t.rt.Frame(frame);
        Assert.Equal(expectedSteps, c.steps);
        Assert.Equal(0.02f, c.seenDelta);
        // Once the frame is over, deltaTime is the clamped frame time again: 0.05 after steps that
        // saw 0.02, and 0.1 for the one-second stall.
        Assert.Equal(Math.Min(frame, 0.1f), Time.deltaTime, 5);
    }

    [Fact]
    public void TransformHierarchyKeepsWorldOnReparentAndComposesChildren()
    {
        using var t = new ProbeRuntime();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = EulerMath.FromEuler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vector3(10, 0, 2);
        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 2), child.position);
        // The child is 2 along world z from the parent. Undoing the 90° turn makes that -2 on x,
        // and the parent's scale of 2 halves it to -1.
        AssertNear(new Vector3(-1, 0, 0), child.localPosition); // +z of the world is -x of a parent turned 90°
        parent.position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(10, 5, 2), child.position);
        // The same steps forwards: -2 scales to -4, turns into +4 on z, and is added to the
        // parent's (10, 5, 0).
        AssertNear(new Vector3(10, 5, 4), parent.TransformPoint(new Vector3(-2, 0, 0)));
        AssertNear(new Vector3(-2, 0, 0), parent.InverseTransformPoint(new Vector3(10, 5, 4)));
        // Without keeping the world position, the local (-1, 0, 0) is left as it is and becomes
        // the world position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(-1, 0, 0), child.position);
    }

    [Fact]
    public void YawTurnsForwardTowardPlusXAndLookAtAgrees()
    {
        using var t = new ProbeRuntime();
        var tr = new GameObject("t").transform;
        tr.eulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, tr.forward);
        tr.position = new Vector3(1, 0, 1);
        tr.LookAt(new Vector3(1, 0, 5));
        AssertNear(Vector3.UnitZ, tr.forward);
        AssertNear(Vector3.UnitY, tr.up);
        tr.LookAt(new Vector3(-3, 0, 1));
        // The target lies along -x. eulerAngles reports that yaw as 270, while HeadingDegrees
        // gives the same direction as -90.
        Assert.Equal(270f, tr.eulerAngles.Y, 3);
        Assert.Equal(-90f, MathUtil.HeadingDegrees(-1, 0), 4);
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0), new Vector3(30, 45, 60), new Vector3(350, 10, 200), new Vector3(10, 300, 5),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTrip(Vector3 e)
    {
        var q = EulerMath.FromEuler(e);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation. The absolute value is needed because q and -q also turn alike.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e} -> {EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void RandomRangesIncludeBothEndsAndRepeatWithTheSeed()
    {
        using var a = new Runtime(seed: 7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Random.Range(1, 3));
        Assert.Equal([1, 2, 3], seen.Order());
        // The starting values are the wrong way round on purpose, so that the draws replace both.
        float min = 1, max = 0;
        for (int i = 0; i < 200000; i++)
        {
            var v = Random.Range(0f, 1f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            Assert.InRange(v, 0f, 1f);
        }
        // About 20 of 200000 even draws should fall within 1e-4 of either end, so missing one by
        // chance is very unlikely.
        Assert.True(min < 1e-4f && max > 1 - 1e-4f);
        for (int i = 0; i < 100; i++)
        {
            Assert.True(Random.insideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, Random.onUnitSphere.Length(), 4);
        }
        using var b = new Runtime(seed: 7);
        var x = Random.Range(0f, 100f);
        // Opening a runtime restarts the random sequence from its seed, so the first draw after
        // each of the two must agree.
        using var c = new Runtime(seed: 7);
        Assert.Equal(x, Random.Range(0f, 100f));
    }

    /// <summary>
    /// The flags are the expected Match and BridgeMatch. Differences of 4, 5.2, 7 and 8.5 steps of
    /// 1/255 in one channel put the limit of Match between 4 and 5.2, and that of BridgeMatch
    /// between 7 and 8.5. The first pair also differs in alpha.
    /// </summary>
    public static TheoryData<Color, Color, bool, bool> ColourCases => new()
    {
        { new Color(0.5f, 0.5f, 0.5f), new Color(0.5f + 4f / 255, 0.5f, 0.5f, 0f), true, true },
        { new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f + 5.2f / 255, 0.5f), false, true },
        { new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f - 7f / 255), false, true },
        { new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f - 8.5f / 255), false, false },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void ColourMatchesIgnoreAlpha(Color a, Color b, bool match, bool bridgeMatch)
    {
        Assert.Equal(match, Color.Match(a, b));
        Assert.Equal(bridgeMatch, Color.BridgeMatch(a, b));
    }

    [Fact]
    public void InterpolationClampsItsFactor()
    {
        // A factor of 3 counts as 1 and gives 10, where plain extrapolation would give 30.
        Assert.Equal(10f, MathUtil.Lerp(0, 10, 3f));
        Assert.Equal(0f, MathUtil.Lerp(0, 10, -1f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 2f));
        Assert.Equal(new Vector3(1, 1, 1), MathUtil.Lerp(Vector3.Zero, Vector3.One, 5f));
    }

    [Fact]
    public void EventsReachEveryListenerInOrder()
    {
        var e = new GameEvent();
        var calls = new List<int>();
        e.AddListener(() => calls.Add(1));
        e.AddListener(() => calls.Add(2));
        e.Invoke();
        Assert.Equal([1, 2], calls);
    }

    /// <summary>
    /// A NaN in the result fails too, since its distance is not less than the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
