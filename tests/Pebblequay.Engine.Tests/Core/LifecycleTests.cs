/*
 * Pins down the order in which a runtime calls its behaviours, and when loading, destroying and
 * quitting take effect. Probes write each call into the log of a ProbeRuntime, and the tests
 * compare that log with an exact sequence after building objects and stepping frames of 0.02 s.
 * Setup calls are logged too, so tests clear the log once they have been checked or are of no
 * interest. The exception test uses a plain Runtime instead, because a ProbeRuntime lets component
 * exceptions fail the test.
 */
namespace Pebblequay.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoadGivesEveryCreationCallBeforeAnyEnableThenStartBeforeFirstUpdates()
    {
        using var t = new ProbeRuntime();
        t.rt.RegisterScene("S", 0, () =>
        {
            var a = new GameObject("a");
            t.AddProbe(a, "A");
            var b = new GameObject("b");
            b.transform.SetParent(a.transform);
            t.AddProbe(b, "B");
        });
        t.rt.LoadSceneNow("S");
        // Both Awake calls precede either OnEnable, and the parent comes before its child in both
        // rounds.
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], t.log);
        t.log.Clear();
        t.Frames(2);
        // Frame 1: no fixed call before Start; frame 2: fixed step, then updates.
        Assert.Equal([
            "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate",
            "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], t.log);
    }

    [Fact]
    public void CopyOfTemplateDuringPlayGetsTheSameOrderAndFieldsSetByTheBuilder()
    {
        using var t = new ProbeRuntime();
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            t.AddProbe(root, "R");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            t.AddProbe(child, "C");
            return root;
        });
        var copy = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Exactly four entries: creating the template alone logged nothing, and the copy got its
        // calls before Instantiate returned.
        Assert.Equal(["R.Awake", "C.Awake", "R.OnEnable", "C.OnEnable"], t.log);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // The child has no offset of its own, so it sits where the root was placed.
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.GetChild(0).position);
        var second = Object.Instantiate(template);
        Assert.NotSame(copy, second);
        // The id is assigned inside the builder, so finding it on a second copy shows that the
        // builder's field values arrive there too.
        Assert.Equal("R", second.GetComponent<Probe>()!.id);
    }

    [Fact]
    public void DisabledAndInactiveGetNoCallsAndLateEnableStillStartsOnceBeforeUpdate()
    {
        using var t = new ProbeRuntime();
        var (p, inactive) = t.rt.Construct(() =>
        {
            var p = t.AddProbe(new GameObject("x"), "P");
            var inactive = new GameObject("inactive");
            inactive.SetActive(false);
            t.AddProbe(inactive, "Q");
            return (p, inactive);
        });
        // Disabled before the first frame: Awake and OnEnable have already come, but Start has not
        // and must wait until it is enabled again.
        p.enabled = false;
        t.Frames(3);
        Assert.Equal(["P.Awake", "P.OnEnable", "P.OnDisable"], t.log);
        t.log.Clear();

        p.enabled = true;
        inactive.SetActive(true);
        t.Frames(1);
        // Turning P off and on moves it behind Q in the call order, so the last frame expects Q
        // first in each phase. It does not bring a second Start.
        p.enabled = false;
        p.enabled = true;
        t.Frames(1);
        Assert.Equal([
            "P.OnEnable", "Q.Awake", "Q.OnEnable",
            "P.Start", "Q.Start", "P.Update", "Q.Update", "P.LateUpdate", "Q.LateUpdate",
            "P.OnDisable", "P.OnEnable",
            "Q.FixedUpdate", "P.FixedUpdate", "Q.Update", "P.Update", "Q.LateUpdate", "P.LateUpdate"], t.log);
        Assert.Equal(1, t.log.Count(l => l == "P.Start"));
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndDestroyIsAtEndOfFrame()
    {
        using var t = new ProbeRuntime();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        t.AddProbe(child, "C");
        t.Frames(1);
        t.log.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        // Both calls come at once inside SetActive, without a frame in between, although only the
        // parent was switched.
        Assert.Equal(["C.OnDisable", "C.OnEnable"], t.log);
        t.log.Clear();

        Object.Destroy(parent);
        Assert.True(child.exists); // gone only at the end of the frame
        t.Frames(1);
        Assert.False(parent.exists);
        Assert.False(child.exists);
        // Falls back to the object itself if the component can no longer be fetched; either one
        // must count as gone.
        Assert.False(Object.Exists(child.GetComponent<Probe>() ?? (Object)child));
        // The doomed object still gets its updates in this frame. Taking the last four entries
        // leaves out earlier calls such as a fixed step.
        Assert.Equal(["C.Update", "C.LateUpdate", "C.OnDisable", "C.OnDestroy"], t.log[^4..]);
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        using var t = new ProbeRuntime();
        var go = new GameObject("x");
        Object.Destroy(go, 0.1f);
        t.Frames(4); // 0.08 s
        Assert.True(go.exists);
        // Six frames make 0.12 s. Stopping at five would land on 0.1 s itself, where rounding
        // could decide the result.
        t.Frames(2);
        Assert.False(go.exists);
    }

    [Fact]
    public void ApplicationQuitReachesActiveEnabledBehavioursOnly()
    {
        using var t = new ProbeRuntime();
        t.AddProbe(new GameObject("a"), "A");
        var b = t.AddProbe(new GameObject("b"), "B");
        b.enabled = false;
        // Drops the setup calls and B's OnDisable, leaving only what quitting causes.
        t.log.Clear();
        t.rt.ApplicationQuit();
        Assert.Equal(["A.Quit"], t.log);
    }

    [Fact]
    public void FindAllIncludesInactiveOnlyWhenAsked()
    {
        using var t = new ProbeRuntime();
        t.AddProbe(new GameObject("a"), "A");
        var hidden = new GameObject("h");
        t.AddProbe(hidden, "H");
        hidden.SetActive(false);
        Assert.Single(Object.FindObjectsOfType<Probe>());
        Assert.Equal(2, Object.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void ExceptionsAreCountedAndLoggedWhenNotRethrown()
    {
        using var rt = new Runtime(0);
        new GameObject("bad").AddComponent<Throws>();
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        // Two frames give two exceptions, so a behaviour that threw is still called in the next
        // frame.
        Assert.Equal(2, rt.exceptionCount);
        Assert.Contains(rt.platform.logLines, l => l.Contains("boom") && l.Contains("Throws"));
    }

    private sealed class Throws : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SceneLoadRequestedInAFrameHappensAtItsEnd()
    {
        using var t = new ProbeRuntime();
        GameObject? first = null;
        t.rt.RegisterScene("One", 0, () => first = new GameObject("one"));
        t.rt.RegisterScene("Two", 1, () => new GameObject("two"));
        t.rt.LoadSceneNow("One");
        // Only a request, by the index given at registration: the old scene's object still exists
        // on the next line and goes during the following frame.
        SceneManager.LoadScene(1);
        Assert.True(first!.exists);
        t.Frames(1);
        Assert.False(first.exists);
        Assert.Equal("Two", SceneManager.activeScene!.name);
        Assert.Equal(["One", "Two"], SceneManager.scenesVisited);
    }
}
