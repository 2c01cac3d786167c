namespace Pebblequay.Game.Tests.Autopilot;

/// <summary>The autopilot plays the first map headless through the input feed only.</summary>
public class AutopilotTests
{
    [Fact]
    public void TheHandsSteerTheJoystickStandStillAndTapAButton()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(Map1Scene.Name);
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
    public void InThreeMinutesItAdoptsThePetPumpsPoursIntoThePenAndSellsCrystals()
    {
        using var g = new GameRuntime();
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(GameScenes.BootScene);
        var pilot = new Pebblequay.Game.Autopilot(seed: 3);
        bool pumped = false;
        var goals = new HashSet<string>();
        for (int frame = 0; frame < 180 * 50; frame++)
        {
            pilot.Frame(g.rt, 0.02f, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
            g.rt.Frame(0.02f);
            goals.Add(pilot.goal);
            if (Object.FindObjectOfType<PlayerController>() is { currentState: PlayerController.PlayerState.SlimeCollect }) pumped = true;
        }
        Assert.Equal(Map1Scene.Name, g.rt.activeSceneName);
        var player = Object.FindObjectOfType<PlayerController>()!;
        var pen = Object.FindObjectsOfType<Ferm>().Single(f => f.isFirst);
        Assert.True(pumped, "never pumped: " + string.Join(", ", goals));
        Assert.Equal("Bunny", player.currentPet?.petName);
        Assert.True(pen.Worth() >= 2, $"the first pen holds {pen.Worth()}; goals: {string.Join(", ", goals)}");
        Assert.True(player.money > 0f || player.crystalValues.Count > 0, "nothing earned: " + string.Join(", ", goals));
        Assert.Contains("selling", goals);
        Assert.Equal(0, g.rt.exceptionCount);
    }
}
