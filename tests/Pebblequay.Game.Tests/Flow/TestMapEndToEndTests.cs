namespace Pebblequay.Game.Tests.Flow;

/// <summary>The test map played headless through the same joystick and HUD buttons a player uses.</summary>
public class TestMapEndToEndTests
{
    private static (PlayerController player, CameraController rig, UI ui) LoadTestMap(GameRuntime g)
    {
        GameScenes.Register(g.rt);
        g.rt.LoadSceneNow(TestMapScene.Name);
        g.Steer(null, frames: 10); // settle on the ground
        return (Object.FindObjectOfType<PlayerController>()!, Object.FindObjectOfType<CameraController>()!, UI.instance);
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void TheCharacterWalksAndRunsWithTheJoystickAndTheCameraFollows()
    {
        using var g = new GameRuntime();
        var (player, rig, _) = LoadTestMap(g);
        var cam = rig.camera.transform;
        var start = player.transform.position;

        g.Steer(new Vector2(0f, 0.5f), frames: 51); // one second of walking after the press
        Assert.Equal(PlayerController.PlayerState.Walking, player.currentState);
        Assert.True(player.animator.GetTrigger("Walking"));
        float walked = player.transform.position.Z - start.Z;
        Assert.InRange(walked, 0.5f * 5f * 0.9f, 0.5f * 5f * 1.05f);
        Assert.Equal(player.transform.position, rig.transform.position);

        var beforeRun = player.transform.position;
        g.Steer(new Vector2(1f, 0f), frames: 50);
        Assert.Equal(PlayerController.PlayerState.Running, player.currentState);
        Assert.True(player.animator.GetTrigger("Running"));
        float ran = player.transform.position.X - beforeRun.X;
        Assert.InRange(ran, 5f * 0.85f, 5f * 1.05f);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.95f);
        // The rig is on the character and the camera sits behind and above it, looking at it.
        Assert.Equal(player.transform.position, rig.transform.position);
        var toPlayer = Vector3.Normalize(player.transform.position - cam.position);
        Assert.True(Vector3.Dot(toPlayer, cam.forward) > 0.97f, $"camera looks {cam.forward}, player is {toPlayer}");
        Assert.True(cam.position.Y > player.transform.position.Y + 3f);

        g.Steer(null, frames: 30);
        Assert.Equal(PlayerController.PlayerState.Idle, player.currentState);
        var rest = player.transform.position;
        g.Steer(null, frames: 10);
        Assert.True(Flat(rest, player.transform.position) < 0.01f, "the standing drag holds the character");
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void ATakenPetFollowsAndJumpsToThePlayerAfterTenSecondsOfTrailing()
    {
        using var g = new GameRuntime();
        var (player, _, ui) = LoadTestMap(g);
        var pets = Object.FindObjectsOfType<PetAI>();
        Assert.Equal(["Bunny", "Hedgehog"], pets.Select(p => p.petName));
        var hedgehog = pets.Single(p => p.petName == "Hedgehog");
        var bunny = pets.Single(p => p.petName == "Bunny");

        // Touching the pet names it and opens the panel; the player presses "Take".
        player.currentPetName = hedgehog.petName;
        ui.takePetPanel.SetActive(true);
        ui.UpdatePetPanel(hedgehog.petNameText.text, hedgehog.bonusText.text);
        g.Steer(null, frames: 1);
        ClickButton(g, Object.FindObjectsOfType<Button>().Single(b => b.name == "TakePetButton"));
        Assert.Same(hedgehog, player.currentPet);
        Assert.True(hedgehog.isFollow);
        Assert.Equal("Untagged", hedgehog.tag);
        Assert.False(ui.takePetPanel.activeSelf);
        Assert.True(ui.bonusPanels[0].activeSelf); // the home bonus
        Assert.False(bunny.isFollow);

        // Walk away slowly: it follows and stays close.
        g.Steer(new Vector2(0f, 0.4f), frames: 150);
        Assert.True(Flat(hedgehog.transform.position, player.transform.position) < 4f);
        Assert.True(hedgehog.animator.GetBool("WalkBool") || Flat(hedgehog.transform.position, player.transform.position) <= hedgehog.distance + 0.5f);

        // Run in a wide circle, faster than it walks: it trails, and after ten seconds of walking it jumps close.
        int walkingSince = -1, jumpedAt = -1;
        for (int frame = 0; frame < 900 && jumpedAt < 0; frame++)
        {
            float a = frame * 0.02f * 0.5f;
            var before = Flat(hedgehog.transform.position, player.transform.position);
            g.Steer(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            var after = Flat(hedgehog.transform.position, player.transform.position);
            if (hedgehog.aiState == PetAI.AIState.WALK && walkingSince < 0) walkingSince = frame;
            if (hedgehog.aiState == PetAI.AIState.IDLE) walkingSince = -1;
            if (before > 3f && after <= PetAI.TeleportRadius + 0.4f) jumpedAt = frame;
        }
        Assert.True(jumpedAt > 0, "the trailing pet never jumped");
        Assert.InRange((jumpedAt - walkingSince) * 0.02f, 9.9f, 10.2f);
        Assert.Equal(0, g.rt.exceptionCount);
    }

    [Fact]
    public void QuittingSavesARecordTheStartSceneAcceptsAndTheNextStartRestoresThePet()
    {
        using var g = new GameRuntime();
        var (player, _, _) = LoadTestMap(g);
        player.currentPetName = "Bunny";
        player.TryTakePet();
        player.money = 12.5f;
        g.Steer(new Vector2(0f, 1f), frames: 30);
        g.rt.ApplicationQuit();
        var record = Prefs.GetString("PlayerInfo");
        Assert.Equal(10, record.Split('_').Length);
        Assert.Equal(GameScenes.SaveVersion, record.Split('_')[8]);
        Assert.Equal("Bunny", Prefs.GetString("PlayerPet"));

        // The next start: the comic has been shown, the start scene takes the record and opens the map.
        Prefs.SetString("StartComicsShowed", "1");
        g.rt.LoadSceneNow(StartScene.Name);
        g.Steer(null, frames: 3);
        Assert.Equal(GameScenes.MapNames[0], g.rt.activeSceneName); // level 1: the first map, which has a bunny too
        var next = Object.FindObjectOfType<PlayerController>()!;
        Assert.Equal(12.5f, next.money);
        Assert.Equal("Bunny", next.currentPet!.petName);
        Assert.True(Flat(next.currentPet.transform.position, next.transform.position) <= PetAI.TeleportRadius + 0.01f);
        Assert.Equal("12", UI.instance.moneyText.text);
    }

    /// <summary>Presses and releases the pointer on a button's centre, over two frames, as a player's tap does.</summary>
    private static void ClickButton(GameRuntime g, Button b)
    {
        var c = b.rectTransform.GetScreenRect(GameRuntime.ScreenWidth, GameRuntime.ScreenHeight).center;
        foreach (var held in new[] { true, false })
        {
            InputFeed.BeginFrame();
            InputFeed.SetPointer(c, held);
            EventSystem.Process(g.rt, GameRuntime.ScreenWidth, GameRuntime.ScreenHeight);
            g.rt.Frame(0.02f);
        }
    }
}
