/*
 * Turns one frame of interface items into rlgl batches and glyph draws inside the viewport's
 * scissor. Draw collects the items, gets the font ready before anything is measured, then passes
 * each item through PressShrink and Shrink to find its final screen quad, which DrawImage or
 * DrawText paints in list order. Text layouts live across frames in two dictionaries that Draw
 * swaps, press state is looked up afresh each frame, and character advances last until the font
 * version changes. The methods share these caches and scratch lists without locking, so calls to
 * Draw must not overlap.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Transform = Engine.Core.Transform;
using UiImage = Engine.UI.Image;

namespace Engine.Desktop;

/// <summary>Draws the interface's draw list over the scene: images (colour, sprite, nine-slice, horizontal, vertical
/// and radial fills) and text with outlines, world-space labels first. Buttons that are held shrink a little on top
/// of their pressed tint.</summary>
internal sealed class UiRenderer
{
    /// <summary>How much a held button shrinks.</summary>
    public const float PressedScale = 0.94f;

    private readonly GpuCache cache;
    private readonly FontAtlas font;
    private readonly List<UiDrawItem> items = new();
    /// <summary>
    /// Scratch list for radial fills, refilled for each such image so that drawing one needs no new
    /// list.
    /// </summary>
    private readonly List<Vector2> fan = new();
    // Laid-out lines per text element, kept while the element draws with the same string, size and box: splitting
    // and measuring every label every frame made garbage. Entries not drawn in a frame are dropped at the next.
    private sealed class TextLayout
    {
        public string Source = "";
        public float Scale, MaxWidth;
        public bool Wrap;
        public int FontVersion = -1;
        public readonly List<(string Line, float Width)> Lines = new();
    }
    /// <summary>
    /// Layouts claimed this frame and those left from the frame before. Keys compare by reference,
    /// so two elements showing the same string keep separate layouts.
    /// </summary>
    private Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance), layoutsBefore = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<TextLayout> spareLayouts = new();
    /// <summary>
    /// Press state per object for the current frame, negative answers included, so items under the
    /// same ancestors do not search their components again.
    /// </summary>
    private readonly Dictionary<SceneObject, (Vector2 Centre, bool Pressed)> buttonCache = new();

    public UiRenderer(GpuCache cache, FontAtlas font) { this.cache = cache; this.font = font; }

    /// <summary>Submits the world's interface draw list. Without <paramref name="withText"/> only images are drawn
    /// and the font is left alone (the start-up warm-up draws so).</summary>
    public void Draw(World world, Viewport viewport, bool withText = true)
    {
        world.UI.CollectDrawItems(items);
        if (items.Count == 0) return;
        if (withText)
        {
            // Every string is announced before the one Update, so the atlas is settled before the
            // first line is measured.
            foreach (var it in items) if (it.Text is { } t) font.Require(t.Value);
            font.Update();
        }

        // Buttons may have been pressed or released since the last frame. The swap below then
        // makes the last frame's layouts the old set and starts with the dictionary emptied at the
        // end of the previous Draw.
        buttonCache.Clear();
        (layouts, layoutsBefore) = (layoutsBefore, layouts);
        DrawTape.Open(DrawTape.Kind.Interface);
        // Flushes what is already queued, so that scene geometry is not drawn with the culling and
        // scissor state set next.
        Gl.DrawRenderBatchActive();
        Gl.DisableBackfaceCulling();
        Gl.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        var offset = new Vector2(viewport.X, viewport.Y);
        foreach (var it in items)
        {
            var (centre, scale) = PressShrink(it);
            // Item quads are relative to the viewport. Shrink adds the offset to the corners
            // itself, so the centre has to be moved by the same amount here.
            var q = Shrink(it.Quad, offset, centre + offset, scale);
            if (it.Image is { } img) DrawImage(img, it, q, scale);
            else if (withText && it.Text is { } text) DrawText(text, it, q, scale);
        }
        Gl.EndScissorMode();
        // The interface geometry must go out while culling is still off.
        Gl.DrawRenderBatchActive();
        Gl.EnableBackfaceCulling();
        DrawTape.Close();
        // LayoutFor has moved the layouts still in use out of the old set, so whatever remains was
        // not drawn this frame. It goes to the pool, where its line list can serve another
        // element.
        foreach (var stale in layoutsBefore.Values) spareLayouts.Push(stale);
        layoutsBefore.Clear();
    }

    // ---------------------------------------------------------------- pressed look
    private (Vector2 Centre, float Scale) PressShrink(in UiDrawItem it)
    {
        // Walks from the item up through its parents, so a label or icon inside a held button
        // shrinks with it. The nearest pressed button wins, and its centre is returned so that the
        // parts keep their places relative to each other.
        for (Transform? t = it.RectTransform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (!buttonCache.TryGetValue(o, out var info))
            {
                info = (default, false);
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    // A pressed button whose screen quad cannot be had counts as not pressed,
                    // since there is no centre to shrink towards.
                    if (comps[i] is Button b && !b.IsDestroyed && b.Pressed && t is RectTransform rt && rt.TryGetScreenQuad(out var bq))
                    {
                        info = (bq.Center, true);
                        break;
                    }
                }
                buttonCache[o] = info;
            }
            if (info.Pressed) return (info.Centre, PressedScale);
            if (o.GetComponent<Canvas>() != null && t.Parent == null) break;
        }
        // With a scale of 1 Shrink ignores the centre, so the default value does no harm.
        return (default, 1f);
    }

    private static ScreenQuad Shrink(in ScreenQuad q, Vector2 offset, Vector2 centre, float scale)
    {
        // Moves the point towards the centre by the scale: with the centre at 100 and a scale of
        // 0.94, a corner at 200 lands on 194.
        Vector2 P(Vector2 p) { p += offset; return scale == 1f ? p : centre + (p - centre) * scale; }
        return new ScreenQuad(P(q.TopLeft), P(q.TopRight), P(q.BottomRight), P(q.BottomLeft));
    }

    // ---------------------------------------------------------------- images
    private static Vector2 At(in ScreenQuad q, float fx, float fy) =>
        q.TopLeft + (q.TopRight - q.TopLeft) * fx + (q.BottomLeft - q.TopLeft) * fy;

    private void DrawImage(UiImage img, in UiDrawItem it, in ScreenQuad q, float scale)
    {
        var col = it.Color.ToRl();
        if (col.A == 0) return;
        var sprite = img.Sprite;
        Raylib_cs.Texture2D tex = default;
        // Without a sprite the whole of rlgl's default texture is used, so the image shows as
        // plain colour.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite != null)
        {
            tex = cache.Texture(sprite.Texture);
            // The sprite's rectangle is in texture pixels; dividing by the texture size gives the
            // 0..1 coordinates rlgl expects.
            u0 = sprite.Rect.X / (float)tex.Width; v0 = sprite.Rect.Y / (float)tex.Height;
            u1 = (sprite.Rect.X + sprite.Rect.W) / (float)tex.Width; v1 = (sprite.Rect.Y + sprite.Rect.H) / (float)tex.Height;
        }

        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            img.GetRadialFan(fan);
            if (fan.Count < 3) return;
            // The texture after Begin: rlgl resets it when the primitive mode changes.
            Gl.Begin(DrawMode.Triangles);
            Gl.SetTexture(sprite != null ? tex.Id : Rlgl.GetTextureIdDefault());
            Gl.Color4ub(col.R, col.G, col.B, col.A);
            // Each triangle joins the first point to two neighbouring ones, so n points give n - 2
            // triangles: five points give (0,1,2), (0,2,3) and (0,3,4).
            for (int i = 1; i + 1 < fan.Count; i++)
            {
                Vert(q, fan[0], u0, v0, u1, v1);
                Vert(q, fan[i], u0, v0, u1, v1);
                Vert(q, fan[i + 1], u0, v0, u1, v1);
            }
            Gl.End();
            Gl.SetTexture(0);
            return;
        }

        var area = img.GetFillArea(); // fractions, origin top-left
        // A rotated quad, or a sprite without a border, falls through to the single stretched quad
        // below. The sliced path covers the whole quad and does not use the fill area.
        if (img.Type == ImageType.Sliced && sprite != null && sprite.Border != default && MathF.Abs(q.Rotation) < 0.01f)
        {
            // The press scale is passed on as well, so the borders shrink in step with the held
            // button.
            DrawSliced(tex, sprite, q, it.PixelScale * scale, col);
            return;
        }
        // Position and texture are cut by the same fractions, so a partial fill uncovers the
        // sprite instead of squeezing it. At half width from the left, u runs from u0 to the
        // midpoint of u0 and u1.
        QuadPart(q, area.X, area.Y, area.X + area.Width, area.Y + area.Height,
            sprite != null ? tex.Id : Rlgl.GetTextureIdDefault(),
            u0 + (u1 - u0) * area.X, v0 + (v1 - v0) * area.Y, u0 + (u1 - u0) * (area.X + area.Width), v0 + (v1 - v0) * (area.Y + area.Height), col);
    }

    /// <summary>
    /// One fraction pair places both the corner on the quad and its texture coordinate, which keeps
    /// the picture fixed while the fan's shape changes.
    /// </summary>
    private static void Vert(in ScreenQuad q, Vector2 f, float u0, float v0, float u1, float v1)
    {
        var p = At(q, f.X, f.Y);
        Gl.TexCoord2f(u0 + (u1 - u0) * f.X, v0 + (v1 - v0) * f.Y);
        Gl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The part of the quad between fractions (fx0, fy0) and (fx1, fy1) with the given texture region.</summary>
    private static void QuadPart(in ScreenQuad q, float fx0, float fy0, float fx1, float fy1, uint texture, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        Gl.Begin(DrawMode.Quads);
        Gl.SetTexture(texture);
        Gl.Color4ub(col.R, col.G, col.B, col.A);
        // The corners run top-left, bottom-left, bottom-right, top-right; the texture coordinates
        // below must keep the same order.
        var a = At(q, fx0, fy0); var b = At(q, fx0, fy1); var c = At(q, fx1, fy1); var d = At(q, fx1, fy0);
        Gl.TexCoord2f(u0, v0); Gl.Vertex2f(a.X, a.Y);
        Gl.TexCoord2f(u0, v1); Gl.Vertex2f(b.X, b.Y);
        Gl.TexCoord2f(u1, v1); Gl.Vertex2f(c.X, c.Y);
        Gl.TexCoord2f(u1, v0); Gl.Vertex2f(d.X, d.Y);
        Gl.End();
        Gl.SetTexture(0);
    }

    /// <summary>Nine-slice: corners keep their size in canvas units (scaled to pixels), edges and middle stretch.</summary>
    private static void DrawSliced(Raylib_cs.Texture2D tex, Sprite s, in ScreenQuad q, float pixelScale, Raylib_cs.Color col)
    {
        var size = q.Size;
        var (l, t, r, b) = s.Border;
        float L = l * pixelScale, T = t * pixelScale, R = r * pixelScale, B = b * pixelScale;
        // Shrink the borders together when the rect is smaller than they are.
        float kx = L + R > size.X && L + R > 0 ? size.X / (L + R) : 1f;
        // With a height of 40 and borders of 30 each, the factor is 40/60, so both become 20 and
        // fill the height with no middle left.
        float ky = T + B > size.Y && T + B > 0 ? size.Y / (T + B) : 1f;
        L *= kx; R *= kx; T *= ky; B *= ky;
        // Four cut lines per axis as fractions of the quad. A side of zero size gets fixed values,
        // which avoids a division by zero.
        ReadOnlySpan<float> fx = [0f, size.X > 0 ? L / size.X : 0f, size.X > 0 ? 1f - R / size.X : 1f, 1f];
        ReadOnlySpan<float> fy = [0f, size.Y > 0 ? T / size.Y : 0f, size.Y > 0 ? 1f - B / size.Y : 1f, 1f];
        // The texture is cut at the unscaled borders, so a corner squeezed on screen still shows
        // its whole picture.
        ReadOnlySpan<float> ux = [s.Rect.X, s.Rect.X + l, s.Rect.X + s.Rect.W - r, s.Rect.X + s.Rect.W];
        ReadOnlySpan<float> vy = [s.Rect.Y, s.Rect.Y + t, s.Rect.Y + s.Rect.H - b, s.Rect.Y + s.Rect.H];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // Skips cells without area, such as the column of a border that is zero.
                if (fx[i + 1] <= fx[i] || fy[j + 1] <= fy[j]) continue;
                QuadPart(q, fx[i], fy[j], fx[i + 1], fy[j + 1], tex.Id,
                    ux[i] / tex.Width, vy[j] / tex.Height, ux[i + 1] / tex.Width, vy[j + 1] / tex.Height, col);
            }
    }

    // ---------------------------------------------------------------- text
    private readonly Dictionary<int, float> advances = new();
    private int advancesFor = -1;

    /// <summary>Advance in pixels at this scale; looked up once per character and atlas.</summary>
    private float Advance(int cp, float scale)
    {
        // A new font version may bring other glyph metrics, so the stored advances are dropped.
        if (advancesFor != font.Version) { advances.Clear(); advancesFor = font.Version; }
        if (!advances.TryGetValue(cp, out float adv))
        {
            var f = font.Font;
            int idx = Raylib.GetGlyphIndex(f, cp);
            unsafe
            {
                var g = f.Glyphs[idx];
                // A glyph without an advance of its own moves the pen by the width of its
                // rectangle in the atlas.
                adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[idx].Width;
            }
            // Stored at the font's base size, so one entry serves all text sizes; the scale is
            // applied on return.
            advances[cp] = adv;
        }
        return adv * scale;
    }

    private float Measure(string s, float scale)
    {
        float w = 0;
        // Runes, not chars, so a character stored as a surrogate pair is measured once, just as
        // DrawLine steps through it.
        foreach (var r in s.EnumerateRunes()) w += Advance(r.Value, scale);
        return w;
    }

    private List<(string Line, float Width)> LayoutFor(Text text, float scale, float maxWidth)
    {
        if (!layouts.TryGetValue(text, out var l))
        {
            // Removing the layout from the old set claims it for this frame; left there, it would
            // be returned to the pool at the end of Draw while still in use.
            if (!layoutsBefore.Remove(text, out l)) l = spareLayouts.Count > 0 ? spareLayouts.Pop() : new TextLayout();
            layouts[text] = l;
        }
        string source = text.Value;
        // Pooled layouts still hold another element's lines, so all inputs are compared before the
        // lines are reused. The list returned belongs to the layout and is rewritten when one of
        // them changes.
        if (!string.Equals(l.Source, source, StringComparison.Ordinal) || l.Scale != scale || l.MaxWidth != maxWidth || l.Wrap != text.Wrap || l.FontVersion != font.Version)
        {
            l.Source = source; l.Scale = scale; l.MaxWidth = maxWidth; l.Wrap = text.Wrap; l.FontVersion = font.Version;
            Layout(l.Lines, source, scale, maxWidth, text.Wrap);
        }
        return l.Lines;
    }

    private void Layout(List<(string Line, float Width)> lines, string text, float scale, float maxWidth, bool wrap)
    {
        lines.Clear();
        if (text.IndexOf('\n') < 0 && (!wrap || Measure(text, scale) <= maxWidth))
        {
            lines.Add((text, Measure(text, scale))); // one line as it is: nothing to split
            return;
        }
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || Measure(raw, scale) <= maxWidth) { lines.Add((raw, Measure(raw, scale))); continue; }
            var line = new StringBuilder();
            foreach (var word in raw.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                // Words are added greedily until the next would pass the limit. The length check
                // lets a word wider than the box stand on a line of its own; words are never
                // broken. Leading spaces of a wrapped line are lost, because the empty pieces they
                // split into leave the line empty.
                if (line.Length > 0 && Measure(candidate, scale) > maxWidth)
                {
                    var s = line.ToString();
                    lines.Add((s, Measure(s, scale)));
                    line.Clear().Append(word);
                }
                else { line.Clear().Append(candidate); }
            }
            var last = line.ToString();
            // Adds the words still waiting since the last break.
            lines.Add((last, Measure(last, scale)));
        }
    }

    private void DrawText(Text text, in UiDrawItem it, in ScreenQuad q, float pressScale)
    {
        if (string.IsNullOrEmpty(text.Value) || it.Color.a <= 0f) return;
        float px = it.FontPixelSize * pressScale;
        if (px < 1f) return;
        // Glyph metrics are in the font's base size: text of 16 pixels from a base of 32 has a
        // scale of 0.5.
        float scale = px / font.Font.BaseSize;
        var box = q.Bounds; // screen pixels, top-left origin
        // The half pixel of slack keeps text that just fits its box from wrapping through
        // rounding. A held button shrinks box and font alike, so its line breaks hardly shift.
        var lines = LayoutFor(text, scale, box.Width + 0.5f);
        float lineH = px * text.LineSpacing;
        // The last line counts only its own height, without line spacing: three lines of 20 pixels
        // at a spacing of 1.5 take 2 * 30 + 20 = 80.
        float totalH = lineH * (lines.Count - 1) + px;
        // The alignment shares out the spare height: 0 puts the text at the top, 1 at the bottom.
        // Text taller than its box gives a negative remainder and spills over.
        float y = box.Y + (box.Height - totalH) * text.VerticalAlign;
        var col = it.Color.ToRl();
        var outline = it.OutlineColor.ToRl();
        var od = it.OutlineDistance * pressScale;
        foreach (var (line, width) in lines)
        {
            float x = box.X + (box.Width - width) * text.HorizontalAlign;
            if (it.HasOutline && outline.A > 0 && od != Vector2.Zero)
            {
                // Four diagonal copies: an even rim at the cost of four extra passes (fill rate is what the
                // software renderer pays for).
                DrawLine(line, x - od.X, y - od.Y, px, scale, outline);
                DrawLine(line, x + od.X, y - od.Y, px, scale, outline);
                DrawLine(line, x - od.X, y + od.Y, px, scale, outline);
                DrawLine(line, x + od.X, y + od.Y, px, scale, outline);
            }
            // Drawn after the outline copies so that the text covers their middle.
            DrawLine(line, x, y, px, scale, col);
            y += lineH;
        }
    }

    private void DrawLine(string line, float x, float y, float px, float scale, Raylib_cs.Color col)
    {
        var f = font.Font;
        foreach (var r in line.EnumerateRunes())
        {
            int cp = r.Value;
            // Only the drawn position is rounded to whole pixels. The pen keeps its fraction, so
            // rounding errors do not add up along the line, and blanks still advance it.
            if (cp != ' ' && cp != '\t') Gl.DrawTextCodepoint(f, cp, new Vector2(MathF.Round(x), MathF.Round(y)), px, col);
            x += Advance(cp, scale);
        }
    }
}
