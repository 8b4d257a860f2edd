using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Platform.Ui;

/// <summary>
/// A coloured shape (rectangle, rounded rectangle, circle or ring), optionally showing a sprite,
/// that can be cut by <see cref="fillAmount"/>: from one edge (horizontal, vertical) or as a sweep
/// about the centre (radial), which is how bars and round gauges are drawn.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Image() => raycastTarget = true;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units (limited to half the shorter side).</summary>
    public float cornerRadius = 12f;

    /// <summary>For a circle: the ring's thickness in canvas units; 0 draws a full disc.</summary>
    public float ringThickness;

    /// <summary>A picture drawn in the rectangle, tinted by <see cref="Graphic.color"/>.</summary>
    public Texture? sprite;

    public FillMethod fillMethod = FillMethod.Horizontal;

    public FillOrigin fillOrigin = FillOrigin.Default;

    /// <summary>Radial fills sweep clockwise (as seen on the screen) when true.</summary>
    public bool fillClockwise = true;

    /// <summary>Part of the image drawn, 0 to 1; values outside are held at the nearest end.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsFilled => fill >= 1f;

    /// <summary>The origin a fill actually starts from once <see cref="FillOrigin.Default"/> is resolved.</summary>
    public FillOrigin EffectiveOrigin => fillOrigin != FillOrigin.Default
        ? fillOrigin
        : fillMethod switch
        {
            FillMethod.Horizontal => FillOrigin.Left,
            FillMethod.Vertical => FillOrigin.Bottom,
            _ => FillOrigin.Top,
        };

    /// <summary>For a linear fill: the part of <paramref name="r"/> that is drawn.</summary>
    public UiRect GetFillRect(UiRect r)
    {
        if (fillMethod == FillMethod.Radial) return r;
        var origin = EffectiveOrigin;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return origin == FillOrigin.Right ? new UiRect(r.Right - w, r.Y, w, r.Height) : new UiRect(r.X, r.Y, w, r.Height);
        }

        float h = r.Height * fill;
        return origin == FillOrigin.Top ? new UiRect(r.X, r.Y, r.Width, h) : new UiRect(r.X, r.Bottom - h, r.Width, h);
    }

    /// <summary>
    /// For a radial fill: the start direction in degrees clockwise from 12 o'clock on the screen, and
    /// the signed sweep (negative when it runs anticlockwise).
    /// </summary>
    public void GetFillSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = EffectiveOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        sweepDegrees = 360f * fill * (fillClockwise ? 1f : -1f);
    }

    /// <summary>
    /// The filled area of the image in <paramref name="r"/> as a polygon written to
    /// <paramref name="points"/> (cleared first). A linear fill gives the four corners of its
    /// rectangle; a radial fill gives a fan: the centre, then the edge (the rectangle's, or the
    /// inscribed ellipse's for a circle) from the start of the sweep to its end. Empty at fill 0.
    /// </summary>
    public void GetFillPolygon(UiRect r, List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        if (fill <= 0f || r.Width <= 0 || r.Height <= 0) return;
        if (fillMethod != FillMethod.Radial)
        {
            var f = GetFillRect(r);
            points.Add(new Vector2(f.Left, f.Top));
            points.Add(new Vector2(f.Right, f.Top));
            points.Add(new Vector2(f.Right, f.Bottom));
            points.Add(new Vector2(f.Left, f.Bottom));
            return;
        }

        GetFillSweep(out var start, out var sweep);
        var c = r.Center;
        points.Add(c);
        if (shape == ImageShape.Circle)
        {
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
            for (int i = 0; i <= steps; i++)
            {
                float a = (start + (sweep * i / steps)) * (MathF.PI / 180f);
                points.Add(new Vector2(c.X + (MathF.Sin(a) * r.Width * 0.5f), c.Y - (MathF.Cos(a) * r.Height * 0.5f)));
            }

            return;
        }

        // Along the rectangle's edge: the start point, every corner the sweep passes, the end point.
        points.Add(EdgePoint(r, start));
        float dir = MathF.Sign(sweep);
        Span<float> corners = stackalloc float[4];
        CornerAngles(r, corners);
        float travelled = 0f;
        float total = MathF.Abs(sweep);
        while (true)
        {
            float nextCorner = float.MaxValue;
            for (int k = 0; k < 4; k++)
            {
                float d = Wrap360((corners[k] - start) * dir);
                if (d > travelled + 1e-4f && d < nextCorner) nextCorner = d;
            }

            if (nextCorner >= total) break;
            travelled = nextCorner;
            points.Add(EdgePoint(r, start + (dir * travelled)));
        }

        points.Add(EdgePoint(r, start + sweep));
    }

    private static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    private static void CornerAngles(UiRect r, Span<float> into)
    {
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tr = MathF.Atan2(hw, hh) * (180f / MathF.PI);
        into[0] = tr;
        into[1] = 180f - tr;
        into[2] = 180f + tr;
        into[3] = 360f - tr;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (clockwise from up) meets the rectangle's edge.</summary>
    private static Vector2 EdgePoint(UiRect r, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        var c = r.Center;
        return new Vector2(c.X + (dx * t), c.Y + (dy * t));
    }
}

/// <summary>A border around the image on its object (or, on an object with only a text, around the letters).</summary>
public sealed class Outline : Behaviour
{
    public Color color = new(0f, 0f, 0f, 0.5f);

    /// <summary>Thickness in canvas units.</summary>
    public float width = 2f;
}
