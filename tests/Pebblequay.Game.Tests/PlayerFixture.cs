namespace Pebblequay.Game.Tests;

/// <summary>The smallest player a test needs: the character with its body, home spot, fence, camera rig and the HUD.</summary>
public static class PlayerFixture
{
    public static PlayerController AddPlayer(string version = "v3")
    {
        var hud = HudBuilder.Build([]);
        var go = new GameObject("Player") { tag = "Player" };
        // Authored standing still, as the Idle state has it.
        go.AddComponent<Rigidbody>().drag = PlayerController.StandingDrag;
        var p = go.AddComponent<PlayerController>();
        p.saveVersion = version;
        p.startPosition = new GameObject("StartPosition");
        p.tutorialFence = new GameObject("TutorialFence");
        p.tutorialFence.SetActive(false);
        var rig = new GameObject("CameraRig");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rig.transform, false);
        var cc = rig.AddComponent<CameraController>();
        cc.camera = cam.transform;
        p.cameraController = cc;
        p.moveStick = hud.joystick;
        p.slimeCount = hud.slimeCount;
        p.slimeCountText = hud.slimeCountText;
        return p;
    }
}
