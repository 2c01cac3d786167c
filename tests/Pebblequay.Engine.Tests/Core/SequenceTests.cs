/*
 * Checks sequences, iterators that a behaviour runs in steps and that pause on a Wait between
 * them. Host logs its own frame calls and the steps of its iterator into one list, so the list
 * shows where in a frame a sequence resumes. StartSequence returns a handle, through which the
 * tests see whether the sequence still runs, stop it or wait for it. NewHost steps one frame
 * first, so Start is over before a sequence begins.
 */
namespace Pebblequay.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public List<string> log = new();
        public override void Update() => log.Add("Update");
        public override void LateUpdate() => log.Add("LateUpdate");
        public override void FixedUpdate() => log.Add("FixedUpdate");

        /// <summary>
        /// Logs a numbered line before each pause and an end line after the last. A count of 2 with
        /// name f gives f0, f1, f-end; a count of 0 goes straight to the end line without pausing.
        /// </summary>
        public IEnumerator<Wait> Steps(Wait wait, int count, string name)
        {
            for (int i = 0; i < count; i++)
            {
                log.Add($"{name}{i}");
                yield return wait;
            }
            log.Add($"{name}-end");
        }
    }

    private static Host NewHost(ProbeRuntime t)
    {
        var h = new GameObject("h").AddComponent<Host>();
        t.Frames(1); // started
        // Removes the calls of the starting frame, so tests see only what they cause.
        h.log.Clear();
        return h;
    }

    [Fact]
    public void FirstStepRunsInsideStartAndWaitsResumeAtTheirPointsOfTheFrame()
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        h.StartSequence(h.Steps(Wait.NextFrame, 2, "f"));
        h.StartSequence(h.Steps(Wait.NextPhysicsStep, 1, "p"));
        // Both first steps have run before any frame, each up to its first yield.
        Assert.Equal(["f0", "p0"], h.log);
        h.log.Clear();
        t.Frames(1);
        // The physics wait resumes after FixedUpdate, and the frame wait between Update and
        // LateUpdate.
        Assert.Equal(["FixedUpdate", "p-end", "Update", "f1", "LateUpdate"], h.log);
        h.log.Clear();
        t.Frames(1);
        Assert.Equal(["FixedUpdate", "Update", "f-end", "LateUpdate"], h.log);
    }

    [Fact]
    public void WaitForSecondsResumesInTheFirstFrameThatReachedTheTime()
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        var half = Wait.Seconds(0.1f);
        h.StartSequence(h.Steps(half, 2, "s"));
        int frames = 0;
        // The limit of 100 frames ends the loop if the wait does not finish; the count check then
        // fails.
        while (!h.log.Contains("s1") && frames < 100)
        {
            t.Frames(1);
            frames++;
        }
        Assert.Equal(5, frames); // 5 × 0.02 s = 0.1 s
        h.log.Clear();
        for (int i = 0; i < 5; i++) t.Frames(1);
        // One Wait is yielded twice, so each yield must start a new 0.1 s instead of keeping the
        // first end time.
        Assert.Contains("s-end", h.log); // the same wait object reused
    }

    public static TheoryData<string> Enders => new() { "stop", "stopAll", "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(Enders))]
    public void EveryWayOfEndingStopsTheSequence(string how)
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        // A thousand steps cannot run out within the few frames here, so an end can only come from
        // the action under test.
        var handle = h.StartSequence(h.Steps(Wait.NextFrame, 1000, "x"));
        Assert.True(handle.isRunning);
        switch (how)
        {
            case "stop": h.StopSequence(handle); break;
            case "stopAll": h.StopAllSequences(); break;
            case "disable": h.enabled = false; break;
            case "deactivate": h.gameObject.SetActive(false); break;
            case "destroy": Object.DestroyImmediate(h.gameObject); break;
        }
        Assert.False(handle.isRunning);
        h.log.Clear();
        t.Frames(3);
        Assert.DoesNotContain(h.log, l => l.StartsWith('x'));
        // The runtime must also let go of the ended sequence, not just stop stepping it.
        Assert.Equal(0, t.rt.runningSequenceCount);
    }

    [Fact]
    public void AnOldHandleNeverStopsANewerSequenceInTheSameSlot()
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        var old = h.StartSequence(h.Steps(Wait.NextFrame, 0, "a")); // ends inside the call
        Assert.False(old.isRunning);
        t.Frames(1);
        var fresh = h.StartSequence(h.Steps(Wait.NextFrame, 1000, "b"));
        // Stopping through a handle whose sequence has already ended must do nothing, even if its
        // place has since been given to a new one.
        h.StopSequence(old);
        Assert.True(fresh.isRunning);
    }

    [Fact]
    public void ASequenceStartedOnAnotherComponentBelongsToIt()
    {
        using var t = new ProbeRuntime();
        var starter = NewHost(t);
        var owner = new GameObject("o").AddComponent<Host>();
        // The iterator comes from starter and logs there, but owner runs it, so only owner's state
        // decides whether it goes on.
        var handle = owner.StartSequence(starter.Steps(Wait.NextFrame, 1000, "y"));
        starter.enabled = false;
        Assert.True(handle.isRunning);
        owner.gameObject.SetActive(false);
        Assert.False(handle.isRunning);
    }

    [Fact]
    public void YieldingNullFailsLoudly()
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        // The exception comes out of StartSequence itself, because the first step runs inside that
        // call.
        Assert.Throws<InvalidOperationException>(() => h.StartSequence(Bad()));

        static IEnumerator<Wait> Bad()
        {
            yield return null!;
        }
    }

    [Fact]
    public void WaitForAnotherSequence()
    {
        using var t = new ProbeRuntime();
        var h = NewHost(t);
        // Started before the outer one, so i0 precedes o-wait and the handle is running when it is
        // waited for.
        var inner = h.StartSequence(h.Steps(Wait.NextFrame, 2, "i"));
        h.StartSequence(Outer(h, inner));
        for (int i = 0; i < 5; i++) t.Frames(1);
        // Keeps only the sequences' lines; the frame calls start with capital letters and drop
        // out.
        var order = h.log.Where(l => l.StartsWith('i') || l.StartsWith('o')).ToList();
        Assert.Equal(["i0", "o-wait", "i1", "i-end", "o-done"], order);

        static IEnumerator<Wait> Outer(Host h, SequenceHandle inner)
        {
            h.log.Add("o-wait");
            yield return Wait.For(inner);
            h.log.Add("o-done");
        }
    }
}
