/*
 * Drives scene effects through real trigger contacts and checks what they do to colours, scales
 * and poses frame by frame. The builders make a small scene inside g.Build, with a walker parked
 * at Away; a test then assigns the walker's position and runs frames so that the physics step
 * reports entering or leaving. A frame lasts 0.02 s, so an effect of speed v covers 0.02 × v of
 * its gap in its first step, and many expected numbers follow from that. The last tests use the
 * game's own maps and trees instead of hand-made zones.
 */
namespace Pebblequay.Game.Tests.World;

/// <summary>Season zones, mesh hiders, world panels and the small turning and bobbing pieces, on the smallest scenes that show them.</summary>
public class EnvironmentEffectsTests
{
    /// <summary>
    /// The largest channel difference between any two of these three colours is 0.8, the blue of
    /// Autumn against Mist. The jump limit in the re-entry test relies on that, so changing a
    /// colour may require changing the limit.
    /// </summary>
    private static readonly Color Start = new(0.4f, 0.7f, 0.3f, 1f);
    private static readonly Color Autumn = new(0.9f, 0.5f, 0.1f, 1f);
    private static readonly Color Mist = new(0.6f, 0.7f, 0.9f, 1f);
    /// <summary>
    /// Outside the trigger boxes built here, so moving a walker to it counts as leaving whatever
    /// zone it stood in.
    /// </summary>
    private static readonly Vector3 Away = new(40f, 1f, 40f);

    /// <summary>A kinematic body tagged "Player" (or not) with a solid capsule, far from everything.</summary>
    private static GameObject Walker(string tag = "Player")
    {
        var go = new GameObject(tag == "Player" ? "Player" : "Visitor") { tag = tag };
        go.transform.position = Away;
        // The body lets the triggers report contacts, and being kinematic it stays where a test
        // puts it instead of falling or being pushed.
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.3f;
        c.height = 1.8f;
        return go;
    }

    /// <summary>
    /// The size is centred on the position: x = -1 with width 8 spans -5 to 3.
    /// </summary>
    private static GameObject TriggerBox(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return go;
    }

    /// <summary>
    /// Handles to the built scene. The colour is read from the map's material on each access, so a
    /// value kept for comparison must be copied to a local first.
    /// </summary>
    private sealed class Seasons
    {
        public CameraController rig = null!;
        public MeshRenderer map = null!;
        public SeasonsController a = null!, b = null!;
        public GameObject player = null!;
        public Color colour => map.material.color;
    }

    /// <summary>Zone A (x from -5 to 3) and zone B (x from 2 to 8) overlap between x = 2 and 3; the map starts green.</summary>
    private static Seasons BuildSeasons(GameRuntime g, float speed = 2f) => g.Build(() =>
    {
        var s = new Seasons();
        var rigObject = new GameObject("CameraRig");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rigObject.transform, false);
        s.rig = rigObject.AddComponent<CameraController>();
        s.rig.camera = cam.AddComponent<Camera>();
        var ground = new GameObject("Island");
        ground.AddComponent<MeshFilter>().mesh = Primitives.Box(Vector3.One);
        s.map = ground.AddComponent<MeshRenderer>();
        s.map.sharedMaterial = new Material { color = Start };
        // Both zones share one map and one camera rig, which is what lets the tests see how
        // overlapping zones settle who colours the map.
        SeasonsController Zone(string name, float x, float width, Color c)
        {
            var z = TriggerBox(name, new Vector3(x, 1f, 0f), new Vector3(width, 4f, 6f)).AddComponent<SeasonsController>();
            z.map = s.map;
            z.color = c;
            z.speed = speed;
            z.cameraController = s.rig;
            return z;
        }
        s.a = Zone("Autumn", -1f, 8f, Autumn);
        s.b = Zone("Mist", 5f, 6f, Mist);
        s.player = Walker();
        // Gives the rig something to follow; the station view test expects it to return to this
        // transform.
        s.rig.followingTarget = s.player.transform;
        return s;
    });

    /// <summary>
    /// The largest difference in any one channel, alpha included, so a jump in a single channel is
    /// not averaged away by the others.
    /// </summary>
    private static float Gap(Color x, Color y) => MathF.Max(MathF.Max(MathF.Abs(x.r - y.r), MathF.Abs(x.g - y.g)), MathF.Max(MathF.Abs(x.b - y.b), MathF.Abs(x.a - y.a)));

    /// <summary>Runs frames and returns the largest change of the map's colour from one frame to the next.</summary>
    private static float Run(GameRuntime g, Seasons s, int frames)
    {
        float biggest = 0f;
        for (int i = 0; i < frames; i++)
        {
            var before = s.colour;
            g.Frames(1);
            biggest = MathF.Max(biggest, Gap(before, s.colour));
        }
        return biggest;
    }

    /// <summary>
    /// Covers one visit in order: the first glide step, the glide stopping with the rig's
    /// sequences, no restart while the walker stays inside, and the glide home after it leaves.
    /// </summary>
    [Fact]
    public void EnteringAZoneGlidesTheMapTowardItsColourOnTheRigAndLeavingGlidesBack()
    {
        using var g = new GameRuntime();
        var s = BuildSeasons(g);
        g.Frames(1);
        Assert.Equal(Start, s.a.rstColor);
        s.player.transform.position = new Vector3(-2f, 1f, 0f);
        g.Frames(1);
        // The contact of this frame's step starts the glide, whose first step (0.02 × 2 of the gap) runs at once.
        var first = Start + (Autumn + Start * -1f) * 0.04f;
        Assert.True(Gap(first, s.colour) < 1e-5f, $"{s.colour} after the first step, not {first}");
        Assert.True(Run(g, s, 10) > 0f);
        // The glide belongs to the rig: stopping the rig's sequences stops it.
        s.rig.StopAllSequences();
        // The glide is stopped partway, so this colour is neither Start nor Autumn. If moving
        // inside the zone started a new glide, the map would drift away from it during the 400
        // frames below.
        var held = s.colour;
        g.Frames(5);
        Assert.Equal(held, s.colour);

        s.player.transform.position = new Vector3(-2.5f, 1f, 0.5f);
        g.Frames(1); // still inside: nothing new
        s.player.transform.position = new Vector3(-2.5f, 1f, 0.2f);
        g.Frames(400);
        Assert.True(Gap(s.colour, held) < 1e-6f, "moving inside the zone starts nothing");
        s.player.transform.position = Away;
        g.Frames(600);
        Assert.True(Gap(Start, s.colour) < 1e-4f, $"left the zone but the map shows {s.colour}");
    }

    /// <summary>
    /// A view move and a zone entry both act on the same rig. The entry must end the move;
    /// otherwise the rig would keep travelling to the view instead of following the walker.
    /// </summary>
    [Fact]
    public void AStationViewUnderWayIsCutShortAtAZoneEdgeAndTheCameraFollowsAgain()
    {
        using var g = new GameRuntime();
        var s = BuildSeasons(g);
        var view = g.Build(() => new GameObject("StationView").transform);
        view.position = new Vector3(0f, 10f, -20f);
        g.Frames(1);
        s.rig.MoveTo(view);
        g.Frames(5);
        Assert.True(s.rig.movingSequence is { isRunning: true });
        s.player.transform.position = new Vector3(-2f, 1f, 0f);
        g.Frames(2);
        Assert.False(s.rig.movingSequence is { isRunning: true });
        Assert.Equal(s.player.transform.position, s.rig.transform.position);
        // A second move shows that the rig is really following, and was not just placed on the
        // walker once.
        s.player.transform.position = new Vector3(-1f, 1f, 1f);
        g.Frames(1);
        Assert.Equal(s.player.transform.position, s.rig.transform.position);
    }

    [Fact]
    public void LeavingAndReenteringMidGlideGoesOnFromTheColourShownAndNeverJumps()
    {
        using var g = new GameRuntime();
        var s = BuildSeasons(g, speed: 2f);
        g.Frames(1);
        // Each frame moves by at most 0.04 of a gap no bigger than 0.8: a jump is anything larger.
        const float step = 0.04f * 0.8f + 1e-4f;
        float worst = 0f;
        // Twelve frames at 0.04 a step leave a glide unfinished, so the walker turns round while
        // the map is between two colours. A glide that began from Start or from the zone's colour,
        // and not from the colour shown, would exceed the step limit.
        foreach (var at in new[] { new Vector3(-2f, 1f, 0f), Away, new Vector3(-2f, 1f, 0f), Away, new Vector3(-2f, 1f, 0f) })
        {
            s.player.transform.position = at;
            worst = MathF.Max(worst, Run(g, s, 12));
        }
        Assert.True(worst <= step, $"the map's colour jumped by {worst} in one frame");
        Assert.True(Gap(Start, s.colour) > 0.05f, "the last entry should be gliding toward autumn");

        // Through the overlap: A, then A and B, then B alone, then out; the colour moves only by glide steps.
        worst = 0f;
        // The capsule has radius 0.3, so at x = 2.5 it spans 2.2 to 2.8 and lies within both
        // zones, while at 6 it is clear of A, which ends at 3.
        foreach (var x in new[] { -2f, 2.5f, 6f })
        {
            s.player.transform.position = new Vector3(x, 1f, 0f);
            worst = MathF.Max(worst, Run(g, s, 15));
        }
        s.player.transform.position = Away;
        worst = MathF.Max(worst, Run(g, s, 15));
        Assert.True(worst <= step, $"crossing overlapping zones made the colour jump by {worst}");
    }

    /// <summary>
    /// Speed 5 makes the first step 0.1 of the gap, and 300 frames give a glide time to settle, so
    /// the final colours can be compared within 0.001.
    /// </summary>
    [Fact]
    public void OverlappingZonesEndOnTheColourOfTheZoneStillStoodInAndLeavingTheLastEndsOnTheMapsOwn()
    {
        using var g = new GameRuntime();
        var s = BuildSeasons(g, speed: 5f);
        g.Frames(1);
        s.player.transform.position = new Vector3(-2f, 1f, 0f); // A
        g.Frames(30);
        s.player.transform.position = new Vector3(2.5f, 1f, 0f); // A and B: B is the latest
        g.Frames(300);
        Assert.True(Gap(Mist, s.colour) < 1e-3f, $"{s.colour} in both zones, B entered last");
        s.player.transform.position = new Vector3(-2f, 1f, 0f); // left B, still in A
        g.Frames(300);
        Assert.True(Gap(Autumn, s.colour) < 1e-3f, $"{s.colour} after leaving B while still in A");
        // Goes back into the overlap so that B is again the latest zone entered. Leaving A next
        // removes the older zone, which must not send the map to Autumn or to its own colour.
        s.player.transform.position = new Vector3(2.5f, 1f, 0f);
        g.Frames(300);
        s.player.transform.position = new Vector3(6f, 1f, 0f); // left A, still in B
        g.Frames(300);
        Assert.True(Gap(Mist, s.colour) < 1e-3f, $"{s.colour} after leaving A while still in B");
        s.player.transform.position = Away;
        g.Frames(300);
        Assert.True(Gap(Start, s.colour) < 1e-3f, $"{s.colour} after leaving both");
    }

    private sealed class Hider
    {
        public MeshHider hider = null!;
        public MeshRenderer[] meshes = null!;
        public GameObject player = null!;
    }

    /// <summary>
    /// Leaves and Bark differ in red, green and blue, so the tests can tell which colour the meshes
    /// come back in.
    /// </summary>
    private static readonly Color Leaves = new(0.3f, 0.7f, 0.3f, 1f);
    private static readonly Color Bark = new(0.5f, 0.35f, 0.2f, 1f);

    /// <summary>
    /// The order of the meshes matters: the first one, the crown, supplies colorReset, the colour
    /// that both meshes return to.
    /// </summary>
    private static Hider BuildHider(GameRuntime g, float speed = 5f) => g.Build(() =>
    {
        var h = new Hider();
        MeshRenderer Mesh(string name, Color c)
        {
            var go = new GameObject(name);
            go.AddComponent<MeshFilter>().mesh = Primitives.Box(Vector3.One);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material { color = c };
            return r;
        }
        h.meshes = [Mesh("Crown", Leaves), Mesh("Trunk", Bark)];
        h.hider = TriggerBox("Hider", new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f)).AddComponent<MeshHider>();
        h.hider.meshes = h.meshes;
        h.hider.speed = speed;
        h.player = Walker();
        return h;
    });

    [Fact]
    public void AHiderFadesItsMeshesToTransparentBlackAndBackToTheFirstMeshsColour()
    {
        using var g = new GameRuntime();
        var h = BuildHider(g);
        g.Frames(1);
        Assert.Equal(Leaves, h.hider.colorReset);
        h.player.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(1);
        var c = h.meshes[0].material.color;
        // Alpha goes from 1 to 0.9 and green from 0.7 to 0.63, because the fade heads for black as
        // well as for transparency.
        Assert.Equal(Leaves.a * 0.9f, c.a, 5); // one step of 0.02 × 5 at once
        Assert.Equal(Leaves.g * 0.9f, c.g, 5); // darkening with it
        Assert.All(h.meshes, m => Assert.True(m.material.transparent));
        g.Frames(200);
        // Compared exactly, with no tolerance: the fade has to finish on its target and not merely
        // come near it.
        Assert.All(h.meshes, m => Assert.Equal(new Color(0f, 0f, 0f, 0f), m.material.color));

        h.player.transform.position = Away;
        g.Frames(200);
        // Both come back in the first mesh's colour, the trunk too, and drawn opaque again.
        Assert.All(h.meshes, m => Assert.Equal(Leaves, m.material.color));
        Assert.All(h.meshes, m => Assert.False(m.material.transparent));
    }

    /// <summary>
    /// At speed 2 a step is 0.04, so ten frames leave the alpha well between its ends. One frame
    /// after leaving it must have risen by less than 0.05; a fade restarted from opaque would leap
    /// to 1, and one restarted from transparent would fall.
    /// </summary>
    [Fact]
    public void LeavingHalfwayThroughAFadeTurnsItBackFromWhereItStands()
    {
        using var g = new GameRuntime();
        var h = BuildHider(g, speed: 2f);
        g.Frames(1);
        h.player.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(10);
        float halfway = h.meshes[0].material.color.a;
        Assert.InRange(halfway, 0.3f, 0.9f);
        h.player.transform.position = Away;
        g.Frames(1);
        float next = h.meshes[0].material.color.a;
        Assert.True(next > halfway && next < halfway + 0.05f, $"alpha went from {halfway} to {next}");
    }

    /// <summary>
    /// Speed 1 keeps the fade slow, with a first step of 0.02, so it is still running when the
    /// meshes are destroyed under it.
    /// </summary>
    [Fact]
    public void AHiderWhoseMeshesWereDestroyedStopsWithoutAnException()
    {
        using var g = new GameRuntime();
        var h = BuildHider(g, speed: 1f);
        g.Frames(1);
        h.player.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(5);
        Object.Destroy(h.meshes[0].gameObject);
        g.Frames(5); // the trunk leads the fade now
        Assert.True(h.meshes[1].material.color.a < Bark.a * 0.95f);
        Object.Destroy(h.meshes[1].gameObject);
        g.Frames(5);
        // With both meshes gone, leaving and entering again ask for a fade in each direction with
        // nothing left to colour.
        h.player.transform.position = Away;
        g.Frames(5);
        h.player.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(5);
        // Reads the runtime's own count, so an exception that did not reach the test itself still
        // fails it.
        Assert.Equal(0, g.rt.exceptionCount);
    }

    /// <summary>
    /// One scene serves the three kinds of trigger; the switch decides which component the zone
    /// gets, and the visitor is an ordinary walker with another tag.
    /// </summary>
    [Theory]
    [InlineData("season")]
    [InlineData("hider")]
    [InlineData("panel")]
    public void SomethingOtherThanThePlayerEnteringChangesNothing(string kind)
    {
        using var g = new GameRuntime();
        var (visitor, look) = g.Build<(GameObject, Func<string>)>(() =>
        {
            var v = Walker(tag: "Slime");
            var zone = TriggerBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 4f, 4f));
            var go = new GameObject("Thing");
            go.AddComponent<MeshFilter>().mesh = Primitives.Box(Vector3.One);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material { color = Start };
            int events = 0;
            switch (kind)
            {
                case "season":
                    var rig = new GameObject("Rig").AddComponent<CameraController>();
                    rig.camera = new GameObject("Camera").AddComponent<Camera>();
                    var s = zone.AddComponent<SeasonsController>();
                    s.map = r;
                    s.color = Autumn;
                    s.cameraController = rig;
                    break;
                case "hider":
                    zone.AddComponent<MeshHider>().meshes = [r];
                    break;
                default:
                    var p = zone.AddComponent<WorldPanel>();
                    p.targetTransform = go.transform;
                    p.enterEvent.AddListener(() => events++);
                    p.exitEvent.AddListener(() => events++);
                    break;
            }
            // Puts what any of the three effects could change into one string: colour,
            // transparency, scale and event count. The lambda captures the variables, so calling
            // it later reads their current values.
            return (v, () => $"{r.material.color} {r.material.transparent} {go.transform.localScale} {events}");
        });
        g.Frames(1);
        // Taken after the first frame, so that whatever the components set up at their start is
        // not mistaken for a reaction to the visitor.
        var before = look();
        visitor.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(30);
        visitor.transform.position = Away;
        g.Frames(30);
        Assert.Equal(before, look());
    }

    /// <summary>
    /// The sign starts at scale 2 and grows toward 2 × 1.5 = 3. The events must fire once per
    /// crossing, not once per frame spent inside.
    /// </summary>
    [Fact]
    public void APanelGrowsTowardItsScaleTimesTheMultiplierStopsShortWithinAFramesMoveAndShrinksBack()
    {
        using var g = new GameRuntime();
        int entered = 0, left = 0;
        var (panel, player) = g.Build(() =>
        {
            var target = new GameObject("Sign");
            target.transform.localScale = new Vector3(2f);
            var p = TriggerBox("SignZone", new Vector3(0f, 1f, 0f), new Vector3(4f, 4f, 4f)).AddComponent<WorldPanel>();
            p.scaleMultiplier = 1.5f;
            p.targetTransform = target.transform;
            p.enterEvent.AddListener(() => entered++);
            p.exitEvent.AddListener(() => left++);
            return (p, Walker());
        });
        g.Frames(1);
        Assert.Equal(new Vector3(3f), panel.endScale);
        player.transform.position = new Vector3(0f, 1f, 0f);
        g.Frames(1);
        Assert.Equal((1, 0), (entered, left));
        Assert.Equal(2f + 1f * 0.2f, panel.targetTransform.localScale.X, 5); // 0.02 × 10 of the way at once
        g.Frames(100);
        var end = panel.targetTransform.localScale;
        // The distance runs over three equal axes, so 0.2 in total lets each axis end about 0.115
        // short of 3.
        Assert.True(Vector3.Distance(end, new Vector3(3f)) <= 10f * 0.02f, $"{end} should be within 0.2 of 3");
        Assert.True(end.X < 3f, "the growth stops short, it does not snap");
        // Ten more frames without any change show that the growth has ended and is not just slow.
        g.Frames(10);
        Assert.Equal(end, panel.targetTransform.localScale);
        player.transform.position = Away;
        g.Frames(100);
        Assert.Equal((1, 1), (entered, left));
        // Shrinking stops short in the same way, so the sign ends near 2 and need not reach it
        // exactly.
        Assert.True(Vector3.Distance(panel.targetTransform.localScale, new Vector3(2f)) <= 0.2f);
    }

    [Fact]
    public void RotateTurnsAQuarterTurnASecondAboutItsOwnUpAxis()
    {
        using var g = new GameRuntime();
        var r = g.Build(() =>
        {
            var go = new GameObject("Windmill");
            // The tilt separates the object's own up from the world's. Upright, a turn about
            // either axis would look the same and the test could not tell them apart.
            go.transform.rotation = EulerMath.FromEuler(90f, 0f, 0f); // lying on its side: its own up is world -z
            var rot = go.AddComponent<Rotate>();
            rot.eulerAngles = new Vector3(0f, 90f, 0f);
            rot.speed = 1f;
            return rot;
        });
        var up = r.transform.up;
        var forward = r.transform.forward;
        // 50 frames of 0.02 s make one second: 90 degrees at speed 1.
        g.Frames(50);
        Assert.True(Vector3.Distance(up, r.transform.up) < 1e-3f, "it turns about its own up axis");
        Assert.Equal(0f, Vector3.Dot(forward, r.transform.forward), 3);
        // After a quarter turn, forward must lie along the line at right angles to both up and the
        // old forward. Either end of that line is accepted, so the direction of turning is left
        // open.
        Assert.True(Vector3.Distance(r.transform.forward, Vector3.Cross(up, forward)) < 1e-3f || Vector3.Distance(r.transform.forward, -Vector3.Cross(up, forward)) < 1e-3f);
    }

    [Fact]
    public void ABobbingPieceSwingsWithinItsAmplitudeAndATurningCameraTurnsSteadilyAboutTheVertical()
    {
        using var g = new GameRuntime();
        var (bob, cam) = g.Build(() =>
        {
            var buoy = new GameObject("Buoy");
            buoy.transform.position = new Vector3(1f, 2f, 3f);
            var b = buoy.AddComponent<Bobbing>();
            b.amplitude = 0.2f;
            b.period = 2f;
            var c = new GameObject("TitleCamera");
            c.transform.rotation = EulerMath.FromEuler(30f, 0f, 0f);
            var t = c.AddComponent<TurningCamera>();
            t.degreesPerSecond = 9f;
            return (b, t);
        });
        float low = float.MaxValue, high = float.MinValue;
        // 100 frames of 0.02 s last exactly one period of 2 s, so both extremes are met: 2 + 0.2
        // and 2 - 0.2.
        for (int i = 0; i < 100; i++)
        {
            g.Frames(1);
            low = MathF.Min(low, bob.transform.position.Y);
            high = MathF.Max(high, bob.transform.position.Y);
            Assert.Equal(new Vector2(1f, 3f), new Vector2(bob.transform.position.X, bob.transform.position.Z));
        }
        Assert.Equal(2.2f, high, 2);
        Assert.Equal(1.8f, low, 2);
        // 100 frames of 0.02 s: 18 degrees of heading, the downward tilt kept.
        var f = cam.transform.forward;
        Assert.Equal(18f, MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg, 2);
        Assert.Equal(-MathF.Sin(30f * MathUtil.Deg2Rad), f.Y, 3);
    }
}

/// <summary>
/// Checks zones and trees as the game builds them: the season zone's links to its island and
/// camera, and a tree that hides for a character behind it.
/// </summary>
public class SeasonZonesOnTheMapsTests
{
    [Theory]
    [InlineData("Map2", "AutumnGrove", "NorthIsland")]
    [InlineData("Map3", "MistyShore", "EastIsland")]
    public void TheLaterMapsCarryTheirSeasonZoneOverTheIslandItStandsOn(string map, string zone, string island)
    {
        using var g = new GameRuntime();
        // The scenes must be registered with this runtime before one can be loaded by name.
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(map);
        g.Frames(2);
        var season = Assert.Single(Object.FindObjectsOfType<SeasonsController>());
        Assert.Equal(zone, season.gameObject.name);
        Assert.Equal(island, season.map.gameObject.name);
        // Compares identity: the zone has to hold the scene's own camera controller, since its
        // glide runs on that rig.
        Assert.Same(Object.FindObjectOfType<CameraController>(), season.cameraController);
        Assert.True(season.GetComponent<BoxCollider>()!.isTrigger);
    }

    /// <summary>
    /// The camera looks from negative z, so z = -2 is in front of the tree and z = 1.5 is behind
    /// it. The last position keeps that depth but moves 4 to the side, where the crown no longer
    /// covers the character and must regain its exact alpha.
    /// </summary>
    [Fact]
    public void ATreeOfTheMapFadesForACharacterBehindItAndNotForOneInFront()
    {
        using var g = new GameRuntime();
        var (crown, player) = g.Build(() =>
        {
            var tree = MapScenery.Tree(Vector3.Zero, 1.2f, pine: false, seed: 3);
            var p = new GameObject("Player") { tag = "Player" };
            p.transform.position = new Vector3(0f, 0f, -2f); // on the camera's side
            p.AddComponent<Rigidbody>().isKinematic = true;
            var c = p.AddComponent<CapsuleCollider>();
            c.radius = 0.35f;
            c.height = 1.8f;
            c.center = new Vector3(0f, 0.9f, 0f);
            return (tree.transform.Find("Crown")!.GetComponent<MeshRenderer>()!, p);
        });
        float start = crown.material.color.a;
        g.Frames(30);
        Assert.Equal(start, crown.material.color.a);
        player.transform.position = new Vector3(0.3f, 0f, 1.5f); // behind it, as the camera sees it
        g.Frames(30);
        Assert.True(crown.material.color.a < 0.5f * start, $"alpha {crown.material.color.a} behind the tree");
        player.transform.position = new Vector3(4f, 0f, 1.5f);
        g.Frames(200);
        Assert.Equal(start, crown.material.color.a);
    }
}
