/*
 * Builds a map's interactive props in code, out of a few primitive meshes and flat-coloured
 * materials. The template methods wrap a factory that makes a fresh object at each run, while the
 * others build their object at once, under a root that holds the place and facing. Visible parts
 * hang below that root as children, and colliders, tags and game components are added beside them.
 * Pen takes the crystal, flower and slime templates from its caller. Keeper and Boat dress an
 * object that already exists, so the station must be built before them.
 */
namespace Pebblequay.Game;

/// <summary>
/// The working pieces a map places: pens with their fence, control stand and cleaner, the stations (buyer,
/// mechanic, boat), the penguin, the crystal and flower templates. Each station is a solid booth inside a larger
/// trigger tagged for the player's dispatch.
/// </summary>
public static class MapPieces
{
    /// <summary>
    /// The meshes and materials in these fields are created once and handed to every piece built
    /// here, so editing one of these objects at run time is not a change to a single piece. Colours
    /// that differ from piece to piece get a new Material inside the method instead.
    /// </summary>
    private static readonly Mesh crystalMesh = Primitives.Crystal(0.09f, 0.3f, 6);
    private static readonly Material crystalMaterial = new() { name = "Crystal", look = Material.Look.Gem, color = Color.white };
    private static readonly Mesh flowerHead = Primitives.Flatten(Primitives.Icosphere(0.13f, 1));
    private static readonly Mesh leaf = Primitives.Flatten(Primitives.Cone(0.12f, 0.28f, 5));
    private static readonly Material flowerPetal = new() { name = "PenFlower", color = Color.FromBytes(255, 120, 160) };
    private static readonly Material flowerHeart = new() { name = "PenFlowerHeart", color = Color.FromBytes(255, 220, 80) };
    /// <summary>
    /// The box, roundBody and cone measure one unit across, so a part's localScale reads directly
    /// as its size. The station's counter, 0.9 high and centred at 0.45, therefore spans 0 to 0.9
    /// and stands on the ground.
    /// </summary>
    private static readonly Mesh box = Primitives.Box(Vector3.One);
    private static readonly Mesh roundBody = Primitives.Sphere(0.5f, 14, 8);
    private static readonly Mesh cone = Primitives.Cone(0.5f, 1f, 10);
    private static readonly Material soil = new() { name = "PenSoil", color = Color.FromBytes(150, 205, 110) };
    private static readonly Material metal = new() { name = "Metal", color = Color.FromBytes(150, 160, 172) };
    private static readonly Material screen = new() { name = "Screen", color = Color.black };
    private static readonly Material white = new() { name = "White", color = Color.FromBytes(245, 245, 240) };
    private static readonly Material black = new() { name = "Black", color = Color.FromBytes(30, 32, 40) };
    private static readonly Material orange = new() { name = "Orange", color = Color.FromBytes(250, 150, 40) };

    /// <summary>A crystal a slime drops: a sparkling gem with a body that pops it out and a trigger the player picks it up by.</summary>
    public static Template CrystalTemplate() => new("Crystal", () =>
    {
        var go = new GameObject("Crystal") { tag = "Crystal" };
        go.AddComponent<MeshFilter>().sharedMesh = crystalMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = crystalMaterial;
        // Frozen rotation keeps the gem upright while physics still moves it about.
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        // Two spheres do two jobs: this small solid one lets the gem rest on the ground, and the
        // trigger of radius 0.3 below reaches further out, so the gem can be picked up without
        // being touched exactly.
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var pick = go.AddComponent<SphereCollider>();
        pick.isTrigger = true;
        pick.radius = 0.3f;
        go.AddComponent<Crystal>();
        return go;
    });

    /// <summary>A flower a pen grows: it rises from a tenth of its size, then its box lets a slime claim it.</summary>
    public static Template FlowerTemplate() => new("Flower", () =>
    {
        var go = new GameObject("Flower") { tag = "Flower" };
        // 0.05 is the height of a pen floor's top above the pen's root: the floor in Pen is
        // centred at -0.05 and 0.2 thick, so -0.05 + 0.1 = 0.05. Change the two together, or
        // flowers float or sink.
        go.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var head = Primitives.CreateObject("Bloom", flowerHead, flowerPetal, go.transform);
        head.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var heart = Primitives.CreateObject("Heart", flowerHead, flowerHeart, go.transform);
        // The heart reuses the bloom's mesh at 0.45 of its size, inside a bloom of radius 0.13.
        // Moved 0.06 up and 0.06 forward, it reaches about 0.085 + 0.059 = 0.144 from the bloom's
        // centre and so just shows through the petals.
        heart.transform.localPosition = new Vector3(0f, 0.36f, 0.06f);
        heart.transform.localScale = new Vector3(0.45f);
        var l = Primitives.CreateObject("Leaf", leaf, MapScenery.leaves, go.transform);
        l.transform.localPosition = new Vector3(0f, 0.14f, 0f);
        var b = go.AddComponent<BoxCollider>();
        b.isTrigger = true;
        // Half a unit tall and centred at 0.25, the box runs from the flower's foot to just above
        // the bloom, whose top is at 0.43.
        b.size = new Vector3(0.3f, 0.5f, 0.3f);
        b.center = new Vector3(0f, 0.25f, 0f);
        var f = go.AddComponent<Flower>();
        // Flower works on this very collider through its field, so the box has to exist before it
        // is assigned here.
        f.boxCollider = b;
        f.growingSpeed = 0.8f;
        return f.gameObject;
    });

    /// <summary>
    /// The authored values of one pen, read once by Pen while it builds; changing a spec afterwards
    /// does not alter the pen. Only costFerm, fermId and isFirst start at their type's default, so
    /// set them for each pen. The id also goes into the object's name.
    /// </summary>
    public sealed class PenSpec
    {
        public int fermId;
        public bool isFirst;
        public int costFerm;
        public float costModernize = 40f;
        public float timeToSpawn = 3f;
        public int maxFlowers = 5;
        /// <summary>Half the side of the fenced square.</summary>
        public float half = 2.4f;
    }

    /// <summary>
    /// A pen at <paramref name="at"/> (ground height): a fenced square of soil whose trigger reaches past the fence,
    /// so the player pours standing outside it. It is authored sunk below the grass; owning raises it. Its control
    /// stand stands outside the fence towards <paramref name="standSide"/> (a unit direction on the ground).
    /// </summary>
    public static Ferm Pen(PenSpec spec, Vector3 at, Vector3 standSide, Template crystal, Template slime, Template bigSlime, Template flower)
    {
        var go = new GameObject("Ferm" + spec.fermId) { tag = "Ferm" };
        go.transform.position = at - new Vector3(0f, Ferm.OwnedLift, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The side is the fence's plus 2.2, so the trigger reaches 1.1 past the fence on each
        // side. With half = 2.4 it is 7 wide and ends 3.5 from the centre, against a fence at 2.4.
        trigger.size = new Vector3(2f * spec.half + 2.2f, 3f, 2f * spec.half + 2.2f);
        trigger.center = new Vector3(0f, 1.2f, 0f);

        var floor = Primitives.CreateObject("Floor", box, soil, go.transform);
        // The floor is a solid object of its own, tagged Ground, while the root above it carries
        // the pen's trigger and the Ferm tag. Keeping them apart lets one pen answer to both tags.
        floor.tag = "Ground";
        floor.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        floor.transform.localScale = new Vector3(2f * spec.half, 0.2f, 2f * spec.half);
        floor.AddComponent<BoxCollider>();
        float h = spec.half;
        // The four runs join the corners at plus and minus h in the pen's own space. They hang on
        // the root, so they move with the pen when it is raised.
        MapScenery.Fence("FenceN", new Vector3(-h, 0f, h), new Vector3(h, 0f, h), go.transform);
        MapScenery.Fence("FenceS", new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), go.transform);
        MapScenery.Fence("FenceE", new Vector3(h, 0f, -h), new Vector3(h, 0f, h), go.transform);
        MapScenery.Fence("FenceW", new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), go.transform);

        // The stand: a post with a screen, outside the fence, that turns to face the player.
        var stand = new GameObject("FermController") { tag = "FermController" };
        stand.transform.SetParent(go.transform, false);
        // The stand's centre lies h + 1.1 from the pen's, 3.5 for the default half, and its
        // trigger of radius 0.8 comes in to 2.7, still outside the fence at 2.4. Adding OwnedLift
        // cancels the root's sinking, so the stand begins at ground height while the pen is below
        // it. standSide may have any length but zero, which has no direction to normalize.
        stand.transform.localPosition = Vector3.Normalize(standSide) * (h + 1.1f) + new Vector3(0f, Ferm.OwnedLift, 0f);
        var standTrigger = stand.AddComponent<SphereCollider>();
        standTrigger.isTrigger = true;
        standTrigger.radius = 0.8f;
        standTrigger.center = new Vector3(0f, 0.6f, 0f);
        var pole = Primitives.CreateObject("Pole", box, metal, stand.transform);
        pole.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        pole.transform.localScale = new Vector3(0.12f, 0.9f, 0.12f);
        var panel = Primitives.CreateObject("Monitor", box, screen, stand.transform);
        panel.transform.localPosition = new Vector3(0f, 1f, 0f);
        panel.transform.localScale = new Vector3(0.5f, 0.36f, 0.08f);

        var cleaner = new GameObject("Cleaner");
        cleaner.transform.SetParent(go.transform, false);
        // The cleaner sits in the +x +z corner, at 2.0 on both axes for the default half: inside
        // the fence, but just beyond the 1.9 at which the pen's borders end.
        cleaner.transform.localPosition = new Vector3(h - 0.4f, 0f, h - 0.4f);
        var tank = Primitives.CreateObject("Tank", roundBody, metal, cleaner.transform);
        tank.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        tank.transform.localScale = new Vector3(0.5f, 0.7f, 0.5f);
        var cap = Primitives.CreateObject("Cap", cone, orange, cleaner.transform);
        cap.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        cap.transform.localScale = new Vector3(0.35f, 0.3f, 0.35f);
        var auto = go.AddComponent<AutoFermCleaner>();
        // The collecting time is the same for each pen built here; unlike the flower timing, it
        // does not come from the spec.
        auto.timeForCollect = 5f;

        var pen = go.AddComponent<Ferm>();
        pen.isFirst = spec.isFirst;
        pen.fermId = spec.fermId;
        pen.costFerm = spec.costFerm;
        pen.costModernize = spec.costModernize;
        pen.costMultiplier = 1.5f;
        pen.timeToSpawn = spec.timeToSpawn;
        pen.maxFlowers = spec.maxFlowers;
        // The lowest and highest local coordinate, kept half a unit inside the fence: -1.9 to 1.9
        // for the default half. The single pair fits both axes because the pen is square.
        pen.borders = new Vector2(-h + 0.5f, h - 0.5f);
        pen.slimeSizes = [3f, 4f];
        pen.flower = flower;
        pen.slime = slime;
        pen.bigSlime = bigSlime;
        // Ferm is given the stand, the cleaner and the screen's renderer as references, so these
        // children must be built before this point.
        pen.fermControllerTransform = stand.transform;
        pen.cleanerTransform = cleaner.transform;
        pen.monitor = panel.GetComponent<MeshRenderer>();
        return pen;
    }

    /// <summary>A booth for a station: counter, posts and a striped awning in <paramref name="awning"/>, in a trigger tagged <paramref name="tag"/>.</summary>
    public static GameObject Station(string name, string tag, Vector3 at, float facingDegrees, Color awning, float reach = 2.2f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, facingDegrees, 0f);
        // The tag sits on a child that holds only the trigger, so the solid booth and its parts
        // stay untagged. Both children take their place and facing from the root.
        var zone = new GameObject(name + "Zone") { tag = tag };
        zone.transform.SetParent(go.transform, false);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // The reach must stay larger than the solid booth, whose corners lie about 1.03 from its
        // middle, or a player stopped by the booth could not enter the trigger. The default 2.2
        // leaves 1.3 free beyond each end of the counter.
        trigger.radius = reach;
        trigger.center = new Vector3(0f, 0.8f, 0f);

        var body = new GameObject("Booth");
        body.transform.SetParent(go.transform, false);
        var solid = body.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.8f, 2f, 1f);
        solid.center = new Vector3(0f, 1f, 0f);
        var top = new Material { name = name + "Awning", color = awning };
        var counter = Primitives.CreateObject("Counter", box, MapScenery.wood, body.transform);
        counter.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        counter.transform.localScale = new Vector3(1.8f, 0.9f, 0.9f);
        foreach (float sx in new[] { -0.8f, 0.8f })
        {
            var p = Primitives.CreateObject("Post", box, MapScenery.darkWood, body.transform);
            p.transform.localPosition = new Vector3(sx, 1.2f, 0.35f);
            p.transform.localScale = new Vector3(0.1f, 1.5f, 0.1f);
        }
        for (int i = 0; i < 4; i++)
        {
            var s = Primitives.CreateObject("Awning", box, i % 2 == 0 ? top : white, body.transform);
            // Four strips, each 0.45 wide, have their centres at -0.675, -0.225, 0.225 and 0.675,
            // so they cover exactly the counter's 1.8. Even strips take the station's colour and
            // odd ones are white. A different number of strips needs a new width and first centre.
            s.transform.localPosition = new Vector3(-0.675f + i * 0.45f, 2f, -0.1f);
            s.transform.localRotation = EulerMath.FromEuler(-12f, 0f, 0f);
            s.transform.localScale = new Vector3(0.45f, 0.08f, 1.3f);
        }
        return go;
    }

    /// <summary>The keeper standing at a booth: a round body with a head, in the booth's colour.</summary>
    public static void Keeper(GameObject station, Color color)
    {
        // The colour comes from the caller and is not read from the booth, so pass the one given
        // to Station if the two are to match. It colours the body only; the head is white.
        var m = new Material { name = station.name + "Keeper", color = color };
        var k = new GameObject("Keeper");
        k.transform.SetParent(station.transform, false);
        // The local -z side is the station's front: the keeper stands there, beyond the solid box
        // that ends at -0.5. The facing given to Station therefore turns the keeper along with the
        // booth.
        k.transform.localPosition = new Vector3(0f, 0f, -0.85f);
        var b = Primitives.CreateObject("Body", roundBody, m, k.transform);
        b.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        b.transform.localScale = new Vector3(0.55f, 0.7f, 0.5f);
        var head = Primitives.CreateObject("Head", roundBody, white, k.transform);
        head.transform.localPosition = new Vector3(0f, 1.55f, 0f);
        head.transform.localScale = new Vector3(0.4f);
    }

    /// <summary>A boat moored at <paramref name="at"/>: a hull with a mast and sail.</summary>
    public static void Boat(Transform parent, Vector3 local)
    {
        var hull = new Material { name = "Hull", color = Color.FromBytes(190, 90, 60) };
        var sail = new Material { name = "Sail", color = Color.FromBytes(250, 246, 232), doubleSided = true };
        var go = new GameObject("BoatModel");
        go.transform.SetParent(parent, false);
        // The offset is in the parent's space and turns with it. In the first map the boat's
        // station stands at z 53.2 facing 180 degrees, so a local z of -3.5 puts the hull at 53.2
        // + 3.5 = 56.7. The model gets no tag or trigger here; boarding belongs to the station's
        // zone.
        go.transform.localPosition = local;
        var h = Primitives.CreateObject("Hull", roundBody, hull, go.transform);
        h.transform.localScale = new Vector3(1.6f, 0.7f, 3.6f);
        var deck = Primitives.CreateObject("Deck", box, MapScenery.wood, go.transform);
        deck.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        deck.transform.localScale = new Vector3(1.3f, 0.1f, 3f);
        var mast = Primitives.CreateObject("Mast", box, MapScenery.darkWood, go.transform);
        mast.transform.localPosition = new Vector3(0f, 1.6f, 0.2f);
        mast.transform.localScale = new Vector3(0.1f, 2.8f, 0.1f);
        var s = Primitives.CreateObject("Sail", cone, sail, go.transform);
        s.transform.localPosition = new Vector3(0f, 1.6f, -0.3f);
        // Squeezed to 0.1 across, the cone becomes a nearly flat triangle along the hull.
        s.transform.localScale = new Vector3(0.1f, 2.2f, 1.1f);
    }

    /// <summary>
    /// A penguin: wild slimes are drawn to it (they know it by its name). A solid body, a trigger round it that the
    /// slimes' own triggers meet.
    /// </summary>
    public static GameObject Penguin(Vector3 at, float facingDegrees)
    {
        var go = new GameObject("Penguin");
        go.transform.position = at;
        go.transform.rotation = EulerMath.FromEuler(0f, facingDegrees, 0f);
        // The capsule is solid and measures 1.1 in height around 0.55, so it stands on the ground
        // at the root's position. The head rises a little above it, to about 1.28.
        var solid = go.AddComponent<CapsuleCollider>();
        solid.radius = 0.35f;
        solid.height = 1.1f;
        solid.center = new Vector3(0f, 0.55f, 0f);
        var b = Primitives.CreateObject("Body", roundBody, black, go.transform);
        b.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        b.transform.localScale = new Vector3(0.65f, 0.95f, 0.6f);
        var belly = Primitives.CreateObject("Belly", roundBody, white, go.transform);
        // Moved 0.12 forward, the belly reaches 0.33 in front while the body ends at 0.3, so the
        // white shows only on the front.
        belly.transform.localPosition = new Vector3(0f, 0.45f, 0.12f);
        belly.transform.localScale = new Vector3(0.5f, 0.75f, 0.42f);
        var head = Primitives.CreateObject("Head", roundBody, black, go.transform);
        head.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        head.transform.localScale = new Vector3(0.45f);
        var beak = Primitives.CreateObject("Beak", cone, orange, go.transform);
        beak.transform.localPosition = new Vector3(0f, 1.02f, 0.26f);
        // A quarter turn about x brings the cone's point from +y to +z, the way the penguin faces.
        beak.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        beak.transform.localScale = new Vector3(0.12f, 0.18f, 0.12f);
        foreach (float sx in new[] { -0.1f, 0.1f })
        {
            var e = Primitives.CreateObject("Eye", roundBody, white, go.transform);
            e.transform.localPosition = new Vector3(sx, 1.12f, 0.19f);
            e.transform.localScale = new Vector3(0.08f);
            var foot = Primitives.CreateObject("Foot", box, orange, go.transform);
            // One loop places an eye and a foot on each side; the factor 1.5 sets the feet at 0.15
            // from the middle, wider than the eyes at 0.1.
            foot.transform.localPosition = new Vector3(sx * 1.5f, 0.03f, 0.1f);
            foot.transform.localScale = new Vector3(0.14f, 0.06f, 0.22f);
        }
        return go;
    }

    /// <summary>A flat arrow whose tip points along its object's forward (+z): the big-slime hint turns it to the slime.</summary>
    public static GameObject PointingArrow(string name, Color color)
    {
        var m = new Material { name = name, look = Material.Look.Unlit, color = color };
        var go = new GameObject(name);
        var tip = Primitives.CreateObject("Tip", cone, m, go.transform);
        tip.transform.localPosition = new Vector3(0f, 0f, 0.55f);
        tip.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        // Scale applies before the turn: y, 0.5, becomes the tip's length along +z, and z, 0.15,
        // becomes its thickness up and down, which is what makes the arrow flat.
        tip.transform.localScale = new Vector3(0.45f, 0.5f, 0.15f);
        var shaft = Primitives.CreateObject("Shaft", box, m, go.transform);
        shaft.transform.localPosition = new Vector3(0f, 0f, 0.1f);
        shaft.transform.localScale = new Vector3(0.16f, 0.06f, 0.5f);
        return go;
    }

    /// <summary>A floating arrow that points down at a place (the tutorial's tips).</summary>
    public static GameObject Marker(string name, Vector3 at, Color color)
    {
        var m = new Material { name = name, look = Material.Look.Unlit, color = color };
        var go = new GameObject(name);
        go.transform.position = at;
        var tip = Primitives.CreateObject("Arrow", cone, m, go.transform);
        tip.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        // Half a turn points the cone downwards. Its point ends 0.05 above the given place, and
        // its base at 0.75 meets the lower end of the shaft, so move or resize the two together.
        tip.transform.localRotation = EulerMath.FromEuler(180f, 0f, 0f);
        tip.transform.localScale = new Vector3(0.5f, 0.7f, 0.5f);
        var shaft = Primitives.CreateObject("Shaft", box, m, go.transform);
        shaft.transform.localPosition = new Vector3(0f, 1.05f, 0f);
        shaft.transform.localScale = new Vector3(0.18f, 0.6f, 0.18f);
        return go;
    }
}
