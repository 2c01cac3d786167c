using Raylib_cs;
using Texture2D = Pebblequay.Engine.Rendering.Texture2D;

namespace Pebblequay.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU: pictures in memory are uploaded when first used and again when their version
/// changes; file textures are loaded once from the assets folder. A picture that cannot be had draws white.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public uint id;
        public int version;
        public bool fromFile;
    }

    private readonly Dictionary<Texture2D, Entry> textures = new();
    private readonly string assetsDir;

    public GpuTextureCache(string assetsDir) => this.assetsDir = assetsDir;

    /// <summary>The texture's GL id, or 0 when it cannot be drawn.</summary>
    public uint Get(Texture2D tex)
    {
        if (textures.TryGetValue(tex, out var e))
        {
            if (!e.fromFile && e.id != 0 && e.version != tex.version && tex.pixels is { } px)
            {
                fixed (byte* p = px) Rlgl.UpdateTexture(e.id, 0, 0, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, p);
                e.version = tex.version;
            }
            return e.id;
        }
        e = new Entry { version = tex.version };
        if (tex.pixels is { } pixels && tex.width > 0 && tex.height > 0)
        {
            fixed (byte* p = pixels) e.id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else if (tex.assetPath is { } rel)
        {
            e.fromFile = true;
            var path = Path.Combine(assetsDir, rel);
            if (File.Exists(path))
            {
                var t = Raylib.LoadTexture(path);
                e.id = t.Id;
            }
            else
            {
                Console.Error.WriteLine($"Pebblequay: texture file {path} is missing; drawing white");
            }
        }
        if (e.id != 0)
        {
            Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
            Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_REPEAT);
        }
        textures[tex] = e;
        return e.id;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
            if (e.id != 0) Rlgl.UnloadTexture(e.id);
        textures.Clear();
    }
}
