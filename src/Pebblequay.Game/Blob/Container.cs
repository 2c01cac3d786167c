namespace Pebblequay.Game.Blob;

/// <summary>
/// A box whose child <see cref="MetaBall"/>s melt into one surface, drawn by the mesh filter on the same object.
/// The box is the object's unit local cube, so its local scale is its size; the grid has one cell per
/// <see cref="resolution"/> of that size along each side, and every side must come to a whole number of groups of 8
/// cells (a box that does not is reported once when it starts and draws nothing, rather than a part of itself).
/// <para>
/// Timing: the grid is made when the container is first enabled; after every frame update (so the balls have moved)
/// the grid is evaluated with the balls among the container's active descendants and the mesh rewritten. In a window,
/// a container that was not in the view last frame keeps its last surface: the grid's pass (a compute dispatch and the
/// read-back of every cell) is most of a frame's work, and nobody sees the surface meanwhile. A container that
/// looks small on screen (its box under <see cref="smallOnScreen"/> pixels tall) is evaluated every other frame: its
/// balls move less than a pixel between two frames there.
/// </para>
/// </summary>
public sealed class Container : Behaviour
{
    /// <summary>Extra room the bouncing balls keep from the walls, in world units.</summary>
    public float safeZone;

    /// <summary>The size of one cell, in the container's local-scale units.</summary>
    public float resolution = 0.25f;

    /// <summary>The field value on the surface.</summary>
    public float threshold = 1f;

    /// <summary>The compute program that classifies the cells (its kernel "Calculate").</summary>
    public ComputeShader? computeShader;

    /// <summary>Recompute the mesh's normals from its triangles after every frame (flat, one normal a face).</summary>
    public bool calculateNormals;

    /// <summary>
    /// Give every vertex the field's own outward direction instead: smooth shading across the unwelded triangles,
    /// for a glossy look. Taken over <see cref="calculateNormals"/> when both are set.
    /// </summary>
    public bool fieldNormals;

    public CubeGrid? grid;

    private bool started;
    private bool evaluated;
    private readonly List<MetaBall> balls = new();
    private Vector3[] normals = [];
    private Vector3[] ballAt = [];
    private float[] ballFactor = [];

    public override void OnEnable()
    {
        if (started) return;
        started = true;
        var g = new CubeGrid(this, computeShader!.Instantiate());
        if (!g.coversWholeGroups)
        {
            var s = transform.localScale;
            Debug.LogError(
                $"Container \"{gameObject.name}\": a box of {s.X:0.###} × {s.Y:0.###} × {s.Z:0.###} at resolution {resolution:0.###} " +
                $"makes a grid of {g.width} × {g.height} × {g.depth} cells; every side must be a positive multiple of {CubeGrid.groupSide} cells. Nothing is drawn.");
            return;
        }
        grid = g;
    }

    public override void LateUpdate()
    {
        var g = grid;
        if (g is null) return;
        if (evaluated && OutOfView()) return;
        if (evaluated && (Time.frameCount & 1) != 0 && ScreenHeight() < smallOnScreen) return;
        evaluated = true;
        GetComponentsInChildren(balls);
        g.evaluateAll(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(balls));

        var mesh = MeshOf();
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.vertices);
        mesh.SetVertices(verts);
        mesh.SetTriangles(g.getTriangles());
        if (fieldNormals) mesh.SetNormals(FieldNormals(verts));
        else if (calculateNormals) mesh.RecalculateNormals();
        else mesh.SetNormals([]);
    }

    public override void OnDestroy() => grid?.destroy();

    /// <summary>Below this height on screen, in pixels, the box's surface is remade every other frame.</summary>
    public const float smallOnScreen = 120f;

    /// <summary>How tall the box's bounding ball looks through the main camera, in pixels; infinite without a window or camera.</summary>
    internal float ScreenHeight()
    {
        if (!Runtime.Current.windowDraws || Camera.main is not { } cam) return float.PositiveInfinity;
        var s = transform.lossyScale;
        float radius = 0.5f * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)).Length();
        var camT = cam.transform;
        float depth = Vector3.Dot(transform.position - camT.position, Vector3.Transform(Vector3.UnitZ, camT.rotation));
        if (depth <= radius) return float.PositiveInfinity;
        float halfView = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        return radius * cam.pixelHeight / (depth * halfView);
    }

    private bool OutOfView() =>
        Runtime.Current.windowDraws && GetComponent<Renderer>() is { } r && Time.frameCount - r.lastSeenFrame > 1;

    private Mesh MeshOf()
    {
        var filter = GetComponent<MeshFilter>()!;
        return filter.sharedMesh ??= new Mesh { name = "Metaballs", isDynamic = true };
    }

    /// <summary>Per vertex, the direction in which the balls' field falls fastest: out of the surface.</summary>
    private ReadOnlySpan<Vector3> FieldNormals(ReadOnlySpan<Vector3> verts)
    {
        if (normals.Length < verts.Length) normals = new Vector3[Math.Max(verts.Length, normals.Length * 2)];
        int n = balls.Count;
        if (ballAt.Length < n)
        {
            ballAt = new Vector3[Math.Max(n, 2 * ballAt.Length)];
            ballFactor = new float[ballAt.Length];
        }
        for (int k = 0; k < n; k++)
        {
            ballAt[k] = balls[k].transform.localPosition;
            ballFactor[k] = balls[k].factor;
        }
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            var gradient = Vector3.Zero;
            for (int k = 0; k < n; k++)
            {
                var d = p - ballAt[k];
                float d2 = MathF.Max(d.LengthSquared(), MetaballKernel.MinDistanceSquared);
                // A ball's field t·|t|, t = f / |d|², falls along d at the rate 4 |t| f / |d|⁴.
                float t = ballFactor[k] / d2;
                gradient += d * (MathF.Abs(t) * ballFactor[k] / (d2 * d2));
            }
            float len = gradient.Length();
            normals[i] = len > 1e-20f ? gradient / len : Vector3.UnitY;
        }
        return normals.AsSpan(0, verts.Length);
    }
}
