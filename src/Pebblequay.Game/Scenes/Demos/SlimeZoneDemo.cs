namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// A small fenced island with one generator zone of ten wild slimes and a stand-in for the player standing in
/// it, so the zone stays awake. Used to watch and test the slimes' life on an island.
/// </summary>
public static class SlimeZoneDemo
{
    public const string Name = "slime-zone";

    public const int IslandSeed = 11;
    public const float IslandRadius = 9f;
    /// <summary>The fence is a square of this half side round the middle, well inside the island's rim.</summary>
    public const float FenceHalf = 5.2f;
    public const int SlimeCount = 10;

    public static void Build()
    {
        Lighting();

        var crystal = CrystalStandIn();
        var big = SlimeTemplates.Big(crystal);
        var slime = SlimeTemplates.Ordinary(crystal, big);

        Island();

        var zone = new GameObject("SlimeZone");
        var first = Marker("FirstBorder", new Vector3(-3.5f, 0.7f, -3.5f));
        var second = Marker("SecondBorder", new Vector3(3.5f, 0.7f, 3.5f));

        var go = new GameObject("Generator");
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * FenceHalf, 6f, 2f * FenceHalf);
        var generator = go.AddComponent<Generator>();
        generator.betweenSpawnPoints = false;
        generator.objectsToSpawn = [new ObjectsToSpawn(slime, SlimeCount)];
        generator.firstBorder = first;
        generator.secondBorder = second;
        generator.slimeZone = zone.transform;
        generator.timeToSpawn = 5f;
        generator.startLevelPumping = 1f;
        generator.startCrystalCost = 2f;
        generator.startColor = new Color(0.35f, 0.8f, 0.95f, 1f);
        generator.startEmissionColor = new Color(0.02f, 0.08f, 0.1f, 1f);

        PlayerStandIn(new Vector3(0f, 1f, -FenceHalf + 0.6f));
    }

    private static void Lighting()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        cameraObject.transform.position = new Vector3(0f, 6.5f, -10.5f);
        cameraObject.transform.LookAt(new Vector3(0f, 0f, 0.3f));

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 0.8f;
        sun.shadowDistance = 30f;
        Atmosphere.Apply("meadow", camera, sun);
    }

    /// <summary>The island (its own mesh is its ground collider, tagged "Ground") and a wooden fence round the zone.</summary>
    private static void Island()
    {
        var mesh = Primitives.Island(seed: IslandSeed, radius: IslandRadius, depth: 6f, segments: 22);
        var ground = Primitives.CreateObject("Ground", mesh, new Material { name = "Island" });
        ground.tag = "Ground";
        ground.AddComponent<MeshCollider>().sharedMesh = mesh;

        var wood = new Material { name = "Fence", color = Color.FromBytes(170, 118, 70) };
        var rail = Primitives.Box(new Vector3(1f, 0.12f, 0.08f));
        var post = Primitives.Box(new Vector3(0.14f, 0.9f, 0.14f));
        for (int side = 0; side < 4; side++)
        {
            var fence = new GameObject("Fence" + side);
            fence.transform.rotation = EulerMath.FromEuler(0f, side * 90f, 0f);
            fence.transform.position = fence.transform.rotation.Rotate(new Vector3(0f, 0.2f, -FenceHalf));
            // The blocking box reaches below the grass bumps, so nothing slips under it.
            var box = fence.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * FenceHalf + 0.15f, 1f, 0.15f);
            for (int k = -5; k <= 5; k++)
            {
                var p = Primitives.CreateObject("Post", post, wood, fence.transform);
                p.transform.localPosition = new Vector3(k * FenceHalf / 5f, 0f, 0f);
            }
            foreach (float h in new[] { 0.05f, 0.3f })
            {
                var r = Primitives.CreateObject("Rail", rail, wood, fence.transform);
                r.transform.localPosition = new Vector3(0f, h, -0.05f);
                r.transform.localScale = new Vector3(2f * FenceHalf, 1f, 1f);
            }
        }
    }

    /// <summary>A plain tagged body where the player would stand (not drawn); the real player comes with the maps.</summary>
    private static void PlayerStandIn(Vector3 at)
    {
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = at;
        var body = player.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
    }

    /// <summary>Wild slimes eat no flowers, so their crystal is never dropped here; the pens bring the real one.</summary>
    private static Template CrystalStandIn() => new("Crystal", () =>
    {
        var go = new GameObject("Crystal") { tag = "Crystal" };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<Rigidbody>();
        go.AddComponent<Crystal>();
        return go;
    });

    private static Transform Marker(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.transform;
    }
}
