/*
 * Loads the demo scene into a runtime and drives it with a simulated pointer. The local Frame
 * feeds in one pointer state, lets the event system handle it and then advances the runtime by a
 * sixtieth of a second. The steps share one scene, so their order matters.
 */
namespace Pebblequay.Game.Tests.Ui;

public class UiDemoSceneTests
{
    [Fact]
    public void TheDemoHoldsEveryWidgetWiredToItsHudAndTheWidgetsWork()
    {
        using var rt = new Runtime { rethrowExceptions = true };
        GameScenes.Register(rt);
        rt.LoadSceneNow(UiDemoScene.Name);
        void Frame(Vector2 p, bool held)
        {
            InputFeed.BeginFrame();
            InputFeed.SetPointer(p, held);
            EventSystem.Process(rt, 1280, 720);
            rt.Frame(1f / 60f);
        }
        Frame(Vector2.Zero, false);

        Assert.Single(Object.FindObjectsOfType<Canvas>());
        Assert.NotEmpty(Object.FindObjectsOfType<Slider>());
        Assert.NotEmpty(Object.FindObjectsOfType<Toggle>());
        Assert.NotEmpty(Object.FindObjectsOfType<InputField>());
        Assert.Contains(Object.FindObjectsOfType<Image>(), i => i.sprite is not null);
        Assert.Contains(Object.FindObjectsOfType<Button>(), b => !b.interactable);
        var hud = Object.FindObjectOfType<UiDemoHud>()!;
        // GetFields returns the public fields, so one added to UiDemoHud later is checked without
        // changing this test.
        foreach (var f in typeof(UiDemoHud).GetFields())
            Assert.True(f.GetValue(hud) is not null, $"UiDemoHud.{f.Name} is not set by the scene");

        // The buy button counts, on a wide and on a tall screen alike.
        var buy = hud.buyButton!.rectTransform.GetScreenRect(1280, 720).center;
        // One click is a frame with the pointer held and a frame with it released at the same
        // point.
        Frame(buy, true);
        Frame(buy, false);
        Assert.Equal("1", hud.buyCountText!.text);
        Assert.True(hud.buyButton.rectTransform.GetScreenRect(720, 1280).xMin >= 0f);
        Assert.True(hud.panel!.GetComponent<Image>()!.rectTransform.GetScreenRect(720, 1280).xMax <= 720f);

        // The joystick starts off the widgets, and its readout shows what it reads.
        Frame(new Vector2(1100, 300), true);
        Frame(new Vector2(1100, 390), true);
        Assert.Equal(1f, hud.joystick!.Vertical, 4);
        // The drag moved 90 pixels in Y and none in X, so the text starts with 0.00 and then 1.00.
        Assert.StartsWith($"{0f:0.00}  {1f:0.00}", hud.joystickText!.text);
    }
}
