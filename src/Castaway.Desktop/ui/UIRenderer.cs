/*
 * Draws a whole frame of the laid-out interface with raylib. Draw walks the layout list in order
 * and sends each item's image, mini-map and text to its own method, then adds the focus ring and
 * the frame rate on top. Images end up in the shared SpritePainter, which may answer from its
 * cache; partly filled ones are drawn as arcs or go through a scissor clip first. Text goes
 * through a TextLayout kept per component, rebuilt when its fit is replaced. Construction, drawing
 * and disposal need raylib's window open, since all three use the graphics context.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Raylib_cs;
using PImage = Castaway.Platform.UI.Image;
using PText = Castaway.Platform.UI.Text;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>Draws the UI model back to front: images with their fills, tints and dissolves, then text.</summary>
public sealed class UIRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly OutlineFonts _outlines = new();
    private readonly SpritePainter _painter;
    private readonly MiniMapPainter _miniMaps;
    private readonly Shader _dissolve;
    /// <summary>
    /// Uniform locations, looked up once in the constructor so that a dissolving image needs no
    /// lookup by name.
    /// </summary>
    private readonly int _locAmount, _locCell;
    /// <summary>
    /// Encoded lines for each text component. The dictionary keeps its keys alive, so
    /// DropDeadLayouts has to remove the destroyed ones.
    /// </summary>
    private readonly Dictionary<PText, TextLayout> _layouts = new();
    private int _frames;

    public UIRenderer(string contentDir, LogSink log)
    {
        _fonts = new FontSet(Path.Combine(contentDir, "fonts"), log);
        _painter = new SpritePainter(log);
        _miniMaps = new MiniMapPainter(_painter);
        _dissolve = Raylib.LoadShaderFromMemory(null, Shaders.DissolveFragment);
        _locAmount = Raylib.GetShaderLocation(_dissolve, "amount");
        _locCell = Raylib.GetShaderLocation(_dissolve, "cell");
    }

    /// <summary>How the layout must measure text for it to fit as this painter draws it: by the fonts it loaded.</summary>
    public TextMeasure Measure => _fonts.Measure;

    /// <summary>
    /// Paints one frame. Backface culling is off from before the first shape until after the flush,
    /// so anything drawn by this class belongs between those two points.
    /// </summary>
    public void Draw(Runtime runtime)
    {
        var list = runtime.UI.Layout();
        float now = runtime.Time.unscaledTime;
        // Must run once a frame before any picture is drawn: it advances the frame number by which
        // the cache tells that a picture held still, and renews the allowance of new cache
        // entries.
        _painter.BeginFrame();
        _outlines.BeginFrame();
        // Icons are written without minding the winding of their triangles.
        Draw2D.BackfaceCulling(false);
        // List order is paint order, so a later item covers an earlier one. Within one item the
        // image lies under the map, and the map under the text.
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            var go = rect.gameObject;
            float unit = rect.unit;
            var image = go.GetComponent<PImage>();
            if (image != null && image.enabled) DrawImage(image, rect, unit, now);
            var map = go.GetComponent<MiniMap>();
            if (map != null && map.isActiveAndEnabled) _miniMaps.Draw(map, rect, unit, now);
            var text = go.GetComponent<PText>();
            if (text != null && text.enabled) DrawText(text, rect, unit, now);
        }
        // Drawn after the loop so that no later item covers the ring. A focused behaviour without
        // a UIRect gets none.
        if (runtime.UI.Focused is { } focused && focused.GetComponent<UIRect>() is { } focusRect)
            DrawFocusRing(focused, focusRect, focusRect.unit, now);
        if (runtime.UI.ShowFrameRate) DrawFrameRate(runtime);
        // Shapes are batched: draw them while culling is still off, or the turned ones vanish.
        Draw2D.Flush();
        Draw2D.BackfaceCulling(true);
        // Dead layouts cost only memory, so looking for them every 300 frames, about five seconds
        // at 60 a second, is enough.
        if (++_frames % 300 == 0) DropDeadLayouts();
    }

    private void DrawImage(PImage image, UIRect rect, float unit, float now)
    {
        // Returns before shader mode begins, so the begin and end calls below stay paired. A
        // picture this far dissolved loses its halo as well.
        if (image.dissolve >= 0.999f) return;
        var color = image.color;
        var button = image.gameObject.GetComponent<Button>();
        // The tint is multiplied into a local copy of the colour, so the image's own colour is
        // left as it was.
        if (button != null) color = Paint.Multiply(color, button.CurrentTint(now));
        var c = Paint.ToRaylib(color);
        var sr = rect.screenRect;
        var r = new Rectangle(sr.x, sr.y, sr.width, sr.height);
        // Also passed on as the painter's live flag: while the shader is on, the shapes are
        // painted afresh rather than taken from the cache.
        bool dissolving = image.dissolve > 0;
        if (dissolving)
        {
            // The picture lifts a little as it breaks up.
            r.Y -= image.dissolve * r.Height * 0.12f;
            Draw2D.BeginShaderMode(_dissolve);
            Draw2D.SetShaderValue(_dissolve, _locAmount, image.dissolve);
            Draw2D.SetShaderValue(_dissolve, _locCell, MathF.Max(3f, 9f * unit));
        }
        var name = image.activeSprite?.name;
        if (button != null && button.isHovered && button.interactable && !button.isHeld && !dissolving)
        {
            // A soft halo in the button's own shape says "this one" under the pointer.
            float grow = MathF.Max(2, 5 * unit);
            var halo = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            var glow = Paint.Alpha(RColor.White, 0.55f * c.A / 255f);
            // The painter multiplies the corner radius by unit, so the growth in pixels is divided
            // by it first. With unit 0.5, grow is 2.5 pixels and adds 5 to the radius, which comes
            // back as 2.5. Rounded takes pixels directly and needs no such step.
            if (name != null) _painter.Draw(name, halo, glow, unit, image.cornerRadius + grow / unit, dissolving);
            else SpritePainter.Rounded(halo, image.cornerRadius * unit + grow, glow);
        }
        // An image that isn't filled ignores fillAmount. Close to full it is drawn whole, without
        // a clip, and at 0.001 or less nothing is drawn.
        if (!image.filled || image.fillAmount >= 0.999f) _painter.Draw(name, r, c, unit, image.cornerRadius, dissolving);
        else if (image.fillAmount > 0.001f) DrawFilled(image, name, r, c, unit, dissolving);
        if (dissolving) Draw2D.EndShaderMode();
    }

    /// <summary>
    /// The ring round the button the arrow keys or the pad have walked to: the button's own shape a
    /// little larger, dark under bright so it reads on sand, sea and cards alike, breathing slowly.
    /// </summary>
    private static void DrawFocusRing(Behaviour focused, UIRect rect, float unit, float now)
    {
        var sr = rect.screenRect;
        float pulse = 0.5f + 0.5f * MathF.Sin(now * 5f);
        // The pulse runs from 0 to 1, so the gap breathes between 4 and 6 units. The minimum
        // widths keep the ring visible when unit is small.
        float gap = (4 + 2 * pulse) * unit, width = MathF.Max(3, 5 * unit), shadow = MathF.Max(1, 1.5f * unit);
        var bright = Paint.Rgba(255, 222, 76);
        var dark = Paint.Alpha(Paint.Rgba(10, 40, 60), 0.7f);
        var image = focused.GetComponent<PImage>();
        var name = image?.activeSprite?.name;
        var centre = new Vector2(sr.x + sr.width / 2, sr.y + sr.height / 2);
        if (name is "button-round" or "circle" or "ring")
        {
            float rad = MathF.Min(sr.width, sr.height) / 2 + gap;
            // The dark ring reaches past the bright one by shadow on both its inner and outer
            // side, so it must be drawn first.
            Draw2D.DrawRing(centre, rad - shadow, rad + width + shadow, 0, 360, 64, dark);
            Draw2D.DrawRing(centre, rad, rad + width, 0, 360, 64, bright);
            return;
        }
        var outer = new Rectangle(sr.x - gap, sr.y - gap, sr.width + 2 * gap, sr.height + 2 * gap);
        // A button and a slider's track are pills.
        float roundness = name is "button" or "bar" ? 1f : SpritePainter.Roundness(outer, (image?.cornerRadius ?? 0) * unit + gap);
        // Raylib grows a rounded outline outward from its rectangle.
        var thick = new Rectangle(outer.X + shadow, outer.Y + shadow, outer.Width - 2 * shadow, outer.Height - 2 * shadow);
        // Starting shadow further in and 2 * shadow wider leaves a dark rim on both sides. With
        // width 5 and shadow 1.5, dark runs from 1.5 inside outer to 6.5 outside it, and bright
        // from 0 to 5.
        Draw2D.DrawRectangleRoundedLinesEx(thick, roundness, 16, width + 2 * shadow, dark);
        Draw2D.DrawRectangleRoundedLinesEx(outer, roundness, 16, width, bright);
    }

    /// <summary>
    /// Draws the filled part of an image. Radial fills are drawn directly as an arc; the others
    /// draw the picture through a clip, so its shape isn't squashed to the filled size.
    /// </summary>
    private void DrawFilled(PImage image, string? name, Rectangle r, RColor c, float unit, bool live)
    {
        float f = Math.Clamp(image.fillAmount, 0, 1);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (image.fillMethod)
        {
            case FillMethod.Radial360:
            {
                float m = MathF.Min(r.Width, r.Height) / 2;
                // Angles start at -90, the top, and run clockwise because y points down: a quarter
                // fill ends at 0, on the right. The 0.8 matches the inner radius of the painter's
                // full ring, so the thickness doesn't jump when the fill completes.
                if (name == "ring") Draw2D.DrawRing(centre, m * 0.8f, m, -90, -90 + 360 * f, 48, c);
                else Draw2D.DrawCircleSector(centre, m, -90, -90 + 360 * f, 48, c);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                // Origin 0 fills from the bottom up: at height 100 and fill 0.3 the clip starts 70
                // below the top.
                float y = image.fillOrigin == 0 ? r.Y + r.Height - h : r.Y;
                Clip(new Rectangle(r.X, y, r.Width, h), name, r, c, unit, image.cornerRadius, live);
                return;
            }
            default:
            {
                float w = r.Width * f;
                float x = image.fillOrigin == 0 ? r.X : r.X + r.Width - w;
                var shape = r;
                if (name == "bar-fill")
                {
                    // A growing bar keeps its round end; below one round end's width it is clipped instead.
                    float bw = MathF.Max(w, r.Height);
                    // For a bar 200 by 20 at fill 0.05, w is 10 but the shape stays 20 wide and
                    // the clip shows half of it. At 0.5 both are 100 and the round end shows
                    // whole.
                    shape = new Rectangle(image.fillOrigin == 0 ? r.X : r.X + r.Width - bw, r.Y, bw, r.Height);
                }
                Clip(new Rectangle(x, r.Y, w, r.Height), name, shape, c, unit, image.cornerRadius, live);
                return;
            }
        }
    }

    private void Clip(Rectangle clip, string? name, Rectangle shape, RColor c, float unit, float corner, bool live)
    {
        // Has to come before the scissor, which would also cut the painting into the cache. The
        // clipped Draw below neither builds an entry nor records the picture as seen, so without
        // this call a clipped picture would not become cached by being drawn here.
        if (!live) _painter.Prepare(name, shape, c, unit, corner);
        Draw2D.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        _painter.Draw(name, shape, c, unit, corner, live, clipped: true);
        Draw2D.EndScissorMode();
    }

    private void DrawText(PText text, UIRect rect, float unit, float now)
    {
        var sr = rect.screenRect;
        // The layout decided the size and the lines, by the same measure the font draws with.
        var fit = text.Fitted();
        float px = fit.Pixels;
        // An empty text has no fitted size, so its own font size gives the caret its height.
        if (fit.Lines.Length == 0) px = MathF.Max(1, text.fontSize * unit);
        var font = _fonts.For(px, text.bold);
        if (!_layouts.TryGetValue(text, out var layout)) _layouts[text] = layout = new TextLayout();
        var value = text.text ?? "";
        // Compares the object, not its contents: a new fit is encoded again even if its lines are
        // equal. A new layout has no source yet, so it is built at once.
        if (!ReferenceEquals(layout.Source, fit)) layout.Build(fit, text.runtime.UI.Measure, text.bold, _fonts);

        var color = Paint.ToRaylib(text.color);
        var outline = Paint.ToRaylib(text.outline);
        float lineHeight = fit.LineHeight;
        float total = layout.Lines.Length * lineHeight;
        // Centres the block of lines, then the letters within their line. In a box 100 high, two
        // lines of 30 at 24 pixels start 20 + 3 = 23 below the top.
        float y = sr.y + (sr.height - total) / 2 + (lineHeight - px) / 2;
        float o = MathF.Max(1, px * 0.05f);
        // Kept for the caret. Both paths through the loop must update them; with no lines they
        // leave the caret at the left edge.
        float lastX = sr.x, lastY = y, firstX = sr.x;
        for (int i = 0; i < layout.Lines.Length; i++, y += lineHeight)
        {
            float w = fit.Widths[i];
            float x = text.alignment switch
            {
                TextAlign.Left => sr.x,
                TextAlign.Right => sr.x + sr.width - w,
                _ => sr.x + (sr.width - w) / 2,
            };
            x = MathF.Round(x);
            // Only the drawn position is rounded; y itself keeps its fraction, so rounding doesn't
            // add up from line to line.
            var at = new Vector2(x, MathF.Round(y));
            if (layout.Glyphs[i] is { } pieces)
            {
                DrawGlyphLine(font, pieces, at, px, color, outline, o);
                lastX = x + w; lastY = at.Y;
                if (i == 0) firstX = x;
                continue;
            }
            if (outline.A > 0 && color.A > 0)
            {
                // The outline's width is converted from screen pixels to the font atlas's: 2
                // pixels at size 40 become 4 with a base size of 80. The alpha goes into the
                // request, so the text is then drawn at 255 rather than faded twice.
                if (_fonts.Loaded && _outlines.TryGet(font, o * font.BaseSize / px, outline.A, out var grown))
                    TextLayout.Draw(grown, layout.Lines[i], at, px, outline with { A = 255 });
                else
                    DrawOutline(font, layout.Lines[i], at, px, outline, o);
            }
            // Bold text without an outline gets a faint shadow just below it, 2 pixels down at
            // size 50, fading with the text.
            if (text.bold && outline.A == 0) TextLayout.Draw(font, layout.Lines[i], at + new Vector2(0, MathF.Max(1, px * 0.04f)), px, Paint.Alpha(RColor.Black, 0.2f * color.A / 255f));
            TextLayout.Draw(font, layout.Lines[i], at, px, color);
            lastX = x + w; lastY = at.Y;
            if (i == 0) firstX = x;
        }
        var field = text.gameObject.GetComponentInParent<InputField>();
        if (field != null && field.isFocused && field.textComponent == text && (int)(now * 2) % 2 == 0)
        {
            // One line: the caret sits where typing goes, which the arrow keys move.
            float caretW = MathF.Max(2, 2.5f * unit);
            float caretX = lastX + 2 * unit;
            // At the end of the value, or with several lines, the caret stays just after the last
            // line drawn. Otherwise it is centred on the boundary between two characters, found by
            // measuring the text before it.
            if (layout.Lines.Length == 1 && field.caretPosition < value.Length)
                caretX = firstX + text.runtime.UI.Measure.Width(value.AsSpan(0, Math.Max(0, field.caretPosition)), px, text.bold) - caretW / 2;
            Draw2D.DrawRectangleRec(new Rectangle(caretX, lastY, caretW, px), color);
        }
    }

    /// <summary>An outline without a grown atlas: the text drawn in the outline's colour eight times round its place.</summary>
    private static void DrawOutline(Font font, byte[] utf8, Vector2 at, float px, RColor outline, float o)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            TextLayout.Draw(font, utf8, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, outline);
        }
    }

    /// <summary>
    /// A line that names pad buttons: its words drawn a run at a time, and in each glyph's place the
    /// button's face (its colour, its letter), as wide as the layout measured it.
    /// </summary>
    private void DrawGlyphLine(Font font, TextLayout.GlyphPiece[] pieces, Vector2 at, float px, RColor color, RColor outline, float o)
    {
        float spacing = TextMeasure.Spacing(px);
        float x = at.X;
        foreach (var piece in pieces)
        {
            float w = piece.Width;
            if (piece.Pad is { } b)
                DrawPadFace(b, piece.Label, new Rectangle(x + px * 0.04f, at.Y + px * 0.06f, w - px * 0.08f, px * 0.98f), px, color.A);
            else if (piece.Run is { } bytes)
            {
                // Rounds only where the run is drawn. The running x keeps its fraction, so later
                // pieces stay where the measured widths put them.
                var p = new Vector2(MathF.Round(x), at.Y);
                if (outline.A > 0 && color.A > 0) DrawOutline(font, bytes, p, px, outline, o);
                TextLayout.Draw(font, bytes, p, px, color);
            }
            // Pieces are measured one by one, so the letter spacing between neighbours has to be
            // added here.
            x += w + spacing;
        }
    }

    /// <summary>
    /// Takes the text's alpha for face, rim and letters alike, so a badge fades together with the
    /// words around it.
    /// </summary>
    private void DrawPadFace(PadButton button, TextLayout.PadLabel label, Rectangle r, float px, byte alpha)
    {
        var face = Paint.ToRaylib(Castaway.Game.PadGlyphs.Colour(button));
        face.A = alpha;
        Draw2D.DrawRectangleRounded(r, 1f, 16, face);
        Draw2D.DrawRectangleRoundedLinesEx(r, 1f, 16, MathF.Max(1, px * 0.06f), new RColor((byte)20, (byte)30, (byte)38, alpha));
        float size = label.Pixels;
        var at = new Vector2(MathF.Round(r.X + (r.Width - label.Width) / 2), MathF.Round(r.Y + (r.Height - size) / 2));
        // Must use the same bold font and size that LabelOf measured with, or the stored width
        // would no longer centre the letters.
        TextLayout.Draw(_fonts.For(size, bold: true), label.Bytes, at, size, new RColor((byte)255, (byte)255, (byte)255, alpha));
    }

    /// <summary>
    /// The -1 here and in the size below can't match a real value, so the first frame always
    /// encodes and measures.
    /// </summary>
    private int _shownFps = -1;
    private float _fpsPx = -1, _fpsWidth;
    private byte[] _fpsLine = Array.Empty<byte>();

    /// <summary>The frames a second, small in the bottom-left corner over everything, at the player's text size.</summary>
    private void DrawFrameRate(Runtime runtime)
    {
        var screen = runtime.UI.ScreenSize;
        // The size is 18 pixels on a screen 720 high. At 1440 it would be 36 but stops at 28, and
        // a text scale of 2 then gives 56.
        float px = MathF.Round(Math.Clamp(screen.Y / 720f * 18f, 14f, 28f) * Math.Clamp(runtime.UI.TextScale, 1f, 2f));
        var font = _fonts.For(px, true);
        int fps = Raylib.GetFPS();
        if (fps != _shownFps || px != _fpsPx)
        {
            // The line is encoded and measured again only when its number or its size changes.
            if (fps != _shownFps) _fpsLine = TextLayout.Utf8($"{fps} FPS");
            _shownFps = fps;
            _fpsPx = px;
            _fpsWidth = TextLayout.Measure(font, _fpsLine, px, TextMeasure.Spacing(px));
        }
        float pad = MathF.Round(px * 0.35f);
        // Of the three pads, two are the space above and below the text and one is the margin
        // under the box.
        var box = new Rectangle(pad, screen.Y - px - 3 * pad, _fpsWidth + 2 * pad, px + 2 * pad);
        Draw2D.DrawRectangleRounded(box, 0.4f, 8, Paint.Alpha(RColor.Black, 0.55f));
        TextLayout.Draw(font, _fpsLine, new Vector2(box.X + pad, box.Y + pad), px, new RColor(255, 236, 140, 255));
    }

    private void DropDeadLayouts()
    {
        List<PText>? dead = null;
        // Collected first and removed afterwards, so the dictionary isn't changed while its keys
        // are being walked. The list is created only if something is dead.
        foreach (var t in _layouts.Keys) if (t.IsDestroyed) (dead ??= new()).Add(t);
        if (dead != null) foreach (var t in dead) _layouts.Remove(t);
    }

    /// <summary>
    /// The mini-map painter was given the sprite painter, so it is disposed before it.
    /// </summary>
    public void Dispose()
    {
        _outlines.Dispose();
        _fonts.Dispose();
        _miniMaps.Dispose();
        _painter.Dispose();
        Raylib.UnloadShader(_dissolve);
    }
}
