using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// Places the shown children of its object in a row, a column or a grid, so a screen builder
/// lists its buttons instead of working out where each goes. The canvas runs it on every layout
/// pass, so children shown, hidden or added later move into place on the next pass; hidden
/// children take no space (unless <see cref="LayoutElement.keepPlace"/>). A child keeps its own <see cref="RectTransform.sizeDelta"/> as its size
/// (grids use <see cref="GridLayout.cellSize"/>) unless <see cref="stretchAcross"/> makes it fill
/// the cross axis; the children's anchors and pivots are overwritten.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>Space kept free inside the edges: left, top, right, bottom.</summary>
    public Vector4 padding;

    /// <summary>Gap between neighbours (X between columns, Y between rows).</summary>
    public Vector2 spacing = new(UiStyle.Spacing, UiStyle.Spacing);

    /// <summary>Where the block of children sits when they do not fill the group.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Children fill the group across the main axis (a column's width, a row's height).</summary>
    public bool stretchAcross;

    /// <summary>The group's own size along its main axis follows its children (a scrolling list's content).</summary>
    public bool fitContent;

    /// <summary>
    /// Which of its object's children this group lays out: those whose <see cref="LayoutElement.band"/>
    /// is the same (null or empty: the children without one). An object may hold one group per band,
    /// each over the whole of its rectangle, so a panel's heading, its cards and its bottom line are
    /// blocks of their own without objects in between; only the first group fits its content.
    /// </summary>
    public string? band;

    /// <summary>Sets the group's size along the fitted axis before its rectangle is resolved.</summary>
    internal void FitSelf(RectTransform self, UiRect parent)
    {
        if (!fitContent) return;
        var need = ContentSize(parent.Size);
        var span = parent.Size * (self.anchorMax - self.anchorMin);
        if (FitsHeight) self.sizeDelta = new Vector2(self.sizeDelta.X, need.Y - span.Y);
        else self.sizeDelta = new Vector2(need.X - span.X, self.sizeDelta.Y);
    }

    /// <summary>Whether <see cref="fitContent"/> sizes the height (columns, grids) or the width (rows).</summary>
    protected virtual bool FitsHeight => true;

    /// <summary>The size the shown children need, padding included.</summary>
    protected abstract Vector2 ContentSize(Vector2 available);

    /// <summary>Positions the shown children inside <paramref name="r"/>.</summary>
    internal abstract void Arrange(UiRect r);

    protected float PadX => padding.X + padding.Z;

    protected float PadY => padding.Y + padding.W;

    /// <summary>
    /// The size a child takes: its own <see cref="RectTransform.sizeDelta"/>, except that a child
    /// group fitting its content is measured now, so nested fitted groups settle in one pass.
    /// </summary>
    protected static Vector2 SizeOf(RectTransform child, Vector2 available)
    {
        var s = child.sizeDelta;
        if (child.Owner.GetBehaviour<LayoutGroup>() is { enabled: true, fitContent: true } g)
        {
            var need = g.ContentSize(available);
            if (g.FitsHeight) s.Y = need.Y;
            else s.X = need.X;
        }

        return s;
    }

    /// <summary>Pins a child's top-left corner at <paramref name="topLeft"/> (relative to the group's own top left) with a size.</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        child.anchoredPosition = topLeft;
        child.sizeDelta = size;
    }

    /// <summary>Fraction of the free space that goes before the block: 0, 0.5 or 1 along X and Y.</summary>
    protected Vector2 AlignFraction => childAlignment switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    /// <summary>The next shown child with a rect transform from <paramref name="cursor"/> on, or null past the last.</summary>
    protected RectTransform? ShownChild(ref int cursor)
    {
        var kids = Transform.Children;
        for (; cursor < kids.Count; cursor++)
        {
            var o = kids[cursor].Owner;
            if (o.IsDestroyed) continue;
            var rt = o.GetBehaviour<RectTransform>();
            var element = o.GetBehaviour<LayoutElement>() is { enabled: true } e ? e : null;
            if (!o.ActiveSelf && element is not { keepPlace: true }) continue;
            if (rt is null || element is { ignoreLayout: true } || !InBand(element)) continue;
            cursor++;
            return rt;
        }

        return null;
    }

    private bool InBand(LayoutElement? element) =>
        string.Equals(element?.band ?? string.Empty, band ?? string.Empty, StringComparison.Ordinal);
}

/// <summary>Children one after another along one axis: a row (left to right) or a column (top to bottom).</summary>
public abstract class StackLayout : LayoutGroup
{
    protected abstract bool Vertical { get; }

    protected override bool FitsHeight => Vertical;

    protected override Vector2 ContentSize(Vector2 available)
    {
        float along = 0f, across = 0f;
        int n = 0, cursor = 0;
        var inner = available - new Vector2(PadX, PadY);
        while (ShownChild(ref cursor) is { } c)
        {
            var s = SizeOf(c, inner);
            if (n > 0) along += SpaceBefore(c);
            along += Vertical ? s.Y : s.X;
            across = MathF.Max(across, Vertical ? s.X : s.Y);
            n++;
        }

        if (n > 1) along += (n - 1) * (Vertical ? spacing.Y : spacing.X);
        return Vertical ? new Vector2(across + PadX, along + PadY) : new Vector2(along + PadX, across + PadY);
    }

    internal override void Arrange(UiRect r)
    {
        var need = ContentSize(r.Size);
        var inner = new Vector2(r.Width - PadX, r.Height - PadY);
        var align = AlignFraction;
        var free = inner - (need - new Vector2(PadX, PadY));
        float pos = Vertical ? padding.Y + (free.Y * align.Y) : padding.X + (free.X * align.X);
        int n = 0, cursor = 0;
        while (ShownChild(ref cursor) is { } c)
        {
            var s = SizeOf(c, inner);
            if (n > 0) pos += SpaceBefore(c);
            if (Vertical)
            {
                if (stretchAcross) s.X = inner.X;
                Place(c, new Vector2(padding.X + ((inner.X - s.X) * align.X), pos), s);
                pos += s.Y + spacing.Y;
            }
            else
            {
                if (stretchAcross) s.Y = inner.Y;
                Place(c, new Vector2(pos, padding.Y + ((inner.Y - s.Y) * align.Y)), s);
                pos += s.X + spacing.X;
            }

            n++;
        }
    }

    private static float SpaceBefore(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true } e ? e.spaceBefore : 0f;
}

/// <summary>
/// What one child asks of the block it stands in: to be left where its builder put it (a badge
/// pinned to a corner of a panel whose buttons form a column), a wider gap before it than the
/// block's spacing (a title set apart from the buttons under it), its room kept while hidden, or
/// the block of another band of its parent.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The block neither moves this child nor keeps room for it.</summary>
    public bool ignoreLayout;

    /// <summary>Space added to the block's spacing before this child; ignored on the first shown child.</summary>
    public float spaceBefore;

    /// <summary>The block keeps this child's room while it is hidden, so the ones after it stay put when it comes and goes.</summary>
    public bool keepPlace;

    /// <summary>The <see cref="LayoutGroup.band"/> of the parent's group that lays this child out; null for the parent's plain group.</summary>
    public string? band;
}

/// <summary>Children left to right.</summary>
public sealed class RowLayout : StackLayout
{
    protected override bool Vertical => false;
}

/// <summary>Children top to bottom.</summary>
public sealed class ColumnLayout : StackLayout
{
    protected override bool Vertical => true;
}

/// <summary>
/// Children in cells of one size, filling each row left to right before the next. With
/// <see cref="columns"/> at 0, as many columns as fit the group's width.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(160f, 120f);

    /// <summary>Cells per row; 0 fits as many as the width allows (at least one).</summary>
    public int columns;

    private int ColumnsFor(float width, int count)
    {
        int cols = columns > 0 ? columns : (int)MathF.Floor((width - PadX + spacing.X) / (cellSize.X + spacing.X));
        return Math.Clamp(cols, 1, Math.Max(1, count));
    }

    private int CountShown()
    {
        int n = 0, cursor = 0;
        while (ShownChild(ref cursor) is not null) n++;
        return n;
    }

    protected override Vector2 ContentSize(Vector2 available)
    {
        int n = CountShown();
        if (n == 0) return new Vector2(PadX, PadY);
        int cols = ColumnsFor(available.X, n);
        int rows = (n + cols - 1) / cols;
        return new Vector2((cols * cellSize.X) + ((cols - 1) * spacing.X) + PadX, (rows * cellSize.Y) + ((rows - 1) * spacing.Y) + PadY);
    }

    internal override void Arrange(UiRect r)
    {
        int n = CountShown();
        if (n == 0) return;
        int cols = ColumnsFor(r.Width, n);
        var block = ContentSize(r.Size) - new Vector2(PadX, PadY);
        var free = new Vector2(r.Width - PadX, r.Height - PadY) - block;
        var origin = new Vector2(padding.X, padding.Y) + (free * AlignFraction);
        int i = 0, cursor = 0;
        while (ShownChild(ref cursor) is { } c)
        {
            int col = i % cols, row = i / cols;
            Place(c, origin + new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y)), cellSize);
            i++;
        }
    }
}
