/*
 * Renders one frame of the engine's UI: DrawItems stores the screen height, then sends each item
 * to the image, text or joystick code. Image and joystick drawing end mostly in Disc, RoundedRect
 * or a plain rectangle, and text ends in DrawLine. Textures made from sprites are cached here and
 * owned until Dispose, while the line list and codepoint buffer are scratch space reused between
 * calls, so one instance serves one thread. The constructor uploads a texture, so raylib's window
 * must be open before it runs and still open when Dispose runs. The public helpers take raylib
 * coordinates directly and do not depend on the stored height.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// Draws the HUD's draw list with raylib. The engine measures y up from the lower-left corner; raylib draws y down
/// from the top, so every rectangle is flipped here and nowhere else. Round shapes come from one smooth disc
/// texture (corners of rounded panels are its quarters), so edges stay soft without multisampling.
/// </summary>
internal sealed partial class HudRenderer : IDisposable
{
    private const int DiscSize = 128;
    private const float Half = DiscSize / 2f;

    private readonly FontAtlas font;
    private readonly string assetsDir;
    private readonly Action<string> warn;
    private readonly Texture2D disc;
    /// <summary>
    /// The version is that of the pixels last uploaded. Entries stay until Dispose, and render
    /// targets are not put in here because their textures are not owned by this class.
    /// </summary>
    private readonly Dictionary<Pebblequay.Engine.Rendering.Texture2D, (Texture2D texture, int version)> sprites = new();
    private readonly HashSet<string> missingFiles = new();
    private readonly List<Pebblequay.Engine.Ui.TextLayout.Line> lines = new();
    private int[] codepointBuffer = new int[128];
    /// <summary>
    /// Set by DrawItems before the first item; Flip and DrawJoystick are only right after that.
    /// </summary>
    private int screenHeight;

    public HudRenderer(FontAtlas font, string assetsDir, Action<string> warn)
    {
        this.font = font;
        this.assetsDir = assetsDir;
        this.warn = warn;
        disc = MakeDisc();
    }

    public FontAtlas Font => font;

    // ---------------------------------------------------------------- the draw list

    public void DrawItems(List<Pebblequay.Engine.Ui.UiDrawItem> items, int screenW, int screenH, double now)
    {
        screenHeight = screenH;
        foreach (var it in items)
        {
            // Each cast relies on the item's kind matching its component's type; a mismatch
            // throws. Items are drawn in list order, so later ones cover earlier ones.
            switch (it.kind)
            {
                case Pebblequay.Engine.Ui.UiDrawItem.Kind.Image: DrawImage((Pebblequay.Engine.Ui.Image)it.component, it); break;
                case Pebblequay.Engine.Ui.UiDrawItem.Kind.Text: DrawText((Pebblequay.Engine.Ui.Text)it.component, it, now); break;
                case Pebblequay.Engine.Ui.UiDrawItem.Kind.Joystick: DrawJoystick((Pebblequay.Engine.Ui.Joystick)it.component); break;
            }
        }
        _ = screenW;
    }

    /// <summary>
    /// With a screen 720 high, a rectangle from y 100 to yMax 150 gets its top at 720 - 150 = 570
    /// and keeps its height of 50.
    /// </summary>
    private Rectangle Flip(Pebblequay.Engine.Ui.Rect r) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private void DrawImage(Pebblequay.Engine.Ui.Image img, in Pebblequay.Engine.Ui.UiDrawItem it)
    {
        var dest = Flip(it.screenRect);
        // && binds tighter than ||, so an empty rectangle returns whatever its colours are, while
        // a transparent fill returns only if the outline is transparent too.
        if (dest.Width <= 0f || dest.Height <= 0f || it.color.a <= 0f && img.outlineColor.a <= 0f) return;
        bool filled = img.type == Pebblequay.Engine.Ui.Image.Type.Filled;
        var shadow = img.GetComponent<Pebblequay.Engine.Ui.Shadow>();
        // A partly filled image casts no shadow: it would show where the image is not.
        bool whole = !filled || img.fillAmount >= 1f;
        // Only plain shapes get a shadow, because Shape cannot reproduce the silhouette of a
        // sprite or an icon.
        if (shadow is not null && whole && img.sprite is null && img.shape != Pebblequay.Engine.Ui.Image.Shape.Icon)
        {
            var sd = dest;
            sd.X += shadow.effectDistance.X * it.scale;
            // Subtracted because the effect's y points up: a distance of (2, -3) at scale 1 moves
            // the shadow 2 right and 3 down.
            sd.Y -= shadow.effectDistance.Y * it.scale;
            var sc = shadow.effectColor;
            sc.a *= it.color.a;
            // Two stacked layers fake a blur: the wide one reaches 3 units out, the tight one 1.2.
            // With an opaque shadow colour the overlap covers 1 - 0.55 * 0.45, about 75%, and the
            // rim only 45%. Each radius grows with its rectangle to keep the corners concentric.
            float soft = 3f * it.scale;
            Shape(img.shape, Grow(sd, soft), (img.cornerRadius * it.scale) + soft, ToRl(sc.WithAlpha(sc.a * 0.45f)));
            Shape(img.shape, Grow(sd, soft * 0.4f), (img.cornerRadius * it.scale) + soft * 0.4f, ToRl(sc.WithAlpha(sc.a * 0.55f)));
        }

        if (filled && img.fillAmount <= 0f) return;
        // A fill amount of 1 or more makes both flags false, so the image is drawn as an ordinary
        // whole shape.
        bool radial = filled && img.fillMethod == Pebblequay.Engine.Ui.Image.FillMethod.Radial360 && img.fillAmount < 1f;
        bool clip = filled && !radial && img.fillAmount < 1f;
        // The full shape is drawn and the scissor cuts it, so a part-filled bar keeps its round
        // corners at the filled end. Nothing may return between here and EndScissorMode below, or
        // the clip would stay on for later items.
        if (clip) BeginClip(FillPart(dest, img));

        var color = ToRl(it.color);
        if (img.sprite is not null)
        {
            DrawSprite(img, dest, color);
        }
        else if (radial)
        {
            var c = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
            float r = MathF.Min(dest.Width, dest.Height) / 2f;
            // raylib's angles are degrees that grow clockwise on screen from the right, so -90 is
            // the top and 90 the bottom. A clockwise fill of 0.25 from the top sweeps -90 to 0,
            // the upper right quarter.
            float sweep = 360f * img.fillAmount * (img.fillClockwise ? 1f : -1f);
            float start = img.fillOrigin == 1 ? 90f : -90f;
            Raylib.DrawCircleSector(c, r, start, start + sweep, 48, color);
        }
        else if (img.shape == Pebblequay.Engine.Ui.Image.Shape.Icon)
        {
            DrawIcon(img.icon, dest, it.color);
        }
        else
        {
            float radius = img.shape == Pebblequay.Engine.Ui.Image.Shape.RoundedRect ? img.cornerRadius * it.scale : 0f;
            if (img.outlineColor.a > 0f && img.outlineWidth > 0f)
            {
                float ow = MathF.Max(1f, img.outlineWidth * it.scale);
                var oc = img.outlineColor;
                // Carries over any fading applied to the item: if the image's own alpha is 0.8 and
                // the item's is 0.4, the outline is halved as well. The floor avoids dividing by
                // zero.
                oc.a *= it.color.a / MathF.Max(1e-3f, img.color.a);
                // The outline is a full shape with the smaller face painted over it, so this order
                // matters. Taking the outline width off the radius as well keeps the band even
                // round the corners: 12 with an outline of 2 gives 10.
                Shape(img.shape, dest, radius, ToRl(oc));
                dest = Grow(dest, -ow);
                radius = MathF.Max(0f, radius - ow);
            }
            Shape(img.shape, dest, radius, color);
        }
        if (clip) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Gives the visible part of an already flipped rectangle. At width 200 and fill 0.25, origin 1
    /// keeps the right-hand 50 pixels, starting at X + 150; at height 100 and fill 0.3, vertical
    /// origin 0 starts at Y + 70.
    /// </summary>
    private static Rectangle FillPart(Rectangle d, Pebblequay.Engine.Ui.Image img)
    {
        float f = img.fillAmount;
        if (img.fillMethod == Pebblequay.Engine.Ui.Image.FillMethod.Horizontal)
            return img.fillOrigin == 1 ? new Rectangle(d.X + d.Width * (1f - f), d.Y, d.Width * f, d.Height) : new Rectangle(d.X, d.Y, d.Width * f, d.Height);
        // Vertical: origin 0 is the bottom edge.
        return img.fillOrigin == 1 ? new Rectangle(d.X, d.Y, d.Width, d.Height * f) : new Rectangle(d.X, d.Y + d.Height * (1f - f), d.Width, d.Height * f);
    }

    /// <summary>
    /// Rounds outwards so partly covered edge pixels are not cut: X 10.4 with width 20.3 clips from
    /// 10 to 31. The caller must end the scissor mode itself, and clips must not be nested, since
    /// raylib keeps only one scissor area.
    /// </summary>
    private void BeginClip(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The radius counts only for RoundedRect. A circle is the disc stretched over the rectangle,
    /// so unequal sides give an ellipse.
    /// </summary>
    private void Shape(Pebblequay.Engine.Ui.Image.Shape shape, Rectangle r, float radius, RlColor c)
    {
        if (c.A == 0) return;
        switch (shape)
        {
            case Pebblequay.Engine.Ui.Image.Shape.Circle: Disc(r, c); break;
            case Pebblequay.Engine.Ui.Image.Shape.RoundedRect: RoundedRect(r, radius, c); break;
            default: Raylib.DrawRectangleRec(r, c); break;
        }
    }

    private void DrawSprite(Pebblequay.Engine.Ui.Image img, Rectangle dest, RlColor color)
    {
        var sprite = img.sprite!;
        var tex = sprite.isRenderTarget ? RenderTargetTexture(sprite) : TextureFor(sprite);
        if (tex is not { } t) return;
        if (img.preserveAspect && t.Width > 0 && t.Height > 0)
        {
            // The smaller ratio fits the whole picture inside: a 200 by 100 texture in a 100 by
            // 100 box gets k = 0.5, is drawn 100 by 50 and sits 25 down.
            float k = MathF.Min(dest.Width / t.Width, dest.Height / t.Height);
            float w = t.Width * k, h = t.Height * k;
            dest = new Rectangle(dest.X + (dest.Width - w) / 2f, dest.Y + (dest.Height - h) / 2f, w, h);
        }
        // A framebuffer's rows run bottom-up, so a render target is drawn flipped.
        var source = sprite.isRenderTarget ? new Rectangle(0, 0, t.Width, -t.Height) : new Rectangle(0, 0, t.Width, t.Height);
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>A camera's picture as raylib sees it, or null until a camera has drawn into it.</summary>
    private static Texture2D? RenderTargetTexture(Pebblequay.Engine.Rendering.Texture2D sprite)
    {
        // Looked up on every draw instead of cached; the struct below merely describes a texture
        // that belongs to the render target.
        if (Pebblequay.Desktop.Rendering.RenderTargets.Find(sprite) is not { } target) return null;
        return new Texture2D { Id = target.texture, Width = target.width, Height = target.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Returns the cached texture, refreshed if its pixels changed, or creates it from pixels or a
    /// file. Null means the file is missing.
    /// </summary>
    private unsafe Texture2D? TextureFor(Pebblequay.Engine.Rendering.Texture2D sprite)
    {
        if (sprites.TryGetValue(sprite, out var entry))
        {
            // Code that edits the pixels must also change the version, or the old picture stays.
            // The update writes into the existing texture, so the size and four-byte RGBA layout
            // must stay the same. Sprites loaded from a file are not reloaded on a version change.
            if (sprite.pixels is null || entry.version == sprite.version) return entry.texture;
            fixed (byte* p = sprite.pixels) Raylib.UpdateTexture(entry.texture, p);
            var t = entry.texture;
            // The update replaces only the full-size level; without this, a shrunken sprite would
            // still show the old smaller levels.
            Raylib.GenTextureMipmaps(ref t);
            sprites[sprite] = (t, sprite.version);
            return t;
        }
        Texture2D tex;
        if (sprite.pixels is not null)
        {
            fixed (byte* p = sprite.pixels)
            {
                // Borrows the pinned managed array just for the upload, so this image must not go
                // to UnloadImage, which would free memory raylib did not allocate.
                var image = new Raylib_cs.Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            var path = Path.Combine(assetsDir, sprite.assetPath!);
            if (!File.Exists(path))
            {
                // Add is true only the first time, which limits the warning to once per path. The
                // miss is not cached, so a file that appears later is picked up on a following
                // draw.
                if (missingFiles.Add(path)) warn($"HUD picture not found: {path}");
                return null;
            }
            tex = Raylib.LoadTexture(path);
        }
        Raylib.GenTextureMipmaps(ref tex);
        // Trilinear filtering blends between mipmap levels, so they have to be generated first.
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        sprites[sprite] = (tex, sprite.version);
        return tex;
    }

    // ---------------------------------------------------------------- texts

    private void DrawText(Pebblequay.Engine.Ui.Text text, in Pebblequay.Engine.Ui.UiDrawItem it, double now)
    {
        var r = Flip(it.screenRect);
        var field = it.field;
        bool focused = field is not null && field.isFocused;
        // An empty field that has the focus carries on, because its caret must still be drawn.
        if (text.text.Length == 0 && !focused) return;
        float size = text.fontSize * it.scale;
        if (text.resizeTextForBestFit)
        {
            var box = new Vector2(r.Width, r.Height);
            // Fitting is done in unscaled units, as the size limits are: at scale 1.5 a box 300
            // wide is fitted as 200, and a resulting size of 20 becomes 30 on screen.
            size = Pebblequay.Engine.Ui.TextLayout.BestFitSize(text.text, box / MathF.Max(1e-3f, it.scale), text.resizeTextMinSize, text.resizeTextMaxSize,
                text.wrap, text.lineSpacing, font) * it.scale;
        }
        if (size < 1f) return;
        // A field's text is not wrapped, since it scrolls sideways instead.
        Pebblequay.Engine.Ui.TextLayout.Break(text.text, size, r.Width, text.wrap && field is null, font, lines);
        float lineH = font.LineHeight(size) * text.lineSpacing;
        float top = r.Y + Pebblequay.Engine.Ui.TextLayout.FirstLineTop(text.alignment, r.Height, Pebblequay.Engine.Ui.TextLayout.Height(lines.Count, size, text.lineSpacing, font));
        // Centres the glyphs in the line's height: a line of 30 with size 24 leaves 3 above.
        float glyphTop = (lineH - size) / 2f;

        float scroll = 0f;
        (int line, float x) caret = default;
        if (field is not null)
        {
            caret = Pebblequay.Engine.Ui.TextLayout.CaretPlace(text.text, lines, field.caretPosition, size, font);
            float left = Pebblequay.Engine.Ui.TextLayout.LineLeft(text.alignment, r.Width, lines[caret.line].width);
            float room = r.Width - 2f;
            // Scrolls just enough to keep the caret visible, with 2 pixels spared for its width.
            // In a field 200 wide with left 0 and the caret at 250, the scroll is 52 and the caret
            // lands at 198.
            if (left + caret.x > room) scroll = left + caret.x - room;
            BeginClip(r);
        }

        var shadow = text.GetComponent<Pebblequay.Engine.Ui.Shadow>();
        var color = ToRl(it.color);
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float x = r.X + Pebblequay.Engine.Ui.TextLayout.LineLeft(text.alignment, r.Width, l.width) - scroll;
            float y = top + li * lineH + glyphTop;
            if (shadow is not null)
            {
                var sc = shadow.effectColor;
                sc.a *= it.color.a;
                DrawLine(text.text, l.start, l.length, x + shadow.effectDistance.X * it.scale, y - shadow.effectDistance.Y * it.scale,
                    size, ToRl(sc), text.fontStyle == Pebblequay.Engine.Ui.Text.Style.Bold);
            }
            DrawLine(text.text, l.start, l.length, x, y, size, color, text.fontStyle == Pebblequay.Engine.Ui.Text.Style.Bold);
        }

        if (field is not null)
        {
            // The caret shows for the first 0.55 of each second counted from its last move, so it
            // is visible right after moving. This needs both times to come from the same clock.
            if (focused && ((now - field.lastCaretMoveTime) % 1.0) < 0.55)
            {
                var l = lines[caret.line];
                float x = r.X + Pebblequay.Engine.Ui.TextLayout.LineLeft(text.alignment, r.Width, l.width) - scroll + caret.x;
                float y = top + caret.line * lineH + glyphTop;
                float w = MathF.Max(2f, size * 0.07f);
                Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(y), w, size), color);
            }
            // Closes the clip opened for every field, focused or not.
            Raylib.EndScissorMode();
        }
    }

    /// <summary>One line of text, its top-left at (x, y) in raylib's coordinates.</summary>
    public unsafe void DrawLine(string s, int start, int length, float x, float y, float size, RlColor color, bool bold)
    {
        // A codepoint takes at least one UTF-16 unit, so length entries are enough. Doubling keeps
        // reallocations rare as texts grow.
        if (codepointBuffer.Length < length) codepointBuffer = new int[Math.Max(length, codepointBuffer.Length * 2)];
        int n = 0;
        for (int i = start; i < start + length;)
        {
            // Advancing by len reads a surrogate pair as one codepoint; the loop ends only because
            // len is at least 1.
            int cp = Pebblequay.Engine.Ui.TextLayout.CodepointAt(s, i, out int len);
            i += len;
            if (!Pebblequay.Engine.Ui.TextLayout.IsInvisible(cp)) codepointBuffer[n++] = cp;
        }
        if (n == 0) return;
        // Whole-pixel positions keep the glyphs from being smeared across neighbouring pixels.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        fixed (int* p = codepointBuffer)
        {
            Raylib.DrawTextCodepoints(font.raylibFont, p, n, pos, size, 0f, color);
            // The font has one weight; a second pass a hair to the right reads as bold.
            if (bold) Raylib.DrawTextCodepoints(font.raylibFont, p, n, pos + new Vector2(MathF.Max(1f, size / 26f), 0f), size, 0f, color);
        }
    }

    /// <summary>A single line at a top-left point, for the save notices.</summary>
    public void DrawString(string s, float x, float y, float size, RlColor color, bool bold = false)
        => DrawLine(s, 0, s.Length, x, y, size, color, bold);

    /// <summary>
    /// Does not count the small sideways shift of DrawLine's bold pass.
    /// </summary>
    public float Measure(string s, float size) => Pebblequay.Engine.Ui.TextLayout.Measure(s, 0, s.Length, size, font);

    // ---------------------------------------------------------------- joystick

    private void DrawJoystick(Pebblequay.Engine.Ui.Joystick j)
    {
        // Scales the radii and the handle's offset, but not dragOrigin, which is used as screen
        // pixels and only flipped.
        float k = j.dragScale;
        var o = new Vector2(j.dragOrigin.X, screenHeight - j.dragOrigin.Y);
        float br = j.backgroundRadius * k, hr = j.handleRadius * k;
        Disc(new Rectangle(o.X - br, o.Y - br, 2f * br, 2f * br), ToRl(j.backgroundColor));
        // The rim is the background colour made more opaque, capped at 1: alpha 0.3 becomes 0.48.
        var ring = j.backgroundColor.WithAlpha(MathF.Min(1f, j.backgroundColor.a * 1.6f));
        Raylib.DrawRing(o, br - 3f * k, br, 0f, 360f, 64, ToRl(ring));
        var knob = o + new Vector2(j.handleOffset.X, -j.handleOffset.Y) * k;
        // The knob's shadow sits 3 units lower and is drawn first, so the handle covers all but
        // its lower edge.
        Disc(new Rectangle(knob.X - hr, knob.Y - hr + 3f * k, 2f * hr, 2f * hr), new RlColor(0, 0, 0, 50));
        Disc(new Rectangle(knob.X - hr, knob.Y - hr, 2f * hr, 2f * hr), ToRl(j.handleColor));
    }

    // ---------------------------------------------------------------- shapes

    public void Disc(Rectangle r, RlColor c)
        => Raylib.DrawTexturePro(disc, new Rectangle(0, 0, DiscSize, DiscSize), r, Vector2.Zero, 0f, c);

    /// <summary>A panel with round corners: the disc's quarters at the corners, its middle strips along the edges.</summary>
    public void RoundedRect(Rectangle r, float radius, RlColor c)
    {
        // Rounds the edges, not the size, so that the pieces meet on whole pixels without seams: X
        // 10.4 with width 5.2 runs from 10 to 16.
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y), x1 = MathF.Round(r.X + r.Width), y1 = MathF.Round(r.Y + r.Height);
        float w = x1 - x0, h = y1 - y0;
        if (w <= 0f || h <= 0f) return;
        // Half the shorter side is the limit, so a 100 by 20 panel with radius 30 gets 10 and
        // becomes a pill.
        float rad = MathF.Round(MathF.Min(radius, MathF.Min(w, h) / 2f));
        if (rad < 1f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, w, h), c);
            return;
        }
        // Copies a piece of the disc, in texels, to a place on screen, in pixels. Strips with no
        // length left between the corners are skipped.
        void Part(float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
        {
            if (dw <= 0f || dh <= 0f) return;
            Raylib.DrawTexturePro(disc, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, c);
        }
        Part(0, 0, Half, Half, x0, y0, rad, rad);
        Part(Half, 0, Half, Half, x1 - rad, y0, rad, rad);
        Part(0, Half, Half, Half, x0, y1 - rad, rad, rad);
        Part(Half, Half, Half, Half, x1 - rad, y1 - rad, rad, rad);
        // The strips stretch the two texels at the disc's middle, where its rim is almost
        // straight, so the sides get the same soft edge as the corners.
        Part(Half - 1, 0, 2, Half, x0 + rad, y0, w - 2 * rad, rad);
        Part(Half - 1, Half, 2, Half, x0 + rad, y1 - rad, w - 2 * rad, rad);
        Part(0, Half - 1, Half, 2, x0, y0 + rad, rad, h - 2 * rad);
        Part(Half, Half - 1, Half, 2, x1 - rad, y0 + rad, rad, h - 2 * rad);
        if (w > 2 * rad && h > 2 * rad) Raylib.DrawRectangleRec(new Rectangle(x0 + rad, y0 + rad, w - 2 * rad, h - 2 * rad), c);
    }

    /// <summary>
    /// Keeps the centre: growing 100 by 40 by 3 gives 106 by 46. A negative d shrinks, which
    /// DrawImage uses for the face inside an outline.
    /// </summary>
    private static Rectangle Grow(Rectangle r, float d) => new(r.X - d, r.Y - d, r.Width + 2f * d, r.Height + 2f * d);

    /// <summary>A white disc with a one-texel soft edge, mipmapped so small circles stay smooth.</summary>
    private static unsafe Texture2D MakeDisc()
    {
        var image = Raylib.GenImageColor(DiscSize, DiscSize, new RlColor(255, 255, 255, 0));
        var px = (RlColor*)image.Data;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                // Measured from the texel's centre. Alpha is full up to distance 63, half at 63.5
                // and zero from 64 on. The colour stays white even where transparent, so filtering
                // brings no dark fringe.
                float dx = x + 0.5f - Half, dy = y + 0.5f - Half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(Half - d, 0f, 1f);
                px[y * DiscSize + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        }
        var tex = Raylib.LoadTextureFromImage(image);
        // The pixels are on the graphics card by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// Clamping comes first because a value above 1 would not fit in a byte; adding 0.5 rounds to
    /// nearest, so 0.5 becomes 128.
    /// </summary>
    public static RlColor ToRl(Pebblequay.Engine.Core.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        // Unloads only what this class created; the font was passed in and is left alone.
        foreach (var (t, _) in sprites.Values) Raylib.UnloadTexture(t);
        sprites.Clear();
        Raylib.UnloadTexture(disc);
    }
}
