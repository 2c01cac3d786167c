using Xunit.Abstractions;

namespace Pebblequay.Game.Tests.Stations;

/// <summary>
/// The demo island played headless the way a player plays it, through the joystick, the pointer and the HUD's
/// buttons only: pump a wild slime, pour it into the pen, wait for its crystal, collect it, sell it and buy a
/// stronger pump.
/// </summary>
public class FarmingLoopEndToEndTests(ITestOutputHelper output)
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Steers at full deflection toward a point until within <paramref name="near"/>, then lets go; false if it never got there.</summary>
    private static bool WalkTo(GameRuntime g, PlayerController p, Vector3 to, float near = 0.3f, int maxFrames = 600)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            var d = to - p.transform.position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() < near)
            {
                g.Steer(null, frames: 10);
                return true;
            }
            g.Steer(Vector2.Normalize(flat) * MathF.Min(1f, 0.4f + flat.Length()));
        }
        g.Steer(null);
        return false;
    }

    /// <summary>Presses and releases the pointer on a button's centre, over two frames, as a tap does.</summary>
    private static void Tap(GameRuntime g, Button b)
    {
        Assert.True(b.isActiveAndEnabled, b.name + " is not on screen");
        var c = b.rectTransform.GetScreenRect(GameRuntime.ScreenWidth, GameRuntime.ScreenHeight).center;
        foreach (var held in new[] { true, false })
        {
            InputFeed.BeginFrame();
            InputFeed.SetPointer(c, held);
            EventSystem.Process(g.rt, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
            g.rt.Frame(0.02f);
        }
    }

    private static Button ButtonOf(GameObject panel) => panel.GetComponentsInChildren<Button>(true).First();

    [Fact]
    public void PumpPourFeedCollectSellAndUpgradeWithTheJoystickAndTheHud()
    {
        using var g = new GameRuntime();
        Physics.deterministic = true;
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(VacuumDemoScene.LoopName);
        var p = Object.FindObjectOfType<PlayerController>()!;
        var ui = UI.instance;
        var pen = Object.FindObjectOfType<Ferm>()!;
        var wild = Object.FindObjectsOfType<Slime>().Single(s => s.gameObject.name == "WildSlime");

        // Standing next to the wild slime: the wind-up, then its five parts one by one.
        int frames = 0;
        while (!wild.removed && frames < 1500) { g.Steer(null); frames++; }
        output.WriteLine($"pumped in {frames * 0.02f:0.00} s");
        Assert.True(wild.removed);
        Assert.Equal(5f, p.slimeCount.value);
        Assert.Equal("1", p.slimeCountText.text);
        Assert.Single(p.slimesBack);

        // To the pen's fence: the drop button appears; tapping it pours.
        Assert.True(WalkTo(g, p, pen.transform.position + new Vector3(0f, 0f, -2.35f)));
        g.Steer(null, frames: 3);
        Assert.True(ui.slimeDropPanel.activeInHierarchy);
        Tap(g, ButtonOf(ui.slimeDropPanel));
        frames = 0;
        while (pen.slimesInside.Count == 0 && frames < 800) { g.Steer(null); frames++; }
        output.WriteLine($"poured in {frames * 0.02f:0.00} s");
        var pet = Assert.Single(pen.slimesInside);
        Assert.Equal(0f, p.slimeCount.value);
        Assert.Equal(VacuumDemoScene.SlimeCost, pet.crystalCost);
        Assert.False(p.slimeBottleLevel.gameObject.activeSelf);

        // The pen's slime finds a flower, eats it and drops a crystal.
        frames = 0;
        while (pen.crystals.Count == 0 && frames < 6000) { g.Steer(null); frames++; }
        output.WriteLine($"first crystal after {frames * 0.02f:0.0} s");
        Assert.NotEmpty(pen.crystals);
        g.Steer(null, frames: 100); // it settles

        // Out of the pen and back in: the pen's crystals fly to the character and are picked up.
        var outside = pen.transform.position + new Vector3(0f, 0f, -5f);
        Assert.True(WalkTo(g, p, outside));
        Assert.True(WalkTo(g, p, pen.transform.position + new Vector3(0f, 0f, -2.35f)));
        frames = 0;
        while (p.crystalValues.Count == 0 && frames < 300) { g.Steer(null); frames++; }
        var stack = Assert.Single(p.crystalValues);
        Assert.Equal(VacuumDemoScene.SlimeCost, stack.costCrystal);
        Assert.Single(ui.crystalPanels);

        // To the buyer: sell.
        Assert.True(WalkTo(g, p, VacuumDemoScene.BuyerAt + new Vector3(0f, 0f, -2f)));
        Assert.True(ui.sellCrystalsPanel.activeSelf);
        int crystals = stack.count;
        Tap(g, ButtonOf(ui.sellCrystalsPanel));
        g.Steer(null, frames: crystals + 3);
        Assert.Equal(VacuumDemoScene.SlimeCost * crystals, p.money);
        Assert.Empty(p.crystalValues);
        Assert.Equal(((int)p.money).ToString(), ui.moneyText.text);

        // To the mechanic: a stronger pump.
        Assert.True(WalkTo(g, p, VacuumDemoScene.MechanicAt + new Vector3(-1.6f, 0f, 0f)));
        Assert.True(ui.modernizePanel.activeSelf);
        float price = p.costModernizeGun;
        float before = p.money;
        Tap(g, Object.FindObjectsOfType<Button>().Single(b => b.name == "GunButton"));
        Assert.Equal(2f, p.speedPumping);
        Assert.Equal(before - price, p.money, 3);
        Assert.EndsWith(": 2", ui.levelGunText.text);
        Assert.Equal("2", Prefs.GetString("PlayerInfo").Split('_')[2]);
        Assert.Equal(0, g.rt.exceptionCount);
    }
}
