/*
 * Draws one frame's interface items in list order, so later items cover earlier ones. Draw stores
 * the view height and frame number first, and the image and text paths both read them. Images end
 * up as a plain quad, a nine-slice grid or a triangle fan, whose vertices all pass through V,
 * where bottom-left coordinates are flipped to top-left ones. Text does its own flip and draws
 * lines from a wrap cache kept per element, which is pruned periodically. Everything runs between
 * raylib's begin and end of drawing, on the thread that owns the GL context.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Fourfold.Engine.Texture;

namespace Fourfold.Engine.Raylib;

/// <summary>
/// Draws the interface draw list in view pixels (origin top left, set up by the renderer): images with their
/// sprite (nine-sliced when the sprite has a border), colour and fill; labels laid out in their rectangle.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Distance between the tops of successive lines, as a multiple of the font size.
    /// </summary>
    private const float LineSpacing = 1.2f;

    private readonly GpuTextures _textures;
    private readonly Fonts _fonts;
    /// <summary>
    /// Keyed by object identity, so two labels with equal contents still have separate entries. An
    /// entry keeps its element reachable until ForgetUnused drops it.
    /// </summary>
    private readonly Dictionary<UiGraphic, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Radial, cleared at the start of each call and reused to avoid an allocation
    /// per pie.
    /// </summary>
    private readonly List<float> _angles = new();
    private int _frame;
    /// <summary>
    /// Set by Draw before any item is drawn; V and DrawText need the current value to flip Y.
    /// </summary>
    private float _viewHeight;

    /// <summary>
    /// The wrapped lines of one label together with the inputs that produced them. Layout compares
    /// those inputs to decide whether the lines still hold.
    /// </summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Size, Width;
        public string Font = "";
        public readonly List<(string Line, float Width)> Lines = new();
        public int LastUsed;
    }

    public UiPainter(GpuTextures textures, Fonts fonts) { _textures = textures; _fonts = fonts; }

    /// <summary>Draws the frame's interface items (from <see cref="UiSystem.CollectDrawList"/>).</summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, int viewWidth, int viewHeight)
    {
        _frame++;
        _viewHeight = viewHeight;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f) continue;
            if (item.Kind == UiDrawKind.Text) DrawText(item);
            else DrawImage(item);
        }
        // Pruning walks the whole cache, so it runs once in 300 frames instead of on each one.
        if (_frame % 300 == 0) ForgetUnused();
    }

    // ---- images -----------------------------------------------------------------------------

    private void DrawImage(in UiDrawItem item)
    {
        var r = item.Rect;
        // Beyond skipping invisible work, this guarantees the positive width and height that
        // Radial divides by.
        if (r.Width <= 0 || r.Height <= 0) return;
        var sprite = item.Sprite;
        var tex = sprite?.Texture;
        var gpu = _textures.Get(tex);
        var (u0, v0, u1, v1) = SpriteUv(sprite, tex);
        var colour = GpuTextures.ToRaylib(item.Color);
        // Without a fill method the amount is ignored and the image is whole. A full fill matches
        // none of the cases below and reaches the ordinary drawing at the end.
        var fill = item.FillMethod == FillMethod.None ? 1f : Math.Clamp(item.FillAmount, 0f, 1f);
        if (fill <= 0f) return;

        // Slicing needs a texture as well as a border, because border sizes become UVs by dividing
        // by the texture size.
        var sliced = sprite is not null && sprite.Border != Vector4.Zero && tex is not null;
        switch (item.FillMethod)
        {
            // A sliced sprite (a bar with round caps) keeps its caps at both ends of the part shown.
            case FillMethod.Horizontal when fill < 1f && sliced:
                {
                    var w = r.Width * fill;
                    NineSlice(gpu, new Rect(item.FillOrigin == 1 ? r.X + r.Width - w : r.X, r.Y, w, r.Height), sprite!, tex!, item.Canvas?.ScaleFactor ?? 1f, colour);
                    return;
                }
            case FillMethod.Vertical when fill < 1f && sliced:
                {
                    var h = r.Height * fill;
                    NineSlice(gpu, new Rect(r.X, item.FillOrigin == 1 ? r.Y + r.Height - h : r.Y, r.Width, h), sprite!, tex!, item.Canvas?.ScaleFactor ?? 1f, colour);
                    return;
                }
            case FillMethod.Horizontal when fill < 1f:
                {
                    // The UVs are cut by the same fraction as the rectangle, so the picture is
                    // cropped, not squeezed. With width 200, fill 0.25 and origin 1, the quad is
                    // the right-hand 50 pixels and U starts three quarters of the way from u0 to
                    // u1.
                    var w = r.Width * fill;
                    if (item.FillOrigin == 1) Quad(gpu, r.X + r.Width - w, r.Y, w, r.Height, Lerp(u0, u1, 1 - fill), v0, u1, v1, colour);
                    else Quad(gpu, r.X, r.Y, w, r.Height, u0, v0, Lerp(u0, u1, fill), v1, colour);
                    return;
                }
            case FillMethod.Vertical when fill < 1f:
                {
                    // As in the horizontal case, but origin 1 keeps the top part and any other
                    // origin the bottom part.
                    var h = r.Height * fill;
                    if (item.FillOrigin == 1) Quad(gpu, r.X, r.Y + r.Height - h, r.Width, h, u0, Lerp(v0, v1, 1 - fill), u1, v1, colour);
                    else Quad(gpu, r.X, r.Y, r.Width, h, u0, v0, u1, Lerp(v0, v1, fill), colour);
                    return;
                }
            // A partial radial fill ignores the sprite's border: the picture is stretched over the
            // rectangle, then cut.
            case FillMethod.Radial360 when fill < 1f:
                Radial(gpu, r, (u0, v0, u1, v1), fill, item.FillOrigin, item.FillClockwise, colour);
                return;
        }
        if (sliced)
            NineSlice(gpu, r, sprite!, tex!, item.Canvas?.ScaleFactor ?? 1f, colour);
        else
            Quad(gpu, r.X, r.Y, r.Width, r.Height, u0, v0, u1, v1, colour);
    }

    /// <summary>Texture coordinates of the sprite's region as (left, bottom, right, top) in engine UV (origin bottom left).</summary>
    private static (float U0, float V0, float U1, float V1) SpriteUv(Sprite? sprite, EngineTexture? tex)
    {
        // Without a usable sprite and texture the whole UV range is used, which also avoids
        // dividing by zero.
        if (sprite is null || tex is null || tex.Width <= 0 || tex.Height <= 0) return (0, 0, 1, 1);
        var r = sprite.Rect;
        // A 64 x 64 region at (128, 0) of a 256 x 256 texture gives (0.5, 0, 0.75, 0.25).
        return (r.X / tex.Width, r.Y / tex.Height, (r.X + r.Width) / tex.Width, (r.Y + r.Height) / tex.Height);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A quad given in screen pixels (origin bottom left) and engine UVs.</summary>
    private void Quad(Texture2D gpu, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        V(x, y, u0, v0);
        V(x + w, y, u1, v0);
        V(x + w, y + h, u1, v1);
        V(x, y + h, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One vertex: screen pixels (bottom-left origin) to view pixels (top-left), engine UV to GL (pixels are uploaded top row first).</summary>
    private void V(float x, float y, float u, float v)
    {
        // The texture coordinate must come first, since rlgl attaches the current one to each
        // vertex as it is issued. In a view 960 high, y = 100 becomes 860, and v = 0 becomes 1.
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(x, _viewHeight - y);
    }

    private void NineSlice(Texture2D gpu, Rect r, Sprite sprite, EngineTexture tex, float scale, Raylib_cs.Color c)
    {
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        var (u0, v0, u1, v1) = SpriteUv(sprite, tex);
        // Borders keep their size relative to the canvas, but never more than half the rectangle.
        var fit = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-3f, (b.X + b.Z) * scale), r.Height / MathF.Max(1e-3f, (b.Y + b.W) * scale)));
        // One factor shrinks all four borders, so corners keep their proportions. Borders of 20
        // and 20 at scale 1 in a rectangle 30 wide give a fit of 0.75, so each takes 15 and the
        // middle column vanishes.
        float l = b.X * scale * fit, bo = b.Y * scale * fit, ri = b.Z * scale * fit, t = b.W * scale * fit;
        float[] xs = { r.X, r.X + l, r.X + r.Width - ri, r.X + r.Width };
        float[] ys = { r.Y, r.Y + bo, r.Y + r.Height - t, r.Y + r.Height };
        // The UV cuts use the unshrunk border, so a squeezed corner still shows its whole piece of
        // the texture.
        float[] us = { u0, u0 + b.X / tex.Width, u1 - b.Z / tex.Width, u1 };
        float[] vs = { v0, v0 + b.Y / tex.Height, v1 - b.W / tex.Height, v1 };
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                // Cells without area are skipped, such as the column of a zero border or a middle
                // that the borders have used up.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                V(xs[i], ys[j], us[i], vs[j]);
                V(xs[i + 1], ys[j], us[i + 1], vs[j]);
                V(xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1]);
                V(xs[i], ys[j + 1], us[i], vs[j + 1]);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie of <paramref name="fill"/> of the rectangle around its centre, cut exactly at the rectangle's edges.</summary>
    private void Radial(Texture2D gpu, Rect r, (float U0, float V0, float U1, float V1) uv, float fill, int origin, bool clockwise, Raylib_cs.Color c)
    {
        // Angles in radians, counter-clockwise from +X; the origin names where the pie starts.
        var start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        // Negative is clockwise, because angles grow counter-clockwise. The angles list holds
        // unsigned distances from the start along the direction of travel, and the sign is put
        // back when triangles are built.
        var sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        var cx = r.X + r.Width / 2; var cy = r.Y + r.Height / 2;
        _angles.Clear();
        _angles.Add(0f);
        // Corners inside the sweep become vertices, so every fan triangle spans one straight edge piece.
        var cornerAngles = new[] { MathF.Atan2(r.Height, r.Width), MathF.Atan2(r.Height, -r.Width), MathF.Atan2(-r.Height, -r.Width), MathF.Atan2(-r.Height, r.Width) };
        foreach (var a in cornerAngles)
        {
            var d = (a - start) * (clockwise ? -1f : 1f);
            // The remainder keeps the sign of its left operand, so negative distances are moved up
            // into one full turn.
            d %= MathF.Tau; if (d < 0) d += MathF.Tau;
            // Strict comparisons leave out a corner lying exactly on the start or end, which is in
            // the list anyway. For a square filled 0.25 clockwise from the top, only the top right
            // corner qualifies, at π/4, giving two triangles.
            if (d > 0 && d < MathF.Abs(sweep)) _angles.Add(d);
        }
        _angles.Add(MathF.Abs(sweep));
        _angles.Sort();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var k = 0; k + 1 < _angles.Count; k++)
        {
            var a0 = start + _angles[k] * (clockwise ? -1f : 1f);
            var a1 = start + _angles[k + 1] * (clockwise ? -1f : 1f);
            Point(cx, cy);
            Point(Edge(a0).X, Edge(a0).Y);
            Point(Edge(a1).X, Edge(a1).Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            var dx = MathF.Cos(angle); var dy = MathF.Sin(angle);
            var sx = MathF.Abs(dx) > 1e-6f ? r.Width / 2 / MathF.Abs(dx) : float.MaxValue;
            var sy = MathF.Abs(dy) > 1e-6f ? r.Height / 2 / MathF.Abs(dy) : float.MaxValue;
            // The ray from the centre leaves the rectangle at the nearer of the two sides it heads
            // for. Sine and cosine cannot both be near zero, so at least one distance is a real
            // one.
            var s = MathF.Min(sx, sy);
            return new Vector2(cx + dx * s, cy + dy * s);
        }
        void Point(float x, float y)
        {
            // UVs follow the position within the rectangle, so the picture stays still while the
            // pie grows over it.
            var u = Lerp(uv.U0, uv.U1, (x - r.X) / r.Width);
            var v = Lerp(uv.V0, uv.V1, (y - r.Y) / r.Height);
            V(x, y, u, v);
        }
    }

    // ---- text -------------------------------------------------------------------------------

    private void DrawText(in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0.5f) return;
        var fontName = item.Font ?? (item.Bold ? "NotoSans-Bold" : "NotoSans-Regular");
        var font = _fonts.Get(fontName);
        var layout = Layout(item, font, fontName);
        var r = item.Rect;
        var size = item.FontSize;
        var lineHeight = size * LineSpacing;
        // The last line adds only its font size, not the gap after it. Three lines at size 20 take
        // 20 + 2 x 24 = 68 pixels. A block taller than the rectangle overflows it, as nothing here
        // clips.
        var blockHeight = size + (layout.Lines.Count - 1) * lineHeight;
        var top = _viewHeight - (r.Y + r.Height); // view pixels, top-left origin
        var y = item.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => top,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => top + r.Height - blockHeight,
            _ => top + (r.Height - blockHeight) / 2,
        };
        var colour = GpuTextures.ToRaylib(item.Color);
        foreach (var (line, width) in layout.Lines)
        {
            var x = item.Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            // Whole pixels keep the glyph edges as sharp as the filtering allows.
            if (line.Length > 0) DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, colour);
            // Empty lines are not drawn but still advance, which preserves blank lines in the
            // text.
            y += lineHeight;
        }
    }

    private TextLayout Layout(in UiDrawItem item, Font font, string fontName)
    {
        var text = item.Text!;
        var size = item.FontSize;
        var width = item.Rect.Width;
        if (!_layouts.TryGetValue(item.Element, out var layout)) _layouts[item.Element] = layout = new TextLayout();
        // Marked on cache hits too; otherwise a label that does not change would be pruned while
        // still shown.
        layout.LastUsed = _frame;
        // Only inputs that affect wrapping are compared, so changes of colour, alignment or height
        // reuse the lines. A new entry has empty text, which DrawText never passes on, so it
        // cannot match by accident.
        if (layout.Text == text && layout.Size == size && layout.Width == width && layout.Font == fontName) return layout;
        layout.Text = text; layout.Size = size; layout.Width = width; layout.Font = fontName;
        layout.Lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
            Wrap(paragraph, font, size, width, layout.Lines);
        return layout;
    }

    /// <summary>Greedy word wrap to <paramref name="width"/>; a word longer than the line stays whole.</summary>
    private static void Wrap(string paragraph, Font font, float size, float width, List<(string, float)> into)
    {
        var full = MeasureTextEx(font, paragraph, size, 0f).X;
        // Half a pixel of slack stops rounding from wrapping a label whose rectangle equals its
        // measured width. A width of zero or less turns wrapping off.
        if (full <= width + 0.5f || width <= 0 || !paragraph.Contains(' ')) { into.Add((paragraph, full)); return; }
        var words = paragraph.Split(' ');
        var line = "";
        var lineWidth = 0f;
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The whole candidate line is measured, not a sum of word widths. With words 40 wide,
            // spaces 10 and a limit of 100, two words measure 90 and fit; a third makes 140, so
            // the line is stored at 90 and the third word starts the next.
            var w = MeasureTextEx(font, candidate, size, 0f).X;
            if (w > width + 0.5f && line.Length > 0)
            {
                into.Add((line, lineWidth));
                line = word;
                lineWidth = MeasureTextEx(font, word, size, 0f).X;
            }
            else { line = candidate; lineWidth = w; }
        }
        // The loop stores a line only when the next word overflows it, so the last one is still
        // pending here.
        into.Add((line, lineWidth));
    }

    private void ForgetUnused()
    {
        // Keys are copied to a list before removal, so the dictionary is not changed while being
        // enumerated. With a check every 300 frames, an entry goes 301 to 600 frames after its
        // last use.
        foreach (var key in _layouts.Where(kv => _frame - kv.Value.LastUsed > 300).Select(kv => kv.Key).ToList()) _layouts.Remove(key);
    }

    /// <summary>
    /// The painter takes over disposal of the fonts passed to its constructor; the textures are
    /// left to their owner.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
