namespace Pebblequay.Game.Scenes.Demos;

/// <summary>
/// "metaballs-32", "-64", "-128": a box of 4 units with 8 bouncing balls (two negative) on a grid of that many cells a
/// side, for timing the grid on the window's compute device (the exit line "Pebblequay compute" gives the figures).
/// </summary>
public static class MetaballBenchScene
{
    public static string NameFor(int cells) => "metaballs-" + cells;

    public static void Build(int cells)
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().shadows = LightShadows.None;
        sun.transform.rotation = EulerMath.FromEuler(40f, -30f, 0f);
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2.5f, -7f);
        cam.transform.LookAt(Vector3.Zero);

        var box = new GameObject("Metaballs");
        box.transform.localScale = new Vector3(4f);
        box.AddComponent<MeshFilter>();
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = "BenchJelly", look = Material.Look.Jelly, color = Color.FromBytes(120, 220, 110) };
        var c = box.AddComponent<Container>();
        c.resolution = 4f / cells;
        // Ball radii are world units at the walls and local units in the field: at 100 a ball of 0.4 shows as a drop of about half a unit.
        c.threshold = 100f;
        c.safeZone = 0.2f;
        c.fieldNormals = true;
        c.computeShader = ComputeDevice.current.LoadShader(MetaballKernel.ProgramName);
        for (int i = 0; i < 8; i++)
        {
            var b = new GameObject("Ball" + i);
            b.transform.SetParent(box.transform, false);
            b.transform.localPosition = new Vector3((i % 2) * 0.4f - 0.2f, (i / 2 % 2) * 0.4f - 0.2f, (i / 4) * 0.4f - 0.2f);
            var ball = b.AddComponent<BouncingBall>();
            ball.radius = i < 6 ? 0.4f : 0.3f;
            ball.negativeBall = i >= 6;
            ball.speed = 0.8f;
        }
    }
}
