/*
 * Checks that the joystick turns drags, keys and the gamepad stick into one direction no longer
 * than 1, and that the game sees the same pointer states whichever of them is used. Most tests run
 * frames through HudRig and read the joystick and the static Input after a frame; the tap test
 * feeds the input by hand, because HudRig.Frame cannot express a press and release within one
 * frame.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class JoystickTests
{
    /// <summary>
    /// The direction is the travel divided by the range of 90, cut to length 1. (-54, 72) is
    /// exactly 90 long and gives (-0.6, 0.8). With a dead zone of 0.2, a travel of 9 is 0.1 and
    /// reads zero, while 27 gives 0.3 as it is: a drag is not stretched past the dead zone, unlike
    /// the gamepad stick in SteeringCases.
    /// </summary>
    public static readonly TheoryData<Vector2, float, Vector2> DragCases = new()
    {
        // pointer travel in canvas units, dead zone -> direction (range 90)
        { new(45, 0), 0f, new(0.5f, 0f) },
        { new(0, -90), 0f, new(0f, -1f) },
        { new(0, 400), 0f, new(0f, 1f) },                 // clamped to a full deflection
        { new(-54, 72), 0f, new(-0.6f, 0.8f) },
        { new(300, 300), 0f, new(0.70710677f, 0.70710677f) },
        { new(9, 0), 0.2f, new(0f, 0f) },                 // inside the dead zone
        { new(27, 0), 0.2f, new(0.3f, 0f) },
    };

    [Theory, MemberData(nameof(DragCases))]
    public void TheKnobFollowsTheDragFromWhereThePressLandedScaledByTheCanvas(Vector2 travel, float deadZone, Vector2 expected)
    {
        foreach (int scale in new[] { 1, 2 })
        {
            // The size is set after the constructor has made the canvas, so the reference stays
            // 1280 × 720 and scale 2 means two pixels per canvas unit. Start and travel grow with
            // it, and the direction must not change.
            using var rig = new HudRig { width = 1280 * scale, height = 720 * scale };
            var stick = UiFactory.Joystick(rig.root);
            stick.handleRange = 90f;
            stick.deadZone = deadZone;
            var start = new Vector2(500, 300) * scale;
            rig.Frame(start, true);
            // The origin is in screen pixels, not canvas units: (1000, 600) at scale 2.
            Assert.Equal(start, stick.dragOrigin);
            rig.Frame(start + travel * scale, true);
            Assert.Equal(expected.X, stick.Horizontal, 4);
            Assert.Equal(expected.Y, stick.Vertical, 4);
            // Vector2 equality has no tolerance, so a reordering of the float arithmetic can fail
            // here while the two rounded checks above still pass.
            Assert.Equal(expected, stick.Direction);
            Assert.True(stick.Direction.Length() <= 1.0001f);
        }
    }

    private record struct Sample(bool held, bool down, bool up, Vector2 direction);

    /// <summary>
    /// Input is static and holds the latest frame only, so this has to be called right after the
    /// frame it describes.
    /// </summary>
    private static Sample Read(Joystick j) => new(Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), j.Direction);

    [Fact]
    public void KeyboardPlayGivesTheGameTheSameFramesAsAFullDrag()
    {
        var touch = new List<Sample>();
        // The block disposes the first rig before the second is made, so the two runs do not share
        // a live runtime.
        using (var rig = new HudRig())
        {
            var stick = UiFactory.Joystick(rig.root);
            var o = new Vector2(600, 300);
            rig.Idle(); touch.Add(Read(stick));
            rig.Frame(o, true); touch.Add(Read(stick));                            // the press: centred
            // 200 pixels is beyond the handle's range, so the drag is at full deflection, as a key
            // is.
            rig.Frame(o + new Vector2(0, 200), true); touch.Add(Read(stick));      // forward
            rig.Frame(o + new Vector2(200, 200), true); touch.Add(Read(stick));    // forward and right
            rig.Frame(o + new Vector2(200, 200), false); touch.Add(Read(stick));   // let go
            rig.Idle(); touch.Add(Read(stick));
        }
        var keyboard = new List<Sample>();
        using (var rig = new HudRig())
        {
            var stick = UiFactory.Joystick(rig.root);
            var p = new Vector2(10, 10);
            rig.Idle(); keyboard.Add(Read(stick));
            rig.keys.Add(KeyCode.W);
            // A key gives a deflection at once, where a drag starts centred: compare from the second frame of steering.
            rig.Frame(p, false); var first = Read(stick);
            // W is swapped for the up arrow with no empty frame between. Steering goes on, so the
            // pointer must stay held and not report a second press.
            rig.keys.Clear(); rig.keys.Add(KeyCode.UpArrow);
            rig.Frame(p, false); keyboard.Add(Read(stick));
            rig.keys.Add(KeyCode.D);
            rig.Frame(p, false); keyboard.Add(Read(stick));
            rig.keys.Clear();
            rig.Frame(p, false); keyboard.Add(Read(stick));
            rig.Idle(); keyboard.Add(Read(stick));
            Assert.Equal(new Sample(true, true, false, new Vector2(0, 1)), first);
        }
        Assert.Equal(touch[0], keyboard[0]);
        // The drag has six samples, the keyboard run five. Leaving out the idle frame and the
        // centred press on one side, and the idle frame on the other, pairs four: forward,
        // diagonal, let go, idle.
        Assert.Equal(touch.Skip(2), keyboard.Skip(1), new SampleComparer());
    }

    private sealed class SampleComparer : IEqualityComparer<Sample>
    {
        public bool Equals(Sample a, Sample b) => a.held == b.held && a.down == b.down && a.up == b.up
            && Vector2.Distance(a.direction, b.direction) < 1e-5f;
        /// <summary>
        /// Samples that Equals accepts must share a hash, and nearly equal directions could hash
        /// differently, so one constant serves for them all.
        /// </summary>
        public int GetHashCode(Sample s) => 0;
    }

    /// <summary>
    /// The stick case 0.6 to 0.5 follows from a dead zone of 0.2: (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// (0.15, 0.1) is about 0.18 long and falls inside it. Two keys at right angles are cut to
    /// length 1, which gives 0.7071 on each axis.
    /// </summary>
    public static readonly TheoryData<KeyCode[], Vector2, Vector2> SteeringCases = new()
    {
        // held keys, gamepad stick -> direction
        { [KeyCode.A], Vector2.Zero, new(-1, 0) },
        { [KeyCode.S, KeyCode.RightArrow], Vector2.Zero, new(0.70710677f, -0.70710677f) },
        { [KeyCode.W, KeyCode.LeftShift], Vector2.Zero, new(0, 0.5f) },           // Shift walks
        { [KeyCode.A, KeyCode.D], Vector2.Zero, new(0, 0) },                      // opposite keys cancel
        { [KeyCode.W], new(1, 0), new(0, 1) },                                    // keys win over the stick
        { [], new(0.15f, 0.1f), new(0, 0) },                                      // stick dead zone
        { [], new(0.6f, 0f), new(0.5f, 0) },                                      // the rest stretched to 0..1
        { [], new(1f, 1f), new(0.70710677f, 0.70710677f) },                       // never longer than 1
    };

    [Theory, MemberData(nameof(SteeringCases))]
    public void KeysAndTheGamepadStickSteerWithinTheUnitCircle(KeyCode[] keys, Vector2 pad, Vector2 expected)
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        foreach (var k in keys) rig.keys.Add(k);
        rig.stick = pad;
        rig.Frame(new Vector2(5, 5), false);
        Assert.Equal(expected.X, stick.Horizontal, 4);
        Assert.Equal(expected.Y, stick.Vertical, 4);
        // The pointer is up in this frame, so a held button can only come from steering. Input
        // that cancels out or stays in the dead zone must not count as a press.
        Assert.Equal(expected != Vector2.Zero, Input.GetMouseButton(0));
        Assert.Equal(expected != Vector2.Zero, stick.isHeld);
    }

    [Fact]
    public void AJoystickThatGoesAwayMidDragLetsGoAndReadsCentred()
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        rig.Frame(new Vector2(600, 300), true);
        rig.Frame(new Vector2(690, 300), true);
        Assert.Equal(1f, stick.Horizontal, 4);
        stick.gameObject.SetActive(false);
        // Read before another frame runs: deactivating must centre the joystick at once. The frame
        // after it, with the pointer still down, must not start the drag again.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.isDragging);
        rig.Frame(new Vector2(700, 300), true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The press is still off the HUD: the game still sees it held.
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void ATapShorterThanAFrameIsStillAPressAndARelease()
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        var clicks = 0;
        var button = rig.AddButton("b", new Rect(0, 0, 100, 100));
        button.onClick.AddListener(() => clicks++);
        // The loop below feeds InputFeed directly, so it needs the call that HudRig.Frame would
        // otherwise make first.
        rig.rt.MakeCurrent();
        foreach (var p in new[] { new Vector2(50, 50), new Vector2(600, 300) })
        {
            InputFeed.BeginFrame();
            InputFeed.SetPointer(p, held: false, pressedThisFrame: true, releasedThisFrame: true);
            EventSystem.Process(rig.rt, rig.width, rig.height);
            // Only the second point is off the HUD. There the game must see down and up in the
            // same frame, with the button not held.
            if (p.X > 100)
            {
                Assert.True(Input.GetMouseButtonDown(0));
                Assert.True(Input.GetMouseButtonUp(0));
                Assert.False(Input.GetMouseButton(0));
            }
        }
        Assert.Equal(1, clicks);
        Assert.False(stick.isDragging);
    }
}
