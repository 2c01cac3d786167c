namespace Pebblequay.Game.Scenes.Maps;

/// <summary>
/// Turns a map's layout into its scene: the level manager, the player's rig, the islands and walkways, and island by
/// island its pens, stations, zone, meadows, tutorial, pets, the guard's gate and the boat; then the scenery, kept off
/// every spot the map placed something on. Everything a map holds comes from its data file; what every map shares
/// (the templates, the stations' looks, the weather presets) comes from Scenes/Templates.
/// </summary>
public static class MapBuilder
{
    /// <summary>What a build made, for the look scenes and the tests.</summary>
    public sealed class Built
    {
        public LevelManager levelManager = null!;
        public PlayerRig.Result rig = null!;
        public readonly List<Ferm> pens = new();
        public readonly List<Generator> generators = new();
        public readonly List<SlimeZone> zones = new();
        public readonly List<GameObject> stations = new();
        public readonly List<PetAI> pets = new();
        public SlimeDoor? door;
        public readonly List<Bridge> bridges = new();
        public readonly List<Builder> builders = new();
        public readonly List<HistoryTable> loreTables = new();
        /// <summary>The spots no tree or rock may take: what the map placed, and its own extra spots.</summary>
        public readonly List<(Vector3 at, float radius)> keepClear = new();
    }

    // How much room each placed thing keeps around it.
    private const float HomeClear = 3f, PenClear = 5f, StationClear = 3.5f, MeadowClear = 6f, PetClear = 2f,
        TutorialClear = 3f, DoorClear = 4f, GuardBefore = 1.8f, ImprovementClear = 4.5f, BridgeFootClear = 3.5f;

    /// <summary>Builds <paramref name="m"/>; <paramref name="homeSpot"/> moves the character's start (the look scenes use it).</summary>
    /// <remarks>Texts are keys: the scene's language manager fills them from the language files and the map's own.</remarks>
    public static Built Build(MapLayout m, Vector3? homeSpot = null)
    {
        var b = new Built();

        // The level manager comes first so that its creation call (which may erase the store) runs before any other.
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        // A map of the game's level list leads where the list says: the next level's map, or the closing comic after the last.
        levelManager.nextMapName = GameScenes.MapNames.Contains(m.name) ? GameScenes.SceneAfterMap(m.name) : m.nextMap;
        b.levelManager = levelManager;

        var home = homeSpot ?? m.home;
        var rig = PlayerRig.Build(levelManager, home, m.lore);
        b.rig = rig;
        Atmosphere.Apply(m.look, rig.cameraController.camera, rig.sun);
        rig.sun.shadowDistance = m.shadowDistance;
        b.keepClear.Add((m.home, HomeClear));

        // One kit for the map: the pens' templates are the wild slimes' too, so a poured slime is the same creature.
        var kit = PenBuilder.NewKit();
        var slimes = SlimeCatalogue(kit);

        var grounds = new Dictionary<string, GameObject>();
        foreach (var isl in m.islands)
            grounds[isl.id] = MapScenery.Island(isl.id, isl.centre, isl.seed, isl.radius, isl.depth, isl.wall, [.. isl.gaps]);
        foreach (var z in m.seasons)
            SeasonZoneBuilder.Build(z.name, z.centre, z.size, z.color, grounds[MapFile.OnIsland(m, z.centre)!.id].GetComponent<MeshRenderer>()!,
                rig.cameraController, z.speed);
        foreach (var w in m.walkways)
            MapScenery.Walkway(w.name, w.from, w.to, w.width);

        var colours = new List<SlimeColor>();
        var canvas = rig.hud.canvas.transform;
        foreach (var isl in m.islands)
        {
            bool Here(Vector3 at) => MapFile.OnIsland(m, at) == isl;

            var islandPens = new List<Ferm>();
            foreach (var p in m.pens.Where(p => Here(p.at)))
            {
                var pen = PenBuilder.Build(new PenBuilder.Pen
                {
                    fermId = p.id,
                    position = p.at + new Vector3(0f, 0.02f, 0f),
                    yaw = p.yaw,
                    isFirst = p.isFirst,
                    costFerm = p.price,
                    costModernize = p.cleanerPrice,
                    timeToSpawn = p.flowerSeconds,
                    maxFlowers = p.maxFlowers,
                    timeForCollect = p.cleanerSeconds,
                }, kit);
                islandPens.Add(pen);
                b.pens.Add(pen);
                b.keepClear.Add((p.at, PenClear));
            }
            foreach (var s in m.stations.Where(s => Here(s.at) && s.kind is "buyer" or "mechanic"))
            {
                b.stations.Add(Shop(s));
                b.keepClear.Add((s.at, StationClear));
            }

            var zone = new GameObject(isl.id + "Zone").AddComponent<SlimeZone>();
            IslandZone(zone, isl, [.. islandPens]);
            b.zones.Add(zone);

            foreach (var md in m.meadows.Where(md => Here(md.centre)))
            {
                b.generators.Add(MeadowGenerator(md, slimes[md.slime]));
                colours.Add(new SlimeColor(md.color, md.emission));
                b.keepClear.Add((md.centre with { Y = 0f }, MeadowClear));
            }

            if (m.tutorial is { } t && Here(t.slimeAt))
                Tutorial(t, kit, b, rig);

            foreach (var pet in m.pets.Where(p => Here(p.at)))
            {
                b.pets.Add(Pet(pet, rig.player.transform));
                b.keepClear.Add((pet.at, PetClear));
            }
            foreach (var s in m.stations.Where(s => Here(s.at) && s.kind == "penguin"))
            {
                MapPieces.Penguin(s.at, s.yaw);
                b.keepClear.Add((s.at, PetClear));
            }
            foreach (var bl in m.builders.Where(bl => Here(bl.at)))
            {
                b.builders.Add(ImprovementBuilder.Build(bl.islandId, bl.at, bl.yaw, bl.site, bl.kind, bl.price, bl.multiplier));
                b.keepClear.Add((bl.at, StationClear));
                b.keepClear.Add((bl.site, ImprovementClear));
            }
            foreach (var lamp in m.lamps.Where(l => Here(l.at)))
            {
                JellyLampBuilder.Build(lamp.at, lamp.yaw);
                b.keepClear.Add((lamp.at, PetClear));
            }
            foreach (var lt in m.loreTables.Where(lt => Here(lt.at)))
            {
                b.loreTables.Add(StationBuilder.LoreTable(lt.at, lt.id, lt.page, lt.yaw));
                b.keepClear.Add((lt.at, PetClear));
            }
            if (m.guard is { } g && Here(g.door))
                Guard(g, kit, b, canvas);
            foreach (var s in m.stations.Where(s => Here(s.at) && s.kind == "boat"))
            {
                var boat = StationBuilder.Boat(s.at, s.yaw, s.color, s.jettyFrom);
                Sights(boat.transform, s.at);
                b.stations.Add(boat);
            }
        }

        foreach (var br in m.bridges)
        {
            b.bridges.Add(BridgeBuilder.Build(new BridgeBuilder.Plan
            {
                id = br.id,
                from = br.from,
                to = br.to,
                width = br.width,
                segments = br.segments,
                requirements = [.. br.needs.Select(n => new BridgePart { color = n.color, count = n.count, type = Array.IndexOf(MapFile.Grades, n.grade) })],
            }, canvas));
            b.keepClear.Add((br.from, BridgeFootClear));
            b.keepClear.Add((br.to, BridgeFootClear));
        }

        // The big-slime hint: an arrow over the character that points at the guard.
        if (b.door is { } door)
        {
            var arrow = MapPieces.PointingArrow("Navigator", Color.FromBytes(255, 120, 60));
            arrow.transform.SetParent(rig.player.transform, false);
            arrow.transform.localPosition = new Vector3(0f, 2.3f, 0f);
            var navigator = arrow.AddComponent<Navigator>();
            navigator.target = door.slimeParent.transform;
            navigator.target2 = GuardView(door);
            arrow.SetActive(false);
            rig.player.navigator = navigator;
            // The hint has served once the guard is pumped away and its door opens.
            var player = rig.player;
            door.slimeParent.OnSlimeCollected.AddListener(() =>
            {
                player.FinishTutor();
                navigator.gameObject.SetActive(false);
                player.arrows?.SetActive(false);
            });
        }
        // The big-slime hint has served once the guard is pumped away.
        if (b.door is { } guarded) guarded.slimeParent.OnSlimeCollected.AddListener(rig.player.FinishTutor);

        // Moments a player will not mind: a pen bought (the first is given) or a bridge built invites a rating, once
        // no pour runs; a bridge built is a design event too (pens and upgrades report themselves).
        foreach (var pen in b.pens)
            if (!pen.isFirst) pen.onPurchased.AddListener(rig.social.OfferRating);
        foreach (var bridge in b.bridges)
        {
            int id = bridge.id;
            bridge.OnCrafted.AddListener(rig.social.OfferRating);
            bridge.OnCrafted.AddListener(() => levelManager.SendAnalyticsMsg(LevelManager.Design.BridgeCrafted(id)));
        }

        levelManager.slimeGenerators = [.. b.generators];
        levelManager.slimeColors = [new GeneratorColor { slimeColors = [.. colours], mapColor = Atmosphere.GrassColor(m.look) }];

        // The pets' names over their heads until they are taken.
        foreach (var pet in b.pets.Where(p => m.pets.First(l => l.name == p.petName).nameTag))
        {
            var tag = WorldLabel.Create(canvas, pet.petName + "Tag", pet.transform, new Vector3(0f, 1.1f, 0f),
                new Color(0.2f, 0.55f, 0.75f, 0.85f), fontSize: 24f, width: 120f, key: pet.petNameText.name);
            tag.showWhile = () => !pet.isFollow;
        }

        foreach (var c in m.keepClear) b.keepClear.Add((new Vector3(c[0], c[1], c[2]), c[3]));
        foreach (var isl in m.islands)
            if (isl.scatter is { } sc)
                MapScenery.Scatter(isl.centre, sc.inner, isl.wall - 0.8f, sc.trees, sc.rocks, sc.tufts, sc.seed, b.keepClear);
        return b;
    }

    /// <summary>
    /// By the boat: a signpost that grows as the character comes near (a world panel), and two buoys bobbing on the
    /// sea either side of the mooring.
    /// </summary>
    private static void Sights(Transform boat, Vector3 at)
    {
        var sign = new GameObject("BoatSign");
        sign.transform.SetParent(boat, false);
        sign.transform.localPosition = new Vector3(2.2f, 0f, 1.2f);
        var post = Primitives.CreateObject("SignPost", signPost, MapScenery.darkWood, sign.transform);
        post.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var board = Primitives.CreateObject("SignBoard", signBoard, MapScenery.wood, sign.transform);
        board.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var trigger = sign.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 3f;
        sign.AddComponent<WorldPanel>().targetTransform = board.transform;

        var red = new Material { name = "BuoyRed", color = Color.FromBytes(226, 70, 60) };
        for (int i = 0; i < 2; i++)
        {
            var buoy = Primitives.CreateObject("Buoy", buoyMesh, red, null);
            buoy.transform.position = at + new Vector3(i == 0 ? -4f : 4f, RenderSettings.seaLevel + 0.2f, 3f);
            var bob = buoy.AddComponent<Bobbing>();
            bob.amplitude = 0.12f;
            bob.period = 3f;
            bob.phase = i * 0.4f;
        }
    }

    private static readonly Mesh signPost = Primitives.Box(new Vector3(0.12f, 1.6f, 0.12f));
    private static readonly Mesh signBoard = Primitives.Box(new Vector3(1.2f, 0.6f, 0.08f));
    private static readonly Mesh buoyMesh = Primitives.Sphere(0.35f, 12, 8);

    /// <summary>The wild slimes a meadow can sow, by the names the map files use (<see cref="SlimeKinds.MapName"/>).</summary>
    private static Dictionary<string, Template> SlimeCatalogue(PenBuilder.Kit kit)
    {
        var catalogue = new Dictionary<string, Template>();
        foreach (var kind in SlimeKinds.All)
            catalogue[SlimeKinds.MapName(kind)] = kind == SlimeKinds.Kind.Usual ? kit.slime : SlimeKinds.Template(kind, kit);
        return catalogue;
    }

    /// <summary>A buyer's or a mechanic's booth with its keeper.</summary>
    private static GameObject Shop(StationLayout s)
        => s.kind == "buyer" ? StationBuilder.Buyer(s.at, s.yaw, s.color) : StationBuilder.Mechanic(s.at, s.yaw, s.color);

    /// <summary>The island's zone: a trigger box over the whole island that tells its pens when the player is there.</summary>
    private static void IslandZone(SlimeZone zone, IslandLayout isl, Ferm[] pens)
    {
        zone.transform.position = isl.centre + new Vector3(0f, 1.5f, 0f);
        var box = zone.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * isl.wall + 1f, 4f, 2f * isl.wall + 1f);
        zone.ferms = pens;
    }

    /// <summary>A meadow of wild slimes: the zone object, the spawn rectangle and the generator's trigger around it.</summary>
    private static Generator MeadowGenerator(MeadowLayout md, Template slime)
    {
        var zone = new GameObject(md.name + "Slimes");
        var first = new GameObject(md.name + "FirstBorder");
        first.transform.position = md.centre - new Vector3(md.extent.X, 0f, md.extent.Z);
        var second = new GameObject(md.name + "SecondBorder");
        second.transform.position = md.centre + new Vector3(md.extent.X, 0f, md.extent.Z);
        var go = new GameObject(md.name);
        go.transform.position = md.centre;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * md.extent.X + 7f, 6f, 2f * md.extent.Z + 7f);
        var generator = go.AddComponent<Generator>();
        generator.betweenSpawnPoints = false;
        generator.objectsToSpawn = [new ObjectsToSpawn(slime, md.count)];
        generator.firstBorder = first.transform;
        generator.secondBorder = second.transform;
        generator.slimeZone = zone.transform;
        generator.timeToSpawn = 6f * md.respawnSeconds;
        generator.startLevelPumping = md.levelPumping;
        generator.startCrystalCost = md.cost;
        return generator;
    }

    /// <summary>The tutorial: one slime by the home spot; pumping it away shows the way to the first pen and closes the corner.</summary>
    private static void Tutorial(TutorialLayout t, PenBuilder.Kit kit, Built b, PlayerRig.Result rig)
    {
        var tutorSlime = Object.Instantiate(kit.slime, t.slimeAt, Quaternion.Identity).GetComponent<Slime>()!;
        tutorSlime.gameObject.name = "TutorialSlime";
        tutorSlime.crystalCost = t.cost;
        var tipPen = b.pens.First(p => p.fermId == t.tipPen);
        var tip = MapPieces.Marker("PenTip", tipPen.transform.position + new Vector3(0f, 3.4f - 0.02f, 0f), Color.FromBytes(255, 220, 60));
        tip.transform.localScale = new Vector3(0.6f);
        tip.AddComponent<PourTip>().player = rig.player;
        tip.SetActive(false);
        var tutorial = tutorSlime.gameObject.AddComponent<SlimeTutorial>();
        tutorial.slimeParent = tutorSlime;
        tutorial.nextTip = tip;
        var fence = rig.player.tutorialFence;
        for (int i = 0; i < t.fences.Count; i++)
        {
            var f = t.fences[i];
            MapScenery.Fence("TutorialFence" + (char)('A' + i), new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), fence.transform);
        }
        b.keepClear.Add((t.slimeAt, TutorialClear));
    }

    /// <summary>
    /// The jetty's gate in a short fence, and the guard in front of it with its pump level over it. The door object
    /// stands on the guard's own spot, with the bars just behind: the guard is brought back to the door now and
    /// then, and there the gun can still draw its parts.
    /// </summary>
    private static void Guard(GuardLayout g, PenBuilder.Kit kit, Built b, Transform canvas)
    {
        var guardSpot = g.door + new Vector3(0f, 0f, -GuardBefore);
        var gate = new GameObject("Door");
        gate.transform.position = guardSpot;
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.size = new Vector3(3.2f, 2.5f, 0.3f);
        gateBox.center = new Vector3(0f, 1.2f, GuardBefore);
        MapScenery.Fence("GateBars", new Vector3(-1.6f, 0.5f, GuardBefore), new Vector3(1.6f, 0.5f, GuardBefore), gate.transform);
        MapScenery.Fence("GateBarsLow", new Vector3(-1.6f, 0f, GuardBefore), new Vector3(1.6f, 0f, GuardBefore), gate.transform);
        MapScenery.Fence("JettyFenceW", g.door + new Vector3(-1.7f, 0f, 0f), g.door + new Vector3(-g.fenceReach, 0f, -g.fenceBack));
        MapScenery.Fence("JettyFenceE", g.door + new Vector3(1.7f, 0f, 0f), g.door + new Vector3(g.fenceReach, 0f, -g.fenceBack));
        var guardBody = SlimeTemplates.BigBody();
        guardBody.name = "GuardSlime";
        guardBody.scale = g.scale;
        guardBody.levelPumping = g.levelPumping;
        guardBody.crystalCost = g.cost;
        guardBody.color = g.color;
        var guard = Object.Instantiate(SlimeTemplates.Big(kit.crystal, guardBody), guardSpot + new Vector3(0f, 0.8f, 0f), Quaternion.Identity).GetComponent<Slime>()!;
        guard.stronglyPump = true;
        guard.levelPumping = g.levelPumping;
        guard.crystalCost = g.cost;
        var door = gate.AddComponent<SlimeDoor>();
        door.slimeParent = guard;
        door.door = gate;
        door.idDoor = g.id;
        // The guard's pump level hangs over it: the gun must reach it before the guard can be pulled away.
        door.levelPumpingText = WorldLabel.Create(canvas, "GuardLevel", guard.transform, new Vector3(0f, 0.8f, 0f),
            new Color(0.85f, 0.35f, 0.1f, 0.85f), width: 96f, icon: Image.Icon.Star).text;
        b.door = door;
        b.keepClear.Add((g.door, DoorClear));
    }

    /// <summary>A pet to adopt; its shown name and bonus are the texts of the keys NAME + "Name" and NAME + "Bonus".</summary>
    /// <summary>
    /// Where the camera glides to show the guard when the pump first grows strong enough for it: above and in front
    /// of the guard's door, looking down on the guard and the bars behind it.
    /// </summary>
    private static Transform GuardView(SlimeDoor door)
    {
        var view = new GameObject("GuardView");
        var gate = door.door.transform.position;
        var look = gate + new Vector3(0f, 1f, GuardBefore * 0.5f);
        view.transform.position = gate + new Vector3(0f, 6.5f, -7.5f);
        view.transform.LookAt(look, Vector3.UnitY);
        return view.transform;
    }

    private static PetAI Pet(PetLayout l, Transform target)
    {
        var go = new GameObject(l.name) { tag = "Pet" };
        go.transform.position = l.at;
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = 0.3f;
        collider.center = new Vector3(0f, 0.3f, 0f);
        var animator = go.AddComponent<Animator>();
        bool bunny = l.look == "bunny";
        var model = bunny ? PetModels.Bunny(go) : PetModels.Hedgehog(go);
        var anim = go.AddComponent<PetAnimation>();
        anim.animator = animator;
        anim.model = model;
        anim.gait = bunny ? PetAnimation.Gait.Hop : PetAnimation.Gait.Waddle;
        var pet = go.AddComponent<PetAI>();
        go.AddComponent<PetSounds>();
        pet.petName = l.name;
        pet.bonus = l.bonus;
        pet.target = target;
        pet.animator = animator;
        pet.speed = l.speed;
        pet.distance = 1.8f;
        pet.petNameText = HiddenText(go, l.name + "Name");
        pet.bonusText = HiddenText(go, l.name + "Bonus");
        return pet;
    }

    /// <summary>A text the HUD reads but the world does not draw (the localiser finds it by its key).</summary>
    private static Text HiddenText(GameObject owner, string key)
    {
        var rt = RectTransform.Create(key, owner.transform);
        rt.gameObject.tag = LanguageManager.TranslateTag;
        return rt.gameObject.AddComponent<Text>();
    }
}
