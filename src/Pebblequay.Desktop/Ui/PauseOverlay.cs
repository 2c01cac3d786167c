using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Sound = Pebblequay.Engine.Audio.Sound;

namespace Pebblequay.Desktop.Ui;

/// <summary>
/// The pause overlay: Resume, the language (Russian, English, Chinese), fast graphics, the three volumes (master,
/// music, effects), a feedback field with its Send button (on a map, where the game's links live) and Quit to
/// desktop, drawn over the dimmed game and worked with the mouse directly (the game gets no input meanwhile). A
/// control acts when a press that began on it ends on it; a volume follows the drag, is stored as it moves and,
/// let go, plays a click at its new loudness. A press on the feedback field starts typing into it (Backspace
/// removes a character, Return sends, Escape or a press elsewhere stops typing); Send hands the text to the map's
/// feedback mail and clears the field.
/// </summary>
internal sealed class PauseOverlay
{
    private enum Control { None, Resume, Russian, English, Chinese, FastGraphics, Volume, Music, Effects, Feedback, Send, Quit }

    /// <summary>
    /// The control on which the held press began, or None. It is set at the end of Draw, so drawing
    /// code sees a new press one frame later.
    /// </summary>
    private Control pressed;

    /// <summary>Longest feedback text, in characters (a mail link has to stay a sensible length).</summary>
    public const int FeedbackLimit = 500;

    /// <summary>The feedback typed so far.</summary>
    public string feedback { get; private set; } = "";

    /// <summary>True while the feedback field takes the keyboard.</summary>
    public bool typing { get; private set; }

    private double thanksUntil;

    private static readonly RlColor Dim = new(10, 20, 35, 120);
    private static readonly RlColor PanelColor = new(255, 255, 255, 246);
    private static readonly RlColor Ink = HudRenderer.ToRl(UiFactory.Palette.ink);
    private static readonly RlColor Muted = HudRenderer.ToRl(UiFactory.Palette.mutedInk);
    private static readonly RlColor Track = HudRenderer.ToRl(UiFactory.Palette.track);
    private static readonly RlColor Good = HudRenderer.ToRl(UiFactory.Palette.good);
    private static readonly RlColor Primary = HudRenderer.ToRl(UiFactory.Palette.primary);
    private static readonly RlColor Danger = HudRenderer.ToRl(UiFactory.Palette.danger);
    private static readonly RlColor Outline = HudRenderer.ToRl(UiFactory.Palette.panelOutline);

    /// <summary>Draws the overlay and acts on this frame's mouse. Needs the runtime current (settings live in its store).</summary>
    public void Draw(HudRenderer r, int w, int h, Action resume)
    {
        var labels = PauseMenuText.Current();
        var social = Pebblequay.Engine.Core.Object.FindObjectOfType<SocialManager>();
        bool withFeedback = social is not null;
        if (!withFeedback) typing = false;
        float extra = withFeedback ? 140f : 0f;
        float s = Math.Clamp(MathF.Min(w / 620f, h / (880f + extra)), 0.4f, 3f);
        float pw = 540f * s, ph = (824f + extra) * s;
        float px = (w - pw) / 2f, py = (h - ph) / 2f;
        float pad = 36f * s, inner = pw - 2f * pad;

        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool press = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool release = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var hover = Control.None;

        Raylib.DrawRectangle(0, 0, w, h, Dim);
        r.RoundedRect(new Rectangle(px - 2f * s, py + 4f * s, pw + 4f * s, ph + 4f * s), 32f * s, new RlColor(0, 0, 0, 60));
        r.RoundedRect(new Rectangle(px, py, pw, ph), 30f * s, PanelColor);

        float y = py + 28f * s;
        CenteredText(r, labels.paused, px + pw / 2f, y, 42f * s, Ink, bold: true);
        y += 74f * s;

        var resumeRect = new Rectangle(px + pad, y, inner, 78f * s);
        Hit(resumeRect, Control.Resume);
        Button(r, resumeRect, labels.resume, Good, Ink, 32f * s, s, Control.Resume);
        y += 78f * s + 28f * s;

        r.DrawString(labels.language, px + pad, y, 26f * s, Muted);
        y += 40f * s;
        float gap = 12f * s, bw = (inner - 2f * gap) / 3f;
        int lang = GameText.StoredLanguage();
        for (int i = 0; i < 3; i++)
        {
            var c = Control.Russian + i;
            var rect = new Rectangle(px + pad + i * (bw + gap), y, bw, 64f * s);
            Hit(rect, c);
            bool chosen = lang == i;
            Button(r, rect, PauseMenuText.LanguageName(i), chosen ? Primary : Track, Ink, 26f * s, s, c, bold: chosen);
        }
        y += 64f * s + 30f * s;

        var fastRow = new Rectangle(px + pad, y, inner, 56f * s);
        Hit(fastRow, Control.FastGraphics);
        r.DrawString(labels.fastGraphics, px + pad, y + (56f * s - 28f * s) / 2f, 28f * s, Ink);
        bool fast = GameSettings.fastGraphics;
        float sw = 96f * s, sh = 52f * s;
        var track = new Rectangle(px + pad + inner - sw, y + 2f * s, sw, sh);
        r.RoundedRect(track, sh / 2f, fast ? Good : Track);
        float knobX = fast ? track.X + sw - sh + 4f * s : track.X + 4f * s;
        r.Disc(new Rectangle(knobX, track.Y + 4f * s + 2f * s, sh - 8f * s, sh - 8f * s), new RlColor(0, 0, 0, 40));
        r.Disc(new Rectangle(knobX, track.Y + 4f * s, sh - 8f * s, sh - 8f * s), RlColor.White);
        y += 56f * s + 26f * s;

        y = VolumeRow(r, labels.volume, Control.Volume, y, px, pad, inner, s, mouse, down, ref hover);
        y = VolumeRow(r, labels.music, Control.Music, y, px, pad, inner, s, mouse, down, ref hover);
        y = VolumeRow(r, labels.effects, Control.Effects, y, px, pad, inner, s, mouse, down, ref hover);
        y += 8f * s;

        if (withFeedback)
        {
            double now = Raylib.GetTime();
            if (typing) Type(social!);
            bool thanks = now < thanksUntil;
            r.DrawString(thanks ? labels.thanks : labels.feedback, px + pad, y, 26f * s, thanks ? Good : Muted);
            y += 40f * s;
            float sendW = 150f * s, fh = 64f * s;
            var field = new Rectangle(px + pad, y, inner - sendW - 12f * s, fh);
            Hit(field, Control.Feedback);
            r.RoundedRect(field, 16f * s, typing ? Primary : Outline);
            var face = new Rectangle(field.X + 3f * s, field.Y + 3f * s, field.Width - 6f * s, field.Height - 6f * s);
            r.RoundedRect(face, 14f * s, HudRenderer.ToRl(UiFactory.Palette.field));
            float ts = 26f * s, tx = face.X + 14f * s, fy = face.Y + (face.Height - ts) / 2f, room = face.Width - 28f * s;
            if (feedback.Length == 0) r.DrawString(labels.feedbackHint, tx, fy, ts, Muted);
            else
            {
                // The end of a long text stays in view, where the typing is.
                string shown = feedback;
                while (shown.Length > 1 && r.Measure(shown, ts) > room) shown = shown[1..];
                r.DrawString(shown, tx, fy, ts, Ink);
                tx += r.Measure(shown, ts);
            }
            if (typing && (now * 2.0) % 2.0 < 1.2)
                Raylib.DrawRectangle((int)(tx + 2f * s), (int)(fy - 2f * s), Math.Max(1, (int)(2f * s)), (int)(ts + 4f * s), Ink);
            var sendRect = new Rectangle(field.X + field.Width + 12f * s, y, sendW, fh);
            Hit(sendRect, Control.Send);
            Button(r, sendRect, labels.send, feedback.Trim().Length > 0 ? Primary : Track, Ink, 26f * s, s, Control.Send);
            y += fh + 30f * s;
        }

        var quitRect = new Rectangle(px + pad, y, inner, 70f * s);
        Hit(quitRect, Control.Quit);
        Button(r, quitRect, labels.quit, Danger, RlColor.White, 28f * s, s, Control.Quit);

        if (press)
        {
            pressed = hover;
            // A press anywhere but the field or its button ends the typing.
            if (hover != Control.Feedback && hover != Control.Send) typing = false;
        }
        if (release)
        {
            if (pressed is Control.Volume or Control.Music or Control.Effects) Sound.Play(Cues.UiToggle);
            else if (pressed == Control.Feedback && hover == Control.Feedback) typing = true;
            else if (pressed == Control.Send && hover == Control.Send && social is not null) Send(social);
            else if (pressed != Control.None && pressed == hover) Act(pressed, resume);
            pressed = Control.None;
        }
        else if (!down && !press) pressed = Control.None;

        void Hit(Rectangle rect, Control c)
        {
            if (Raylib.CheckCollisionPointRec(mouse, rect)) hover = c;
        }
    }

    private static float Volume(Control c) => c switch
    {
        Control.Music => AudioSettings.musicVolume,
        Control.Effects => AudioSettings.effectsVolume,
        _ => AudioSettings.volume,
    };

    private static void SetVolume(Control c, float v)
    {
        switch (c)
        {
            case Control.Music: AudioSettings.musicVolume = v; break;
            case Control.Effects: AudioSettings.effectsVolume = v; break;
            default: AudioSettings.volume = v; break;
        }
    }

    /// <summary>One volume: its label and percentage over a slider; returns the top of the next row.</summary>
    private float VolumeRow(HudRenderer r, string label, Control c, float y, float px, float pad, float inner, float s, Vector2 mouse, bool down, ref Control hover)
    {
        float knobR = 18f * s, tx0 = px + pad + knobR, tx1 = px + pad + inner - knobR;
        // The drag moves the volume before anything shows it, so the label and the knob agree.
        if (pressed == c && down) SetVolume(c, Math.Clamp((mouse.X - tx0) / MathF.Max(1f, tx1 - tx0), 0f, 1f));
        float volume = Volume(c);
        r.DrawString(label, px + pad, y, 26f * s, Ink);
        var pct = string.Create(CultureInfo.CurrentCulture, $"{MathF.Round(volume * 100f):0}%");
        r.DrawString(pct, px + pad + inner - r.Measure(pct, 26f * s), y, 26f * s, Muted);
        y += 38f * s;
        var row = new Rectangle(px + pad, y, inner, 40f * s);
        if (Raylib.CheckCollisionPointRec(mouse, row)) hover = c;
        float ty = y + 20f * s;
        r.RoundedRect(new Rectangle(tx0, ty - 7f * s, tx1 - tx0, 14f * s), 7f * s, Track);
        r.RoundedRect(new Rectangle(tx0, ty - 7f * s, (tx1 - tx0) * volume, 14f * s), 7f * s, Primary);
        float kx = tx0 + (tx1 - tx0) * volume;
        r.Disc(new Rectangle(kx - knobR - 1f * s, ty - knobR - 1f * s + 2f * s, 2f * knobR + 2f * s, 2f * knobR + 2f * s), new RlColor(0, 0, 0, 45));
        r.Disc(new Rectangle(kx - knobR - 1f * s, ty - knobR - 1f * s, 2f * knobR + 2f * s, 2f * knobR + 2f * s), Outline);
        r.Disc(new Rectangle(kx - knobR, ty - knobR, 2f * knobR, 2f * knobR), RlColor.White);
        return y + 40f * s + 22f * s;
    }

    private void Button(HudRenderer r, Rectangle rect, string label, RlColor fill, RlColor ink, float size, float s, Control c, bool bold = true)
    {
        // Tested against the full rectangle, before it shrinks, so the pressed look covers the
        // same area as Hit. Sliding off restores the normal look, and sliding back brings the
        // pressed one again while the button is held.
        bool down = pressed == c && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), rect);
        if (down)
        {
            float k = 0.04f;
            // Shrinks by 4% around the centre: a width of 100 becomes 96, moved right by 2.
            rect = new Rectangle(rect.X + rect.Width * k / 2f, rect.Y + rect.Height * k / 2f, rect.Width * (1f - k), rect.Height * (1f - k));
            fill = new RlColor((byte)(fill.R * 0.85f), (byte)(fill.G * 0.85f), (byte)(fill.B * 0.85f), fill.A);
        }
        else
        {
            r.RoundedRect(new Rectangle(rect.X, rect.Y + 4f * s, rect.Width, rect.Height), 18f * s, new RlColor(0, 0, 0, 40));
        }
        r.RoundedRect(rect, 18f * s, fill);
        CenteredText(r, label, rect.X + rect.Width / 2f, rect.Y + (rect.Height - size) / 2f, size, ink, bold);
    }

    private static void CenteredText(HudRenderer r, string text, float cx, float top, float size, RlColor color, bool bold)
        => r.DrawString(text, cx - r.Measure(text, size) / 2f, top, size, color, bold);

    private static void Act(Control c, Action resume)
    {
        Sound.Play(c == Control.FastGraphics ? Cues.UiToggle : Cues.UiClick);
        switch (c)
        {
            case Control.Resume: resume(); break;
            case Control.Russian: GameSettings.SetLanguage(GameSettings.Russian); break;
            case Control.English: GameSettings.SetLanguage(GameSettings.English); break;
            case Control.Chinese: GameSettings.SetLanguage(GameSettings.Chinese); break;
            case Control.FastGraphics: GameSettings.SetFastGraphics(!GameSettings.fastGraphics); break;
            case Control.Quit: Application.Quit(); break;
        }
    }

    /// <summary>Forgets a press in progress and stops typing (the overlay was closed).</summary>
    public void Reset()
    {
        pressed = Control.None;
        typing = false;
    }

    /// <summary>Escape while typing ends the typing, not the pause.</summary>
    public void StopTyping() => typing = false;

    /// <summary>This frame's typing: the characters typed (kept for the overlay while the game's input is blocked), Backspace, Return.</summary>
    private void Type(SocialManager social)
    {
        foreach (int cp in HudInput.TakeOverlayTyped())
        {
            if (cp < 32 || cp == 127 || new System.Globalization.StringInfo(feedback).LengthInTextElements >= FeedbackLimit) continue;
            feedback += char.ConvertFromUtf32(cp);
        }
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && feedback.Length > 0)
        {
            var starts = System.Globalization.StringInfo.ParseCombiningCharacters(feedback);
            feedback = feedback[..starts[^1]];
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) Send(social);
    }

    /// <summary>Hands a text that is not blank to the map's feedback mail, then clears the field and thanks the player.</summary>
    private void Send(SocialManager social)
    {
        if (feedback.Trim().Length == 0) return;
        social.SendMail(feedback);
        feedback = "";
        typing = false;
        thanksUntil = Raylib.GetTime() + 4.0;
    }
}
