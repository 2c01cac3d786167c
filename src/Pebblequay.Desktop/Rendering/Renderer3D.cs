using System.Numerics;
using Raylib_cs;
using Camera = Pebblequay.Engine.Rendering.Camera;
using Material = Pebblequay.Engine.Rendering.Material;
using Mesh = Pebblequay.Engine.Rendering.Mesh;
using EngineColor = Pebblequay.Engine.Core.Color;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera, once per frame at the runtime's drawing point: the sun's shadow
/// map, the sky, opaque surfaces front to back, the sea, transparent surfaces back to front, then particles.
/// The camera's matrices are the engine's own (left-handed, no mirror), so +x is to the right on screen; only
/// the triangle order is reversed at upload (see <see cref="GpuMeshCache"/>). Leaves GL as raylib's 2D
/// drawing expects it: no depth test, back faces culled, alpha blending, the default framebuffer.
/// </summary>
internal sealed class Renderer3D : IDisposable
{
    private struct DrawItem
    {
        public GpuMesh mesh;
        public Material material;
        public Matrix4x4 world;
        public bool visible, castsShadow;
        public int variant;
        public uint texture;
    }

    private readonly GpuMeshCache meshes = new();
    private readonly StaticBatcher staticBatches = new();
    private readonly GpuTextureCache textures;
    private readonly ShaderProgram depth, sky, seaPlain, seaShadowed, particle, picturePass;
    private readonly LitShader?[] litShaders = new LitShader?[LitShader.Variants];
    private LitShader? litInUse;

    // The view being drawn, for the programs that take its shared uniforms on first use in it.
    private long viewStamp;
    private Camera? viewCam;
    private Vector3 viewCamPos, viewSunDir, viewSunColor;
    private bool viewShadows;
    private float viewTime;
    private Matrix4x4 viewProj;

    /// <summary>Pictures (cameras with a target) drawn at most per frame.</summary>
    private const int PicturesPerFrame = 2;
    private readonly ParticleRenderer particles = new();
    private readonly Mesh seaGrid = SeaMesh(2f, 700f, 44, 72);
    private readonly Material fallbackMaterial = new() { name = "Default" };
    private readonly uint emptyVao;
    private ShadowMap? shadowMap;
    private readonly int shadowMapSize;
    private long frame;

    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    private float[] opaqueKeys = new float[256], transparentKeys = new float[256];
    private int[] opaqueOrder = new int[256], transparentOrder = new int[256];
    private readonly Vector4[] planes = new Vector4[6];
    private Frustum frustum;
    private readonly Vector3[] corners = new Vector3[8];

    /// <summary>Figures for the exit summary.</summary>
    public long framesDrawn, drawCalls, shadowDrawCalls, particlesDrawn, picturesDrawn;
    public long meshBuffersCreated => meshes.created;
    public long meshBuffersUpdated => meshes.updated;
    public int staticBatchCount => staticBatches.current.Count;
    public long staticBatchRebuilds => staticBatches.rebuilds;

    public Renderer3D(string assetsDir, int shadowMapSize)
    {
        textures = new GpuTextureCache(assetsDir);
        this.shadowMapSize = shadowMapSize;
        depth = new ShaderProgram("depth.vs.glsl", "depth.fs.glsl");
        sky = new ShaderProgram("sky.vs.glsl", "sky.fs.glsl");
        seaPlain = new ShaderProgram("sea.vs.glsl", "sea.fs.glsl", "#define SHADOWED 0");
        seaShadowed = new ShaderProgram("sea.vs.glsl", "sea.fs.glsl", "#define SHADOWED 1");
        // The variants every map draws, built now rather than on the first frame that shows one.
        foreach (var look in new[] { Material.Look.Standard, Material.Look.Jelly, Material.Look.Gem })
            foreach (bool shadowed in new[] { false, true })
                Lit(LitShader.Key(new Material { look = look }, false, shadowed));
        particle = new ShaderProgram("particle.vs.glsl", "particle.fs.glsl");
        picturePass = new ShaderProgram("picture.vs.glsl", "picture.fs.glsl");
        emptyVao = Rlgl.LoadVertexArray();
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        frame++;
        runtime.windowDraws = true;
        Rlgl.DrawRenderBatchActive();
        // Pictures that cameras were asked to draw come first, a few a frame so a comic's pages do not stall one frame.
        for (int i = 0; i < PicturesPerFrame && runtime.TakeRenderRequest() is { } pictureCamera; i++)
            DrawPicture(runtime, pictureCamera, width, height);
        var cam = Camera.main;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
            return;
        }
        framesDrawn++;
        DrawView(runtime, cam, width, height, 0);
        if (frame % 300 == 0)
        {
            meshes.Sweep(frame, 600);
            RenderTargets.Sweep();
        }
    }

    /// <summary>
    /// Draws <paramref name="cam"/>'s view into <paramref name="framebuffer"/> (0: the window) of the given size.
    /// Leaves that framebuffer bound.
    /// </summary>
    private void DrawView(Runtime runtime, Camera cam, int width, int height, uint framebuffer)
    {
        var camT = cam.transform;
        var camPos = camT.position;
        var camRot = camT.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        ExtractPlanes(vp);

        var light = Light.main;
        bool shadows = light is not null && light.shadows == LightShadows.Hard && light.intensity > 0f && light.shadowStrength > 0f;
        if (shadows)
        {
            shadowMap ??= new ShadowMap(shadowMapSize);
            float dist = MathF.Max(1f, light!.shadowDistance);
            shadowMap.Fit(light.direction, camPos + forward * (dist * 0.4f), dist * 0.6f);
            FrustumCorners(vp);
            shadowMap.FitToView(planes, corners);
        }

        detailCamPos = camPos;
        detailForward = forward;
        detailPixelsPerUnit = height / MathF.Max(1e-4f, MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f));
        Collect(runtime, shadows);
        if (shadows)
        {
            ShadowPass(width, height);
            if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        }

        var bg = cam.backgroundColor;
        Raylib.ClearBackground(new Raylib_cs.Color(Byte(bg.r), Byte(bg.g), Byte(bg.b), (byte)255));
        Rlgl.Viewport(0, 0, width, height);
        float time = (float)(runtime.time.timeAsDouble % 3600.0);
        var sunDir = light?.direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunColor = light is null ? Vector3.Zero : Linear(light.color) * light.intensity;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // Opaque front to back (cheap early depth rejection), transparent back to front (correct blending).
        int nOpaque = 0, nTransparent = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (!it.visible) continue;
            float d = Vector3.Dot(Vector3.Transform(it.mesh.boundsCenter, it.world) - camPos, forward);
            if (it.material.transparent)
            {
                transparentKeys[nTransparent] = -d;
                transparentOrder[nTransparent++] = i;
            }
            else
            {
                opaqueKeys[nOpaque] = d;
                opaqueOrder[nOpaque++] = i;
            }
        }
        Array.Sort(opaqueKeys, opaqueOrder, 0, nOpaque);
        Array.Sort(transparentKeys, transparentOrder, 0, nTransparent);

        Rlgl.DisableColorBlend();
        viewStamp++;
        viewCam = cam;
        viewCamPos = camPos;
        viewSunDir = sunDir;
        viewSunColor = sunColor;
        viewShadows = shadows;
        viewTime = time;
        viewProj = vp;
        litInUse = null;
        for (int k = 0; k < nOpaque; k++) DrawLit(ref items[opaqueOrder[k]]);

        if (RenderSettings.sea) DrawSea(cam, camPos, vp, sunDir, sunColor, shadows, time);

        // The sky goes behind everything drawn so far: its triangle lies on the far plane, so the depth test
        // leaves only the pixels nothing covers, and its shader runs for those alone.
        if (cam.clearFlags == Camera.ClearFlags.Sky)
        {
            Rlgl.DisableDepthMask();
            sky.Use();
            SetCommon(sky, cam, camPos, sunDir, sunColor, shadows, time);
            Matrix4x4.Invert(vp, out var inv);
            sky.Set(sky.Loc("uInvViewProj"), inv);
            Rlgl.EnableVertexArray(emptyVao);
            Rlgl.DrawVertexArray(0, 3);
            Rlgl.DisableVertexArray();
        }

        // Blend colour by alpha but keep the window's alpha at 1, so a screenshot is what the player saw.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        litInUse = null;
        for (int k = 0; k < nTransparent; k++) DrawLit(ref items[transparentOrder[k]]);

        // Particles, and a soft glow around every glowing surface in view (there is no bloom pass).
        particles.Begin();
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (!it.visible) continue;
            var e = it.material.emission;
            float lum = MathF.Max(e.r, MathF.Max(e.g, e.b));
            if (lum < 0.15f) continue;
            var centre = Vector3.Transform(it.mesh.boundsCenter, it.world);
            float size = it.mesh.boundsRadius * MaxScale(it.world) * 2.3f;
            particles.Add(centre, size, new EngineColor(e.r, e.g, e.b, MathF.Min(0.45f, lum * 0.4f) * (it.material.transparent ? it.material.color.a : 1f)), camPos, forward);
        }
        particles.AddSystems(runtime.activeParticleSystems, camPos, forward);
        particle.Use();
        SetCommon(particle, cam, camPos, sunDir, sunColor, false, time);
        particle.Set(particle.Loc("uViewProj"), vp);
        particles.Draw(particle, right, up);
        particlesDrawn += particles.lastCount;

        // Back to the state raylib's 2D drawing expects.
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// A camera's view into its picture: the scene into the scratch buffers at the picture's size, then the
    /// camera's finishing pass from there into the picture; the window's framebuffer and viewport are bound again after.
    /// </summary>
    private void DrawPicture(Runtime runtime, Camera cam, int windowWidth, int windowHeight)
    {
        var picture = cam.targetTexture!;
        int w = picture.width, h = picture.height;
        var target = RenderTargets.GetOrCreate(picture);
        var scratch = Scratch(w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(scratch.framebuffer);
        Rlgl.Viewport(0, 0, w, h);
        DrawView(runtime, cam, w, h, scratch.framebuffer);

        Rlgl.EnableFramebuffer(target.framebuffer);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        picturePass.Use();
        picturePass.SetTexture(picturePass.Loc("uScene"), 0, scratch.colour);
        picturePass.SetTexture(picturePass.Loc("uDepth"), 1, scratch.depth);
        picturePass.Set(picturePass.Loc("uTexel"), new Vector2(1f / w, 1f / h));
        picturePass.Set(picturePass.Loc("uNear"), MathF.Max(cam.nearClipPlane, 1e-4f));
        picturePass.Set(picturePass.Loc("uFar"), MathF.Max(cam.farClipPlane, cam.nearClipPlane + 1f));
        picturePass.Set(picturePass.Loc("uEffect"), (int)cam.postEffect);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        RenderTargets.Finish(target);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        picture.MarkRendered();
        picturesDrawn++;
    }

    private sealed class ScratchBuffers
    {
        public uint framebuffer, colour, depth;
        public int width, height;
    }

    private ScratchBuffers? scratch;

    /// <summary>The colour and depth textures a picture's scene is drawn into before its finishing pass, kept for the next picture of the same size.</summary>
    private unsafe ScratchBuffers Scratch(int w, int h)
    {
        if (scratch is { } s && s.width == w && s.height == h) return s;
        FreeScratch();
        s = new ScratchBuffers { width = w, height = h };
        s.colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        s.depth = Rlgl.LoadTextureDepth(w, h, false);
        s.framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(s.framebuffer);
        Rlgl.FramebufferAttach(s.framebuffer, s.colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(s.framebuffer, s.depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(s.framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException("The picture framebuffer is not complete on this GL driver");
        foreach (var id in new[] { s.colour, s.depth })
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        scratch = s;
        return s;
    }

    private void FreeScratch()
    {
        if (scratch is null) return;
        // raylib frees the depth texture with the framebuffer.
        Rlgl.UnloadFramebuffer(scratch.framebuffer);
        Rlgl.UnloadTexture(scratch.colour);
        scratch = null;
    }

    private void Collect(Runtime runtime, bool shadows)
    {
        itemCount = 0;
        var list = runtime.activeRenderers;
        staticBatches.Begin(frame);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r) continue;
            var mesh = r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            var world = r.transform.localToWorldMatrix;
            if (r.isStatic && StaticBatcher.CanMerge(mat, world) && staticBatches.Offer(r, mesh, mat, world)) continue;
            var gm = meshes.Get(mesh, frame);
            if (gm is null) continue;
            if (mesh.lowDetail is not null && mesh.DetailFor(PixelsAcross(gm, world, shadows)) is var coarse && coarse != mesh
                && meshes.Get(coarse, frame) is { } low)
                gm = low;
            if (AddItem(gm, mat, world, r.castShadows, r.receiveShadows, shadows)) r.lastSeenFrame = Time.frameCount;
        }
        staticBatches.End();
        var batches = staticBatches.current;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (meshes.Get(b.mesh, frame) is { } gm) AddItem(gm, b.material, Matrix4x4.Identity, b.castShadows, b.receiveShadows, shadows);
        }
    }

    // The view's camera, for the size things look on screen.
    private Vector3 detailCamPos, detailForward;
    private float detailPixelsPerUnit;

    /// <summary>
    /// How many pixels across a mesh's bounding ball looks, the larger of its size on screen and in the sun's map;
    /// infinite when the camera is inside it.
    /// </summary>
    private float PixelsAcross(GpuMesh gm, in Matrix4x4 world, bool shadows)
    {
        var centre = Vector3.Transform(gm.boundsCenter, world);
        float radius = gm.boundsRadius * MaxScale(world);
        float depth = Vector3.Dot(centre - detailCamPos, detailForward);
        float onScreen = depth > radius ? 2f * radius * detailPixelsPerUnit / (2f * depth) : float.PositiveInfinity;
        float inMap = shadows ? 2f * radius / MathF.Max(1e-6f, shadowMap!.texelWorld) : 0f;
        return MathF.Max(onScreen, inMap);
    }

    /// <summary>Queues a surface for the view and the sun's map, where it reaches either; true when it is in the view.</summary>
    private bool AddItem(GpuMesh gm, Material mat, in Matrix4x4 world, bool castShadows, bool receiveShadows, bool shadows)
    {
        var centre = Vector3.Transform(gm.boundsCenter, world);
        float radius = gm.boundsRadius * MaxScale(world);
        // A fully faded transparent surface is skipped unless it glows.
        bool faded = mat.transparent && mat.color.a <= 0.002f && mat.emission.r + mat.emission.g + mat.emission.b <= 0f
            && mat.GetFloat(Material.Shimmer) <= 0f;
        bool visible = !faded && InFrustum(centre, radius);
        bool casts = shadows && castShadows && !mat.transparent && mat.look != Material.Look.Unlit && shadowMap!.Touches(centre, radius);
        if (!visible && !casts) return false;
        uint tex = visible && mat.mainTexture is { } t ? textures.Get(t) : 0u;
        if (itemCount == items.Length) GrowItems();
        items[itemCount++] = new DrawItem
        {
            mesh = gm,
            material = mat,
            world = world,
            visible = visible,
            castsShadow = casts,
            texture = tex,
            variant = LitShader.Key(mat, tex != 0, shadows && receiveShadows, gm.lacksNormals),
        };
        return visible;
    }

    private void ShadowPass(int width, int height)
    {
        var sm = shadowMap!;
        if (sm.empty) return;
        sm.Begin();
        depth.Use();
        depth.Set(depth.Loc("uLightViewProj"), sm.lightViewProj);
        int locModel = depth.Loc("uModel");
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (!it.castsShadow) continue;
            depth.Set(locModel, it.world);
            // Open shapes (leaves, planes) are double-sided and throw shadows from either face.
            if (it.material.doubleSided) Rlgl.DisableBackfaceCulling();
            it.mesh.Draw();
            if (it.material.doubleSided) Rlgl.EnableBackfaceCulling();
            shadowDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        sm.End(width, height);
    }

    /// <summary>The lit program of a variant, built on first use.</summary>
    private LitShader Lit(int key) => litShaders[key] ??= new LitShader(key);

    /// <summary>Makes a variant's program current, giving it the view's shared uniforms if it has not had them yet.</summary>
    private LitShader UseLit(int key)
    {
        var s = Lit(key);
        if (ReferenceEquals(s, litInUse)) return s;
        s.program.Use();
        litInUse = s;
        if (s.view != viewStamp)
        {
            s.view = viewStamp;
            SetCommon(s.program, viewCam!, viewCamPos, viewSunDir, viewSunColor, viewShadows, viewTime);
            s.program.Set(s.viewProj, viewProj);
        }
        return s;
    }

    private void DrawLit(ref DrawItem it)
    {
        var m = it.material;
        if (!Matrix4x4.Invert(it.world, out var inv)) return;
        var lit = UseLit(it.variant);
        var p = lit.program;
        p.Set(lit.model, it.world);
        p.Set(lit.normalMatrix, Matrix4x4.Transpose(inv));
        var c = m.color;
        p.Set(lit.color, new Vector4(c.r, c.g, c.b, m.transparent ? c.a : 1f));
        // The emission in linear light, breathing now; worked out here once rather than for every pixel.
        var e = m.emission;
        float phase = it.world.M41 * 1.7f + it.world.M43 * 1.3f;
        float breathe = 1f + m.GetFloat(Material.GlowPulse) * 0.35f * MathF.Sin(viewTime * 2.4f + phase);
        p.Set(lit.emission, new Vector3(e.r * e.r, e.g * e.g, e.b * e.b) * breathe);
        if (it.texture != 0) p.SetTexture(lit.texture, 0, it.texture);
        float fur = m.GetFloat(Material.Fur);
        p.Set(lit.fur, fur);
        p.Set(lit.shimmer, m.GetFloat(Material.Shimmer));
        p.Set(lit.shell, 0f);
        p.Set(lit.shellOffset, 0f);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        it.mesh.Draw();
        drawCalls++;
        // Fur: the body again, pushed out along its normals a step at a time; each shell keeps the hairs that reach it.
        float furLength = m.GetFloat(Material.FurLength);
        if (fur > 0f && furLength > 0f)
        {
            for (int k = 1; k <= FurShells; k++)
            {
                p.Set(lit.shell, k / (float)FurShells);
                p.Set(lit.shellOffset, furLength * k / FurShells);
                it.mesh.Draw();
                drawCalls++;
            }
        }
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Shells drawn over a furry body.</summary>
    private const int FurShells = 6;

    private void DrawSea(Camera cam, Vector3 camPos, in Matrix4x4 vp, Vector3 sunDir, Vector3 sunColor, bool shadows, float time)
    {
        var gm = meshes.Get(seaGrid, frame);
        if (gm is null) return;
        // The disc follows the camera in steps of its finest rings, so the swell does not slide under it.
        const float step = 2f;
        float x = MathF.Round(camPos.X / step) * step, z = MathF.Round(camPos.Z / step) * step;
        var model = Matrix4x4.CreateTranslation(x, RenderSettings.seaLevel, z);
        var sea = shadows ? seaShadowed : seaPlain;
        sea.Use();
        SetCommon(sea, cam, camPos, sunDir, sunColor, shadows, time);
        sea.Set(sea.Loc("uViewProj"), vp);
        sea.Set(sea.Loc("uModel"), model);
        sea.Set(sea.Loc("uWaveHeight"), RenderSettings.seaWaveHeight);
        sea.Set(sea.Loc("uTimeSea"), time);
        sea.Set(sea.Loc("uSeaColor"), Linear(RenderSettings.seaColor));
        gm.Draw();
        drawCalls++;
    }

    private void SetCommon(ShaderProgram p, Camera cam, Vector3 camPos, Vector3 sunDir, Vector3 sunColor, bool shadows, float time)
    {
        p.Set(p.Loc("uCameraPos"), camPos);
        p.Set(p.Loc("uSunDir"), sunDir);
        p.Set(p.Loc("uSunColor"), sunColor);
        float amb = RenderSettings.ambientIntensity;
        p.Set(p.Loc("uAmbientSky"), Linear(RenderSettings.ambientSkyColor) * amb);
        p.Set(p.Loc("uAmbientGround"), Linear(RenderSettings.ambientGroundColor) * amb);
        p.Set(p.Loc("uSkyTop"), Linear(cam.skyTopColor));
        p.Set(p.Loc("uSkyHorizon"), Linear(cam.skyHorizonColor));
        p.Set(p.Loc("uFog"), RenderSettings.fog ? 1 : 0);
        p.Set(p.Loc("uFogColor"), Linear(RenderSettings.fogColor));
        p.Set(p.Loc("uFogDensity"), RenderSettings.fogDensity);
        p.Set(p.Loc("uTime"), time);
        p.Set(p.Loc("uShadows"), shadows ? 1 : 0);
        SetPointLights(p, camPos);
        if (shadows)
        {
            var sm = shadowMap!;
            p.Set(p.Loc("uLightViewProj"), sm.lightViewProj);
            p.Set(p.Loc("uShadowStrength"), MathUtil.Clamp01(Light.main!.shadowStrength));
            p.Set(p.Loc("uShadowNormalOffset"), sm.texelWorld * 1.5f);
            p.SetTexture(p.Loc("uShadowMap"), 1, sm.depthTexture);
        }
        else
        {
            // The sampler still needs a valid texture on its unit.
            p.SetTexture(p.Loc("uShadowMap"), 1, Rlgl.GetTextureIdDefault());
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private readonly Light?[] nearestLamps = new Light?[MaxPointLights];
    private const int MaxPointLights = 4;

    /// <summary>The point lights nearest the camera whose reach the view could meet, at most four.</summary>
    private void SetPointLights(ShaderProgram p, Vector3 camPos)
    {
        int loc = p.Loc("uPointCount");
        if (loc < 0) return;
        int n = 0;
        Array.Clear(nearestLamps);
        var lights = Light.all;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != Light.Kind.Point || l.intensity <= 0f || l.range <= 0f) continue;
            var at = l.transform.position;
            if (!InFrustum(at, l.range)) continue;
            float d = Vector3.DistanceSquared(at, camPos);
            int slot = n < MaxPointLights ? n++ : -1;
            if (slot < 0)
            {
                // Full: take the place of the farthest kept one if this one is nearer.
                int far = 0;
                for (int k = 1; k < MaxPointLights; k++)
                    if (Vector3.DistanceSquared(nearestLamps[k]!.transform.position, camPos) > Vector3.DistanceSquared(nearestLamps[far]!.transform.position, camPos)) far = k;
                if (Vector3.DistanceSquared(nearestLamps[far]!.transform.position, camPos) <= d) continue;
                slot = far;
            }
            nearestLamps[slot] = l;
        }
        p.Set(loc, n);
        for (int k = 0; k < n; k++)
        {
            var l = nearestLamps[k]!;
            p.Set(p.Loc(pointPos[k]), l.transform.position);
            p.Set(p.Loc(pointColor[k]), Linear(l.color) * l.intensity);
            p.Set(p.Loc(pointRange[k]), l.range);
        }
    }

    private static readonly string[] pointPos = Enumerable.Range(0, MaxPointLights).Select(k => $"uPointPos[{k}]").ToArray();
    private static readonly string[] pointColor = Enumerable.Range(0, MaxPointLights).Select(k => $"uPointColor[{k}]").ToArray();
    private static readonly string[] pointRange = Enumerable.Range(0, MaxPointLights).Select(k => $"uPointRange[{k}]").ToArray();

    private void ExtractPlanes(in Matrix4x4 m)
    {
        frustum = new Frustum(m);
        for (int i = 0; i < 6; i++) planes[i] = frustum[i];
    }

    /// <summary>The view's eight corners, near then far, each ring (-1,-1), (1,-1), (1,1), (-1,1).</summary>
    private void FrustumCorners(in Matrix4x4 vp)
    {
        Matrix4x4.Invert(vp, out var inv);
        for (int i = 0; i < 8; i++)
        {
            int k = i & 3;
            var ndc = new Vector4(k == 1 || k == 2 ? 1f : -1f, k >= 2 ? 1f : -1f, i < 4 ? -1f : 1f, 1f);
            var w = Vector4.Transform(ndc, inv);
            corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
        }
    }

    private bool InFrustum(Vector3 c, float r) => frustum.Sees(c, r);

    /// <summary>
    /// The first three rows are the transformed unit axes, so their lengths are the scales whatever
    /// the rotation. Scales 1, 3 and 2 give 3, with a single square root at the end.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>
    /// Keeps the five arrays at one length; Draw writes the key and order arrays without a bounds
    /// check of its own.
    /// </summary>
    private void GrowItems()
    {
        int n = items.Length * 2;
        Array.Resize(ref items, n);
        Array.Resize(ref opaqueKeys, n);
        Array.Resize(ref opaqueOrder, n);
        Array.Resize(ref transparentKeys, n);
        Array.Resize(ref transparentOrder, n);
    }

    /// <summary>A flat disc of rings that widen with distance: fine swell near the camera, few triangles far off.</summary>
    private static Mesh SeaMesh(float innerRadius, float outerRadius, int rings, int segments)
    {
        // Vertex 0 is the centre, followed by rings + 1 circles of segments vertices: 1 + 45 × 72
        // = 3241 for the sea.
        var pos = new Vector3[1 + (rings + 1) * segments];
        var nor = new Vector3[pos.Length];
        Array.Fill(nor, Vector3.UnitY);
        for (int k = 0; k <= rings; k++)
        {
            // Radii grow by a constant factor, about 1.14 for the sea: 2, 2.28 and so on to
            // exactly the outer radius at the last ring.
            float r = innerRadius * MathF.Pow(outerRadius / innerRadius, k / (float)rings);
            for (int j = 0; j < segments; j++)
            {
                // Odd rings are turned by half a segment, 2.5 degrees at 72 segments, so the
                // vertices of neighbouring rings are staggered.
                var (sn, cs) = MathF.SinCos(MathF.Tau * (j + 0.5f * (k % 2)) / segments);
                pos[1 + k * segments + j] = new Vector3(cs * r, 0f, sn * r);
            }
        }
        // Room for one fan triangle and two per ring band in each segment: 72 × 89 × 3 = 19224
        // indices.
        var tris = new List<int>(segments * 3 * (2 * rings + 1));
        // Every triangle has (b - a) × (c - a) pointing up: the engine's front faces the sky.
        for (int j = 0; j < segments; j++) tris.AddRange([0, 1 + (j + 1) % segments, 1 + j]);
        for (int k = 0; k < rings; k++)
            for (int j = 0; j < segments; j++)
            {
                // a and b lie on the inner ring, c and d on the outer. The remainder joins the
                // last segment to the first, so j = 71 pairs with 0.
                int a = 1 + k * segments + j, b = 1 + k * segments + (j + 1) % segments;
                int c = 1 + (k + 1) * segments + j, d = 1 + (k + 1) * segments + (j + 1) % segments;
                tris.AddRange([a, b, c, b, d, c]);
            }
        var m = new Mesh { name = "Sea" };
        m.SetVertices(pos);
        m.SetNormals(nor);
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>The shaders' linear light: gamma 2, matching their toLinear.</summary>
    private static Vector3 Linear(EngineColor c) => new(c.r * c.r, c.g * c.g, c.b * c.b);

    /// <summary>
    /// Adding 0.5 rounds to nearest, as the cast cuts off the fraction: 0.5 becomes 128. Clamping
    /// first keeps values above 1 at 255.
    /// </summary>
    private static byte Byte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        particles.Dispose();
        shadowMap?.Dispose();
        foreach (var s in litShaders) s?.Dispose();
        depth.Dispose();
        sky.Dispose();
        seaPlain.Dispose();
        seaShadowed.Dispose();
        particle.Dispose();
        picturePass.Dispose();
        FreeScratch();
        RenderTargets.Clear();
        Rlgl.UnloadVertexArray(emptyVao);
    }
}
