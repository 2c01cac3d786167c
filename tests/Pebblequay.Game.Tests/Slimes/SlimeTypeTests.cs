
/*
 * Pins down the SlimeType enum: how two kinds blend through Combine, and which number and name
 * each kind has. The two belong together, because blending mostly picks the larger number.
 */
namespace Pebblequay.Game.Tests.Slimes;

public class SlimeTypeTests
{
    /// <summary>
    /// The larger number alone would make FUR (1) with GLOWING (2) just GLOWING; that pair must
    /// give FUR_GLOWING (3) in either order. INVISIBLE (4) wins over the kinds it is paired with
    /// here.
    /// </summary>
    public static TheoryData<SlimeType, SlimeType, SlimeType> Blends => new()
    {
        { SlimeType.FUR, SlimeType.GLOWING, SlimeType.FUR_GLOWING },
        { SlimeType.GLOWING, SlimeType.FUR, SlimeType.FUR_GLOWING },
        { SlimeType.FUR_GLOWING, SlimeType.GLOWING, SlimeType.FUR_GLOWING },
        { SlimeType.USUAL, SlimeType.FUR, SlimeType.FUR },
        { SlimeType.GLOWING, SlimeType.USUAL, SlimeType.GLOWING },
        { SlimeType.FUR, SlimeType.FUR, SlimeType.FUR },
        { SlimeType.FUR_GLOWING, SlimeType.INVISIBLE, SlimeType.INVISIBLE },
        { SlimeType.INVISIBLE, SlimeType.FUR, SlimeType.INVISIBLE },
    };

    [Theory, MemberData(nameof(Blends))]
    public void CombineGivesFurGlowingForFurWithGlowingAndOtherwiseTheLargerKind(SlimeType current, SlimeType added, SlimeType expected)
        => Assert.Equal(expected, current.Combine(added));

    [Fact]
    public void StoredNumbersNeverMove()
    {
        // Inserting or reordering a kind would shift these numbers and change what an already
        // stored number means.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<SlimeType>().Select(t => (int)t));
        Assert.Equal(["USUAL", "FUR", "GLOWING", "FUR_GLOWING", "INVISIBLE"], Enum.GetNames<SlimeType>());
    }
}
