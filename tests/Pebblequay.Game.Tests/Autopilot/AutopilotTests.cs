using Pebblequay.Game.Tests.Map;
namespace Pebblequay.Game.Tests.Autopilot;

/// <summary>The autopilot plays the first map headless through the input feed only.</summary>
public class AutopilotTests
{
    [Fact]
    public void TheHandsSteerTheJoystickStandStillAndTapAButton()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(5);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var hands = new AutopilotHands();
        void Frame()
        {
            hands.Apply(g.rt, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
            g.rt.Frame(0.02f);
        }

        var start = player.transform.position;
        for (int i = 0; i < 50; i++)
        {
            hands.Steer(new Vector2(1f, 0f));
            Frame();
        }
        Assert.Equal(1f, player.moveStick.Horizontal, 3);
        Assert.InRange(player.transform.position.X - start.X, 3.5f, 5.2f);
        Assert.InRange(MathF.Abs(player.transform.position.Z - start.Z), 0f, 0.3f);

        for (int i = 0; i < 10; i++)
        {
            hands.Release();
            Frame();
        }
        Assert.Equal(PlayerController.PlayerState.Idle, player.currentState);
        Assert.False(player.moveStick.isHeld);

        // A tap reaches the button through the event pass, and only while the button is shown.
        var take = Object.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.name == "TakePetButton");
        int clicks = 0;
        take.onClick.AddListener(() => clicks++);
        UI.instance.takePetPanel.SetActive(true);
        Frame();
        hands.Tap(take);
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(1, hands.taps);
    }

    [Fact]
    public void APressMadeAsTheMapLoadsIsLiftedAndMadeAgainSoTheJoystickTakesIt()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.EmptyScenes("Before");
        g.rt.LoadSceneNow("Before");
        var hands = new AutopilotHands();
        void Frame()
        {
            hands.Apply(g.rt, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
            g.rt.Frame(0.02f);
        }
        // The finger goes down on the scene before the map, and the map comes up under it.
        hands.Steer(new Vector2(1f, 0f));
        Frame();
        g.rt.LoadSceneNow(GameScenes.Map1);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var start = player.transform.position;
        for (int i = 0; i < 30; i++)
        {
            hands.Steer(new Vector2(1f, 0f));
            Frame();
        }
        Assert.True(player.moveStick.isDragging);
        Assert.Equal(1f, player.moveStick.Horizontal, 3);
        Assert.True(player.transform.position.X - start.X > 1f, $"moved {player.transform.position - start}");
    }

    /// <summary>
    /// Every button's object renamed: the autopilot presses the HUD's own buttons through the references the HUD
    /// builder made, so it plays on whatever the objects are called.
    /// </summary>
    private static void RenameEveryButton()
    {
        foreach (var b in Object.FindObjectsOfType<Button>(includeInactive: true)) b.name = b.gameObject.name = "Renamed";
    }

    /// <summary>Two big slimes in the first pen: it is full, and the next pen costs more than the purse holds.</summary>
    private static Ferm FillFirstPen()
    {
        var pen = Object.FindObjectsOfType<Ferm>().Single(f => f.isFirst);
        for (int i = 0; i < 2; i++)
        {
            var go = Object.Instantiate(pen.bigSlime, pen.transform.position + new Vector3(i * 2f - 1f, 0.5f, 0f), Quaternion.Identity);
            go.transform.localScale = new Vector3(pen.slimeSizes[1]);
            var slime = go.GetComponent<Slime>()!;
            slime.slimeInside = 15;
            slime.crystalCost = Map1Data.OrdinaryCost;
            slime.currentFerm = pen;
            go.transform.SetParent(pen.transform, true);
            pen.AddSlime(slime);
        }
        Assert.True(pen.IsFull());
        return pen;
    }

    [Fact]
    public void WithTheOwnedPenFullItKeepsFetchingAndSellingItsCrystalsAndNeverStandsIdle()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        var pen = FillFirstPen();
        RenameEveryButton();
        var player = Object.FindObjectOfType<PlayerController>()!;
        var pilot = g.Autoplay(new Pebblequay.Game.Tooling.Autopilot(seed: 4));
        var goals = new List<string>();
        int sales = 0;
        string last = "";
        // Earned: every rise of the purse (it may spend some on the next pen or an upgrade meanwhile).
        float earned = 0f, purse = player.money;
        for (int frame = 0; frame < 150 * 50; frame++)
        {
            g.Frame();
            if (player.money > purse) earned += player.money - purse;
            purse = player.money;
            if (pilot.goal == last) continue;
            last = pilot.goal;
            goals.Add(last);
            if (last == "selling") sales++;
        }
        Assert.True(pen.IsFull());
        Assert.DoesNotContain(goals, x => x.StartsWith("idle", StringComparison.Ordinal));
        // A big slime's crystal fetches fifteen ordinary ones: a few sales and the purse is well past nothing.
        Assert.True(sales >= 2 && earned >= 2 * 15 * Map1Data.OrdinaryCost, $"earned {earned}, sales {sales}: {string.Join(", ", goals.TakeLast(30))}");
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void WithThePriceInHandItBuysTheSecondPenAndThenTheThirdOverTheWalkway()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.Map1);
        g.Frames(3);
        var player = Object.FindObjectOfType<PlayerController>()!;
        // Upgrades out of reach, so the purse goes to the pens.
        player.costModernizeGun = player.costModernizeCapacity = 1e6f;
        player.money = Map1Data.SecondPenCost + Map1Data.ThirdPenCost;
        var pens = Object.FindObjectsOfType<Ferm>().ToDictionary(f => f.fermId);
        RenameEveryButton();
        var pilot = g.Autoplay(new Pebblequay.Game.Tooling.Autopilot(seed: 6));
        var goals = new List<string>();
        for (int frame = 0; frame < 150 * 50 && !pens[3].purchased; frame++)
        {
            g.Frame();
            if (goals.Count == 0 || goals[^1] != pilot.goal) goals.Add(pilot.goal);
        }
        Assert.True(pens[2].purchased && pens[3].purchased, $"pens {pens[2].purchased} {pens[3].purchased}, money {player.money}: {string.Join(", ", goals.TakeLast(20))}");
        Assert.True(player.money < 1f);
        Assert.Equal(0, g.rt.exceptionCount);
    }
}
