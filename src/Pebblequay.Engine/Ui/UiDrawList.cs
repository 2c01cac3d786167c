namespace Pebblequay.Engine.Ui;

/// <summary>
/// Lays out every active canvas for a screen size and lists what to draw, in drawing order: canvases by ascending
/// sorting order (ties in creation order), inside a canvas parents before children and children in order. The same
/// list serves hit testing, read from the end. Objects under a canvas that have a plain transform are skipped.
/// </summary>
public static class UiDrawList
{
    private static readonly Comparison<Canvas> BySortingOrder = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.gameObject.creationOrder.CompareTo(b.gameObject.creationOrder);
    };

    /// <summary>
    /// The index of the first item of the top-most modal canvas, where hit testing stops going down; 0 when no modal
    /// canvas shows anything.
    /// </summary>
    public static int ModalFloor(List<UiDrawItem> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!items[i].canvas.modal) continue;
            var top = items[i].canvas;
            while (i > 0 && items[i - 1].canvas == top) i--;
            return i;
        }
        return 0;
    }

    /// <summary>True when a modal canvas shows anything.</summary>
    public static bool AnyModal(List<UiDrawItem> items)
    {
        foreach (var it in items)
            if (it.canvas.modal) return true;
        return false;
    }

    /// <summary>Fills <paramref name="items"/> for the runtime's active canvases and a screen size.</summary>
    public static void Build(Runtime runtime, int screenWidth, int screenHeight, List<UiDrawItem> items)
        => Build(runtime, screenWidth, screenHeight, items, new List<(Joystick, Rect, float)>());

    /// <summary>As <see cref="Build(Runtime, int, int, List{UiDrawItem})"/>, also listing each active joystick with its area and scale.</summary>
    internal static void Build(Runtime runtime, int screenWidth, int screenHeight, List<UiDrawItem> items,
        List<(Joystick, Rect, float)> joysticks)
    {
        items.Clear();
        joysticks.Clear();
        var canvases = runtime.lifecycle.FindComponents<Canvas>(false);
        canvases.RemoveAll(c => !c.isActiveAndEnabled || c.transform is not RectTransform rt || rt.rootCanvas != c);
        // Stable: creation order first, then the sort keeps ties in that order.
        canvases.Sort(BySortingOrder);
        var stack = new List<Selectable>(8);
        foreach (var canvas in canvases)
        {
            var rt = (RectTransform)canvas.transform;
            var frame = rt.RootFrame(canvas.ScaleFactorFor(screenWidth, screenHeight), screenWidth, screenHeight);
            int joysticksBefore = joysticks.Count;
            Visit(rt, frame, 1f, null, canvas, items, joysticks, stack);
            // A dragged joystick is drawn over its canvas's widgets: the thumb is on it, wherever it goes.
            for (int i = joysticksBefore; i < joysticks.Count; i++)
            {
                var (j, _, _) = joysticks[i];
                if (j.isDragging) items.Add(new UiDrawItem(UiDrawItem.Kind.Joystick, j, joysticks[i].Item2, j.dragScale, Color.white, null, canvas));
            }
        }
    }

    private static void Visit(RectTransform rt, UiFrame frame, float alpha, InputField? field, Canvas canvas,
        List<UiDrawItem> items, List<(Joystick, Rect, float)> joysticks, List<Selectable> stack)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        int pushed = 0;
        foreach (var c in go.components)
        {
            if (c.destroyed || c is not Selectable s) continue;
            stack.Add(s);
            pushed++;
            if (s.isPressed && s.IsInteractable()) frame = frame.ScaledAboutPivot(s.pressedScale);
            if (!s.interactable) alpha *= s.colors.disabledColor.a;
            if (s is InputField f) field = f;
        }
        var screenRect = frame.screenRect;
        float scale = frame.uniformScale;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            switch (c)
            {
                case Graphic g when g.enabled:
                    var color = g.color;
                    for (int i = stack.Count - 1; i >= 0; i--)
                    {
                        if (stack[i].targetGraphic != g) continue;
                        var tint = stack[i].currentTint;
                        color = new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a);
                        break;
                    }
                    color.a *= alpha;
                    var kind = g is Text ? UiDrawItem.Kind.Text : UiDrawItem.Kind.Image;
                    var owner = g is Text t && field is not null && field.textComponent == t ? field : null;
                    items.Add(new UiDrawItem(kind, g, screenRect, scale, color, owner, canvas));
                    break;
                case Joystick j when j.isActiveAndEnabled:
                    joysticks.Add((j, screenRect, scale));
                    break;
            }
        }
        foreach (var child in rt.children)
            if (child is RectTransform crt) Visit(crt, crt.ChildFrame(frame), alpha, field, canvas, items, joysticks, stack);
        stack.RemoveRange(stack.Count - pushed, pushed);
    }

    /// <summary>The top-most raycast target under a screen point, or null; items before <paramref name="floor"/> are not hit.</summary>
    public static Graphic? Raycast(List<UiDrawItem> items, Vector2 screenPoint, int floor = 0)
    {
        for (int i = items.Count - 1; i >= floor; i--)
        {
            var it = items[i];
            if (it.component is not Graphic g || !g.raycastTarget) continue;
            bool hit = g is Image img ? img.HitsScreenPoint(it.screenRect, screenPoint) : it.screenRect.Contains(screenPoint);
            if (hit) return g;
        }
        return null;
    }
}
