/*
 * Taps a ConfirmTap button through its whole cycle: the first tap only swaps the label for the
 * question, and a second one in time runs onConfirmed and restores the label. Waiting too long or
 * hiding the panel also takes the question back, after which two taps are needed again. The
 * counter done shows which taps took effect.
 */
namespace Pebblequay.Game.Tests.Ui;

public class ConfirmTapTests
{
    [Fact]
    public void OnlyASecondTapWithinAFewSecondsDoesTheDeedAndTheLabelComesBack()
    {
        using var g = new GameRuntime();
        int done = 0;
        var (confirm, panel) = g.Build(() =>
        {
            var canvas = Canvas.Create("HUD", new Vector2(720f, 1280f));
            var card = UiFactory.Panel(canvas.transform, "Card");
            var b = UiFactory.Button(card.transform, "RemoveSlimesButton", "Empty the pen");
            var c = b.gameObject.AddComponent<ConfirmTap>();
            c.label = b.transform.Find("RemoveSlimesButtonText")!.GetComponent<Text>()!;
            c.onConfirmed = () => done++;
            b.onClick.AddListener(c.Tap);
            return (c, card.gameObject);
        });
        g.Frames(1);

        confirm.Tap();
        Assert.Equal(0, done);
        Assert.Equal(confirm.askText, confirm.label.text);
        g.Frames(50); // one second
        confirm.Tap();
        Assert.Equal(1, done);
        Assert.Equal("Empty the pen", confirm.label.text);

        // Left alone, the question times out; the next tap only asks again.
        confirm.Tap();
        // A frame lasts 0.02 seconds, so this is the armed time in frames; the two extra ones
        // cover the cast rounding down.
        g.Frames((int)(ConfirmTap.ArmedSeconds / 0.02f) + 2);
        Assert.Equal("Empty the pen", confirm.label.text);
        confirm.Tap();
        Assert.Equal(1, done);

        // The panel closing (the player walks off) takes the question back.
        panel.SetActive(false);
        Assert.Equal("Empty the pen", confirm.label.text);
        panel.SetActive(true);
        confirm.Tap();
        Assert.Equal(1, done);
        confirm.Tap();
        Assert.Equal(2, done);
    }
}
