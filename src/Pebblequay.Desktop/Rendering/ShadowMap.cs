using System.Numerics;
using Raylib_cs;
using Camera = Pebblequay.Engine.Rendering.Camera;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// The sun's depth map: a square depth texture rendered from the light with an orthographic projection that
/// covers the part of the scene near the camera. The covered square moves in whole texels, so shadow edges
/// do not shimmer as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int size;
    public uint framebuffer, depthTexture;
    public Matrix4x4 lightViewProj;
    public float texelWorld;
    public Vector3 boxCentre;
    public float boxRadius, boxDepth;
    private Matrix4x4 lightRotation;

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
    }

    /// <summary>Whether a bounding ball can throw a shadow into the box.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - boxCentre, lightRotation);
        float r = boxRadius + radius;
        return MathF.Abs(p.X) <= r && MathF.Abs(p.Y) <= r && p.Z <= boxRadius + radius && p.Z >= -boxDepth - radius;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces go into the map, so open shapes such as planes and leaves still throw shadows.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>Frees the framebuffer; raylib deletes the attached depth texture with it.</summary>
    public void Dispose() => Rlgl.UnloadFramebuffer(framebuffer);
}
