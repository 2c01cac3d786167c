namespace Pebblequay.Game.Tests;

/// <summary>The smallest player a test needs: the character with its body, home spot, fence, camera rig and the HUD.</summary>
public static class PlayerFixture
{
    /// <param name="withHud">Told the HUD's widgets, for a test that presses its buttons.</param>
    public static PlayerController AddPlayer(string version = "v3", Action<HudWidgets>? withHud = null)
    {
        var hud = HudBuilder.Build([]);
        withHud?.Invoke(hud);
        var go = new GameObject("Player") { tag = "Player" };
        // Authored standing still, as the Idle state has it.
        var body = go.AddComponent<Rigidbody>();
        body.drag = PlayerController.StandingDrag;
        body.useGravity = false; // no ground under the fixture
        var model = CharacterModel.Build(go);
        var p = go.AddComponent<PlayerController>();
        p.animator = model.animator;
        p.gunEnter = model.gunEnter;
        p.slimeBottleLevel = model.slimeBottleLevel;
        p.resultSlimeCRenderer = model.resultSlimeCRenderer;
        p.toBottleParticles = model.toBottleParticles;
        p.toFermParticles = model.toFermParticles;
        p.sellingParticles = model.sellingParticles;
        p.saveVersion = version;
        p.startPosition = new GameObject("StartPosition");
        p.tutorialFence = new GameObject("TutorialFence");
        p.tutorialFence.SetActive(false);
        var rig = new GameObject("CameraRig");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rig.transform, false);
        var cc = rig.AddComponent<CameraController>();
        cc.camera = cam.AddComponent<Camera>();
        p.cameraController = cc;
        p.moveStick = hud.joystick;
        p.slimeCount = hud.slimeCount;
        p.slimeCountText = hud.slimeCountText;
        return p;
    }
}
