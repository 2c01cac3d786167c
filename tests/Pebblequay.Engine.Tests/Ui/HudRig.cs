namespace Pebblequay.Engine.Tests.Ui;

/// <summary>
/// A headless HUD: a fresh runtime whose exceptions fail the test, a 1280 × 720 screen, and one canvas whose
/// reference resolution equals the screen, so canvas units are pixels unless a test changes the screen.
/// Each <see cref="Frame"/> writes the input as the window host would, routes it and runs one game frame.
/// </summary>
public sealed class HudRig : TestRuntime
{
    public int width = 1280, height = 720;
    public readonly Canvas canvas;
    public readonly HashSet<KeyCode> keys = new();
    public Vector2 stick;
    public string typed = "";

    public HudRig() : base(frameTime: 1f / 60f)
    {
        canvas = Canvas.Create("Canvas", new Vector2(1280f, 720f));
    }

    public Transform root => canvas.transform;

    /// <summary>One frame with the pointer at <paramref name="p"/> (pixels, y up), held or not, and the held keys.</summary>
    public void Frame(Vector2 p, bool held)
    {
        rt.MakeCurrent();
        InputFeed.BeginFrame();
        InputFeed.SetPointer(p, held);
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) InputFeed.SetKey(k, keys.Contains(k));
        InputFeed.SetGamepadStick(stick);
        InputFeed.AddTypedText(typed);
        typed = "";
        EventSystem.Process(rt, width, height);
        Frame();
    }

    /// <summary>A frame with the pointer up, where it was.</summary>
    public void Idle() => Frame(Input.mousePosition, false);

    /// <summary>Press, then release, at one point: two frames.</summary>
    public void Click(Vector2 p)
    {
        Frame(p, true);
        Frame(p, false);
    }

    /// <summary>One frame in which a key is pressed and already released again (the host saw a tap).</summary>
    public void Tap(KeyCode key)
    {
        rt.MakeCurrent();
        InputFeed.BeginFrame();
        InputFeed.SetKey(key, false, tapped: true);
        EventSystem.Process(rt, width, height);
        Frame();
    }

    /// <summary>A rounded button at a fixed place of the canvas (lower-left anchored, in pixels).</summary>
    public Button AddButton(string name, Rect r, Transform? parent = null)
    {
        var b = UiFactory.Button(parent ?? root, name, name);
        Place(b.rectTransform, r);
        return b;
    }

    public static RectTransform Place(RectTransform rt, Rect r)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = r.min;
        rt.sizeDelta = r.size;
        return rt;
    }

}
