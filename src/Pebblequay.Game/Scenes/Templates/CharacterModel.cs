/*
 * Assembles the player's figure from primitive meshes under a given root and returns the handles
 * that other code animates or fills. Build hangs everything on a Model transform, using Empty for
 * pivots, Part for meshes, Leg and Arm for limbs and Particles for effects. Positions are local to
 * the parent, so moving a pivot carries its children along. The particle systems get shared
 * defaults first and their own settings afterwards, and the animation component receives its
 * joints at the end, once they exist.
 */
namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// Builds the player character's body under its root object: legs, body, arms, head with cap and eyes, the vacuum
/// gun held in front and the bottle on the back with its level indicator. The root stands at the feet and faces +z.
/// Returns the parts the player controller and the pose code are authored with.
/// </summary>
public static class CharacterModel
{
    /// <summary>
    /// The null! initialisers only quiet the nullable checks; Build assigns each field before it
    /// returns, and a field added here needs an assignment there too.
    /// </summary>
    public sealed class Parts
    {
        public Animator animator = null!;
        public CharacterAnimation animation = null!;
        public Transform gunEnter = null!;
        public Transform slimeBottleLevel = null!;
        public MeshRenderer resultSlimeCRenderer = null!;
        public Transform spine = null!;
        public Transform startSlimeBackPosition = null!;
        public ParticleSystem toBottleParticles = null!;
        public ParticleSystem toFermParticles = null!;
        public ParticleSystem sellingParticles = null!;
    }

    private static readonly Color Skin = Color.FromBytes(255, 210, 170);
    private static readonly Color Overalls = Color.FromBytes(64, 118, 214);
    private static readonly Color Shirt = Color.FromBytes(255, 200, 72);
    private static readonly Color Cap = Color.FromBytes(240, 96, 60);
    private static readonly Color Boots = Color.FromBytes(110, 72, 48);
    private static readonly Color Metal = Color.FromBytes(170, 186, 200);
    private static readonly Color Tank = Color.FromBytes(54, 196, 170);

    /// <summary>
    /// Adds to the root without clearing it, so a second call on the same object would build a
    /// second body. Materials are created per call, which lets one character be recoloured without
    /// touching another.
    /// </summary>
    public static Parts Build(GameObject root)
    {
        var p = new Parts();
        var skin = new Material { name = "Skin", color = Skin };
        var overalls = new Material { name = "Overalls", color = Overalls };
        var shirt = new Material { name = "Shirt", color = Shirt };
        var cap = new Material { name = "Cap", color = Cap };
        var boots = new Material { name = "Boots", color = Boots };
        var metal = new Material { name = "Metal", color = Metal };
        var tank = new Material { name = "Tank", color = Tank };
        var ink = new Material { name = "Eyes", color = Color.FromBytes(30, 30, 40) };
        var glass = new Material { name = "Glass", color = new Color(0.8f, 0.93f, 1f, 0.35f), transparent = true };

        // Everything that bobs and leans hangs from the model; legs hang from the hips.
        var model = Empty("Model", root.transform, Vector3.Zero);
        // The hip height follows from the leg: the boot's underside is 0.66 + 0.05 = 0.71 below
        // the pivot, so 0.72 leaves the soles 0.01 above the root's origin. Change the two
        // together.
        var hips = Empty("Hips", model, new Vector3(0f, 0.72f, 0f));
        var legL = Leg("LegL", hips, -0.13f, overalls, boots);
        var legR = Leg("LegR", hips, 0.13f, overalls, boots);

        var body = Part("Body", Primitives.Capsule(0.26f, 0.78f), overalls, model, new Vector3(0f, 1.06f, 0f));
        // Thinner than the body but pushed forward: its front reaches 0.05 + 0.22 = 0.27 against
        // the body's 0.26, so the shirt shows as a patch on the chest while its sides stay hidden.
        Part("Shirt", Primitives.Capsule(0.22f, 0.5f), shirt, body.transform, new Vector3(0f, 0.14f, 0.05f));
        Part("Belt", Primitives.Cylinder(0.265f, 0.06f, 20), boots, body.transform, new Vector3(0f, -0.16f, 0f));
        // The shirt, belt and straps are children of the body and turn with this transform; the
        // head, arms, gun and bottle hang from the model and do not.
        p.spine = body.transform;

        var head = Part("Head", Primitives.Sphere(0.23f, 24, 12), skin, model, new Vector3(0f, 1.62f, 0.02f));
        // The eye's centre is about 0.21 from the head's centre, inside the radius of 0.23; its
        // own radius of 0.045 makes it stand out by roughly 0.026.
        Part("EyeL", Primitives.Sphere(0.045f, 12, 6), ink, head.transform, new Vector3(-0.085f, 0.035f, 0.19f));
        Part("EyeR", Primitives.Sphere(0.045f, 12, 6), ink, head.transform, new Vector3(0.085f, 0.035f, 0.19f));
        Part("Smile", Primitives.Box(new Vector3(0.09f, 0.018f, 0.02f)), ink, head.transform, new Vector3(0f, -0.09f, 0.2f));
        Part("Nose", Primitives.Sphere(0.04f, 10, 6), skin, head.transform, new Vector3(0f, -0.03f, 0.225f));
        Part("CapTop", Primitives.Cylinder(0.24f, 0.14f, 24), cap, head.transform, new Vector3(0f, 0.17f, 0f));
        var peak = Part("CapPeak", Primitives.Box(new Vector3(0.34f, 0.03f, 0.2f)), cap, head.transform, new Vector3(0f, 0.1f, 0.22f));
        // A negative turn about x lifts the +z side, so the front edge of the peak tips up by 8
        // degrees.
        peak.transform.localRotation = EulerMath.FromEuler(-8f, 0f, 0f);

        var armL = Arm("ArmL", model, -0.33f, shirt, skin);
        var armR = Arm("ArmR", model, 0.33f, shirt, skin);

        // The gun, held at the waist and pointing forward; its mouth takes the slime parts in.
        var gun = Empty("Gun", model, new Vector3(0.08f, 1.0f, 0.32f));
        var barrel = Part("Barrel", Primitives.Cylinder(0.075f, 0.62f, 18), metal, gun, new Vector3(0f, 0f, 0.12f));
        // The cylinder's axis is y; a quarter turn about x lays it along z, the way the character
        // faces.
        barrel.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        var funnel = Part("Funnel", Primitives.Cone(0.15f, 0.2f, 18), metal, gun, new Vector3(0f, 0f, 0.5f));
        // Turned the opposite way to the barrel, so the cone's tip points back and its wide end
        // opens forward.
        funnel.transform.localRotation = EulerMath.FromEuler(-90f, 0f, 0f);
        Part("GunTank", Primitives.Sphere(0.12f, 16, 8), tank, gun, new Vector3(0f, 0.1f, -0.1f));
        Part("Grip", Primitives.Box(new Vector3(0.06f, 0.16f, 0.08f)), boots, gun, new Vector3(0f, -0.1f, -0.05f));
        // An empty marker rather than a mesh: it is returned for other code to aim at and also
        // carries the suction and outflow particles.
        p.gunEnter = Empty("GunEnter", gun, new Vector3(0f, 0f, 0.62f));

        // The bottle on the back. Its level indicator's forward axis points up the bottle, so its z scale is the fill.
        var bottle = Empty("Bottle", model, new Vector3(0f, 1.12f, -0.34f));
        Part("Glass", Primitives.Cylinder(0.17f, 0.58f, 24), glass, bottle, Vector3.Zero);
        Part("BottleCap", Primitives.Cylinder(0.12f, 0.08f, 18), metal, bottle, new Vector3(0f, 0.32f, 0f));
        Part("BottleBase", Primitives.Cylinder(0.18f, 0.05f, 24), metal, bottle, new Vector3(0f, -0.3f, 0f));
        Part("StrapL", Primitives.Box(new Vector3(0.05f, 0.5f, 0.03f)), boots, body.transform, new Vector3(-0.15f, 0.08f, -0.24f));
        Part("StrapR", Primitives.Box(new Vector3(0.05f, 0.5f, 0.03f)), boots, body.transform, new Vector3(0.15f, 0.08f, -0.24f));
        // The pivot sits at the bottom of the liquid, because scaling works from the pivot and the
        // level has to rise from the base.
        var level = Empty("SlimeBottleLevel", bottle, new Vector3(0f, -0.27f, 0f));
        level.localRotation = EulerMath.FromEuler(-90f, 0f, 0f);
        // Half the height of 0.52 as offset puts the cylinder's lower end on the pivot. At z scale
        // 0.4 the liquid is 0.208 high; at 1 its top is 0.25 above the bottle's centre, still
        // inside the glass, which ends at 0.29. The radius of 0.145 likewise stays within the
        // glass's 0.17.
        var levelMesh = Part("LevelMesh", Primitives.Cylinder(0.145f, 0.52f, 20), new Material { name = "BottleSlime", look = Material.Look.Jelly, color = Color.FromBytes(120, 230, 110) }, level, new Vector3(0f, 0f, 0.26f));
        levelMesh.transform.localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        // Starts empty; a z scale from 0 to 1 is the usable range, and x and y stay at 1 to keep
        // the width.
        level.localScale = new Vector3(1f, 1f, 0f);
        p.slimeBottleLevel = level;
        p.resultSlimeCRenderer = levelMesh.GetComponent<MeshRenderer>()!;
        p.startSlimeBackPosition = Empty("SlimeBackPosition", model, new Vector3(0f, 1.5f, -0.45f));

        p.toBottleParticles = Particles("ToBottleParticles", p.gunEnter, Vector3.Zero, EulerMath.FromEuler(0f, 180f, 0f), Color.FromBytes(160, 255, 170), 0.5f);
        p.toFermParticles = Particles("ToFermParticles", p.gunEnter, Vector3.Zero, Quaternion.Identity, Color.FromBytes(120, 230, 110), 0.7f);
        p.sellingParticles = Particles("SellingParticles", model, new Vector3(0f, 1.2f, 0f), Quaternion.Identity, Color.white, 1.5f);
        // Suction: specks appear on a ball in front of the mouth and rush into it, following the gun.
        var suck = p.toBottleParticles;
        suck.transform.localPosition = new Vector3(0f, 0f, 0.3f);
        suck.shape = ParticleSystem.Shape.Sphere;
        suck.shapeRadius = 0.55f;
        // Negative speed sends specks inwards from the ball's surface. In 0.3 seconds they cover
        // 0.51 of the 0.55 radius, so they vanish just before the centre instead of flying out the
        // other side; keep speed, lifetime and radius in step.
        suck.startSpeed = -1.7f;
        suck.startLifetime = 0.3f;
        suck.startSize = 0.07f;
        suck.endSizeMultiplier = 0.3f;
        suck.emissionRate = 70f;
        suck.simulationSpace = ParticleSystem.SimulationSpace.Local;
        suck.startColor = new Color(0.85f, 1f, 0.9f, 0.9f);
        // The stream's lifetime is set to the way to the buyer over this speed, so it ends at the station.
        p.sellingParticles.startSpeed = PlayerController.StreamSpeed;
        p.sellingParticles.startSize = 0.13f;
        p.sellingParticles.shapeAngle = 4f;
        p.sellingParticles.emissionRate = 70f;
        // At 70 specks a second this holds about 4.3 seconds of stream. The helper's limit of 120
        // would be reached after 1.7 seconds and cut a longer stream short.
        p.sellingParticles.maxParticles = 300;

        p.animator = root.AddComponent<Animator>();
        var anim = root.AddComponent<CharacterAnimation>();
        anim.animator = p.animator;
        // The animation gets pivots, not meshes: turning a leg or arm transform swings the limb
        // from the hip or shoulder, where its origin lies.
        anim.model = model;
        anim.legL = legL;
        anim.legR = legR;
        anim.armL = armL;
        anim.armR = armR;
        anim.gun = gun;
        anim.head = head.transform;
        p.animation = anim;
        return p;
    }

    /// <summary>
    /// Returns the hip pivot. The mesh and boot hang below it, so a rotation of the pivot swings
    /// both, with the boot set 0.04 forward as a foot.
    /// </summary>
    private static Transform Leg(string name, Transform hips, float x, Material trousers, Material boot)
    {
        var hip = Empty(name, hips, new Vector3(x, 0f, 0f));
        Part(name + "Mesh", Primitives.Capsule(0.1f, 0.62f), trousers, hip, new Vector3(0f, -0.3f, 0f));
        Part(name + "Boot", Primitives.Box(new Vector3(0.17f, 0.1f, 0.26f)), boot, hip, new Vector3(0f, -0.66f, 0.04f));
        return hip;
    }

    /// <summary>
    /// Built like a leg, with the pivot at shoulder height 1.3; the hand hangs 0.48 below it, at
    /// 0.82 when the arm is at rest.
    /// </summary>
    private static Transform Arm(string name, Transform model, float x, Material sleeve, Material hand)
    {
        var shoulder = Empty(name, model, new Vector3(x, 1.3f, 0f));
        Part(name + "Mesh", Primitives.Capsule(0.075f, 0.5f), sleeve, shoulder, new Vector3(0f, -0.22f, 0f));
        Part(name + "Hand", Primitives.Sphere(0.075f, 12, 6), hand, shoulder, new Vector3(0f, -0.48f, 0f));
        return shoulder;
    }

    /// <summary>
    /// Parents without keeping the world pose, so the position that follows is read in the parent's
    /// space.
    /// </summary>
    private static Transform Empty(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// Sets position only; callers that need a tilt set localRotation on the returned object.
    /// </summary>
    private static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 at)
    {
        var go = Primitives.CreateObject(name, mesh, material, parent);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Gives the effects common defaults and keeps them from starting by themselves, so whoever
    /// holds the handle must play them. Build overrides some values afterwards, so a change here
    /// reaches only the settings it leaves alone.
    /// </summary>
    private static ParticleSystem Particles(string name, Transform parent, Vector3 at, Quaternion rotation, Color color, float lifetime)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.startColor = color;
        ps.startLifetime = lifetime;
        ps.startSpeed = 2.5f;
        ps.startSize = 0.08f;
        ps.emissionRate = 40f;
        ps.shapeAngle = 12f;
        ps.maxParticles = 120;
        return ps;
    }
}
