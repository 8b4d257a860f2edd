using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// Places a UI object inside its parent's rectangle, in the canvas's reference units (a 1280×720
/// screen scaled to the window). Anchors are fractions of the parent rectangle, (0, 0) its top left
/// and (1, 1) its bottom right; equal anchors pin the object to a point, different anchors stretch
/// it with the parent. The pivot is the point of the object (fractions of its own size) that
/// <see cref="anchoredPosition"/> places relative to the anchors; <see cref="sizeDelta"/> is the
/// size beyond the anchors' span. The object's <see cref="Transform.LocalScale"/> (X and Y) scales
/// the rectangle about the pivot, children included.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in canvas units, as of the last layout pass.</summary>
    public UiRect rect { get; internal set; }

    /// <summary>The rectangle in window pixels, as of the last layout pass.</summary>
    public UiRect ScreenRect => rect.Scaled(CanvasScale);

    /// <summary>The canvas this object was last laid out in; null before its first layout.</summary>
    public Canvas? Canvas { get; internal set; }

    internal float CanvasScale => Canvas?.ScaleFactor ?? 1f;

    /// <summary>Drawn dimmed because it is, or lies inside, a button that cannot be pressed.</summary>
    public bool IsGreyed { get; internal set; }

    /// <summary>This object's own opacity, 0 to 1; it multiplies down through its children.</summary>
    public float alpha = 1f;

    /// <summary>How opaque it is drawn, counting the objects above it, as of the last layout pass.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>
    /// The part of the canvas this object may draw on and be clicked in, from the
    /// <see cref="RectMask"/>s above it; null when nothing clips it.
    /// </summary>
    public UiRect? Clip { get; internal set; }

    /// <summary>Whether a canvas point lies in the rectangle and inside any clip over it.</summary>
    public bool ContainsVisible(Vector2 p) => rect.Contains(p) && (Clip is not { } c || c.Contains(p));

    /// <summary>Frame of the last layout that reached this object (shown objects only).</summary>
    internal long LayoutStamp { get; set; }

    /// <summary>Distance of the top-left corner from the top-left anchor point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + (sizeDelta * pivot);
        }
    }

    /// <summary>Distance of the bottom-right corner from the bottom-right anchor point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + (sizeDelta * pivot);
        }
    }

    /// <summary>Pins the object to one point of its parent (pivot on that point), at an offset, with a size.</summary>
    public RectTransform SetAnchor(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Stretches the object over its parent, leaving margins in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>The rectangle this transform takes inside <paramref name="parent"/>, before any scale.</summary>
    public UiRect Resolve(UiRect parent)
    {
        var psize = parent.Size;
        var size = (psize * (anchorMax - anchorMin)) + sizeDelta;
        var anchorRef = Vector2.Lerp(anchorMin, anchorMax, pivot);
        var pivotPos = parent.Position + (psize * anchorRef) + anchoredPosition;
        var min = pivotPos - (size * pivot);
        var scale = Transform.LocalScale;
        if (scale.X != 1f || scale.Y != 1f)
        {
            size = new Vector2(size.X * scale.X, size.Y * scale.Y);
            min = pivotPos - (size * pivot);
        }

        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
