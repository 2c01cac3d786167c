/*
 * Checks a tag that floats over a world object but is drawn on the HUD canvas. Build sets up a
 * camera, a canvas, a target and the label; a test then moves the target, runs a frame and
 * compares the tag's anchored position with the camera's projection of the target plus the offset.
 * Screen points are in pixels with y counted from the top, while the tag uses canvas units counted
 * from the lower left, so the tests flip y and divide by the canvas scale.
 */
namespace Pebblequay.Game.Tests.World;

public class WorldLabelTests
{
    /// <summary>A camera ten units south of the origin looking north, a HUD canvas, a target and its tag.</summary>
    private static (WorldLabel label, Transform target, Camera cam) Build(GameRuntime g)
        => g.Build(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -10f);
            var canvas = Canvas.Create("HUD", new Vector2(720f, 1280f), 0.5f);
            // Created before the label, so finding the tag at child index 0 proves that it was put
            // beneath an existing panel and not merely added first.
            UiFactory.Panel(canvas.transform, "SomePanel");
            var target = new GameObject("Guard").transform;
            var label = WorldLabel.Create(canvas.transform, "GuardLevel", target, new Vector3(0f, 1f, 0f), Color.white, "3");
            return (label, target, cam);
        });

    [Fact]
    public void TheTagSitsOnItsTargetsScreenPointUnderThePanelsAndHidesWhenItCannotBeSeen()
    {
        using var g = new GameRuntime();
        var (label, target, cam) = Build(g);
        var canvas = label.tagRect.rootCanvas!;
        Assert.Same(label.tagRect, canvas.transform.GetChild(0)); // drawn before (under) the HUD's panels

        g.Frames(1);
        Assert.True(label.tagRect.gameObject.activeSelf);
        // Where the camera puts the point, counted from the HUD's lower-left corner: above the target is up.
        var p = cam.WorldToScreenPoint(target.position + label.offset);
        // Pixels per canvas unit: at a scale of 2, a point 500 pixels across lies at 250 units.
        float s = canvas.ScaleFactorFor(cam.pixelWidth, cam.pixelHeight);
        Assert.Equal(p.X / s, label.tagRect.anchoredPosition.X, 3);
        Assert.Equal((cam.pixelHeight - p.Y) / s, label.tagRect.anchoredPosition.Y, 3);
        Assert.True(label.tagRect.anchoredPosition.Y > cam.pixelHeight / 2f / s, "a point above the view's middle is in the upper half");

        target.position = new Vector3(3f, 0f, 0f);
        g.Frames(1);
        Assert.True(label.tagRect.anchoredPosition.X > cam.pixelWidth / 2f / s, "it follows the target to the right");

        // Pairs of a change that must hide the tag and the change that reverses it. The camera
        // stands at z = -10, so -20 is behind it and 40 is 50 units away.
        var hidden = new (string why, Action make, Action undo)[]
        {
            ("behind the camera", () => target.position = new Vector3(0f, 0f, -20f), () => target.position = Vector3.Zero),
            ("too far", () => target.position = new Vector3(0f, 0f, 40f), () => target.position = Vector3.Zero),
            ("switched off", () => target.gameObject.SetActive(false), () => target.gameObject.SetActive(true)),
            ("not wanted now", () => label.showWhile = () => false, () => label.showWhile = null),
        };
        foreach (var (why, make, undo) in hidden)
        {
            make();
            g.Frames(1);
            Assert.False(label.tagRect.gameObject.activeSelf, why);
            // Being shown again is checked before the next case, so no case can pass because the
            // previous one left the tag hidden.
            undo();
            g.Frames(1);
            Assert.True(label.tagRect.gameObject.activeSelf, "back after " + why);
        }

        Object.Destroy(target.gameObject); // gone at the end of this frame
        // The target is still there during the first frame; the second lets the label notice that
        // it has gone.
        g.Frames(2);
        Assert.False(label.tagRect.gameObject.activeSelf, "target destroyed");
    }

    [Fact]
    public void AtTheScreensEdgeTheTagStaysWholeInsideItAndWellOutsideItHides()
    {
        using var g = new GameRuntime();
        var (label, target, cam) = Build(g);
        var canvas = label.tagRect.rootCanvas!;
        g.Frames(1);
        float s = canvas.ScaleFactorFor(cam.pixelWidth, cam.pixelHeight);
        float width = cam.pixelWidth / s, height = cam.pixelHeight / s;
        var size = label.tagRect.sizeDelta;
        // Step the target right, up and left until its point sits just past each edge, within the tag's own size.
        foreach (var dir in new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX })
        {
            target.position = Vector3.Zero;
            for (int i = 0; i < 400; i++)
            {
                target.position += dir * 0.05f;
                var p = cam.WorldToScreenPoint(target.position + label.offset);
                float x = p.X / s, y = (cam.pixelHeight - p.Y) / s;
                // Stops once the point is past an edge by 0.3 of the tag's size: far enough to
                // need holding back, near enough that the tag must still show.
                if (x > width + size.X * 0.3f || x < -size.X * 0.3f || y > height + size.Y * 0.3f) break;
            }
            g.Frames(1);
            Assert.True(label.tagRect.gameObject.activeSelf, $"shown at the edge toward {dir}");
            var at = label.tagRect.anchoredPosition;
            // The anchored position is the tag's bottom centre, so half the width is taken off to
            // get its left edge. With a view 720 wide and a tag 80 wide, the centre may lie
            // between 40 and 680.
            Assert.InRange(at.X - size.X / 2f, -0.01f, width - size.X + 0.01f);
            Assert.InRange(at.Y, -0.01f, height - size.Y + 0.01f);
        }
        // 30 units sideways at a depth of 10 puts the point far beyond the edge, where the tag
        // must hide and not cling to the border.
        target.position = new Vector3(30f, 0f, 0f); // far off to the side
        g.Frames(1);
        Assert.False(label.tagRect.gameObject.activeSelf);
    }
}
