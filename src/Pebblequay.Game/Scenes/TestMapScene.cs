namespace Pebblequay.Game;

/// <summary>
/// A small flat map for trying the character out: the player with the camera rig, the level manager, and two
/// pets to adopt. Used by the end-to-end tests and as a demo (--scene TestMap).
/// </summary>
public static class TestMapScene
{
    public const string Name = "TestMap";
    public const int BuildIndex = 50;

    public static void Build()
    {
        // The level manager comes first so that its creation call (which may erase the store) runs before any other.
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.nextMapName = Name;

        new GameObject("Ground") { tag = "Ground" };

        var home = new GameObject("StartPosition");
        home.transform.position = new Vector3(0, 0, 0);
        var fence = new GameObject("TutorialFence");
        fence.SetActive(false);

        var rig = new GameObject("CameraRig");
        var cam = new GameObject("Camera");
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localRotation = EulerMath.FromEuler(35, 0, 0);
        var cameraController = rig.AddComponent<CameraController>();
        cameraController.camera = cam.transform;
        cameraController.speedFollowing = 4f;
        cameraController.distance = 9f;

        var player = new GameObject("Player") { tag = "Player" };
        // Authored standing still, as the Idle state it starts in has it.
        player.AddComponent<Rigidbody>().drag = PlayerController.StandingDrag;
        var pc = player.AddComponent<PlayerController>();
        pc.saveVersion = GameScenes.SaveVersion;
        pc.speedMoving = 5f;
        pc.capacity = 10;
        pc.speedPumping = 1f;
        pc.costModernizeGun = 20f;
        pc.costModernizeCapacity = 15f;
        pc.costMultiplier = 1.6f;
        pc.cameraController = cameraController;
        pc.levelManager = levelManager;
        pc.startPosition = home;
        pc.tutorialFence = fence;
        cameraController.followingTarget = player.transform;
        levelManager.playerController = pc;

        var hud = HudBuilder.Build(LoreTexts);
        pc.moveStick = hud.joystick;
        pc.slimeCount = hud.slimeCount;
        pc.slimeCountText = hud.slimeCountText;
        hud.takePetButton.onClick.AddListener(pc.TryTakePet);
        hud.nextStageButton.onClick.AddListener(levelManager.CompleteLevel);
        hud.closeHistoryButton.onClick.AddListener(hud.ui.OffHistoryPanel);

        AddPet("Bunny", "speed", new Vector3(4, 0, 6), player.transform, speed: 4.5f);
        AddPet("Hedgehog", "home", new Vector3(-5, 0, 4), player.transform, speed: 3.5f);
    }

    private static readonly string[] LoreTexts =
    [
        "Long ago the islands were one. The slimes remember.",
        "Whoever feeds a slime well is never short of crystals.",
    ];

    private static PetAI AddPet(string name, string bonus, Vector3 at, Transform target, float speed)
    {
        var go = new GameObject(name) { tag = "Pet" };
        go.transform.position = at;
        go.AddComponent<Rigidbody>();
        var pet = go.AddComponent<PetAI>();
        pet.petName = name;
        pet.bonus = bonus;
        pet.target = target;
        pet.speed = speed;
        pet.distance = 1.8f;
        return pet;
    }
}
