/*
 * Draws each built-in icon from lines, discs, rounded bars, rings and triangles at call time, so
 * no icon texture is read and the shapes scale with the rectangle. DrawIcon first derives the
 * square, the shades and the stroke width. Its local functions capture these and turn unit
 * coordinates into pixels for the switch that paints the chosen icon. Later shapes cover earlier
 * ones, so the order of calls within a case matters. Filled triangles go through Triangle, which
 * settles their winding.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pebblequay.Desktop.Ui;

/// <summary>The built-in icons, drawn in the largest square that fits the image's rectangle, in unit coordinates.</summary>
internal sealed partial class HudRenderer
{
    /// <summary>
    /// An icon value without a case in the switch draws nothing and raises no error.
    /// </summary>
    private void DrawIcon(Pebblequay.Engine.Ui.Image.Icon icon, Rectangle dest, Pebblequay.Engine.Core.Color tint)
    {
        // The shorter side sets the scale and the rest is split evenly: a 100 by 60 rectangle
        // gives s = 60 and moves the origin 20 to the right.
        float s = MathF.Min(dest.Width, dest.Height);
        var o = new Vector2(dest.X + (dest.Width - s) / 2f, dest.Y + (dest.Height - s) / 2f);
        // Maps (0, 0) to the square's top left and (1, 1) to its bottom right, with y growing
        // downwards.
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;
        var c = ToRl(tint);
        var dark = ToRl(new Pebblequay.Engine.Core.Color(tint.r * 0.78f, tint.g * 0.78f, tint.b * 0.78f, tint.a));
        // Blending towards white at the tint's own alpha lightens the colour without changing its
        // opacity: a channel of 0.5 becomes 0.725.
        var light = ToRl(Pebblequay.Engine.Core.Color.Lerp(tint, Pebblequay.Engine.Core.Color.white.WithAlpha(tint.a), 0.45f));
        float t = s * 0.13f;
        void Stroke(params Vector2[] pts)
        {
            for (int i = 0; i + 1 < pts.Length; i++) Raylib.DrawLineEx(pts[i], pts[i + 1], t, c);
            // DrawLineEx ends its lines squarely, so a disc as wide as the stroke rounds both ends
            // and fills the notch at each bend.
            foreach (var p in pts) Disc(new Rectangle(p.X - t / 2f, p.Y - t / 2f, t, t), c);
        }
        // Takes the top left corner, then the bottom right; swapped corners would give a negative
        // size.
        void Bar(float x0, float y0, float x1, float y1) => RoundedRect(new Rectangle(P(x0, y0), (P(x1, y1) - P(x0, y0))), s * 0.05f, c);
        void Circle(float cx, float cy, float r, RlColor col) => Disc(new Rectangle(P(cx - r, cy - r), new Vector2(2f * r * s)), col);

        switch (icon)
        {
            case Pebblequay.Engine.Ui.Image.Icon.Close:
                Stroke(P(0.27f, 0.27f), P(0.73f, 0.73f));
                Stroke(P(0.73f, 0.27f), P(0.27f, 0.73f));
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Check:
                Stroke(P(0.2f, 0.53f), P(0.42f, 0.74f), P(0.8f, 0.3f));
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Pause:
                Bar(0.27f, 0.22f, 0.42f, 0.78f);
                Bar(0.58f, 0.22f, 0.73f, 0.78f);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Play:
                Triangle(P(0.32f, 0.2f), P(0.32f, 0.8f), P(0.8f, 0.5f), c);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Plus:
                Bar(0.2f, 0.43f, 0.8f, 0.57f);
                Bar(0.43f, 0.2f, 0.57f, 0.8f);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Minus:
                Bar(0.2f, 0.43f, 0.8f, 0.57f);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.ArrowLeft: Stroke(P(0.62f, 0.2f), P(0.32f, 0.5f), P(0.62f, 0.8f)); break;
            case Pebblequay.Engine.Ui.Image.Icon.ArrowRight: Stroke(P(0.38f, 0.2f), P(0.68f, 0.5f), P(0.38f, 0.8f)); break;
            case Pebblequay.Engine.Ui.Image.Icon.ArrowUp: Stroke(P(0.2f, 0.62f), P(0.5f, 0.32f), P(0.8f, 0.62f)); break;
            case Pebblequay.Engine.Ui.Image.Icon.ArrowDown: Stroke(P(0.2f, 0.38f), P(0.5f, 0.68f), P(0.8f, 0.38f)); break;
            case Pebblequay.Engine.Ui.Image.Icon.Coin:
                // The face sits 0.03 higher than this disc and is 0.04 smaller, which leaves a
                // dark rim of 0.01 at the top and 0.07 at the bottom.
                Circle(0.5f, 0.5f, 0.46f, dark);
                Circle(0.5f, 0.47f, 0.42f, c);
                Circle(0.5f, 0.47f, 0.3f, dark);
                Circle(0.5f, 0.47f, 0.25f, c);
                Circle(0.42f, 0.37f, 0.07f, light);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Crystal:
                {
                    // The four facets meet at mid, shaded from light at the upper left to dark at
                    // the lower right.
                    Vector2 top = P(0.5f, 0.1f), right = P(0.84f, 0.4f), bottom = P(0.5f, 0.9f), left = P(0.16f, 0.4f), mid = P(0.5f, 0.4f);
                    Triangle(top, left, mid, light);
                    Triangle(top, mid, right, c);
                    Triangle(left, bottom, mid, c);
                    Triangle(mid, bottom, right, dark);
                    break;
                }
            case Pebblequay.Engine.Ui.Image.Icon.Home:
                Triangle(P(0.5f, 0.14f), P(0.12f, 0.5f), P(0.88f, 0.5f), c);
                // The walls start at 0.46, above the roof's base at 0.5, so no gap shows between
                // them.
                Bar(0.22f, 0.46f, 0.78f, 0.86f);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Speaker:
                Bar(0.14f, 0.38f, 0.34f, 0.62f);
                // The cone has four corners, so it is filled as two triangles sharing a diagonal.
                Triangle(P(0.3f, 0.38f), P(0.3f, 0.62f), P(0.56f, 0.84f), c);
                Triangle(P(0.3f, 0.38f), P(0.56f, 0.84f), P(0.56f, 0.16f), c);
                Raylib.DrawRing(P(0.56f, 0.5f), s * 0.16f, s * 0.22f, -45f, 45f, 16, c);
                Raylib.DrawRing(P(0.56f, 0.5f), s * 0.3f, s * 0.36f, -45f, 45f, 20, c);
                break;
            case Pebblequay.Engine.Ui.Image.Icon.Gear:
                {
                    var center = P(0.5f, 0.5f);
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * 45f;
                        var d = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                        var at = center + d * s * 0.36f;
                        // The origin is half the tooth's size, so the tooth is centred on its
                        // point and turns about it, its long side along the radius. It spans radii
                        // 0.26 to 0.46: the ring covers its inner half and the hole of radius 0.15
                        // stays open.
                        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, s * 0.2f, s * 0.17f), new Vector2(s * 0.1f, s * 0.085f), a, c);
                    }
                    Raylib.DrawRing(center, s * 0.15f, s * 0.36f, 0f, 360f, 40, c);
                    break;
                }
            case Pebblequay.Engine.Ui.Image.Icon.Star:
                {
                    var center = P(0.5f, 0.53f);
                    Span<Vector2> pts = stackalloc Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        // Starting at -90 degrees puts the first point at the top, as y grows
                        // downwards; even steps are tips and odd ones the notches between them.
                        float a = (-90f + i * 36f) * MathF.PI / 180f;
                        float r = (i % 2 == 0 ? 0.48f : 0.2f) * s;
                        pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    }
                    // Fans out from the centre; the remainder joins the last point back to the
                    // first.
                    for (int i = 0; i < 10; i++) Triangle(center, pts[i], pts[(i + 1) % 10], c);
                    break;
                }
        }
    }

    /// <summary>raylib fills only triangles wound one way on screen; wind any three points that way.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y downwards a positive cross product means clockwise on screen, as for (0,0),
        // (1,0), (0,1), which gives 1; swapping two corners makes it counter-clockwise.
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }
}
