namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// A small island with the whole farming loop in reach of the home spot: a wild slime in front of the character,
/// an owned pen ahead on the left, the crystal buyer ahead on the right, the mechanic on the right, a lore table
/// on the left and the boat at a pier beyond the pen. "vacuum-loop" is the island as a player finds it (the end-to-end
/// tests play it); "vacuum-pump", "vacuum-pour" and "vacuum-sell" set it up in the middle of pumping, pouring and
/// selling, for looking at each; "vacuum-tour" stands the character at the mechanic, the boat and the lore table,
/// two seconds each.
/// </summary>
public static class VacuumDemoScene
{
    public const string LoopName = "vacuum-loop", PumpName = "vacuum-pump", PourName = "vacuum-pour", SellName = "vacuum-sell", TourName = "vacuum-tour";

    public static readonly Vector3 Home = Vector3.Zero;
    public static readonly Vector3 SlimeAt = new(0.5f, 0.3f, 1.15f);
    public static readonly Vector3 PenAt = new(-4.5f, 0f, 7f);
    public static readonly Vector3 BuyerAt = new(5f, 0f, 7.5f);
    public static readonly Vector3 MechanicAt = new(7.5f, 0f, -1f);
    public static readonly Vector3 LoreAt = new(-7f, 0f, -2f);
    /// <summary>The boat's booth, at the end of a jetty beyond the pen.</summary>
    public static readonly Vector3 BoatAt = new(0f, 0f, 20f);

    /// <summary>What a wild slime of this island is worth per crystal; one crystal pays for the first pump upgrade.</summary>
    public const float SlimeCost = 25f;

    private static readonly string[] LoreKeys = ["VacuumDemoLore1"];

    public static void Build(VacuumDemoDirector.Mode mode)
    {
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        levelManager.nextMapName = LoopName;

        var ground = Primitives.CreateObject("Ground", Primitives.Island(seed: 9, radius: 17f, depth: 6f, segments: 26), new Material { name = "Island" });
        ground.tag = "Ground";
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(26f, 1f, 26f);
        floor.center = new Vector3(0f, -0.5f, 0f);

        var rig = PlayerRig.Build(levelManager, Home, LoreKeys);
        Atmosphere.Apply("meadow", rig.cameraController.camera, rig.sun);
        var player = rig.player;
        var kit = PenBuilder.NewKit();
        player.slimeToFermTemplate = kit.slime;

        var pen = PenBuilder.Build(new PenBuilder.Pen { fermId = 1, position = PenAt, isFirst = true, timeToSpawn = 2f, maxFlowers = 2 }, kit);
        // The booths face the home spot, as a map's do.
        StationBuilder.Buyer(BuyerAt, yaw: 180f);
        StationBuilder.Mechanic(MechanicAt, yaw: -90f);
        StationBuilder.LoreTable(LoreAt, id: 1, page: 1, yaw: -90f);
        StationBuilder.Boat(BoatAt, yaw: 180f, jettyFrom: new Vector3(0f, 0f, 14.5f));

        var body = SlimeTemplates.OrdinaryBody();
        body.crystalCost = SlimeCost;
        body.movingSpeed = 1f;
        body.color = new Color(0.95f, 0.45f, 0.7f, 1f);
        // The set-ups other than pumping start past the wild slime.
        if (mode is VacuumDemoDirector.Mode.None or VacuumDemoDirector.Mode.Pump)
            Object.Instantiate(SlimeTemplates.Ordinary(kit.crystal, kit.bigSlime, body), SlimeAt, Quaternion.Identity).name = "WildSlime";

        if (mode != VacuumDemoDirector.Mode.None)
        {
            var director = new GameObject("VacuumDemo").AddComponent<VacuumDemoDirector>();
            director.mode = mode;
            director.player = player;
            director.pen = pen;
            director.kit = kit;
            if (mode == VacuumDemoDirector.Mode.Pour)
            {
                // Ten parts of one blue slime, out of sight, for the bottle to be filled from.
                var tenParts = SlimeTemplates.OrdinaryBody();
                tenParts.parts = 10;
                tenParts.color = new Color(0.35f, 0.75f, 0.95f, 1f);
                var donor = Object.Instantiate(SlimeTemplates.Ordinary(kit.crystal, kit.bigSlime, tenParts), new Vector3(0f, -40f, 0f), Quaternion.Identity).GetComponent<Slime>()!;
                donor.GetComponent<MeshRenderer>()!.material.SetColor(Material.EmissionColor, new Color(0.02f, 0.05f, 0.08f, 1f));
                director.donor = donor;
            }
        }
    }
}

/// <summary>Puts the demo island's player in the middle of pumping, pouring or selling, once, after the first frame.</summary>
public sealed class VacuumDemoDirector : Behaviour
{
    public enum Mode { None, Pump, Pour, Sell, Tour }

    public Mode mode;
    public PlayerController player = null!;
    public Ferm pen = null!;
    public PenBuilder.Kit kit = null!;
    /// <summary>The slime the pour set-up fills the bottle from.</summary>
    public Slime? donor;

    public override void Start() => StartSequence(Run());

    private IEnumerator<Wait> Run()
    {
        // A closer look than in play.
        player.cameraController.distance = player.cameraController.resetDistance = 4.2f;
        yield return Wait.NextFrame;
        switch (mode)
        {
            case Mode.Pour:
                {
                    var donor = this.donor!;
                    foreach (var part in donor.slimeParts) player.TakePart(donor, part);
                    Object.Destroy(donor.gameObject);
                    player.transform.position = pen.transform.position + new Vector3(2.45f, -0.8f, 0.3f);
                    player.transform.rotation = EulerMath.FromEuler(0f, -20f, 0f);
                    yield return Wait.NextFrame;
                    player.DropSlimes();
                    break;
                }
            case Mode.Tour:
                {
                    var wait = Wait.Seconds(2f);
                    Vector3[] spots = [VacuumDemoScene.MechanicAt + new Vector3(-2.4f, 0f, -1.2f), VacuumDemoScene.BoatAt + new Vector3(0f, 0f, -1.4f), VacuumDemoScene.LoreAt + new Vector3(2.2f, 0f, -1.5f)];
                    foreach (var spot in spots)
                    {
                        player.transform.position = spot;
                        yield return wait;
                    }
                    break;
                }
            case Mode.Sell:
                {
                    Color[] colors = [new(0.95f, 0.45f, 0.7f, 1f), new(0.35f, 0.75f, 0.95f, 1f), new(0.6f, 0.9f, 0.35f, 1f)];
                    for (int k = 0; k < colors.Length; k++)
                        for (int i = 0; i < 60; i++) player.AddCrystalValue(colors[k], 25f * (k + 1), k);
                    player.transform.position = VacuumDemoScene.BuyerAt + new Vector3(-2.5f, 0f, -1.6f);
                    yield return Wait.Seconds(0.5f);
                    player.SellCrystals();
                    break;
                }
        }
    }
}
