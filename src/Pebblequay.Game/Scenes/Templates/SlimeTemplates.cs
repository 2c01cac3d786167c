namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The slime templates: the ordinary wild or pen slime, and the big slime that merges grow and bursts scatter.
/// <para>
/// Build: a root object (the body) with a mesh renderer, the blob mesher, a kinematic rigid body, a sphere trigger
/// that meets flowers, and the <see cref="Slime"/>; five parts under it, each a small body with a sphere (the
/// mesher's centre, radius 0.08), an upright capsule that carries the body on the ground, and a spring to the
/// next part round the ring; and an eye pair. The mesher works in the root's local unit cube, so the root's scale is the body's size.
/// </para>
/// The springs hold every part at its place on the ring relative to its neighbour: one part's hop pulls its
/// neighbours along and the rest follow, which gives the squash and jiggle; the slime re-centres the root (the
/// mesher's cube and the flower trigger) on the parts every frame. The parts never turn, so their capsules stay upright and the drawn body never dips into the ground.
/// </summary>
public static class SlimeTemplates
{
    /// <summary>Everything a slime body is tuned by. Lengths are in the root's local space unless named world.</summary>
    public sealed class Body
    {
        public string name = "Slime";
        public float scale = 2f;
        public int parts = 5;
        public float ringRadius = 0.12f;
        public float partRadius = Slime.RespawnPartRadius;
        public float capsuleRadius = 0.08f;
        /// <summary>Reaches as far down as the drawn body does, so the body rests on the ground instead of in it.</summary>
        public float capsuleHeight = 0.32f;
        public float partMass = 1f;
        public float partDrag = 1.5f;
        public float spring = Slime.UnfrozenSpring;
        public float damper = 4f;
        /// <summary>With five parts the body is about 0.44 wide and 0.32 high; with one part left (the vacuum lowers it by 0.5 a part) its surface is the part's own sphere.</summary>
        public float isoLevel = 4f;
        public float triggerRadius = 0.5f;
        public float jumpValue = 2.5f;
        public float movingSpeed = 4f;
        public float timeToJump = 0.25f;
        public float moveTimer = 3f;
        public float eatingRadius = 0.3f;
        public float levelPumping = 1f;
        public float crystalCost = 1f;
        public int slimeInside = 1;
        public Color color = new(0.45f, 0.85f, 0.5f, 1f);
        public float eyeSpeed = 1.5f;
        /// <summary>The world rotation of the eye pair: yaw 180 looks towards -z, where the follow camera stands.</summary>
        public Vector3 eyeRotation = new(0f, 180f, 0f);
    }

    public static Body OrdinaryBody() => new();

    public static Body BigBody() => new()
    {
        name = "BigSlime",
        scale = 2.6f, // a medium slime; the merge, the pen loader and the burst set the size
        partMass = 2f,
        spring = Slime.UnfrozenSpring,
        damper = 6f,
        jumpValue = 4f,
        movingSpeed = 6f,
        timeToJump = 0.35f,
        eatingRadius = 0.4f,
        slimeInside = 5,
        crystalCost = 1f,
        color = new Color(0.55f, 0.7f, 0.95f, 1f),
    };

    /// <summary>The ordinary slime. Its crystals come from <paramref name="crystal"/>; a burst scatters copies of <paramref name="bigSlime"/>.</summary>
    public static Template Ordinary(Template crystal, Template bigSlime, Body? body = null)
    {
        var b = body ?? OrdinaryBody();
        return new Template(b.name, () => Build(b, crystal, bigSlime));
    }

    /// <summary>The big slime; its own burst scatters copies of itself.</summary>
    public static Template Big(Template crystal, Body? body = null)
    {
        var b = body ?? BigBody();
        Template? self = null;
        self = new Template(b.name, () => Build(b, crystal, self!));
        return self;
    }

    /// <summary>Builds one slime tree; runs inside the copy's construction batch, so the slime's creation call comes after.</summary>
    public static GameObject Build(Body b, Template crystal, Template bigSlime)
    {
        var root = new GameObject(b.name);
        root.transform.localScale = new Vector3(b.scale);
        root.AddComponent<MeshFilter>().mesh.isDynamic = true;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { name = "SlimeBody", look = Material.Look.Jelly, color = b.color };
        var blob = root.AddComponent<MCBlob>();
        blob.isoLevel = b.isoLevel;
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.isKinematic = true;
        rootBody.useGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = b.triggerRadius;

        var parts = new Rigidbody[b.parts];
        for (int i = 0; i < b.parts; i++)
        {
            var part = new GameObject("Part" + i) { tag = "Slime" };
            part.transform.SetParent(root.transform, false);
            var body = part.AddComponent<Rigidbody>();
            body.mass = b.partMass;
            body.drag = b.partDrag;
            body.constraints = RigidbodyConstraints.FreezeRotation;
            var sphere = part.AddComponent<SphereCollider>();
            sphere.radius = b.partRadius;
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.radius = b.capsuleRadius;
            capsule.height = b.capsuleHeight;
            blob.BlobObjectsLocations.Add(sphere);
            parts[i] = body;
        }
        // Each part hangs on a spring from the next one round the ring, so the body holds together by itself and
        // the root (which only follows the parts) pulls on nothing.
        if (b.parts > 1)
        {
            for (int i = 0; i < b.parts; i++)
            {
                var joint = parts[i].gameObject.AddComponent<SpringJoint>();
                joint.connectedBody = parts[(i + 1) % b.parts];
                joint.spring = b.spring;
                joint.damper = b.damper;
                joint.autoConfigureConnectedAnchor = false; // the slime sets the rest from its ring
            }
        }

        var eyes = BuildEyes(root.transform, b);

        var slime = root.AddComponent<Slime>();
        slime.slimeParts = parts;
        slime.highLevelUpdate = true;
        slime.refreshPosititon = true;
        slime.r = b.ringRadius;
        slime.jumpValue = b.jumpValue;
        slime.movingSpeed = b.movingSpeed;
        slime.timeToJump = b.timeToJump;
        slime.moveTimer = b.moveTimer;
        slime.eatingRadius = b.eatingRadius;
        slime.levelPumping = b.levelPumping;
        slime.crystalCost = b.crystalCost;
        slime.slimeInside = b.slimeInside;
        slime.eyeRotation = b.eyeRotation;
        slime.eye1 = eyes;
        slime.crystalTemplate = crystal;
        slime.bigSlimeTemplate = bigSlime;
        return root;
    }

    /// <summary>
    /// The eye pair: a pivot at the body's centre that the slime keeps at <see cref="Body.eyeRotation"/>, so the
    /// eyes stay on the side the camera sees whichever way the body turns; under it two eyeballs whose up axis
    /// looks out of the body. Each eyeball turns about that axis, which rolls its pupil around the eye's face.
    /// </summary>
    private static Transform BuildEyes(Transform root, Body b)
    {
        var pivot = new GameObject("Eyes");
        pivot.transform.SetParent(root, false);
        Eye? first = null;
        Transform? second = null;
        foreach (float side in new[] { -1f, 1f })
        {
            var socket = new GameObject(side < 0 ? "EyeSocketL" : "EyeSocketR");
            socket.transform.SetParent(pivot.transform, false);
            socket.transform.localPosition = new Vector3(side * 0.08f, 0.075f, 0.175f);
            // Local up out of the body (+z of the pivot), tilted a little upwards.
            socket.transform.localRotation = EulerMath.FromEuler(80f, 0f, 0f);
            var ball = new GameObject(side < 0 ? "EyeL" : "EyeR");
            ball.transform.SetParent(socket.transform, false);
            ball.transform.localScale = new Vector3(0.095f);
            AddMesh(ball, EyeWhiteMesh, EyeWhite);
            var pupil = new GameObject("Pupil");
            pupil.transform.SetParent(ball.transform, false);
            pupil.transform.localPosition = new Vector3(0.16f, 0.36f, 0f);
            pupil.transform.localScale = new Vector3(0.6f);
            AddMesh(pupil, EyeWhiteMesh, Pupil);
            if (first is null)
            {
                first = ball.AddComponent<Eye>();
                first.speed = b.eyeSpeed;
            }
            else second = ball.transform;
        }
        first!.secondEye = second;
        return pivot.transform;
    }

    private static readonly Material EyeWhite = new() { name = "EyeWhite", look = Material.Look.Standard, color = new Color(0.98f, 0.98f, 0.96f, 1f) };
    private static readonly Material Pupil = new() { name = "Pupil", look = Material.Look.Standard, color = new Color(0.06f, 0.06f, 0.08f, 1f) };

    private static readonly Mesh EyeWhiteMesh = Primitives.Sphere(0.5f, 20, 10);

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
    }
}
