using Pebblequay.Game.Scenes.Templates;

namespace Pebblequay.Game.Scenes.Demos;

/// <summary>"jelly-lamp": the jelly lamp beside the mechanic's booth, in the late afternoon, the camera close.</summary>
public static class JellyLampScene
{
    public const string Name = "jelly-lamp";
    public const int BuildIndex = 700;

    /// <summary>Where the lamp stands by the mechanic's booth, in the booth's own frame: on the ground by the counter's end, on the camera's right.</summary>
    public static readonly Vector3 lampAtMechanic = new(-1.5f, 0f, 0.2f);

    public static void Build()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.intensity = 0.75f;
        light.shadowDistance = 16f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        cameraObject.transform.position = new Vector3(1.1f, 1.3f, -1.5f);
        cameraObject.transform.LookAt(new Vector3(0.8f, 0.7f, 0.4f));
        Atmosphere.Apply("autumn", camera, light);

        Primitives.CreateObject("Ground", Primitives.Island(seed: 5, radius: 6f, depth: 4f, segments: 20), new Material { name = "Island" });
        // The booth's front toward the camera.
        var mechanic = StationBuilder.Mechanic(new Vector3(-0.6f, 0f, 0.6f), yaw: 180f);
        JellyLampBuilder.Build(lampAtMechanic, 0f, mechanic.transform);
    }
}
