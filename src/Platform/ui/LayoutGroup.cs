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

/// <summary>
/// Children one after another along one axis: a row (left to right) or a column (top to bottom).
/// A column's child may stand beside the one before it (<see cref="LayoutElement.besidePrevious"/>),
/// so a line of the column holds several children left to right; a row is one such line. A
/// <see cref="LayoutElement.flexible"/> child takes what its line leaves free.
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    protected abstract bool Vertical { get; }

    protected override bool FitsHeight => Vertical;

    protected override Vector2 ContentSize(Vector2 available)
    {
        var inner = available - new Vector2(PadX, PadY);
        if (!Vertical)
        {
            var (width, height, _) = MeasureLine(0, int.MaxValue, inner);
            return new Vector2(width + PadX, height + PadY);
        }

        float along = 0f, across = 0f;
        int lines = 0, cursor = 0;
        while (NextLine(ref cursor, out int start) is { } first)
        {
            var (width, height, _) = MeasureLine(start, cursor, inner);
            if (lines > 0) along += spacing.Y + SpaceBefore(first);
            along += height;
            across = MathF.Max(across, width);
            lines++;
        }

        return new Vector2(across + PadX, along + PadY);
    }

    internal override void Arrange(UiRect r)
    {
        var need = ContentSize(r.Size);
        var inner = new Vector2(r.Width - PadX, r.Height - PadY);
        var align = AlignFraction;
        var free = inner - (need - new Vector2(PadX, PadY));
        if (!Vertical)
        {
            var (_, _, flexible) = MeasureLine(0, int.MaxValue, inner);
            float share = flexible > 0 ? MathF.Max(0f, free.X) / flexible : 0f;
            float x = padding.X + (flexible > 0 ? 0f : free.X * align.X);
            int n = 0, cursor = 0;
            while (ShownChild(ref cursor) is { } c)
            {
                var s = SizeOf(c, inner);
                if (IsFlexible(c)) s.X = share;
                if (n > 0) x += spacing.X + SpaceBefore(c);
                if (stretchAcross) s.Y = inner.Y;
                Place(c, new Vector2(x, padding.Y + ((inner.Y - s.Y) * align.Y)), s);
                x += s.X;
                n++;
            }

            return;
        }

        float y = padding.Y + (free.Y * align.Y);
        int lines = 0, next = 0;
        while (NextLine(ref next, out int start) is { } first)
        {
            var (width, height, flexible) = MeasureLine(start, next, inner);
            if (lines > 0) y += spacing.Y + SpaceBefore(first);
            bool alone = next - start == 1 || CountShown(start, next) == 1;
            float share = flexible > 0 ? MathF.Max(0f, inner.X - width) / flexible : 0f;
            if (flexible > 0 || (alone && stretchAcross)) width = inner.X;
            float x = padding.X + ((inner.X - width) * align.X);
            int n = 0, cursor = start;
            while (cursor < next && ShownChild(ref cursor) is { } c)
            {
                var s = SizeOf(c, inner);
                if (IsFlexible(c)) s.X = share;
                else if (alone && stretchAcross) s.X = inner.X;
                if (n > 0) x += spacing.X + SpaceBefore(c);
                Place(c, new Vector2(x, y + ((height - s.Y) * align.Y)), s);
                x += s.X;
                n++;
            }

            y += height;
            lines++;
        }
    }

    /// <summary>
    /// The first shown child of the next line of a column, with <paramref name="start"/> at it
    /// and <paramref name="cursor"/> moved past the line's last child; null past the last line.
    /// </summary>
    private RectTransform? NextLine(ref int cursor, out int start)
    {
        var first = ShownChild(ref cursor);
        start = cursor - 1;
        if (first is null) return null;
        int probe = cursor;
        while (ShownChild(ref probe) is { } c && IsBeside(c)) cursor = probe;
        return first;
    }

    /// <summary>The width a line's children need (flexible ones count nothing), its height and how many are flexible.</summary>
    private (float Width, float Height, int Flexible) MeasureLine(int start, int end, Vector2 inner)
    {
        float width = 0f, height = 0f;
        int n = 0, flexible = 0, cursor = start;
        while (cursor < end && ShownChild(ref cursor) is { } c)
        {
            var s = SizeOf(c, inner);
            if (n > 0) width += spacing.X + SpaceBefore(c);
            if (IsFlexible(c)) flexible++;
            else width += s.X;
            height = MathF.Max(height, s.Y);
            n++;
        }

        return (width, height, flexible);
    }

    private int CountShown(int start, int end)
    {
        int n = 0, cursor = start;
        while (cursor < end && ShownChild(ref cursor) is not null) n++;
        return n;
    }

    private static float SpaceBefore(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true } e ? e.spaceBefore : 0f;

    private static bool IsBeside(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true, besidePrevious: true };

    private static bool IsFlexible(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true, flexible: true };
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

    /// <summary>In a column, the child stands to the right of the one before it, on the same line, instead of under it.</summary>
    public bool besidePrevious;

    /// <summary>The child's own width is ignored: it takes the width its row or column line leaves free (shared with other flexible ones).</summary>
    public bool flexible;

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
