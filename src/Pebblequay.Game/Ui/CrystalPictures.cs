namespace Pebblequay.Game.Ui;

/// <summary>
/// The three crystal pictures of the HUD and the bridges, drawn once in code in light greys so that the image
/// colour tints them: a small gem, a bigger one with more facets, and a cluster of three for the large grade.
/// </summary>
public static class CrystalPictures
{
    public const int Size = 64;

    private static Texture2D? small, medium, large;

    public static Texture2D Small => small ??= Draw("CrystalSmall", [(0f, -0.05f, 0.62f)], facets: false);
    public static Texture2D Medium => medium ??= Draw("CrystalMedium", [(0f, 0f, 0.9f)], facets: true);
    public static Texture2D Large => large ??= Draw("CrystalLarge", [(-0.42f, -0.12f, 0.55f), (0.42f, -0.12f, 0.55f), (0f, 0.08f, 0.85f)], facets: true);

    // A cut gem: a flat table on top, a crown, then a pointed pavilion. Unit coordinates, y up.
    private static readonly Vector2[] Outline = [new(-0.38f, 0.82f), new(0.38f, 0.82f), new(0.8f, 0.36f), new(0f, -0.92f), new(-0.8f, 0.36f)];

    private static Texture2D Draw(string name, (float x, float y, float scale)[] gems, bool facets)
    {
        var tex = new Texture2D(Size, Size) { name = name };
        for (int py = 0; py < Size; py++)
        {
            for (int px = 0; px < Size; px++)
            {
                // Row 0 is the top of the picture.
                float u = (px + 0.5f) / Size * 2f - 1f, v = 1f - (py + 0.5f) / Size * 2f;
                var c = Color.clear;
                foreach (var (gx, gy, s) in gems)
                {
                    var p = new Vector2((u - gx) / s, (v - gy) / s);
                    float inside = Coverage(p, s);
                    if (inside <= 0f) continue;
                    c = Shade(p, facets).WithAlpha(inside); // later gems sit in front
                }
                tex.SetPixel(px, py, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>0 outside, 1 inside, a pixel-wide ramp on the edge for a smooth outline.</summary>
    private static float Coverage(Vector2 p, float scale)
    {
        float d = float.MaxValue;
        for (int i = 0; i < Outline.Length; i++)
        {
            var a = Outline[i];
            var b = Outline[(i + 1) % Outline.Length];
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X)); // inward: the outline runs clockwise
            d = MathF.Min(d, Vector2.Dot(p - a, n));
        }
        return MathUtil.Clamp01(d * Size * 0.5f * scale);
    }

    private static Color Shade(Vector2 p, bool facets)
    {
        float g;
        if (p.Y > 0.36f) g = p.X < -0.1f ? 0.98f : p.X > 0.2f ? 0.8f : 0.9f; // crown
        else g = p.X < 0f ? 0.78f : 0.6f; // pavilion: light from the upper left
        if (facets)
        {
            // Lines from the girdle to the point between the pavilion facets.
            if (p.Y < 0.36f && MathF.Abs(p.X - (p.Y + 0.92f) * 0.25f) < 0.03f) g -= 0.12f;
            if (p.Y < 0.36f && MathF.Abs(p.X + (p.Y + 0.92f) * 0.25f) < 0.03f) g -= 0.12f;
        }
        if (MathF.Abs(p.Y - 0.36f) < 0.035f) g = 0.55f; // the girdle
        // A small sparkle on the table.
        if (Vector2.Distance(p, new Vector2(-0.3f, 0.6f)) < 0.09f) g = 1f;
        return new Color(g, g, g, 1f);
    }
}
