/*
 * Checks the three factors UIAdapter.For works out from a screen size and four flags. Each table
 * row gives the width, the height, the flags and the expected factors; the theory copies the flags
 * onto a new component, calls For directly and compares to five decimals. No frame is run, so only
 * the calculation is tested.
 */
namespace Pebblequay.Game.Tests.Ui;

public class UIAdapterTests
{
    public static TheoryData<float, float, bool, bool, bool, bool, float, float, float> Cases => new()
    {
        // screen w, h, scalingRect, min, posMax, onlyPosition -> size factor, scale factor, position factor
        { 1080, 1920, false, false, false, false, 1f, 1.5f, 1.5f },
        { 1080, 1920, false, true, true, false, 1f, 1.5f, 1.5f },
        // r = 1.875, c = 1.5
        { 1080, 2400, false, true, false, false, 1f, 1.5f, 1.5f },
        { 1080, 2400, false, true, true, false, 1f, 1.5f, 1.875f },
        { 1080, 2400, false, false, false, false, 1f, 1.875f, 1.875f },
        { 1080, 2400, false, true, false, true, 1f, 1f, 1.5f },
        { 1080, 2400, true, true, false, false, 1.5f, 1f, 1.5f },
        { 1080, 2400, true, true, true, false, 1.875f, 1f, 1.875f },
        { 1080, 2400, true, true, true, true, 1f, 1f, 1.875f },
        // A landscape window: r = 0.5625, c = 1.7778
        { 1280, 720, false, true, false, false, 1f, 0.5625f, 0.5625f },
        { 1280, 720, false, false, true, false, 1f, 1280f / 720f, 1280f / 720f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void RatiosPickTheSmallerOrLargerOfHeightOver1280AndWidthOver720(
        float w, float h, bool scalingRect, bool min, bool posMax, bool onlyPosition, float size, float scale, float position)
    {
        using var g = new GameRuntime();
        var a = new GameObject("element").AddComponent<UIAdapter>();
        a.scalingRect = scalingRect;
        a.min = min;
        a.posMax = posMax;
        a.onlyPosition = onlyPosition;
        // At 1080 by 2400 the ratios are 2400 / 1280 = 1.875 and 1080 / 720 = 1.5. With
        // scalingRect, min and posMax set, size follows the position factor, 1.875, and scale
        // stays 1.
        var f = a.For(w, h);
        Assert.Equal(size, f.size, 5);
        Assert.Equal(scale, f.scale, 5);
        Assert.Equal(position, f.position, 5);
    }
}
