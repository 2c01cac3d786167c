namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// "character-demo": the player character close up in its four stances (standing, pumping, walking, and one turned
/// away to show the bottle with its level), with the two pets beside them. No game logic runs; the animators hold
/// the stance triggers and the pose code moves the bodies.
/// </summary>
public static class CharacterDemoScene
{
    public const string Name = "character-demo";

    public static void Build()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.shadowDistance = 20f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        cameraObject.transform.position = new Vector3(0f, 2.1f, -5.4f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.85f, 0f));
        Atmosphere.Apply("meadow", camera, light);

        Primitives.CreateObject("Ground", Primitives.Island(seed: 3, radius: 7f, depth: 4f, segments: 20), new Material { name = "Island" });

        // The camera looks along +z, so a character facing it turns 180 degrees.
        Character("Standing", new Vector3(-2.1f, 0f, 0f), 205f, "DynIdle", 0.3f);
        Character("Pumping", new Vector3(-0.7f, 0f, 0f), 180f, "RifleIdle", 0.55f);
        Character("Running", new Vector3(0.7f, 0f, 0f), 125f, "Running", 0.8f);
        Character("Bottle", new Vector3(2.1f, 0f, 0.2f), -30f, "Walking", 0.65f);

        var bunny = new GameObject("Bunny");
        bunny.transform.position = new Vector3(-1.4f, 0f, -1.3f);
        bunny.transform.rotation = EulerMath.FromEuler(0f, 150f, 0f);
        PetModels.Bunny(bunny);
        var hedgehog = new GameObject("Hedgehog");
        hedgehog.transform.position = new Vector3(1.4f, 0f, -1.3f);
        hedgehog.transform.rotation = EulerMath.FromEuler(0f, 215f, 0f);
        PetModels.Hedgehog(hedgehog);
    }

    private static void Character(string name, Vector3 at, float yaw, string stance, float fill)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        root.transform.rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var parts = CharacterModel.Build(root);
        parts.animator.SetTrigger(stance);
        parts.slimeBottleLevel.localScale = new Vector3(1f, 1f, fill);
    }
}
