namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// What every map holds around its player: the character with its model, the camera rig, the sun and the HUD,
/// wired to each other and to the map's level manager. A map builder calls it once, after creating its level
/// manager, and then places its islands and stations.
/// </summary>
public static class PlayerRig
{
    public sealed class Result
    {
        public PlayerController player = null!;
        public CharacterModel.Parts model = null!;
        public CameraController cameraController = null!;
        public Light sun = null!;
        public HudWidgets hud = null!;
        public SocialManager social = null!;
    }

    // The game's own pages and feedback address (placeholders on the game's own domain until it has one).
    public const string NewsPage = "https://pebblequay.example/news";
    public const string RatingPage = "https://pebblequay.example/rate";
    public const string CommunityPage = "https://pebblequay.example/community";
    public const string StorePage = "https://pebblequay.example/store";
    public const string FeedbackAddress = "feedback@pebblequay.example";

    /// <param name="loreKeys">The keys of the map's lore pages in the language files.</param>
    public static Result Build(LevelManager levelManager, Vector3 home, IReadOnlyList<string> loreKeys)
    {
        var r = new Result();
        var sunObject = new GameObject("Sun");
        r.sun = sunObject.AddComponent<Light>();
        r.sun.color = Color.FromBytes(255, 246, 228);
        r.sun.intensity = 1.05f;
        r.sun.shadows = LightShadows.Hard;
        r.sun.shadowStrength = 0.8f;
        r.sun.shadowDistance = 36f;
        sunObject.transform.rotation = EulerMath.FromEuler(48f, -35f, 0f);
        levelManager.light = r.sun;

        var startPosition = new GameObject("StartPosition");
        startPosition.transform.position = home;
        var fence = new GameObject("TutorialFence");
        fence.SetActive(false);

        // The rig jumps to the player; the camera looks down at it from behind and eases along.
        var rig = new GameObject("CameraRig");
        rig.transform.position = home;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.SetParent(rig.transform, false);
        cameraObject.transform.localRotation = EulerMath.FromEuler(38f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 400f;
        var cc = rig.AddComponent<CameraController>();
        cc.camera = camera;
        cc.speedFollowing = 4f;
        cc.distance = 7f;
        r.cameraController = cc;

        var character = new GameObject("Player") { tag = "Player" };
        character.transform.position = home;
        // Authored standing still, as the Idle state it starts in has it; code turns it, physics never does.
        var body = character.AddComponent<Rigidbody>();
        body.drag = PlayerController.StandingDrag;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var model = CharacterModel.Build(character);
        r.model = model;
        var pc = character.AddComponent<PlayerController>();
        character.AddComponent<PlayerSounds>();
        pc.saveVersion = GameScenes.SaveVersion;
        pc.speedMoving = 5f;
        pc.speedSlimeOut = 1f;
        pc.speedPumping = 1f;
        pc.capacity = 10;
        pc.partForSlime = 5;
        pc.costModernizeCapacity = 15f;
        pc.costModernizeGun = 20f;
        pc.costMultiplier = 1.6f;
        pc.cameraDelta = 0.08f;
        pc.animator = model.animator;
        pc.gunEnter = model.gunEnter;
        pc.slimeBottleLevel = model.slimeBottleLevel;
        pc.spine = model.spine;
        pc.startSlimeBackPosition = model.startSlimeBackPosition;
        pc.resultSlimeCRenderer = model.resultSlimeCRenderer;
        pc.toBottleParticles = model.toBottleParticles;
        pc.toFermParticles = model.toFermParticles;
        pc.sellingParticles = model.sellingParticles;
        pc.cameraController = cc;
        pc.levelManager = levelManager;
        pc.startPosition = startPosition;
        pc.tutorialFence = fence;
        cc.followingTarget = character.transform;
        levelManager.playerController = pc;
        r.player = pc;

        var hud = HudBuilder.Build(loreKeys);
        pc.moveStick = hud.joystick;
        pc.slimeCount = hud.slimeCount;
        pc.slimeCountText = hud.slimeCountText;
        PlayerEquipment.Equip(pc);
        PlayerEquipment.BindHud(pc, hud);
        hud.takePetButton.onClick.AddListener(pc.TryTakePet);
        hud.nextStageButton.onClick.AddListener(levelManager.CompleteLevel);
        hud.closeHistoryButton.onClick.AddListener(hud.ui.OffHistoryPanel);
        hud.ui.fastGraphicsToggle.onValueChanged.AddListener(_ => levelManager.SetFastGraphics());
        r.hud = hud;

        var social = new GameObject("SocialManager").AddComponent<SocialManager>();
        social.firstURL = NewsPage;
        social.secondURL = RatingPage;
        social.thirdURL = CommunityPage;
        social.googlePlayURL = StorePage;
        social.mail = FeedbackAddress;
        social.player = pc;
        r.social = social;
        // Any star rates and closes the invitation; more than three also opens the rating page.
        for (int i = 0; i < hud.rateStars.Length; i++)
        {
            int stars = i + 1;
            hud.rateStars[i].onClick.AddListener(() =>
            {
                social.Rate(stars);
                hud.ui.ratePanel.SetActive(false);
            });
        }
        hud.rateLaterButton.onClick.AddListener(() => hud.ui.ratePanel.SetActive(false));
        return r;
    }
}
