namespace Pebblequay.Game.World;

/// <summary>
/// A small tag on the HUD that hangs over a point of the world: the guard slime's pump level over its head, a pet's
/// name. It follows its target on screen every frame, stays whole inside the screen at its edges, and hides when the
/// target is gone, switched off, behind the camera, far away or well out of the picture.
/// <para>Made after the camera's controller, so it runs its late update after the camera has moved and never trails
/// a frame behind.</para>
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public Transform? target;
    /// <summary>World offset from the target's position, usually straight up.</summary>
    public Vector3 offset = new(0f, 1.5f, 0f);
    /// <summary>Farther from the camera than this the tag is hidden.</summary>
    public float maxDistance = 24f;
    /// <summary>The tag itself: a rectangle of the HUD canvas anchored at its lower-left corner.</summary>
    public RectTransform tagRect = null!;
    public Text text = null!;
    /// <summary>While this says no, the tag stays hidden (a pet's name once the pet has been taken).</summary>
    public Func<bool>? showWhile;

    public override void LateUpdate()
    {
        var cam = Camera.main;
        bool show = (showWhile is null || showWhile()) && cam is not null && target is not null && Object.Exists(target) && target.gameObject.activeInHierarchy;
        var canvas = show ? tagRect.rootCanvas : null;
        if (show && canvas is not null)
        {
            var p = cam!.WorldToScreenPoint(target!.position + offset);
            show = p.Z > 0.3f && p.Z < maxDistance;
            if (show)
            {
                // The camera counts pixels from the top-left corner, the HUD from the lower-left, in canvas units.
                float s = canvas.ScaleFactorFor(cam.pixelWidth, cam.pixelHeight);
                var at = new Vector2(p.X / s, (cam.pixelHeight - p.Y) / s);
                var screen = new Vector2(cam.pixelWidth / s, cam.pixelHeight / s);
                var size = tagRect.sizeDelta;
                // A tag whose point is just past an edge is kept whole inside the screen, never cut by it; one whose
                // point is farther out than the tag's own size belongs to something out of sight, and hides.
                show = at.X > -size.X && at.X < screen.X + size.X && at.Y > -size.Y && at.Y < screen.Y + size.Y;
                float halfWidth = size.X * 0.5f;
                at.X = screen.X > size.X ? Math.Clamp(at.X, halfWidth, screen.X - halfWidth) : screen.X * 0.5f;
                at.Y = screen.Y > size.Y ? Math.Clamp(at.Y, 0f, screen.Y - size.Y) : 0f;
                tagRect.anchoredPosition = at;
            }
        }
        if (tagRect.gameObject.activeSelf != show) tagRect.gameObject.SetActive(show);
    }

    /// <summary>
    /// A tag under <paramref name="canvas"/> that follows <paramref name="target"/>: a rounded pill of
    /// <paramref name="background"/> with a bold text; the text object is the returned label's <see cref="text"/>.
    /// With a <paramref name="key"/> the text object carries that name and the translation tag, so the language
    /// manager gives it the key's text (a pet's name); otherwise it shows <paramref name="initial"/> (a number).
    /// </summary>
    public static WorldLabel Create(Transform canvas, string name, Transform target, Vector3 offset, Color background,
        string initial = "", float fontSize = 26f, float width = 150f, Image.Icon icon = Image.Icon.None, string? key = null)
    {
        var pill = UiFactory.Panel(canvas, name, background, 20f);
        var rt = (RectTransform)pill.transform;
        // Under every panel of the HUD: a tag belongs to the world, the panels are in front of it.
        rt.SetAsFirstSibling();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(width, 44f);
        pill.raycastTarget = false;
        var text = UiFactory.Label(rt, key ?? name + "Text", key is null ? initial : "", fontSize, TextAnchor.MiddleCenter, Color.white, bold: true);
        text.raycastTarget = false;
        if (key is not null) text.gameObject.tag = LanguageManager.TranslateTag;
        if (icon != Image.Icon.None)
        {
            // The icon at the left end, the text beside it.
            var img = UiFactory.Icon(rt, name + "Icon", icon, Color.white);
            ((RectTransform)img.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(28f, 28f));
            ((RectTransform)text.transform).offsetMin = new Vector2(34f, 0f);
        }
        // The label lives on its own object so that hiding the tag does not stop it from following.
        var follower = new GameObject(name + "Follower").AddComponent<WorldLabel>();
        follower.target = target;
        follower.offset = offset;
        follower.tagRect = rt;
        follower.text = text;
        rt.gameObject.SetActive(false);
        return follower;
    }
}
