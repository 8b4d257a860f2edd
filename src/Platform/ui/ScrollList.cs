using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A viewport over a taller <see cref="content"/> (usually a fitted <see cref="ColumnLayout"/>),
/// clipped by the <see cref="RectMask"/> on the same object. The mouse wheel over it scrolls;
/// when focus moves to a control inside it (arrow keys, Tab, the d-pad) it scrolls just enough to
/// show that control whole. The offset is held between the top and the content's last row.
/// </summary>
public sealed class ScrollList : Behaviour
{
    /// <summary>The axis the window host feeds the mouse wheel into (notches this frame, up positive).</summary>
    public const string WheelAxis = "Mouse ScrollWheel";

    private RectTransform? rectTransformCache;
    private Selectable? lastFocused;
    private float offset;

    /// <summary>The moving part; the list pins it to its own top edge and moves it up by the offset.</summary>
    public RectTransform? content;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float wheelStep = 60f;

    public RectTransform rectTransform => UiObjects.RectOf(Owner, ref rectTransformCache);

    /// <summary>
    /// How far the content is scrolled up, in canvas units. Before the first layout (while a
    /// builder sets it) the content's height is not known yet, so the bottom end is applied later.
    /// </summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            offset = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
            if (content?.Canvas is not null) offset = MathF.Min(offset, MaxOffset);
            Apply();
        }
    }

    /// <summary>The largest offset, as of the last layout: the content's height beyond the viewport's.</summary>
    public float MaxOffset => content is null ? 0f : MathF.Max(0f, content.rect.Height - rectTransform.rect.Height);

    protected internal override void Awake()
    {
        if (Owner.GetBehaviour<RectMask>() is null) Owner.AddBehaviour<RectMask>();
    }

    protected internal override void Start() => Apply();

    protected internal override void Update()
    {
        if (content is null || rectTransform.Canvas is not { } canvas) return;
        var ui = UiSystem.Of(Scene);
        var input = Engine.Input;
        if (offset > MaxOffset) ScrollOffset = offset; // rows were hidden or removed
        float wheel = input.GetAxis(WheelAxis);
        bool blocked = ui.TopModal is { } modal && !modal.Contains(Owner);
        if (wheel != 0f && !blocked && rectTransform.ContainsVisible(input.PointerPosition / canvas.ScaleFactor))
            ScrollOffset = offset - (wheel * wheelStep);

        // Only a focus move scrolls, so the wheel can still look past the focused row.
        if (ui.Focused != lastFocused)
        {
            lastFocused = ui.Focused;
            if (lastFocused is not null && UiObjects.IsInside(lastFocused.Owner, content.Owner)) ScrollIntoView(lastFocused.rectTransform);
        }
    }

    /// <summary>Scrolls the least that shows <paramref name="item"/> (inside the content) whole, as of the last layout.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (content is null) return;
        float top = item.rect.Y - content.rect.Y, bottom = top + item.rect.Height;
        float view = rectTransform.rect.Height;
        if (top < offset) ScrollOffset = top;
        else if (bottom > offset + view) ScrollOffset = bottom - view;
    }

    private void Apply()
    {
        if (content is null) return;
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, -offset);
    }
}
