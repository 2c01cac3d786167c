namespace Pebblequay.Engine.Ui;

/// <summary>
/// The layout rectangle of a HUD element, the transform of every object under a <see cref="Canvas"/>.
/// Units are canvas units (screen pixels divided by the canvas scale factor), y up:
/// <list type="bullet">
/// <item><see cref="anchorMin"/>/<see cref="anchorMax"/>: corners of the anchor box as fractions of the parent's
/// rectangle, (0, 0) its lower-left and (1, 1) its upper-right corner;</item>
/// <item><see cref="sizeDelta"/>: the size minus the anchor box's size (with equal anchors: the size);</item>
/// <item><see cref="pivot"/>: the point of the rectangle, as fractions of its size, that sits at the anchored position
/// and about which it scales;</item>
/// <item><see cref="anchoredPosition"/>: where the pivot sits relative to the point of the anchor box that the pivot names.</item>
/// </list>
/// <see cref="Transform.localScale"/> (x and y) scales the rectangle and everything under it about the pivot.
/// <see cref="Transform.localPosition"/> (x and y) is an extra offset on top of the anchored layout, 0 unless game code
/// moves an element that way (for example parking a panel far off screen and bringing it back to 0).
/// Rotations are not drawn.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 anchorMin { get; set; } = Half;
    public Vector2 anchorMax { get; set; } = Half;
    public Vector2 pivot { get; set; } = Half;
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Makes a HUD object with a rectangle transform, under <paramref name="parent"/> when given (local values kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Both anchors at one point of the parent (and the pivot there too), with a fixed size.</summary>
    public RectTransform Anchor(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        anchorMin = anchorAndPivot;
        anchorMax = anchorAndPivot;
        pivot = anchorAndPivot;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor (the left and bottom insets).</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor (minus the right and top insets).</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own units (origin at the pivot), laid out for the current screen size.</summary>
    public Rect rect => ComputeFrame(Screen.width, Screen.height).localRect;

    /// <summary>The rectangle in screen pixels (lower-left origin, y up) for the current screen size.</summary>
    public Rect GetScreenRect() => ComputeFrame(Screen.width, Screen.height).screenRect;

    public Rect GetScreenRect(int screenWidth, int screenHeight) => ComputeFrame(screenWidth, screenHeight).screenRect;

    /// <summary>The outermost canvas this rectangle belongs to, or null when it is under none.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// Lays this rectangle out by walking up to its root canvas. A rectangle under no canvas is laid out in the
    /// screen at scale 1, as if it were a canvas root.
    /// </summary>
    public UiFrame ComputeFrame(int screenWidth, int screenHeight)
    {
        var p = parent as RectTransform;
        var canvas = gameObject.GetComponent<Canvas>();
        bool isRoot = p is null || (canvas is not null && p.rootCanvas is null);
        if (isRoot)
        {
            float s = canvas?.ScaleFactorFor(screenWidth, screenHeight) ?? 1f;
            return RootFrame(s, screenWidth, screenHeight);
        }
        return ChildFrame(p!.ComputeFrame(screenWidth, screenHeight));
    }

    /// <summary>The frame of a canvas root: the whole screen, in canvas units.</summary>
    internal UiFrame RootFrame(float scaleFactor, int screenWidth, int screenHeight)
    {
        if (scaleFactor <= 0f || float.IsNaN(scaleFactor)) scaleFactor = 1f;
        var screen = new Vector2(screenWidth, screenHeight);
        var size = screen / scaleFactor;
        var local = new Rect(-pivot * size, size);
        return new UiFrame(local, pivot * screen, new Vector2(scaleFactor, scaleFactor));
    }

    /// <summary>The frame of this rectangle inside its parent's frame.</summary>
    internal UiFrame ChildFrame(in UiFrame parentFrame)
    {
        var pr = parentFrame.localRect;
        var aMin = pr.min + anchorMin * pr.size;
        var aMax = pr.min + anchorMax * pr.size;
        var size = aMax - aMin + sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * pivot;
        var lp = localPosition;
        var pivotPos = anchorRef + anchoredPosition + new Vector2(lp.X, lp.Y);
        var local = new Rect(-pivot * size, size);
        var ls = localScale;
        return new UiFrame(local, parentFrame.ToScreen(pivotPos), parentFrame.scale * new Vector2(ls.X, ls.Y));
    }
}
