using System.Numerics;
using System.Runtime.CompilerServices;
using Gridline.Desktop.Rendering;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Raylib_cs;
using PColor = Gridline.Platform.Media.Color;
using RColor = Raylib_cs.Color;
using UiImage = Gridline.Platform.Ui.Image;
using UiText = Gridline.Platform.Ui.Text;

namespace Gridline.Desktop.Ui;

/// <summary>
/// Draws a scene's canvases over the 3D view: canvases bottom first, each in hierarchy order,
/// then the keyboard focus ring. Shapes, fills and sprites come from the widgets' own geometry
/// (<see cref="UiImage.GetFillRect"/>, <see cref="UiImage.GetFillSweep"/>,
/// <see cref="UiImage.GetFillPolygon"/>), and text is placed glyph by glyph from the same
/// metrics the layout used, so what is drawn matches what was measured and hit-tested.
/// Call between BeginDrawing and EndDrawing, after the 3D pass; it allocates nothing per frame
/// once textures are uploaded. Sprites nothing has drawn for a few seconds (those of an unloaded
/// scene) leave the GPU, so a long session does not keep every screen's pictures.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly GameEngine engine;
    private readonly UiFonts fonts;
    private readonly TextShaper shaper;
    private const int SweepEvery = 60;
    private const int KeepUnusedFrames = 240;

    private readonly GpuCache<Texture, Texture2D> textures = new(new UiTextureUploader(), static t => t.Version);
    private readonly List<Vector2> polygon = new();
    private long frame;

    // The scissor in window pixels that is on now (a scrolling list's viewport), or null for none.
    private UiRect? clip;

    public UiPainter(GameEngine engine, string? fontDirectory = null)
    {
        this.engine = engine;
        fonts = new UiFonts(fontDirectory ?? UiFonts.DefaultDirectory);
        var directory = fontDirectory ?? UiFonts.DefaultDirectory;
        shaper = new TextShaper(Path.Combine(directory, UiFonts.RegularFile), Path.Combine(directory, UiFonts.BoldFile));
        if (!fonts.Loaded) engine.Log.Warning($"UI font not found in {fontDirectory ?? UiFonts.DefaultDirectory}; using the built-in font");
    }

    /// <summary>Lays out and draws <paramref name="scene"/>'s UI for a window of the given size.</summary>
    public void Paint(Scene scene, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (++frame % SweepEvery == 0) textures.Sweep(frame - KeepUnusedFrames);
        fonts.BeginFrame();
        var ui = scene.FindSystem<UiSystem>();
        if (ui is null) return;
        var screen = UiScreen.Of(engine);
        screen.Width = width;
        screen.Height = height;

        // Behaviours may have moved things since the UI step; draw what they left.
        ui.LayoutAll();
        var canvases = ui.Canvases;
        if (CacheStatic) PlanPicture(ui, width, height);
        int slot = 0;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            var list = canvas.Elements;
            for (int i = 0; i < list.Count; i++)
            {
                if (CacheStatic && layer.IsKept(slot++)) continue;
                SetClip(list[i].Clip?.Scaled(canvas.ScaleFactor));
                DrawElement(list[i], canvas.ScaleFactor);
            }

            if (Focus(ui, canvas) is { } f)
            {
                slot++;
                // The ring sits just outside the control, so a clipped row still shows it whole at the viewport's edge.
                float grow = 8f * canvas.ScaleFactor;
                SetClip(f.rectTransform.Clip is { } fc ? fc.Scaled(canvas.ScaleFactor).Inset(-grow) : null);
                DrawFocus(f, canvas.ScaleFactor);
            }

            SetClip(null);
        }
    }

    /// <summary>
    /// Whether elements that stay the same are drawn once into a picture of the window and
    /// copied from it in the frames after (see <see cref="StaticLayer"/>). Off by default: on a
    /// software rasteriser copying the picture shades as many blended pixels as drawing the
    /// panels and labels did, so the race HUD's UI pass took as long either way, and the picture
    /// holds a window-sized texture (3.5 MiB at 1280×720). It pays where drawing is bound by
    /// draw calls rather than pixels; `render-passes` compares the two.
    /// </summary>
    public bool CacheStatic { get; set; }

    /// <summary>Elements the last frame copied from the picture instead of drawing.</summary>
    public int CachedElements => CacheStatic ? layer.KeptCount : 0;

    /// <summary>How many times the picture of unchanging elements has been drawn.</summary>
    public int CacheRedraws => layer.Redraws;

    private static Selectable? Focus(UiSystem ui, Canvas canvas) =>
        ui.FocusVisible && ui.Focused is { } f && f.rectTransform.Canvas == canvas && f.Owner.ActiveInHierarchy ? f : null;

    // ---- the picture of unchanging elements -----------------------------------------------------

    private readonly StaticLayer layer = new();
    private RenderTexture2D picture;

    /// <summary>
    /// Notes every element this frame draws, in order, redraws the picture when the set it holds
    /// changed, and copies it under the elements drawn fresh.
    /// </summary>
    private void PlanPicture(UiSystem ui, int width, int height)
    {
        layer.Begin();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            var list = canvas.Elements;
            for (int i = 0; i < list.Count; i++) NoteElement(list[i], canvas.ScaleFactor);

            // The focus ring is drawn fresh, over its canvas: nothing of a later canvas under it may be kept.
            if (Focus(ui, canvas) is { } f)
            {
                float grow = 12f * canvas.ScaleFactor;
                var fr = f.rectTransform.rect.Scaled(canvas.ScaleFactor);
                layer.Note(f, 0, new UiRect(fr.X - grow, fr.Y - grow, fr.Width + (2 * grow), fr.Height + (2 * grow)), isDrawn: true, mayKeep: false);
            }
        }

        if (layer.Plan(width, height)) DrawPicture(ui, width, height);
        if (layer.KeptCount == 0) return;

        // The picture holds colour already multiplied by its coverage.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var boxes = layer.Boxes;
        for (int b = 0; b < boxes.Count; b++)
        {
            var r = boxes[b];
            // A render texture's rows run bottom up.
            var src = new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTextureRec(picture.Texture, src, new Vector2(r.X, r.Y), RColor.White);
        }

        Raylib.EndBlendMode();
    }

    private void NoteElement(RectTransform rt, float scale)
    {
        var (image, text, outline, selectable) = PartsOf(rt.Owner);
        var r = rt.rect.Scaled(scale);
        bool isDrawn = rt.Opacity > 0.004f && (image is not null || text is not null);
        var h = default(HashCode);
        h.Add(r);
        h.Add(rt.Opacity);
        h.Add(rt.IsGreyed);
        h.Add(scale);
        float grow = 6f * scale;
        if (image is not null)
        {
            h.Add(image.color);
            h.Add(image.shape);
            h.Add(image.cornerRadius);
            h.Add(image.ringThickness);
            h.Add(image.fillAmount);
            h.Add(image.fillMethod);
            h.Add(image.fillOrigin);
            h.Add(image.fillClockwise);
            if (image.sprite is { } sprite)
            {
                h.Add(RuntimeHelpers.GetHashCode(sprite));
                h.Add(sprite.Version);
            }
        }

        if (outline is not null)
        {
            h.Add(outline.color);
            h.Add(outline.width);
            grow += MathF.Max(0f, outline.width) * scale;
        }

        if (selectable is not null)
        {
            h.Add(selectable.IsPressed);
            h.Add(selectable.IsHovered);
        }

        var area = new UiRect(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow));
        if (text is not null && text.Length > 0)
        {
            var layout = text.GetLayout();
            h.Add(text.color);
            h.Add(RuntimeHelpers.GetHashCode(layout));
            h.Add(layout.Builds);
            // Text may run past its rectangle: its lines' boxes, with room for descenders and outlines.
            float px = layout.FontSize * scale;
            var lines = layout.Lines;
            for (int li = 0; li < lines.Length; li++)
            {
                var line = lines[li];
                float x = r.X + (line.X * scale), y = r.Y + (line.Y * scale);
                area = Union(area, new UiRect(x - grow - px, y - grow - px, (line.Width * scale) + (2 * (grow + px)), (layout.LineHeight * scale) + (2 * (grow + px))));
            }
        }

        // A scrolled list's rows, a text being typed into (its caret blinks) and a sprite redrawn
        // every frame are drawn fresh.
        bool mayKeep = rt.Clip is null && selectable is not InputField { isFocused: true };
        ulong signature = (ulong)(uint)h.ToHashCode() | ((ulong)(uint)HashCode.Combine(r.X, r.Y, r.Width, r.Height, rt.Opacity, text?.Length ?? -1, image?.color ?? default) << 32);
        layer.Note(rt, signature, area, isDrawn, mayKeep);
    }

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom));

    /// <summary>Draws the elements the layer keeps into the picture, in their order, each colour multiplied by its coverage.</summary>
    private void DrawPicture(UiSystem ui, int width, int height)
    {
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            if (picture.Id != 0) FreePicture();
            picture = SceneRenderer.LoadColourTarget(width, height);
        }

        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        int slot = 0;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            var list = canvas.Elements;
            for (int i = 0; i < list.Count; i++)
            {
                if (layer.IsKept(slot++)) DrawElement(list[i], canvas.ScaleFactor);
            }

            if (Focus(ui, canvas) is not null) slot++;
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        layer.Drawn(width, height);
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;


    private void FreePicture()
    {
        Raylib.UnloadRenderTexture(picture);
        picture = default;
        layer.Forget();
    }

    private void SetClip(UiRect? to)
    {
        if (clip == to) return;
        clip = to;
        if (to is { } r) Scissor(r);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(UiRect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static (UiImage? Image, UiText? Text, Outline? Outline, Selectable? Selectable) PartsOf(SceneObject o)
    {
        UiImage? image = null;
        UiText? text = null;
        Outline? outline = null;
        Selectable? selectable = null;
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiImage im when im.enabled: image = im; break;
                case UiText t when t.enabled: text = t; break;
                case Outline ol when ol.enabled: outline = ol; break;
                case Selectable s when s.enabled: selectable = s; break;
            }
        }

        return (image, text, outline, selectable);
    }

    private void DrawElement(RectTransform rt, float scale)
    {
        var (image, text, outline, selectable) = PartsOf(rt.Owner);
        var r = rt.rect.Scaled(scale);
        if (rt.Opacity <= 0.004f) return;
        opacity = rt.Opacity;
        if (image is not null) DrawImage(image, r, scale, outline, selectable, rt.IsGreyed);
        if (text is not null) DrawText(text, r, scale, image is null ? outline : null, rt.IsGreyed);
        if (selectable is InputField field && field.isFocused) DrawCaret(field, scale);
        opacity = 1f;
    }

    // ---- images ---------------------------------------------------------------------------------

    private void DrawImage(UiImage image, UiRect r, float scale, Outline? outline, Selectable? state, bool greyed)
    {
        var color = image.color;
        if (state is not null && !greyed)
        {
            if (state.IsPressed) color = new PColor(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, color.A);
            else if (state.IsHovered) color = PColor.Lerp(color, PColor.White.WithAlpha(color.A), 0.14f);
        }

        var tint = ToRl(color, greyed);
        float radius = Math.Min(image.cornerRadius * scale, Math.Min(r.Width, r.Height) * 0.5f);
        float ring = image.ringThickness * scale;

        if (outline is not null && outline.width > 0)
        {
            var oc = ToRl(state is InputField { isFocused: true } ? UiStyle.Accent : outline.color, greyed);
            DrawShapeOutline(image.shape, r, radius, outline.width * scale, oc);
        }

        if (tint.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (image.IsFilled) DrawShape(image, r, radius, ring, tint);
        else if (image.fillAmount > 0) DrawFilled(image, r, radius, ring, tint);
    }

    private void DrawShape(UiImage image, UiRect r, float radius, float ring, RColor tint)
    {
        if (image.sprite is not null)
        {
            var tex = Upload(image.sprite);
            if (image.shape == ImageShape.Circle)
            {
                // A picture in a circle (a profile picture) is cut to the circle.
                Ellipse(r);
                TexturedFan(tex, r, tint);
                return;
            }

            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rect(r), Vector2.Zero, 0f, tint);
            return;
        }

        switch (image.shape)
        {
            case ImageShape.RoundedRectangle when radius > 0.5f:
                Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 0, tint);
                break;
            case ImageShape.Circle:
                DrawCircle(r, ring, 0f, 360f, tint);
                break;
            default:
                Raylib.DrawRectangleRec(Rect(r), tint);
                break;
        }
    }

    private void DrawFilled(UiImage image, UiRect r, float radius, float ring, RColor tint)
    {
        if (image.fillMethod != FillMethod.Radial)
        {
            var f = image.GetFillRect(r);
            if (image.sprite is not null)
            {
                var tex = Upload(image.sprite);
                float u0 = (f.X - r.X) / r.Width, v0 = (f.Y - r.Y) / r.Height;
                var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, f.Width / r.Width * tex.Width, f.Height / r.Height * tex.Height);
                Raylib.DrawTexturePro(tex, src, Rect(f), Vector2.Zero, 0f, tint);
                return;
            }

            if (image.shape == ImageShape.Rectangle)
            {
                Raylib.DrawRectangleRec(Rect(f), tint);
                return;
            }

            // Rounded shapes keep their outline: draw the whole shape clipped to the filled part.
            // Inside a clipped list the fill's scissor must stay within the list's.
            Scissor(clip is { } c ? f.Intersect(c) : f);
            if (image.shape == ImageShape.Circle) DrawCircle(r, ring, 0f, 360f, tint);
            else Raylib.DrawRectangleRounded(Rect(r), Roundness(r, radius), 0, tint);
            if (clip is { } back) Scissor(back);
            else Raylib.EndScissorMode();
            return;
        }

        if (image.shape == ImageShape.Circle && image.sprite is null && MathF.Abs(r.Width - r.Height) < 1f)
        {
            image.GetFillSweep(out var start, out var sweep);
            // Raylib measures angles from 3 o'clock; ours start at 12.
            float a0 = start - 90f, a1 = start - 90f + sweep;
            DrawCircle(r, ring, Math.Min(a0, a1), Math.Max(a0, a1), tint);
            return;
        }

        image.GetFillPolygon(r, polygon);
        if (image.sprite is not null)
        {
            TexturedFan(Upload(image.sprite), r, tint);
            return;
        }

        for (int i = 1; i + 1 < polygon.Count; i++) Triangle(polygon[0], polygon[i], polygon[i + 1], tint);
    }

    private static void DrawCircle(UiRect r, float ring, float fromDeg, float toDeg, RColor tint)
    {
        var c = r.Center;
        float outer = Math.Min(r.Width, r.Height) * 0.5f;
        float inner = ring > 0 ? Math.Max(0f, outer - ring) : 0f;
        if (inner <= 0 && toDeg - fromDeg >= 360f && MathF.Abs(r.Width - r.Height) >= 1f)
        {
            Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width * 0.5f, r.Height * 0.5f, tint);
            return;
        }

        Raylib.DrawRing(c, inner, outer, fromDeg, toDeg, 0, tint);
    }

    private static void DrawShapeOutline(ImageShape shape, UiRect r, float radius, float width, RColor color)
    {
        switch (shape)
        {
            case ImageShape.Circle:
                float outer = Math.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(r.Center, outer, outer + width, 0f, 360f, 0, color);
                break;
            case ImageShape.RoundedRectangle when radius > 0.5f:
                var grown = new UiRect(r.X - width, r.Y - width, r.Width + (2 * width), r.Height + (2 * width));
                Raylib.DrawRectangleRoundedLinesEx(Rect(grown), Roundness(grown, radius + width), 0, width, color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(r.X - width, r.Y - width, r.Width + (2 * width), r.Height + (2 * width)), width, color);
                break;
        }
    }

    /// <summary>Raylib fills triangles whose corners run anticlockwise on the screen; the fan may come either way.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor tint)
    {
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0) Raylib.DrawTriangle(a, c, b, tint);
        else Raylib.DrawTriangle(a, b, c, tint);
    }

    /// <summary>The fan in <see cref="polygon"/> with the sprite mapped over the whole rectangle.</summary>
    private void TexturedFan(Texture2D tex, UiRect r, RColor tint)
    {
        // Quads with a repeated corner, as Raylib draws its own textured shapes: starting a
        // triangle batch would drop the texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var a = polygon[0];
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            var b = polygon[i];
            var c = polygon[i + 1];
            float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross > 0) (b, c) = (c, b);
            FanVertex(a, r);
            FanVertex(b, r);
            FanVertex(c, r);
            FanVertex(c, r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The ellipse inscribed in <paramref name="r"/> as a fan in <see cref="polygon"/>.</summary>
    private void Ellipse(UiRect r)
    {
        polygon.Clear();
        var c = r.Center;
        polygon.Add(c);
        int steps = Math.Clamp((int)(Math.Max(r.Width, r.Height) * 0.5f), 24, 96);
        for (int i = 0; i <= steps; i++)
        {
            float a = i * (MathF.PI * 2f / steps);
            polygon.Add(new Vector2(c.X + (MathF.Sin(a) * r.Width * 0.5f), c.Y - (MathF.Cos(a) * r.Height * 0.5f)));
        }
    }

    private static void FanVertex(Vector2 p, UiRect r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text -----------------------------------------------------------------------------------

    private void DrawText(UiText text, UiRect r, float scale, Outline? outline, bool greyed)
    {
        if (text.Length == 0) return;
        var layout = text.GetLayout();
        var color = ToRl(text.color, greyed);
        if (color.A == 0) return;
        if (outline is not null && outline.width > 0)
        {
            var oc = ToRl(outline.color, greyed);
            float w = outline.width * scale;
            for (int k = 0; k < 8; k++)
            {
                float ang = k * (MathF.PI / 4f);
                DrawLines(layout, r, scale, new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), oc);
            }
        }

        DrawLines(layout, r, scale, Vector2.Zero, color);
    }

    private void DrawLines(TextLayout layout, UiRect r, float scale, Vector2 offset, RColor color)
    {
        float px = layout.FontSize * scale;
        var source = layout.Chars;
        var lines = layout.Lines;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float x = MathF.Round(r.X + (line.X * scale) + offset.X);
            float y = MathF.Round(r.Y + (line.Y * scale) + offset.Y);
            if (shaper.For(layout, li) is { } shaped)
            {
                DrawShaped(shaped, shaped.RightToLeft ? x + (line.Width * scale) - (shaped.Width * px) : x, y, px, layout.Bold, color);
                continue;
            }

            float advance = 0;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                char ch = source[i];
                int cp = ch;
                if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(source[i + 1])) cp = char.ConvertToUtf32(ch, source[i + 1]);
                else if (char.IsSurrogate(ch)) cp = 0;
                if (Drawn(cp))
                {
                    var g = fonts.Pick(cp, px, layout.Bold);
                    Raylib.DrawTextCodepoint(g.Font, g.Codepoint, new Vector2(x + advance, y + g.Drop), g.Size, color);
                }

                advance += TextMetrics.Advance(ch, layout.Bold) * px;
            }
        }
    }

    private void DrawShaped(ShapedLine line, float x, float y, float px, bool bold, RColor color)
    {
        var glyphs = line.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = fonts.Pick(glyphs[i].Codepoint, px, bold);
            Raylib.DrawTextCodepoint(g.Font, g.Codepoint, new Vector2(x + (glyphs[i].X * px), y + g.Drop - (glyphs[i].Y * px)), g.Size, color);
        }
    }

    /// <summary>Spaces, the second half of a pair, joiners, variation selectors and tags leave no mark of their own.</summary>
    private static bool Drawn(int cp) =>
        cp > ' ' && cp != 0xA0 && cp is not (0x200B or 0x200C or 0x200D) && cp is not (>= 0xFE00 and <= 0xFE0F)
        && cp is not (>= 0xE0000 and <= 0xE01EF);

    private void DrawCaret(InputField field, float scale)
    {
        if (field.textComponent is not { } t) return;
        if ((engine.Clock.UnscaledTime % 1.0) >= 0.55) return;
        var layout = t.GetLayout();
        var p = layout.CaretAt(field.caretPosition);
        var tr = t.rectTransform.rect;
        float x = (tr.X + p.X) * scale, y = (tr.Y + p.Y) * scale;
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(y), Math.Max(2f, 2f * scale), layout.LineHeight * scale), ToRl(t.color, false));
    }

    private static void DrawFocus(Selectable s, float scale)
    {
        var r = s.rectTransform.rect.Scaled(scale);
        float gap = 4f * scale, width = 3f * scale;
        var grown = new UiRect(r.X - gap - width, r.Y - gap - width, r.Width + (2 * (gap + width)), r.Height + (2 * (gap + width)));
        float radius = (UiStyle.Radius * scale) + gap + width;
        Raylib.DrawRectangleRoundedLinesEx(Rect(grown), Roundness(grown, radius), 0, width, ToRl(UiStyle.Focus, false));
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(UiRect r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>A greyed control is drawn washed out and half transparent, so it reads as "not now".</summary>
    // The opacity of the element being drawn; every colour it draws with is faded by it.
    [ThreadStatic]
    private static float opacity;

    private static RColor ToRl(PColor c, bool greyed)
    {
        c = c.WithAlpha(c.A * (opacity <= 0f ? 1f : opacity));
        if (greyed)
        {
            float l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
            c = new PColor((c.R * 0.1f) + (l * 0.9f), (c.G * 0.1f) + (l * 0.9f), (c.B * 0.1f) + (l * 0.9f), c.A * 0.5f);
        }

        return new RColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Texture2D Upload(Texture t) => textures.Get(t, frame);

    public void Dispose()
    {
        if (picture.Id != 0) FreePicture();
        textures.Clear();
        fonts.Dispose();
        shaper.Dispose();
    }

    /// <summary>A sprite as the UI draws it: one level, smoothed when scaled.</summary>
    private sealed unsafe class UiTextureUploader : IGpuUploader<Texture, Texture2D>
    {
        public Texture2D Upload(Texture source)
        {
            Texture2D gpu;
            fixed (byte* p = source.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }

            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }

        public void Free(Texture2D handle) => Raylib.UnloadTexture(handle);

        /// <summary>A sprite repainted every frame (the minimap) keeps its texture; only the pixels go up again.</summary>
        public bool TryRefresh(Texture source, Texture2D handle)
        {
            if (source.Width != handle.Width || source.Height != handle.Height) return false;
            fixed (byte* p = source.Pixels) Raylib.UpdateTexture(handle, p);
            return true;
        }
    }
}
