/*
 * Loads each story comic, turns to its first page with the caption on top and compares the screen
 * rectangles of caption and skip button at six screen sizes, which needs no further frames since
 * the rectangles are computed for the size passed in.
 */
namespace Pebblequay.Game.Tests.Ui;

/// <summary>The comics' own layout on screens of common shapes.</summary>
public class ComicsLayoutTests
{
    [Theory]
    [InlineData(StoryComics.StartName)]
    [InlineData(StoryComics.EndName)]
    public void A_caption_on_the_top_edge_stays_clear_of_the_skip_control(string scene)
    {
        using var rt = new Runtime(seed: 1) { rethrowExceptions = true };
        GameScenes.Register(rt);
        rt.LoadSceneNow(scene);
        var comics = Object.FindObjectOfType<ComicsManager>()!;
        for (int i = 0; i < 60 && !comics.inited; i++) rt.Frame(1f / 60f);
        Assert.True(comics.inited);
        int up = Array.FindIndex(comics.pages, p => p.textSide == ComicsTextSide.UP);
        Assert.True(up >= 0, "the comic has a page with its caption on top");
        comics.LoadPage(up);
        var caption = (RectTransform)comics.comicsTextGO.transform;
        var skip = comics.skipButton.rectTransform;
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (800, 600), (2560, 1080), (1280, 800) })
        {
            var c = caption.GetScreenRect(w, h);
            var s = skip.GetScreenRect(w, h);
            // Two rectangles overlap only if they do so on both axes; the strict comparisons let
            // them touch edge to edge.
            bool overlap = c.xMin < s.xMax && c.xMax > s.xMin && c.yMin < s.yMax && c.yMax > s.yMin;
            Assert.False(overlap, $"{w}×{h}: caption {c} runs under the skip control {s}");
        }
    }
}
