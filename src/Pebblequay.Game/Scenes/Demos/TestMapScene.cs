using Pebblequay.Game.Scenes.Maps;

namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// A small island for trying the character out: the player with the camera rig and the HUD, the level manager,
/// and two pets to adopt (a bunny whose bonus is speed and a hedgehog that knows the way home). Used by the
/// end-to-end tests and as a demo (--scene TestMap).
/// </summary>
public static class TestMapScene
{
    public const string Name = "TestMap";

    /// <summary>The same map with its HUD filled as in a game in progress.</summary>
    public const string HudDemoName = "hud-demo";
    /// <summary>The same HUD with an owned pen's control-stand card open and its empty button asking to be sure.</summary>
    public const string HudPenCardName = "hud-pen-card";

    private static readonly string[] LoreKeys = ["Map1Lore1", "Map1Lore2"];

    public static void Build() => Build(hudDemo: false);

    public static void BuildHudDemo() => Build(hudDemo: true);

    public static void BuildHudPenCard() => Build(hudDemo: true, penCard: true);

    /// <summary>The same HUD with the mechanic's card open (its labels and level lines in the chosen language).</summary>
    public const string HudMechanicCardName = "hud-mechanic-card";

    public static void BuildHudMechanicCard() => Build(hudDemo: true, mechanicCard: true);

    private static void Build(bool hudDemo, bool penCard = false, bool mechanicCard = false)
    {
        // The level manager comes first so that its creation call (which may erase the store) runs before any other.
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.nextMapName = Name;

        var ground = Primitives.CreateObject("Ground", Primitives.Island(seed: 5, radius: 16f, depth: 6f, segments: 24), new Material { name = "Island" });
        ground.tag = "Ground";
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(24f, 1f, 24f);
        floor.center = new Vector3(0f, -0.5f, 0f);

        // The first map's pets and lore pages, with the first map's texts.
        LanguageManager.UseSceneTexts(MapScene.TextFiles("maps/map1.json"));
        var rig = PlayerRig.Build(levelManager, Vector3.Zero, LoreKeys);
        Atmosphere.Apply("meadow", rig.cameraController.camera, rig.sun);
        var target = rig.player.transform;
        var bunny = AddPet("Bunny", "speed", new Vector3(4f, 0f, 6f), target, 4.5f, PetModels.Bunny, PetAnimation.Gait.Hop);
        AddPet("Hedgehog", "home", new Vector3(-5f, 0f, 4f), target, 3.5f, PetModels.Hedgehog, PetAnimation.Gait.Waddle);
        if (hudDemo)
        {
            var demo = new GameObject("HudDemo").AddComponent<HudDemo>();
            demo.player = rig.player;
            demo.pet = bunny;
            demo.penCard = penCard;
            demo.mechanicCard = mechanicCard;
            demo.emptyButton = rig.hud.removeSlimesButton;
        }
    }

    /// <summary>A pet to adopt; its shown name and bonus are the texts of the keys NAME + "Name" and NAME + "Bonus".</summary>
    private static PetAI AddPet(string name, string bonus, Vector3 at, Transform target, float speed,
        Func<GameObject, Transform> look, PetAnimation.Gait gait)
    {
        var go = new GameObject(name) { tag = "Pet" };
        go.transform.position = at;
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = 0.3f;
        collider.center = new Vector3(0f, 0.3f, 0f);
        var animator = go.AddComponent<Animator>();
        var model = look(go);
        var anim = go.AddComponent<PetAnimation>();
        anim.animator = animator;
        anim.model = model;
        anim.gait = gait;
        var pet = go.AddComponent<PetAI>();
        go.AddComponent<PetSounds>();
        pet.petName = name;
        pet.bonus = bonus;
        pet.target = target;
        pet.animator = animator;
        pet.speed = speed;
        pet.distance = 1.8f;
        // The adoption panel reads the pet's own texts; they are not drawn here, and the localiser finds them by name.
        pet.petNameText = PetText(go, name + "Name");
        pet.bonusText = PetText(go, name + "Bonus");
        return pet;
    }

    private static Text PetText(GameObject pet, string key)
    {
        var rt = RectTransform.Create(key, pet.transform);
        rt.gameObject.tag = LanguageManager.TranslateTag;
        return rt.gameObject.AddComponent<Text>();
    }
}
