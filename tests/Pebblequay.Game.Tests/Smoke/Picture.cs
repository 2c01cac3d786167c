/*
 * Loads a screenshot into one flat byte array and measures it, so that tests can judge a rendered
 * frame by colour counts, shares, means and positions instead of comparing it with a stored image.
 * Load is the only way to get an instance, and every measure reads the same unchanging pixels.
 * Positions are in pixels, with y growing downwards.
 */
using StbImageSharp;

namespace Pebblequay.Game.Tests.Smoke;

/// <summary>A decoded PNG: RGBA pixels, row 0 at the top.</summary>
public sealed class Picture
{
    public readonly int width, height;
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public static Picture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The decoder accepts other image formats too, so the PNG signature is checked separately.
        Assert.True(bytes.AsSpan().StartsWith(signature), $"{path} is not a PNG file");
        // Asking for four components gives four bytes a pixel even when the file has no alpha,
        // which the index arithmetic relies on.
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // In a picture 1280 wide, pixel (2, 1) starts at byte (1280 + 2) * 4 = 5128. Keep x
            // below width, or the index runs on into the next row.
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs red, green and blue into one int; alpha is left out, so pixels differing only in
        // alpha count as one colour.
        for (int i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        return set.Count;
    }

    /// <summary>The largest share of the picture that one colour covers.</summary>
    public double LargestColourShare()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int key = rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (double)(width * height);
    }

    /// <summary>How many pixels match, and their mean position.</summary>
    public (int count, double x, double y) Where(Func<byte, byte, byte, bool> match) => Where(match, 0, 0, width, height);

    /// <summary>How many pixels of the rectangle match, and their mean position.</summary>
    public (int count, double x, double y) Where(Func<byte, byte, byte, bool> match, int left, int top, int w, int h)
    {
        long n = 0;
        double sx = 0, sy = 0;
        // The right and bottom edges are clipped to the picture; left and top must not be
        // negative.
        for (int y = top; y < Math.Min(height, top + h); y++)
            for (int x = left; x < Math.Min(width, left + w); x++)
            {
                var (r, g, b, _) = this[x, y];
                if (!match(r, g, b)) continue;
                n++;
                sx += x;
                sy += y;
            }
        // With no match the position is NaN, which fails any comparison a test makes with it.
        return n == 0 ? (0, double.NaN, double.NaN) : ((int)n, sx / n, sy / n);
    }

    /// <summary>Mean colour of a rectangle.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        // Not clipped, unlike Where: the rectangle must lie inside the picture and must not be
        // empty.
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = this[x, y];
                r += p.r;
                g += p.g;
                b += p.b;
            }
        int n = w * h;
        return (r / n, g / n, b / n);
    }
}
