using System.Numerics;
using Raylib_cs;
using Camera = Pebblequay.Engine.Rendering.Camera;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// The sun's depth map: a square depth texture rendered from the light with an orthographic projection that
/// covers the part of the scene near the camera. The covered square moves in whole texels, so shadow edges
/// do not shimmer as the camera moves. Of that square only the texels the view can see are drawn
/// (<see cref="FitToView"/>): the rest of the square lies off screen, so it is neither cleared nor drawn into,
/// and casters that throw nothing into the seen part are skipped.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int size;
    public uint framebuffer, depthTexture;
    public Matrix4x4 lightViewProj;
    public float texelWorld;
    public Vector3 boxCentre;
    public float boxRadius, boxDepth;
    private Matrix4x4 lightRotation, lightToWorld;

    /// <summary>The texels drawn this view: columns [x0, x1), rows [y0, y1); empty when the view sees nothing of the square.</summary>
    public int x0, y0, x1, y1;
    /// <summary>The same part in the light's plane, relative to the box centre.</summary>
    private Vector2 seenMin, seenMax;

    /// <summary>Texels kept around the seen part: the receivers' normal offset and the four-tap filter read a little past it.</summary>
    private const int Margin = 3;

    public ShadowMap(int size)
    {
        this.size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("The shadow map's framebuffer is not complete on this GL driver");
        CompareWhenSampled(depthTexture);
    }

    /// <summary>
    /// Makes the map answer a lookup with a comparison: 1 where the point is no deeper than the map, 0 behind it,
    /// blended over the four nearest texels. raylib sets filters but not the comparison, so that goes to GL itself.
    /// </summary>
    private static unsafe void CompareWhenSampled(uint texture)
    {
        const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
        var loader = Compute.GlProcAddress.Loader(out var why)
            ?? throw new InvalidOperationException($"The shadow map needs GL's texture parameters: {why}");
        var texParameteri = (delegate* unmanaged<int, int, int, void>)loader("glTexParameteri");
        if (texParameteri == null) throw new InvalidOperationException("The shadow map needs glTexParameteri, which this GL does not offer");
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.EnableTexture(texture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
    }

    /// <summary>Places the light's box: a ball of <paramref name="radius"/> around <paramref name="focus"/>, deep enough for casters behind it.</summary>
    public void Fit(Vector3 lightDirection, Vector3 focus, float radius)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var rot = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        lightRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
        texelWorld = 2f * radius / size;
        // Snap the centre to whole texels in the light's plane.
        var c = Vector3.Transform(focus, lightRotation);
        c.X = MathF.Round(c.X / texelWorld) * texelWorld;
        c.Y = MathF.Round(c.Y / texelWorld) * texelWorld;
        Matrix4x4.Invert(lightRotation, out var back);
        lightToWorld = back;
        boxCentre = Vector3.Transform(c, back);
        boxRadius = radius;
        boxDepth = radius + 120f;
        var view = Camera.ViewMatrix(boxCentre, rot);
        // x, y over the ball; depth from boxDepth before the centre to radius beyond it, to -1..1.
        float near = -boxDepth, far = radius;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        lightViewProj = view * proj;
        SetSeen(new Vector2(-radius), new Vector2(radius));
    }

    /// <summary>
    /// Narrows the drawn part of the map to what the view can see of the box: the view's frustum (its six planes,
    /// inside where p·x + w ≥ 0, and its eight corners, near then far, each ring in the order (-1,-1), (1,-1),
    /// (1,1), (-1,1)) cut by the box, seen from the light. The texels keep their places, so the shadows are
    /// the same as with the whole square drawn.
    /// </summary>
    public void FitToView(ReadOnlySpan<Vector4> planes, ReadOnlySpan<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> poly = stackalloc Vector3[MaxPolygon];
        Span<Vector3> scratch = stackalloc Vector3[MaxPolygon];

        // The frustum's faces, in the light's space, cut by the box's six sides.
        Span<Vector3> light = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) light[i] = Vector3.Transform(corners[i] - boxCentre, lightRotation);
        Span<Vector4> box =
        [
            new(1, 0, 0, boxRadius), new(-1, 0, 0, boxRadius),
            new(0, 1, 0, boxRadius), new(0, -1, 0, boxRadius),
            new(0, 0, 1, boxDepth), new(0, 0, -1, boxRadius),
        ];
        for (int f = 0; f < 6; f++)
        {
            int n = 4;
            for (int k = 0; k < 4; k++) poly[k] = light[FrustumFaces[f * 4 + k]];
            for (int b = 0; b < 6 && n > 0; b++) n = Clip(poly, n, box[b], scratch);
            for (int k = 0; k < n; k++) Grow(ref min, ref max, poly[k]);
        }

        // The box's faces, in the world, cut by the frustum's planes (the box's corners inside the view, and where
        // the frustum's edges pass through its faces).
        Span<Vector3> boxCorners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? boxRadius : -boxRadius, (i & 2) != 0 ? boxRadius : -boxRadius, (i & 4) != 0 ? boxRadius : -boxDepth);
            boxCorners[i] = Vector3.Transform(p, lightToWorld) + boxCentre;
        }
        for (int f = 0; f < 6; f++)
        {
            int n = 4;
            for (int k = 0; k < 4; k++) poly[k] = boxCorners[BoxFaces[f * 4 + k]];
            for (int b = 0; b < planes.Length && n > 0; b++) n = Clip(poly, n, planes[b], scratch);
            for (int k = 0; k < n; k++) Grow(ref min, ref max, Vector3.Transform(poly[k] - boxCentre, lightRotation));
        }

        if (min.X > max.X) SetSeen(Vector2.Zero, Vector2.Zero, empty: true);
        else SetSeen(Vector2.Max(min, new Vector2(-boxRadius)), Vector2.Min(max, new Vector2(boxRadius)));
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector3 p)
    {
        min = Vector2.Min(min, new Vector2(p.X, p.Y));
        max = Vector2.Max(max, new Vector2(p.X, p.Y));
    }

    private void SetSeen(Vector2 min, Vector2 max, bool empty = false)
    {
        if (empty)
        {
            x0 = y0 = x1 = y1 = 0;
            seenMin = seenMax = new Vector2(float.NaN);
            return;
        }
        int Texel(float v) => (int)MathF.Floor((v / boxRadius * 0.5f + 0.5f) * size);
        x0 = Math.Clamp(Texel(min.X) - Margin, 0, size);
        y0 = Math.Clamp(Texel(min.Y) - Margin, 0, size);
        x1 = Math.Clamp(Texel(max.X) + 1 + Margin, 0, size);
        y1 = Math.Clamp(Texel(max.Y) + 1 + Margin, 0, size);
        float Place(int t) => (t / (float)size * 2f - 1f) * boxRadius;
        seenMin = new Vector2(Place(x0), Place(y0));
        seenMax = new Vector2(Place(x1), Place(y1));
    }

    public bool empty => x1 <= x0 || y1 <= y0;

    /// <summary>Whether a bounding ball can throw a shadow into the part of the box being drawn.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        if (empty) return false;
        var p = Vector3.Transform(centre - boxCentre, lightRotation);
        return p.X + radius >= seenMin.X && p.X - radius <= seenMax.X && p.Y + radius >= seenMin.Y && p.Y - radius <= seenMax.Y
            && p.Z <= boxRadius + radius && p.Z >= -boxDepth - radius;
    }

    private const int MaxPolygon = 16;

    // Corner indices of the frustum's faces (near 0-3, far 4-7) and of the box's (bit 0 x, bit 1 y, bit 2 z).
    private static readonly int[] FrustumFaces = [0, 1, 2, 3, 4, 5, 6, 7, 0, 3, 7, 4, 1, 2, 6, 5, 0, 1, 5, 4, 3, 2, 6, 7];
    private static readonly int[] BoxFaces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];

    /// <summary>Cuts a convex polygon to the side of a plane where p·x + w ≥ 0; returns the new vertex count.</summary>
    private static int Clip(Span<Vector3> poly, int n, Vector4 plane, Span<Vector3> scratch)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = Vector3.Dot(normal, a) + plane.W, db = Vector3.Dot(normal, b) + plane.W;
            if (da >= 0f && m < MaxPolygon) scratch[m++] = a;
            if ((da >= 0f) != (db >= 0f) && m < MaxPolygon) scratch[m++] = a + (b - a) * (da / (da - db));
        }
        scratch[..m].CopyTo(poly);
        return m;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Only the faces turned to the sun: for a closed shape the nearest surface along every ray of light is one
        // of them, so the depths are the same as with both faces, at half the pixels. Double-sided surfaces (open
        // shapes such as leaves and planes) are drawn with both faces (see the renderer's shadow pass).
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Frees the framebuffer; raylib deletes the attached depth texture with it.</summary>
    public void Dispose() => Rlgl.UnloadFramebuffer(framebuffer);
}
