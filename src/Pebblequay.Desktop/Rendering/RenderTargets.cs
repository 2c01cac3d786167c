using Raylib_cs;
using Texture2D = Pebblequay.Engine.Rendering.Texture2D;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// The GPU side of the engine's render-target pictures: one colour texture (with mipmaps, so a picture shown
/// smaller than drawn stays smooth) and a framebuffer that writes into it. The 3D renderer makes them when a
/// camera first draws into a picture; the HUD reads them to draw the picture. A picture nobody holds any more
/// is freed at the next sweep, on the drawing thread.
/// </summary>
internal static unsafe class RenderTargets
{
    internal sealed class Target
    {
        public uint framebuffer, texture;
        public int width, height;
    }

    private static readonly List<(WeakReference<Texture2D> picture, Target target)> targets = new();

    /// <summary>The target of a picture that has been drawn into, or null before its first drawing.</summary>
    public static Target? Find(Texture2D picture)
    {
        foreach (var (w, t) in targets)
            if (w.TryGetTarget(out var p) && ReferenceEquals(p, picture)) return t;
        return null;
    }

    /// <summary>The picture's target, made on first use.</summary>
    public static Target GetOrCreate(Texture2D picture)
    {
        if (Find(picture) is { } found) return found;
        var t = new Target { width = picture.width, height = picture.height };
        t.texture = Rlgl.LoadTexture(null, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
        t.framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(t.framebuffer);
        Rlgl.FramebufferAttach(t.framebuffer, t.texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(t.framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"The framebuffer of the picture {picture.name} is not complete on this GL driver");
        targets.Add((new WeakReference<Texture2D>(picture), t));
        return t;
    }

    /// <summary>Rebuilds the mipmaps after a drawing and turns on smooth filtering.</summary>
    public static void Finish(Target t)
    {
        int mipmaps = 1;
        Rlgl.GenTextureMipmaps(t.texture, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
        Rlgl.TextureParameters(t.texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
        Rlgl.TextureParameters(t.texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(t.texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(t.texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    /// <summary>Frees the targets of pictures that are gone.</summary>
    public static void Sweep()
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].picture.TryGetTarget(out _)) continue;
            Free(targets[i].target);
            targets.RemoveAt(i);
        }
    }

    public static void Clear()
    {
        foreach (var (_, t) in targets) Free(t);
        targets.Clear();
    }

    private static void Free(Target t)
    {
        // raylib frees only a depth attachment with the framebuffer; the colour texture goes by itself.
        Rlgl.UnloadFramebuffer(t.framebuffer);
        Rlgl.UnloadTexture(t.texture);
    }
}
