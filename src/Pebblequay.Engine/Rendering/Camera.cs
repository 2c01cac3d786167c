namespace Pebblequay.Engine.Rendering;

/// <summary>
/// The eye the host draws the scene through: the main camera (<see cref="main"/>) fills the window.
/// It looks along its transform's forward axis with y up, so in the left-handed world +x is to the right
/// on screen. Screen points are in pixels from the top-left corner of the window, y growing downwards.
/// </summary>
public sealed class Camera : Behaviour
{
    public enum ClearFlags
    {
        /// <summary>A vertical gradient from <see cref="skyHorizonColor"/> to <see cref="skyTopColor"/> with a sun glow.</summary>
        Sky,
        /// <summary>A plain <see cref="backgroundColor"/>.</summary>
        SolidColor,
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public ClearFlags clearFlags = ClearFlags.Sky;
    public Color backgroundColor = Color.FromBytes(150, 200, 240);
    public Color skyTopColor = Color.FromBytes(84, 160, 236);
    public Color skyHorizonColor = Color.FromBytes(214, 236, 250);

    /// <summary>How the host finishes a picture drawn into a <see cref="targetTexture"/>.</summary>
    public enum PostEffect
    {
        None,
        /// <summary>Dark ink lines along silhouettes and creases, flat-ish colour on a warm paper tint, a paper margin and an ink frame.</summary>
        InkAndPaper,
    }

    /// <summary>
    /// When set, the camera draws into this render target instead of the window, once for each <see cref="Render"/>
    /// call, and it is never the main camera. Its aspect is the picture's.
    /// </summary>
    public Texture2D? targetTexture;
    public PostEffect postEffect = PostEffect.None;

    private bool registered;

    /// <summary>The main camera: the earliest created active, enabled camera that draws to the window, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Runtime.Current.rendering.cameras)
                if (c.targetTexture is null && (best is null || c.gameObject.creationOrder < best.gameObject.creationOrder)) best = c;
            return best;
        }
    }

    /// <summary>
    /// Asks the host to draw this camera's view into its <see cref="targetTexture"/> at a coming drawing point (a few
    /// pictures a frame, in the order asked), whether or not the camera is enabled. Headless nothing is drawn.
    /// </summary>
    public void Render()
    {
        if (targetTexture is null) return;
        Runtime.Current.rendering.RequestRender(this);
    }

    /// <summary>Every active, enabled camera.</summary>
    public static IReadOnlyList<Camera> allCameras => Runtime.Current.rendering.cameras;

    /// <summary>Tells the cameras the size of the window's drawing area; the host calls it before every frame.</summary>
    public static void SetScreenSize(int width, int height)
    {
        var r = Runtime.Current.rendering;
        r.screenWidth = Math.Max(1, width);
        r.screenHeight = Math.Max(1, height);
    }

    public int pixelWidth => targetTexture?.width ?? Runtime.Current.rendering.screenWidth;
    public int pixelHeight => targetTexture?.height ?? Runtime.Current.rendering.screenHeight;
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to camera space: x right, y up, z along the view direction (left-handed, no mirror).</summary>
    public Matrix4x4 worldToCameraMatrix => ViewMatrix(transform.position, transform.rotation);

    /// <summary>
    /// Camera space to clip space for OpenGL: clip w is the depth along the view, normalised depth runs from
    /// -1 at the near plane to 1 at the far plane. Row-vector convention: clip = view × P.
    /// </summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>The planes of what this camera sees now (<see cref="Frustum.Sees"/> tests a ball against them).</summary>
    public Frustum frustum => new(viewProjectionMatrix);

    /// <summary>Whether any part of the ball at <paramref name="centre"/> of <paramref name="radius"/> may be in view.</summary>
    public bool SeesSphere(Vector3 centre, float radius) => frustum.Sees(centre, radius);

    /// <summary>The inverse of a rigid placement (position, rotation); scale is ignored.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>A left-handed perspective projection (see <see cref="projectionMatrix"/>).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(MathUtil.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-4f);
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// The pixel a world point lands on (x, y from the top-left corner) and, in z, its depth along the
    /// view direction in world units; a point behind the camera gets a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        float w = clip.W;
        float safeW = MathF.Abs(w) < 1e-6f ? 1e-6f : w;
        float nx = clip.X / safeW, ny = clip.Y / safeW;
        return new Vector3((nx * 0.5f + 0.5f) * pixelWidth, (0.5f - ny * 0.5f) * pixelHeight, w);
    }

    /// <summary>The inverse of <see cref="WorldToScreenPoint"/>: the world point at that pixel and depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y));
        return transform.position + transform.TransformDirection(dir * screen.Z);
    }

    /// <summary>The ray from the near plane through a pixel, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = transform.TransformDirection(ViewDirection(screen));
        var forward = transform.forward;
        float along = Vector3.Dot(dir, forward);
        var origin = transform.position + dir * (nearClipPlane / MathF.Max(along, 1e-6f));
        return new Ray(origin, dir);
    }

    /// <summary>Camera-space direction through a pixel, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        float t = MathF.Tan(MathUtil.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = 1f - screen.Y / pixelHeight * 2f;
        return new Vector3(nx * t * aspect, ny * t, 1f);
    }

    internal override void EngineActivated()
    {
        if (registered) return;
        registered = true;
        Runtime.Current.rendering.cameras.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (!registered) return;
        registered = false;
        Runtime.Current.rendering.cameras.Remove(this);
    }
}
