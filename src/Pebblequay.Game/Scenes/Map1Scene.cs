namespace Pebblequay.Game.Scenes;

/// <summary>
/// The first map, level 1. The home island: the home spot, the tutorial slime with its tip and fence, the first
/// pen and a second one for sale, the buyer, the mechanic, a meadow of green slimes, a bunny to adopt and the
/// big-slime hint's arrow. Over a plank walkway to the north, the second island: a meadow of glowing pink slimes
/// round a penguin they love, a third pen for sale, and the jetty to the boat, barred by a door that a strongly
/// held big slime guards until the gun reaches its level.
/// </summary>
public static class Map1Scene
{
    public const string Name = "Map1";
    public const int BuildIndex = 2;

    /// <summary>The same map with the character standing on the north island before the guard, for looking at it.</summary>
    public const string NorthLookName = "map1-north";
    public const int NorthLookBuildIndex = 940;

    // The layout, in world units: the home island round the origin, the second island to the north.
    public static readonly Vector3 homeIsland = Vector3.Zero;
    public static readonly Vector3 northIsland = new(0f, 0f, 42f);
    public const float HomeRadius = 16f, NorthRadius = 15f, HomeWall = 13f, NorthWall = 12.2f;
    public static readonly Vector3 home = new(0f, 0f, -7f);
    public static readonly Vector3 tutorialSlimeAt = new(3.5f, 0.6f, -9f);
    public static readonly Vector3 firstPenAt = new(-7f, 0f, -3f);
    public static readonly Vector3 secondPenAt = new(-7f, 0f, 4.5f);
    public static readonly Vector3 thirdPenAt = new(-6.5f, 0f, 41f);
    public static readonly Vector3 buyerAt = new(7.5f, 0f, -4f);
    public static readonly Vector3 mechanicAt = new(7.5f, 0f, 3f);
    public static readonly Vector3 petAt = new(-3f, 0f, -10f);
    public static readonly Vector3 penguinAt = new(5f, 0f, 38f);
    public static readonly Vector3 doorAt = new(3f, 0f, 50.5f);
    public static readonly Vector3 boatAt = new(3f, 0f, 53.2f);

    // Prices and times: the first upgrade comes after two or three bottles, the second pen after ten minutes or so.
    public const float OrdinaryCost = 2f, GlowingCost = 4f;
    public const int SecondPenCost = 120, ThirdPenCost = 300;

    private static readonly string[] LoreTexts =
    [
        "Long ago the islands were one. The slimes remember.",
        "Whoever feeds a slime well is never short of crystals.",
    ];

    public static void Build() => Build(home);

    /// <summary>The map, with the character's home spot at <paramref name="homeSpot"/> (the look scene moves it north).</summary>
    public static void BuildNorthLook() => Build(doorAt + new Vector3(-4.5f, 0f, -6.5f));

    private static void Build(Vector3 homeSpot)
    {
        // The level manager comes first so that its creation call (which may erase the store) runs before any other.
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.nextMapName = Name; // the next map is not built yet: the boat brings the player round again

        var rig = PlayerRig.Build(levelManager, homeSpot, LoreTexts);
        MapScenery.Sky(rig.cameraController.camera);
        rig.sun.shadowDistance = 40f;

        // One kit for the map: the pens' templates are the wild slimes' too, so a poured slime is the same creature.
        var kit = PenBuilder.NewKit();
        var crystal = kit.crystal;
        var big = kit.bigSlime;
        var ordinary = kit.slime;
        var glowingBody = SlimeTemplates.OrdinaryBody();
        glowingBody.name = "GlowingSlime";
        var glowing = new Template(glowingBody.name, () =>
        {
            var go = SlimeTemplates.Build(glowingBody, crystal, big);
            go.GetComponent<Slime>()!.slimeType = SlimeType.GLOWING;
            return go;
        });

        // Islands, walkway, scenery.
        MapScenery.Island("HomeIsland", homeIsland, seed: 21, HomeRadius, depth: 7f, HomeWall, 0f);
        MapScenery.Island("NorthIsland", northIsland, seed: 34, NorthRadius, depth: 6.5f, NorthWall, 180f);
        MapScenery.Walkway("Walkway", homeIsland + new Vector3(0f, 0f, HomeWall - 1.5f), northIsland - new Vector3(0f, 0f, NorthWall - 1.5f), 3f);

        // The home island.
        // The pens' gates face the middle of the island (yaw -90 turns the gate from -z to +x).
        var pen1 = PenBuilder.Build(Pen(1, firstPenAt, 0, 40f, isFirst: true), kit);
        var pen2 = PenBuilder.Build(Pen(2, secondPenAt, SecondPenCost, 60f), kit);
        var buyer = MapPieces.Station("Buyer", "Buyer", buyerAt, -90f, Color.FromBytes(90, 170, 240));
        MapPieces.Keeper(buyer, Color.FromBytes(90, 170, 240));
        var mechanic = MapPieces.Station("Mechanic", "Mechanic", mechanicAt, -90f, Color.FromBytes(245, 160, 60));
        MapPieces.Keeper(mechanic, Color.FromBytes(245, 160, 60));

        var zoneA = new GameObject("HomeZone").AddComponent<SlimeZone>();
        IslandZone(zoneA, homeIsland, HomeWall, [pen1, pen2]);
        var genA = MeadowGenerator("GreenMeadow", new Vector3(1f, 0.7f, 5f), new Vector3(4.5f, 0f, 3.5f), ordinary, 8, OrdinaryCost, 0.5f, 1f);

        // The tutorial: one slime by the home spot; pumping it away shows the way to the first pen and closes the corner.
        var tutorSlime = Object.Instantiate(ordinary, tutorialSlimeAt, Quaternion.Identity).GetComponent<Slime>()!;
        tutorSlime.gameObject.name = "TutorialSlime";
        tutorSlime.crystalCost = OrdinaryCost;
        var tip = MapPieces.Marker("PenTip", firstPenAt + new Vector3(0f, 3.4f, 0f), Color.FromBytes(255, 220, 60));
        tip.transform.localScale = new Vector3(0.6f);
        tip.SetActive(false);
        var tutorial = tutorSlime.gameObject.AddComponent<SlimeTutorial>();
        tutorial.slimeParent = tutorSlime;
        tutorial.nextTip = tip;
        var fence = rig.player.tutorialFence;
        MapScenery.Fence("TutorialFenceA", new Vector3(1.5f, 0f, -12.2f), new Vector3(6.5f, 0f, -11f), fence.transform);
        MapScenery.Fence("TutorialFenceB", new Vector3(6.5f, 0f, -11f), new Vector3(7.5f, 0f, -7.5f), fence.transform);

        var bunny = Pet("Bunny", "speed", "Hops alongside you: you move 15% faster.", petAt, rig.player.transform, 4.5f, PetModels.Bunny, PetAnimation.Gait.Hop);

        // The north island.
        var pen3 = PenBuilder.Build(Pen(3, thirdPenAt, ThirdPenCost, 80f), kit);
        var zoneB = new GameObject("NorthZone").AddComponent<SlimeZone>();
        IslandZone(zoneB, northIsland, NorthWall, [pen3]);
        var genB = MeadowGenerator("PinkMeadow", northIsland + new Vector3(2.5f, 0.7f, -1f), new Vector3(4f, 0f, 3.5f), glowing, 7, GlowingCost, 1f, 2f);
        MapPieces.Penguin(penguinAt, -120f);

        // The jetty to the boat: a gate in a short fence, and the guard in front of it.
        var gate = new GameObject("Door");
        gate.transform.position = doorAt;
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.size = new Vector3(3.2f, 2.5f, 0.3f);
        gateBox.center = new Vector3(0f, 1.2f, 0f);
        MapScenery.Fence("GateBars", new Vector3(-1.6f, 0.5f, 0f), new Vector3(1.6f, 0.5f, 0f), gate.transform);
        MapScenery.Fence("GateBarsLow", new Vector3(-1.6f, 0f, 0f), new Vector3(1.6f, 0f, 0f), gate.transform);
        MapScenery.Fence("JettyFenceW", doorAt + new Vector3(-1.7f, 0f, 0f), doorAt + new Vector3(-6f, 0f, -2.5f));
        MapScenery.Fence("JettyFenceE", doorAt + new Vector3(1.7f, 0f, 0f), doorAt + new Vector3(6f, 0f, -2.5f));
        var guardBody = SlimeTemplates.BigBody();
        guardBody.name = "GuardSlime";
        guardBody.scale = 3.4f;
        guardBody.levelPumping = 3f;
        guardBody.crystalCost = 5f;
        guardBody.color = new Color(0.95f, 0.55f, 0.2f, 1f);
        var guard = Object.Instantiate(SlimeTemplates.Big(crystal, guardBody), doorAt + new Vector3(0f, 0.8f, -1.8f), Quaternion.Identity).GetComponent<Slime>()!;
        guard.stronglyPump = true;
        guard.levelPumping = 3f;
        guard.crystalCost = 5f;
        var door = gate.AddComponent<SlimeDoor>();
        door.slimeParent = guard;
        door.door = gate;
        door.idDoor = 1;
        // The guard's pump level hangs over it: the gun must reach it before the guard can be pulled away.
        var canvas = rig.hud.canvas.transform;
        door.levelPumpingText = WorldLabel.Create(canvas, "GuardLevel", guard.transform, new Vector3(0f, 0.8f, 0f),
            new Color(0.85f, 0.35f, 0.1f, 0.85f), width: 96f, icon: Image.Icon.Star).text;

        var boat = MapPieces.Station("Boat", "Boat", boatAt, 180f, Color.FromBytes(230, 80, 80), reach: 1.8f);
        MapPieces.Boat(boat.transform, new Vector3(0f, -0.6f, -3.5f));
        MapScenery.Walkway("Jetty", doorAt - new Vector3(0f, 0f, 0.5f), boatAt + new Vector3(0f, 0f, 1.6f), 2.6f);

        // The big-slime hint: an arrow over the character that points at the guard.
        var arrow = MapPieces.PointingArrow("Navigator", Color.FromBytes(255, 120, 60));
        arrow.transform.SetParent(rig.player.transform, false);
        arrow.transform.localPosition = new Vector3(0f, 2.3f, 0f);
        var navigator = arrow.AddComponent<Navigator>();
        navigator.target = guard.transform;
        navigator.target2 = guard.transform;
        arrow.SetActive(false);
        rig.player.navigator = navigator;

        levelManager.slimeGenerators = [genA, genB];
        levelManager.slimeColors =
        [
            new GeneratorColor
            {
                slimeColors =
                [
                    new SlimeColor(new Color(0.45f, 0.85f, 0.5f, 1f), new Color(0f, 0f, 0f, 1f)),
                    new SlimeColor(new Color(0.95f, 0.45f, 0.75f, 1f), new Color(0.45f, 0.1f, 0.3f, 1f)),
                ],
                mapColor = Color.FromBytes(118, 196, 88),
            },
        ];

        // The pet's name over its head until it is taken.
        var bunnyTag = WorldLabel.Create(canvas, "BunnyTag", bunny.transform, new Vector3(0f, 1.1f, 0f),
            new Color(0.2f, 0.55f, 0.75f, 0.85f), bunny.petName, fontSize: 24f, width: 120f);
        bunnyTag.showWhile = () => !bunny.isFollow;

        Dress();
    }

    /// <summary>A pen's authored values: flowers every 3 s, five at most, so a pen of slimes pays steadily; the cleaner comes by every 5 s.</summary>
    private static PenBuilder.Pen Pen(int id, Vector3 at, int cost, float cleanerCost, bool isFirst = false) => new()
    {
        fermId = id,
        position = at + new Vector3(0f, 0.02f, 0f),
        yaw = -90f,
        isFirst = isFirst,
        costFerm = cost,
        costModernize = cleanerCost,
        timeToSpawn = 3f,
        maxFlowers = 5,
        timeForCollect = 5f,
    };

    /// <summary>Trees, rocks and flowers, kept off the paths, pens, stations and meadows.</summary>
    private static void Dress()
    {
        var clear = new List<(Vector3, float)>
        {
            (home, 3f), (home - new Vector3(0f, 0f, 5f), 5f), (tutorialSlimeAt, 3f), (firstPenAt, 5f), (secondPenAt, 5f), (buyerAt, 3.5f), (mechanicAt, 3.5f),
            (new Vector3(1f, 0f, 5f), 6f), (new Vector3(0f, 0f, 10f), 3f), (petAt, 2f),
            (thirdPenAt, 5f), (northIsland + new Vector3(2.5f, 0f, -1f), 6f), (penguinAt, 2f), (doorAt, 4f),
            (northIsland - new Vector3(0f, 0f, 10f), 3f), (new Vector3(0f, 0f, -2f), 2.5f),
        };
        MapScenery.Scatter(homeIsland, 3f, HomeWall - 0.8f, trees: 9, rocks: 8, tufts: 14, seed: 5, clear);
        MapScenery.Scatter(northIsland, 3f, NorthWall - 0.8f, trees: 8, rocks: 7, tufts: 12, seed: 9, clear);
    }

    /// <summary>The island's zone: a trigger box over the whole island that tells its pens when the player is there.</summary>
    private static void IslandZone(SlimeZone zone, Vector3 centre, float wall, Ferm[] pens)
    {
        zone.transform.position = centre + new Vector3(0f, 1.5f, 0f);
        var box = zone.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * wall + 1f, 4f, 2f * wall + 1f);
        zone.ferms = pens;
    }

    /// <summary>A meadow of wild slimes: the zone object, the spawn rectangle and the generator's trigger around it.</summary>
    private static Generator MeadowGenerator(string name, Vector3 centre, Vector3 halfSize, Template slime, int count, float cost, float levelPumping, float respawnSeconds)
    {
        var zone = new GameObject(name + "Slimes");
        var first = new GameObject(name + "FirstBorder");
        first.transform.position = centre - new Vector3(halfSize.X, 0f, halfSize.Z);
        var second = new GameObject(name + "SecondBorder");
        second.transform.position = centre + new Vector3(halfSize.X, 0f, halfSize.Z);
        var go = new GameObject(name);
        go.transform.position = centre;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * halfSize.X + 7f, 6f, 2f * halfSize.Z + 7f);
        var generator = go.AddComponent<Generator>();
        generator.betweenSpawnPoints = false;
        generator.objectsToSpawn = [new ObjectsToSpawn(slime, count)];
        generator.firstBorder = first.transform;
        generator.secondBorder = second.transform;
        generator.slimeZone = zone.transform;
        generator.timeToSpawn = 6f * respawnSeconds;
        generator.startLevelPumping = levelPumping;
        generator.startCrystalCost = cost;
        return generator;
    }

    private static PetAI Pet(string name, string bonus, string bonusText, Vector3 at, Transform target, float speed,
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
        pet.petName = name;
        pet.bonus = bonus;
        pet.target = target;
        pet.animator = animator;
        pet.speed = speed;
        pet.distance = 1.8f;
        pet.petNameText = HiddenText(go, name + "Name", name);
        pet.bonusText = HiddenText(go, name + "Bonus", bonusText);
        return pet;
    }

    /// <summary>A text the HUD reads but the world does not draw (the localiser finds it by its key).</summary>
    private static Text HiddenText(GameObject owner, string key, string text = "")
    {
        var rt = RectTransform.Create(key, owner.transform);
        rt.gameObject.tag = "TextToTranslate";
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        return t;
    }
}
