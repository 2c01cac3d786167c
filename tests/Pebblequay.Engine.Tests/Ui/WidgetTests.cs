/*
 * Drives buttons, toggles and sliders through HudRig frames and checks their values, events and
 * looks. A click takes at least two frames, one held and one released, and a widget acts on where
 * the press began as well as where it ended. Some tests set properties from code instead, which
 * goes through the same range checks and change events without the pointer. Where the look
 * matters, a draw list is built after the frame and its items are inspected.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// On lies inside the buttons and the toggle placed below, whose lower-left corners are at
    /// (100, 100). Off lies clear of them.
    /// </summary>
    private static readonly Vector2 On = new(150, 140), Off = new(600, 600);

    [Fact]
    public void AButtonClicksOnceWhenThePressEndsOverItAndShowsItsPressedLookMeanwhile()
    {
        using var rig = new HudRig();
        var b = rig.AddButton("b", new Rect(100, 100, 100, 80));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        rig.Frame(On, true);
        Assert.True(b.isPressed);
        Assert.Equal(b.colors.pressedColor, b.currentTint);
        var items = new List<UiDrawItem>();
        UiDrawList.Build(rig.rt, rig.width, rig.height, items);
        // The item is found by its component, since the list also holds the button's label.
        var drawn = items.First(i => i.component == b.targetGraphic);
        Assert.True(drawn.screenRect.width < 100f);                 // shrinks while pressed
        Assert.Equal(0, clicks);
        rig.Frame(On, false);
        Assert.Equal(1, clicks);
        Assert.False(b.isPressed);

        // Moved off before the release: no click, and no pressed look while off.
        rig.Frame(On, true);
        rig.Frame(Off, true);
        // The press still belongs to the button here, but the pressed look follows the pointer.
        Assert.False(b.isPressed);
        rig.Frame(Off, false);
        Assert.Equal(1, clicks);

        // Pressed elsewhere and released over it: no click either.
        rig.Frame(Off, true);
        rig.Frame(On, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnUnclickableButtonTakesNoClickIsDrawnFadedAndStillShieldsTheJoystick()
    {
        using var rig = new HudRig();
        var stick = UiFactory.Joystick(rig.root);
        var b = rig.AddButton("b", new Rect(100, 100, 100, 80));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.interactable = false;
        rig.Click(On);
        Assert.Equal(0, clicks);
        // A disabled button still takes the press; otherwise it would fall through and start a
        // drag under the player's finger.
        Assert.False(stick.isDragging);
        var items = new List<UiDrawItem>();
        UiDrawList.Build(rig.rt, rig.width, rig.height, items);
        var label = items.First(i => i.component is Text);
        // The label is a graphic of its own, so this shows that the fade reaches the button's
        // children and not just its background.
        Assert.Equal(b.colors.disabledColor.a, label.color.a, 4);

        // Made clickable while held: the press that began disabled does not become a click.
        rig.Frame(On, true);
        // The change comes between press and release, so whether a click counts is decided by the
        // state at the press.
        b.interactable = true;
        rig.Frame(On, false);
        Assert.Equal(0, clicks);
        rig.Click(On);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AToggleFlipsOnClickAndTellsItsListenersShowingItsMarkOnlyWhileOn()
    {
        using var rig = new HudRig();
        var t = UiFactory.Toggle(rig.root, "t", "label");
        HudRig.Place(t.rectTransform, new Rect(100, 100, 300, 80));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Assert.False(t.graphic!.enabled);
        rig.Click(On);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        rig.Click(new Vector2(350, 120));            // on its label: the whole row is the toggle
        Assert.False(t.isOn);
        // Sets the state silently, so the next line assigns the value it already has. The list
        // therefore holds the two clicks (true, false) and the final false.
        t.SetIsOnWithoutNotify(true);
        t.isOn = true;                               // unchanged: no call
        t.isOn = false;
        Assert.Equal([true, false, false], seen);
    }

    [Fact]
    public void ASliderTakesItsValueFromWhereItIsDraggedAlongItsTrack()
    {
        using var rig = new HudRig();
        var s = UiFactory.Slider(rig.root, "s", 0f, 10f, 2f);
        // 640 wide: the track is 600 wide, from x 120 to 720.
        HudRig.Place(s.rectTransform, new Rect(100, 100, 640, 48));
        var seen = new List<float>();
        var released = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.onRelease.AddListener(released.Add);
        // 420 is 300 into the 600 wide track, so half of the range 0 to 10 gives 5. The press
        // alone sets the value, with no drag needed.
        rig.Frame(new Vector2(420, 124), true);
        Assert.Equal(5f, s.value, 4);
        rig.Frame(new Vector2(1200, 124), true);     // past the end: the maximum
        Assert.Equal(10f, s.value, 4);
        rig.Frame(new Vector2(1300, 124), true);     // still the maximum: no new call
        Assert.Empty(released);
        // Read as a drag, x 0 would give the minimum. The value staying at 10 shows that the
        // release position is not used.
        rig.Frame(new Vector2(0, 124), false);       // the release only ends the drag, and says where it ended
        Assert.Equal([5f, 10f], seen);
        Assert.Equal([10f], released);
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void SliderValuesStayInRangeRoundWhenAskedAndMoveTheFill()
    {
        using var rig = new HudRig();
        var s = UiFactory.Slider(rig.root, "s", 0f, 20f, 0f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 15f;
        // The fill's right anchor is the value's share of the range: 15 of 20 gives 0.75.
        Assert.Equal(0.75f, s.fillRect!.anchorMax.X, 4);
        // Lowering the maximum clamps 15 to 10 and announces it, which is the second entry in the
        // list.
        s.maxValue = 10f;                            // the value follows the smaller range
        Assert.Equal(10f, s.value);
        Assert.Equal(1f, s.fillRect.anchorMax.X, 4);
        s.wholeNumbers = true;
        s.value = 3.6f;
        s.value = float.NaN;
        // 3.6 was rounded to 4 and announced; NaN then ended as 0, the minimum here, and was
        // announced as well.
        Assert.Equal(0f, s.value);
        Assert.Equal([15f, 10f, 4f, 0f], seen);
    }

    [Fact]
    public void AListenerThatThrowsFollowsTheRuntimesExceptionPolicy()
    {
        using var rig = new HudRig();
        var b = rig.AddButton("b", new Rect(100, 100, 100, 80));
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        rig.Frame(On, true);
        // Listeners run within the frame that routes the release, so the exception comes out of
        // that call and not out of the press before it.
        Assert.Throws<InvalidOperationException>(() => rig.Frame(On, false));

        rig.rt.rethrowExceptions = false;
        var stick = UiFactory.Joystick(rig.root);
        rig.Click(On);
        // The count includes the exception that was rethrown above, so rethrowing does not replace
        // recording.
        Assert.Equal(2, rig.rt.exceptionCount);
        Assert.Contains(rig.rt.platform.logLines, l => l.Contains("boom"));
        // The frame went on: the next press off the HUD still reaches the joystick.
        rig.Frame(Off, true);
        Assert.True(stick.isDragging);
    }
}
