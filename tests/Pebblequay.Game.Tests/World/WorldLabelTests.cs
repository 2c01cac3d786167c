/*
 * Tests that a WorldLabel keeps its tag on the screen point of a target in the world and hides it
 * when that point should not be shown. Build sets up the camera, canvas, target and label, and the
 * test then moves or switches off the target and runs a frame, since the tag is only brought up to
 * date as frames pass.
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
            // Made before the label, so the tag can be the first child only if Create puts it in
            // front of existing children.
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
        float s = canvas.ScaleFactorFor(cam.pixelWidth, cam.pixelHeight);
        Assert.Equal(p.X / s, label.tagRect.anchoredPosition.X, 3);
        // Screen Y counts down from the top and the anchored position counts up from the bottom,
        // hence the flip. Dividing by the scale factor turns pixels into canvas units: with a
        // height of 720, p.Y of 200 and a scale of 2, the result is 260.
        Assert.Equal((cam.pixelHeight - p.Y) / s, label.tagRect.anchoredPosition.Y, 3);
        Assert.True(label.tagRect.anchoredPosition.Y > cam.pixelHeight / 2f / s, "a point above the view's middle is in the upper half");

        target.position = new Vector3(3f, 0f, 0f);
        g.Frames(1);
        Assert.True(label.tagRect.anchoredPosition.X > cam.pixelWidth / 2f / s, "it follows the target to the right");

        // The camera stands at z = -10, so z = -20 is behind it and z = 40 is 50 units ahead. Each
        // undo must bring the tag back, which also shows that the label keeps updating while its
        // tag object is inactive.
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
            undo();
            g.Frames(1);
            Assert.True(label.tagRect.gameObject.activeSelf, "back after " + why);
        }

        Object.Destroy(target.gameObject); // gone at the end of this frame
        // The target is still there during the first frame, so the label can only notice its loss
        // in the second.
        g.Frames(2);
        Assert.False(label.tagRect.gameObject.activeSelf, "target destroyed");
    }
}
