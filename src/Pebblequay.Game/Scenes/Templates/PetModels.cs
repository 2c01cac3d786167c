/*
 * Assembles two pet models out of primitive meshes in plain colours. Each public builder makes its
 * own materials, hangs an unscaled empty under the given root through Empty, adds the pieces
 * through Part, and returns that empty so a caller can move the whole model without touching the
 * root. Positions are local to a piece's parent, so moving a head carries its ears, eyes and nose
 * along. Nothing is cached or checked for: a second call on the same root adds a second model.
 */
namespace Pebblequay.Game.Scenes.Templates;

/// <summary>
/// The looks of the pets, built under a pet's root (which stands at the feet and faces +z): a long-eared bunny
/// and a round hedgehog with a coat of spines. Each pose code reads the pet's walking flag.
/// </summary>
public static class PetModels
{
    public static Transform Bunny(GameObject root)
    {
        var fur = new Material { name = "BunnyFur", color = Color.FromBytes(246, 244, 240) };
        var pink = new Material { name = "BunnyPink", color = Color.FromBytes(255, 170, 190) };
        var ink = new Material { name = "BunnyEyes", color = Color.FromBytes(40, 30, 40) };
        var body = Empty("BunnyModel", root.transform, Vector3.Zero);
        Part("Body", Primitives.Sphere(0.26f, 20, 10), fur, body, new Vector3(0f, 0.26f, 0f), new Vector3(1f, 0.9f, 1.15f));
        // Hangs from the unscaled empty, not the Body sphere, so the body's squash doesn't distort
        // the head or what it carries.
        var head = Part("Head", Primitives.Sphere(0.18f, 20, 10), fur, body, new Vector3(0f, 0.5f, 0.2f), Vector3.One);
        Part("EarL", Primitives.Capsule(0.05f, 0.34f), fur, head, new Vector3(-0.07f, 0.26f, -0.02f), Vector3.One).localRotation = EulerMath.FromEuler(-10f, 0f, -10f);
        Part("EarR", Primitives.Capsule(0.05f, 0.34f), fur, head, new Vector3(0.07f, 0.26f, -0.02f), Vector3.One).localRotation = EulerMath.FromEuler(-10f, 0f, 10f);
        // Same tilt as the outer ear but 0.04 further forward: the thinner capsule (0.028 against
        // 0.05) then shows about 0.017 in front of the fur instead of being buried in it.
        Part("InnerEarL", Primitives.Capsule(0.028f, 0.24f), pink, head, new Vector3(-0.07f, 0.26f, 0.02f), Vector3.One).localRotation = EulerMath.FromEuler(-10f, 0f, -10f);
        Part("InnerEarR", Primitives.Capsule(0.028f, 0.24f), pink, head, new Vector3(0.07f, 0.26f, 0.02f), Vector3.One).localRotation = EulerMath.FromEuler(-10f, 0f, 10f);
        Part("EyeL", Primitives.Sphere(0.028f, 8, 6), ink, head, new Vector3(-0.08f, 0.04f, 0.15f), Vector3.One);
        Part("EyeR", Primitives.Sphere(0.028f, 8, 6), ink, head, new Vector3(0.08f, 0.04f, 0.15f), Vector3.One);
        Part("Nose", Primitives.Sphere(0.025f, 8, 6), pink, head, new Vector3(0f, -0.02f, 0.18f), Vector3.One);
        Part("Tail", Primitives.Sphere(0.08f, 10, 6), fur, body, new Vector3(0f, 0.26f, -0.3f), Vector3.One);
        // Flattened to 0.6, the foot reaches 0.042 below its centre at 0.05, so it stays just
        // above the ground.
        Part("FootL", Primitives.Sphere(0.07f, 10, 6), fur, body, new Vector3(-0.12f, 0.05f, 0.12f), new Vector3(1f, 0.6f, 1.6f));
        Part("FootR", Primitives.Sphere(0.07f, 10, 6), fur, body, new Vector3(0.12f, 0.05f, 0.12f), new Vector3(1f, 0.6f, 1.6f));
        return body;
    }

    public static Transform Hedgehog(GameObject root)
    {
        var coat = new Material { name = "HedgehogSpines", color = Color.FromBytes(120, 84, 60) };
        var face = new Material { name = "HedgehogFace", color = Color.FromBytes(236, 204, 160) };
        var ink = new Material { name = "HedgehogEyes", color = Color.FromBytes(30, 24, 20) };
        var body = Empty("HedgehogModel", root.transform, Vector3.Zero);
        var back = Part("Back", Primitives.Sphere(0.28f, 20, 10), coat, body, new Vector3(0f, 0.22f, -0.02f), new Vector3(1f, 0.8f, 1.2f));
        // One mesh serves all the spines, so changing it changes the whole coat.
        var spine = Primitives.Cone(0.045f, 0.18f, 6);
        // A coat of spines on the upper back half, pointing away from the body's centre.
        for (int ring = 0; ring < 3; ring++)
        {
            // Pitches are 20, 48 and 76 degrees. Staying short of 90 keeps dir from lining up with
            // the up vector given to LookRotation below.
            float pitch = 20f + ring * 28f;
            int count = 7 - ring;
            for (int k = 0; k < count; k++)
            {
                // Spreads each ring evenly from yaw 100 to 260, centred on 180, straight behind;
                // seven spines stand about 26.7 degrees apart. Max prevents division by zero if a
                // ring ever holds a single spine.
                float yaw = 100f + k * (160f / Math.Max(1, count - 1));
                // Negative pitch tilts the direction upwards.
                var dir = EulerMath.FromEuler(-pitch, yaw, 0f).Rotate(Vector3.UnitZ);
                // Being a child of the scaled back, the spine follows its squashed shape: 0.26
                // stays just under the 0.28 surface in every direction, and the cone is stretched
                // along with it.
                var s = Part("Spine", spine, coat, back, dir * 0.26f, Vector3.One);
                // The right-hand turn applies first, tipping the cone's +y axis onto +z, which
                // LookRotation then aims along dir.
                s.localRotation = MathUtil.LookRotation(dir, Vector3.UnitY) * EulerMath.FromEuler(90f, 0f, 0f);
            }
        }
        // This scale also reaches the snout, nose and eyes: the nose tip's 0.24 forward becomes
        // 0.264.
        var head = Part("Face", Primitives.Sphere(0.15f, 16, 8), face, body, new Vector3(0f, 0.18f, 0.24f), new Vector3(1f, 0.9f, 1.1f));
        Part("Snout", Primitives.Cone(0.07f, 0.14f, 10), face, head, new Vector3(0f, -0.02f, 0.16f), Vector3.One).localRotation = EulerMath.FromEuler(90f, 0f, 0f);
        Part("NoseTip", Primitives.Sphere(0.028f, 8, 6), ink, head, new Vector3(0f, -0.02f, 0.24f), Vector3.One);
        Part("EyeL", Primitives.Sphere(0.025f, 8, 6), ink, head, new Vector3(-0.07f, 0.05f, 0.11f), Vector3.One);
        Part("EyeR", Primitives.Sphere(0.025f, 8, 6), ink, head, new Vector3(0.07f, 0.05f, 0.11f), Vector3.One);
        Part("FootL", Primitives.Sphere(0.05f, 8, 6), face, body, new Vector3(-0.12f, 0.04f, 0.1f), Vector3.One);
        Part("FootR", Primitives.Sphere(0.05f, 8, 6), face, body, new Vector3(0.12f, 0.04f, 0.1f), Vector3.One);
        return body;
    }

    private static Transform Empty(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// Leaves rotation to the caller, through the returned transform. The scale is inherited by
    /// anything parented to the part later.
    /// </summary>
    private static Transform Part(string name, Mesh mesh, Material material, Transform parent, Vector3 at, Vector3 scale)
    {
        var go = Primitives.CreateObject(name, mesh, material, parent);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        return go.transform;
    }
}
