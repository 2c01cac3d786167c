using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pebblequay.Game.Tests.Scenes;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>
/// The real executable in a real window (under Xvfb when no display is set): it must draw, write the last frame
/// as a PNG of the window's size and quit on its own as the player would. Skipped, with the reason, where no X
/// display can be had.
/// </summary>
public sealed partial class WindowSmokeTests : IClassFixture<DisplayServer>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly DisplayServer x;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pebblequay-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests(DisplayServer x) => this.x = x;

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [GeneratedRegex(@"Pebblequay window: (\d+) frames, (\d+) drawn, (\d+) draw calls, (\d+) shadow draw calls, mesh buffers created (\d+), updated (\d+), (\d+) particles drawn, (\d+) exceptions")]
    private static partial Regex Summary();

    private (TestProcess.Result run, long[] summary) Run(params string[] args)
    {
        Skip.If(x.skipReason is not null, x.skipReason);
        var run = GameProcess.Run(x.display!, Timeout, [.. args, "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.stdout}\n{run.stderr}");
        var m = Summary().Match(run.stdout);
        Assert.True(m.Success, $"no window summary in:\n{run.stdout}\n{run.stderr}");
        return (run, m.Groups.Values.Skip(1).Select(g => long.Parse(g.Value)).ToArray());
    }

    [SkippableTheory]
    [InlineData(DemoScene.Name, true)]
    [InlineData(DemoScene.FastName, false)]
    public void The_demo_draws_a_lit_scene_and_its_screenshot_is_the_last_frame(string scene, bool shadows)
    {
        var shot = Path.Combine(dir, "shots", "nested", scene + ".png");
        var report = Path.Combine(dir, "report.json");
        var (_, s) = Run("--scene", scene, "--frames", "120", "--screenshot", shot, "--report", report);
        long frames = s[0], drawn = s[1], shadowCalls = s[3], created = s[4], updated = s[5], particles = s[6], exceptions = s[7];
        Assert.Equal(120, frames);
        Assert.Equal(120, drawn);
        Assert.Equal(0, exceptions);
        Assert.Equal(shadows, shadowCalls > 0);
        Assert.True(particles > 0);

        // Every mesh is uploaded once (the sea's too); only the jelly, rewritten every frame, is updated, in place.
        using (var rt = new Runtime(seed: 1))
        {
            GameScenes.Register(rt);
            rt.LoadSceneNow(scene);
            Assert.Equal(DemoSceneTests.DistinctMeshes(rt) + 1, created);
        }
        Assert.Equal(frames - 1, updated);

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(120, (int)json["frames"]!);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.True((double)json["frameMs"]!["p50"]! > 0);

        var pic = Picture.Load(shot);
        Assert.Equal((1280, 720), (pic.width, pic.height));
        Assert.True(pic.DistinctColours() > 3000, $"only {pic.DistinctColours()} colours");
        Assert.True(pic.LargestColourShare() < 0.2, $"one colour covers {pic.LargestColourShare():P0}");
        // Sky and sea above, the grass of the island below.
        var top = pic.Mean(0, 0, 1280, 40);
        Assert.True(top.b > top.r && top.b > 150, $"top rows {top}");
        var ground = pic.Mean(440, 620, 400, 80);
        Assert.True(ground.g > ground.r * 1.3 && ground.g > ground.b * 1.3, $"island grass {ground}");
        Assert.All(new[] { pic[0, 0].a, pic[640, 360].a, pic[1279, 719].a }, a => Assert.Equal(255, a));
        // The HUD is drawn over it: the money panel at the top left is a light panel with dark text on it.
        var panel = pic.Where((r, g, b) => r > 235 && g > 235 && b > 235, 24, 24, 210, 64);
        var text = pic.Where((r, g, b) => r < 90 && g < 90 && b < 90, 24, 24, 210, 64);
        Assert.True(panel.count > 4000, $"money panel: {panel.count} light pixels");
        Assert.True(text.count > 150, $"money text: {text.count} dark pixels");
    }

    [SkippableFact]
    public void The_test_card_shows_x_to_the_right_y_up_and_no_back_faces()
    {
        var shot = Path.Combine(dir, "card.png");
        var report = Path.Combine(dir, "card.json");
        Run("--scene", DemoScene.CheckName, "--seconds", "0.5", "--screenshot", shot, "--report", report);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True((double)json["gameSeconds"]! >= 0.5);

        var pic = Picture.Load(shot);
        var red = pic.Where((r, g, b) => r > 200 && g < 40 && b < 40);
        var blue = pic.Where((r, g, b) => b > 200 && r < 40 && g < 40);
        var green = pic.Where((r, g, b) => g > 200 && r < 40 && b < 40);
        var yellow = pic.Where((r, g, b) => r > 200 && g > 200 && b < 40);
        var magenta = pic.Where((r, g, b) => r > 200 && b > 200 && g < 40);
        Assert.True(red.count > 2000 && blue.count > 2000 && green.count > 2000 && yellow.count > 2000);
        Assert.Equal(0, magenta.count);
        // The backdrop, a mesh too big for 16-bit indices, fills the corners.
        AssertNear((40, 40, 40), pic[20, 20], "backdrop");
        AssertNear((40, 40, 40), pic[pic.width - 20, pic.height - 20], "backdrop");

        // Each colour sits where the engine's own camera projects its object.
        using var rt = new Runtime();
        GameScenes.Register(rt);
        rt.LoadSceneNow(DemoScene.CheckName);
        Camera.SetScreenSize(pic.width, pic.height);
        var cam = Camera.main!;
        Vector3 At(string name) => cam.WorldToScreenPoint(Object.FindObjectsOfType<MeshRenderer>().Single(r => r.gameObject.name == name).transform.position);
        foreach (var (found, name) in new[] { (red, "PlusX"), (blue, "MinusX"), (green, "PlusY"), (yellow, "Front") })
        {
            var expected = At(name);
            Assert.True(Math.Abs(found.x - expected.X) < 40 && Math.Abs(found.y - expected.Y) < 40,
                $"{name} drawn around ({found.x:0}, {found.y:0}), projected at ({expected.X:0}, {expected.Y:0})");
        }
        Assert.True(red.x > 640 && blue.x < 640 && green.y < 360);

        // The texture's first row is on top: cyan, white above grey, orange.
        var picture = At("Picture");
        int q = (int)(cam.WorldToScreenPoint(new Vector3(0.4f, 0f, 6f)).X - picture.X);
        int cx = (int)picture.X, cy = (int)picture.Y;
        AssertNear((0, 255, 255), pic[cx - q, cy - q], "top left");
        AssertNear((255, 255, 255), pic[cx + q, cy - q], "top right");
        AssertNear((128, 128, 128), pic[cx - q, cy + q], "bottom left");
        AssertNear((255, 128, 0), pic[cx + q, cy + q], "bottom right");
    }

    /// <summary>Within a few levels: the texture is filtered, so a pixel a hair off a texel centre blends a little.</summary>
    private static void AssertNear((int r, int g, int b) expected, (byte r, byte g, byte b, byte a) actual, string where)
    {
        bool near = Math.Abs(expected.r - actual.r) <= 12 && Math.Abs(expected.g - actual.g) <= 12 && Math.Abs(expected.b - actual.b) <= 12;
        Assert.True(near, $"{where}: expected about {expected}, found ({actual.r}, {actual.g}, {actual.b})");
    }
}
