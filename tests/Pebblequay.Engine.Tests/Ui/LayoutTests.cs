/*
 * Checks the arithmetic from anchors, pivots, offsets and canvas scale to screen rectangles, and
 * the order of the draw list. Rectangles are computed on demand for the screen size passed in, so
 * the tests run no frames and can ask about several sizes in a row. Screen y points up, and a Rect
 * starts at its lower-left corner.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. At 0.5 the result is their geometric
    /// mean: 1920 / 720 is 2.667, 1080 / 1280 is 0.844, and the root of their product is 1.5, where
    /// a plain average would give about 1.76.
    /// </summary>
    public static readonly TheoryData<int, int, float, float> ScaleCases = new()
    {
        // screen, match, expected scale for a 720 × 1280 reference
        { 720, 1280, 0.5f, 1f },
        { 1280, 720, 0.5f, 1f },      // a wide window balances out at 0.5
        { 1440, 2560, 0.5f, 2f },
        { 1080, 1920, 0f, 1.5f },
        { 1080, 2400, 0f, 1.5f },     // width only
        { 1080, 2400, 1f, 1.875f },   // height only
        { 1920, 1080, 0.5f, 1.5f },
    };

    [Theory, MemberData(nameof(ScaleCases))]
    public void CanvasScaleFollowsTheScreenAgainstTheReference(int w, int h, float match, float expected)
    {
        using var rig = new HudRig();
        rig.canvas.referenceResolution = new Vector2(720f, 1280f);
        rig.canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, rig.canvas.ScaleFactorFor(w, h), 4);
    }

    /// <summary>
    /// The anchors mark out a part of the parent, sizeDelta is added to its size, and the pivot is
    /// the point that anchoredPosition moves. In the first case the top-left corner goes from (0,
    /// 720) to (24, 696), and a height of 64 puts the bottom at 632. In the bottom bar the width is
    /// 1280 - 100 = 1180, centred on 640, so it starts at 50.
    /// </summary>
    public static readonly TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> RectCases = new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on a 1280 × 720 canvas at scale 1
        { new(0, 1), new(0, 1), new(0, 1), new(24, -24), new(210, 64), new Rect(24, 632, 210, 64) },      // top-left corner
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 10), new(640, 600), new Rect(320, 70, 640, 600) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(1170, 10, 100, 50) },     // bottom-right
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-40, -40), new Rect(20, 20, 1240, 680) }, // stretched, inset 20
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(-100, 60), new Rect(50, 30, 1180, 60) },    // bottom bar
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0), new(0, 0), new(0, 40), new Rect(320, 360, 640, 40) },
    };

    [Theory, MemberData(nameof(RectCases))]
    public void AnchorsPivotPositionAndSizeGiveTheScreenRectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var rig = new HudRig();
        var rt = RectTransform.Create("e", rig.root);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        AssertRect(expected, rt.GetScreenRect(1280, 720));
    }

    [Fact]
    public void CanvasUnitsBecomePixelsByTheScaleFactorAndChildrenFollowTheirParentsScaleAboutItsPivot()
    {
        using var rig = new HudRig();
        // The first argument of Anchor serves as the pivot too: the panel is centred on its
        // anchor, while the child's lower-left corner sits 10 units in from the panel's.
        var panel = RectTransform.Create("panel", rig.root).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = RectTransform.Create("child", panel).Anchor(new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 20));
        // Twice the reference size: everything doubles about the screen's centre.
        AssertRect(new Rect(1080, 620, 400, 200), panel.GetScreenRect(2560, 1440));
        AssertRect(new Rect(1100, 640, 40, 40), child.GetScreenRect(2560, 1440));

        // The panel shrinks to half about its centre; the child moves and shrinks with it.
        panel.localScale = new Vector3(0.5f, 0.5f, 1f);
        // Half of 200 × 100 about the centre (640, 360) starts at (590, 335). The child's inset of
        // 10 is halved as well, so it starts at (595, 340).
        AssertRect(new Rect(590, 335, 100, 50), panel.GetScreenRect(1280, 720));
        AssertRect(new Rect(595, 340, 10, 10), child.GetScreenRect(1280, 720));

        // The local position is an offset on top of the layout: park far away, and back.
        panel.localPosition = new Vector3(0, 10000, 0);
        Assert.True(panel.GetScreenRect(1280, 720).yMin > 5000);
        panel.localPosition = Vector3.Zero;
        AssertRect(new Rect(590, 335, 100, 50), panel.GetScreenRect(1280, 720));
    }

    [Fact]
    public void OffsetsAreTheInsetsFromTheAnchorsAndSettingThemKeepsTheOtherCorner()
    {
        using var rig = new HudRig();
        var rt = RectTransform.Create("e", rig.root).Stretch(20f);
        Assert.Equal(new Vector2(20, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-20, -20), rt.offsetMax);
        // Only the left edge moves, to 100. The right edge stays at 1260, so the width becomes
        // 1160; the next change moves the right edge to 1230 and keeps the left.
        rt.offsetMin = new Vector2(100, 20);
        AssertRect(new Rect(100, 20, 1160, 680), rt.GetScreenRect(1280, 720));
        rt.offsetMax = new Vector2(-50, -20);
        AssertRect(new Rect(100, 20, 1130, 680), rt.GetScreenRect(1280, 720));
    }

    [Fact]
    public void DrawOrderIsCanvasSortingOrderThenHierarchyAndInactiveObjectsAreLeftOut()
    {
        using var rig = new HudRig();
        var a = UiFactory.Panel(rig.root, "a");
        var aChild = UiFactory.Panel(a.transform, "aChild");
        var b = UiFactory.Panel(rig.root, "b");
        var hidden = UiFactory.Panel(rig.root, "hidden");
        // Two cases to leave out: here the whole object is inactive, and below only the graphic is
        // disabled.
        hidden.gameObject.SetActive(false);
        var disabled = UiFactory.Panel(rig.root, "disabled");
        disabled.enabled = false;
        // The canvases are created in the order 0, 5, -1, so a list in order of creation would
        // fail.
        var top = Canvas.Create("Top", new Vector2(1280, 720), sortingOrder: 5);
        var onTop = UiFactory.Panel(top.transform, "onTop");
        var below = Canvas.Create("Below", new Vector2(1280, 720), sortingOrder: -1);
        var underneath = UiFactory.Panel(below.transform, "underneath");
        var items = new List<UiDrawItem>();
        UiDrawList.Build(rig.rt, 1280, 720, items);
        // Within a canvas the walk goes depth first: a parent comes before its child, and aChild
        // before the next sibling b, so later items are drawn on top.
        Assert.Equal(["underneath", "a", "aChild", "b", "onTop"], items.Select(i => i.component.name));
        _ = aChild; _ = b; _ = onTop; _ = underneath;
    }

    /// <summary>
    /// Compares to three decimals, since scaling leaves rounding errors. Checking field by field
    /// also makes a failure show which number is wrong.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
