using System.Numerics;

namespace Gridline.Platform.Ui;

/// <summary>An axis-aligned rectangle, origin top left, Y growing downwards (as on the screen).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when <paramref name="p"/> lies inside; the right and bottom edges are outside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public UiRect Inset(float d) => new(X + d, Y + d, Width - (2 * d), Height - (2 * d));

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect o)
    {
        float l = MathF.Max(Left, o.Left), t = MathF.Max(Top, o.Top);
        float r = MathF.Max(l, MathF.Min(Right, o.Right)), b = MathF.Max(t, MathF.Min(Bottom, o.Bottom));
        return new UiRect(l, t, r - l, b - t);
    }

    public static UiRect FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>The outline of an image.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle for a square one); with a ring thickness, a ring.</summary>
    Circle,
}

/// <summary>How <see cref="Image.fillAmount"/> cuts the image.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep about the centre, a full turn at fill 1.</summary>
    Radial,
}

/// <summary>
/// Where a fill starts: the edge a linear fill grows from, or the direction (12, 3, 6 or 9 o'clock)
/// a radial sweep starts at. <see cref="Default"/> is Left for horizontal, Bottom for vertical and
/// Top for radial fills.
/// </summary>
public enum FillOrigin
{
    Default,
    Left,
    Right,
    Top,
    Bottom,
}
