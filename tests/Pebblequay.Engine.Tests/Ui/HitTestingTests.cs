/*
 * Checks which graphic a screen point hits and who then owns the press: a HUD widget, the joystick
 * or the game's pointer. The first test builds a draw list and raycasts it directly. The others
 * send frames through HudRig, which writes the input, has EventSystem route it and runs a game
 * frame, after which Input and the widgets are read. The owner is chosen as a press begins, so the
 * order of held and released frames matters. Points are pixels with y up, which here equal canvas
 * units.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class HitTestingTests
{
    [Fact]
    public void TheTopMostRaycastTargetIsHitAcrossCanvasesAndTextsOrHiddenGraphicsNeverAre()
    {
        using var rig = new HudRig();
        var back = UiFactory.Panel(rig.root, "back");
        HudRig.Place(back.rectTransform, new Rect(0, 0, 400, 400));
        var front = UiFactory.Panel(rig.root, "front");
        HudRig.Place(front.rectTransform, new Rect(100, 100, 100, 100));
        var label = UiFactory.Label(front.transform, "label", "text over the front panel");
        // The negative order puts this canvas beneath the rig's, though it is created later. Its
        // panel fills the screen, so it catches whatever the graphics above let through.
        var lowCanvas = Canvas.Create("Low", new Vector2(1280, 720), sortingOrder: -3);
        var lowPanel = UiFactory.Panel(lowCanvas.transform, "lowPanel");
        HudRig.Place(lowPanel.rectTransform, new Rect(0, 0, 1280, 720));
        var ring = RectTransform.Create("ring", rig.root);
        HudRig.Place(ring, new Rect(600, 300, 100, 100));
        var disc = ring.gameObject.AddComponent<Image>();
        // The circle fills a 100 × 100 square, so its centre is (650, 350) and its radius 50. The
        // point (605, 305) lies inside the square but about 64 from the centre, hence a miss.
        disc.shape = Image.Shape.Circle;
        var items = new List<UiDrawItem>();
        UiDrawList.Build(rig.rt, 1280, 720, items);

        Assert.Same(front, UiDrawList.Raycast(items, new Vector2(150, 150)));   // the label is no raycast target
        Assert.Same(back, UiDrawList.Raycast(items, new Vector2(50, 50)));
        Assert.Same(lowPanel, UiDrawList.Raycast(items, new Vector2(900, 600))); // only the low canvas is there
        Assert.Same(disc, UiDrawList.Raycast(items, new Vector2(650, 350)));
        Assert.Same(lowPanel, UiDrawList.Raycast(items, new Vector2(605, 305))); // the disc's corner is not the disc

        front.gameObject.SetActive(false);
        back.raycastTarget = false;
        // The list is built again so that the raycast sees both changes. The point (150, 150) lies
        // in both rectangles, but one panel is now hidden and the other no longer a target, so the
        // hit falls through to the low canvas.
        UiDrawList.Build(rig.rt, 1280, 720, items);
        Assert.Same(lowPanel, UiDrawList.Raycast(items, new Vector2(150, 150)));
        _ = label;
    }

    [Fact]
    public void APressOnTheHudNeverReachesTheJoystickNorTheGamesPointer()
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        var panel = UiFactory.Panel(rig.root, "panel");
        HudRig.Place(panel.rectTransform, new Rect(0, 0, 300, 300));
        var button = rig.AddButton("button", new Rect(900, 500, 200, 80));

        // On a panel (no widget) and on a button: the HUD keeps the whole press, drag or not.
        foreach (var start in new[] { new Vector2(50, 50), new Vector2(950, 540) })
        {
            rig.Frame(start, true);
            Assert.False(Input.GetMouseButtonDown(0));
            // The move leaves the widget where the press began: (50, 50) goes to (450, 150), off
            // the 300 wide panel. Ownership must not pass to the joystick on the way.
            rig.Frame(start + new Vector2(400, 100), true);
            Assert.False(stick.isDragging);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.False(Input.GetMouseButton(0));
            Assert.True(Input.isPointerOnHud);
            rig.Frame(start + new Vector2(400, 100), false);
            Assert.False(Input.GetMouseButtonUp(0));
        }

        // Off the HUD the joystick takes it and the game sees the pointer held, then released.
        rig.Frame(new Vector2(640, 200), true);
        Assert.True(stick.isDragging);
        Assert.True(Input.GetMouseButtonDown(0));
        // The stick measures from where the press began: 45 pixels straight up reads as half
        // deflection.
        rig.Frame(new Vector2(640, 245), true);
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(0.5f, stick.Vertical, 4);
        // Dragging over a widget does not hand the press to it.
        rig.Frame(new Vector2(950, 540), false);
        // The game saw this press go down, so it must also see it end, even with the pointer over
        // a button.
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(button.isPressed);
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AModalCanvasHoldsTheInputWhileItShowsAnything()
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        var under = rig.AddButton("Under", new Rect(100, 100, 200, 80));
        int underClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        var modal = Canvas.Create("Modal", new Vector2(1280f, 720f), sortingOrder: 5);
        modal.modal = true;
        // The modal canvas needs something to show, as an empty one would not hold the input. This
        // button lies away from the points pressed first, so those presses are stopped by the
        // canvas and not by a graphic in their way.
        var own = rig.AddButton("Own", new Rect(600, 300, 200, 80), modal.transform);
        int ownClicks = 0;
        own.onClick.AddListener(() => ownClicks++);
        rig.Idle();

        rig.Click(new Vector2(200, 140));                // a widget under the modal canvas, with nothing of it above
        rig.Frame(new Vector2(1000, 600), true);         // the joystick's free screen
        // W joins the drag, so one frame tries both ways of steering, pointer and keyboard.
        rig.keys.Add(KeyCode.W);
        rig.Frame(new Vector2(1050, 650), true);
        Assert.Equal(0, underClicks);
        Assert.False(stick.isDragging);
        Assert.True(Input.blocked);
        Assert.False(Input.GetMouseButton(0) || Input.GetKey(KeyCode.W));
        Assert.Equal(Vector2.Zero, Input.moveVector);
        rig.Frame(new Vector2(1050, 650), false);
        rig.keys.Clear();
        rig.Tap(KeyCode.Escape);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        // The unblocked query still reports the key, which lets a modal screen answer Escape while
        // the ordinary query stays silent.
        Assert.True(Input.GetKeyDownUnblocked(KeyCode.Escape));
        rig.Click(new Vector2(700, 340));
        Assert.Equal(1, ownClicks);

        // Hidden, it holds nothing: the press under it reaches its button again.
        modal.gameObject.SetActive(false);
        rig.Idle();
        rig.Click(new Vector2(200, 140));
        Assert.Equal(1, underClicks);
        Assert.False(Input.blocked);
    }

    [Fact]
    public void APressHeldWhenAModalCanvasComesUpEndsWithoutAClick()
    {
        using var rig = new HudRig();
        var under = rig.AddButton("Under", new Rect(100, 100, 200, 80));
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        var modal = Canvas.Create("Modal", new Vector2(1280f, 720f), sortingOrder: 5);
        modal.modal = true;
        rig.AddButton("Own", new Rect(600, 300, 200, 80), modal.transform);
        // Hidden for now, so the press below begins on the lower button in the normal way.
        modal.gameObject.SetActive(false);
        rig.Frame(new Vector2(200, 140), true);
        modal.gameObject.SetActive(true);
        rig.Frame(new Vector2(200, 140), true);
        // The release comes at the point of the press, which would be a click had the modal canvas
        // not come up in between.
        rig.Frame(new Vector2(200, 140), false);
        Assert.Equal(0, clicks);
        Assert.False(under.isPressed);
    }
}
