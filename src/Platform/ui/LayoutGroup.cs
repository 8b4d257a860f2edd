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
/// A child marked <see cref="LayoutElement.sameLine"/> stands beside the one before it instead
/// (a label and its control on one line of a column): the children of a line follow each other
/// across, <see cref="LayoutGroup.spacing"/>'s cross component apart, the line is as long as its
/// longest child, each child is centred on it, and the line as a whole is aligned like a child.
/// A <see cref="LayoutElement.flexible"/> child takes the width its column line, or its row, leaves free.
/// </summary>
public abstract class StackLayout : LayoutGroup
{
    protected abstract bool Vertical { get; }

    protected override bool FitsHeight => Vertical;

    private float AlongGap => Vertical ? spacing.Y : spacing.X;

    private float AcrossGap => Vertical ? spacing.X : spacing.Y;

    private float Along(Vector2 v) => Vertical ? v.Y : v.X;

    private float Across(Vector2 v) => Vertical ? v.X : v.Y;

    protected override Vector2 ContentSize(Vector2 available)
    {
        float along = 0f, across = 0f;
        int cursor = 0;
        bool first = true;
        var inner = available - new Vector2(PadX, PadY);
        while (Flow(ref cursor) is { } head)
        {
            var (lineAlong, lineAcross, _, _) = Line(head, ref cursor, inner);
            if (!first) along += AlongGap + SpaceBefore(head);
            along += lineAlong;
            across = MathF.Max(across, lineAcross);
            first = false;
        }

        return Vertical ? new Vector2(across + PadX, along + PadY) : new Vector2(along + PadX, across + PadY);
    }

    /// <summary>Measures the line that starts at <paramref name="head"/> and moves <paramref name="cursor"/> past it.</summary>
    /// A flexible child counts no width of its own (along a row, across a column's line); the last
    /// value is how many on a column's line are flexible.
    private (float Along, float Across, int Count, int Flexible) Line(RectTransform head, ref int cursor, Vector2 inner)
    {
        var s = SizeOf(head, inner);
        bool flexHead = IsFlexible(head);
        float along = flexHead && !Vertical ? 0f : Along(s), across = flexHead && Vertical ? 0f : Across(s);
        int count = 1, flexible = flexHead && Vertical ? 1 : 0;
        int peek = cursor;
        while (Flow(ref peek) is { } next && SameLine(next))
        {
            var n = SizeOf(next, inner);
            bool flex = Vertical && IsFlexible(next);
            along = MathF.Max(along, Along(n));
            across += AcrossGap + SpaceBefore(next) + (flex ? 0f : Across(n));
            if (flex) flexible++;
            count++;
            cursor = peek;
        }

        return (along, across, count, flexible);
    }

    internal override void Arrange(UiRect r)
    {
        var need = ContentSize(r.Size);
        var inner = new Vector2(r.Width - PadX, r.Height - PadY);
        var align = AlignFraction;
        var free = inner - (need - new Vector2(PadX, PadY));
        // Along a row, its flexible children share what it leaves free, so the row fills the group.
        int rowFlexible = Vertical ? 0 : RowFlexible();
        float rowShare = rowFlexible > 0 ? MathF.Max(0f, free.X) / rowFlexible : 0f;
        float pos = Vertical ? padding.Y + (free.Y * align.Y) : padding.X + (rowFlexible > 0 ? 0f : free.X * align.X);
        float alignAcross = Vertical ? align.X : align.Y;
        float padAcross = Vertical ? padding.X : padding.Y;
        int cursor = 0;
        bool first = true;
        while (true)
        {
            int start = cursor;
            if (Flow(ref cursor) is not { } head) break;
            var (lineAlong, lineAcross, count, flexible) = Line(head, ref cursor, inner);
            if (!first) pos += SpaceBefore(head);
            if (!Vertical && IsFlexible(head)) lineAlong = rowShare;

            // Across a column's line, its flexible children share what the line leaves free.
            float lineShare = flexible > 0 ? MathF.Max(0f, Across(inner) - lineAcross) / flexible : 0f;
            if (flexible > 0) lineAcross = MathF.Max(lineAcross, Across(inner));
            int at = start;
            float x = padAcross + ((Across(inner) - lineAcross) * alignAcross);
            for (int k = 0; k < count; k++)
            {
                var c = Flow(ref at)!;
                var s = SizeOf(c, inner);
                if (IsFlexible(c) && Vertical) s.X = lineShare;
                else if (IsFlexible(c) && k == 0) s.X = rowShare;
                if (k > 0) x += AcrossGap + SpaceBefore(c);
                if (count == 1)
                {
                    // A child alone on its line keeps the block's alignment across (or fills it).
                    if (stretchAcross) s = Vertical ? new Vector2(inner.X, s.Y) : new Vector2(s.X, inner.Y);
                    x = padAcross + ((Across(inner) - Across(s)) * alignAcross);
                }

                float y = pos + ((lineAlong - Along(s)) * 0.5f);
                Place(c, Vertical ? new Vector2(x, y) : new Vector2(y, x), s);
                PlaceOver(c, ref at);
                x += Across(s);
            }

            pos += lineAlong + AlongGap;
            first = false;
        }
    }

    /// <summary>The next shown child that takes room in the block; children drawn over another are skipped.</summary>
    private RectTransform? Flow(ref int cursor)
    {
        while (ShownChild(ref cursor) is { } c)
        {
            if (!Over(c)) return c;
        }

        return null;
    }

    /// <summary>Centres the children that follow <paramref name="under"/> and stand over it on its rectangle, and moves <paramref name="cursor"/> past them.</summary>
    private void PlaceOver(RectTransform under, ref int cursor)
    {
        int peek = cursor;
        while (ShownChild(ref peek) is { } c && Over(c))
        {
            Place(c, under.anchoredPosition + ((under.sizeDelta - c.sizeDelta) * 0.5f), c.sizeDelta);
            cursor = peek;
        }
    }

    private static float SpaceBefore(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true } e ? e.spaceBefore : 0f;

    private static bool Over(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true, overPrevious: true };

    private static bool SameLine(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true, sameLine: true };

    private static bool IsFlexible(RectTransform child) =>
        child.Owner.GetBehaviour<LayoutElement>() is { enabled: true, flexible: true };

    /// <summary>How many of a row's children (the heads of its lines) are flexible.</summary>
    private int RowFlexible()
    {
        int n = 0, cursor = 0;
        bool first = true;
        while (Flow(ref cursor) is { } c)
        {
            if (IsFlexible(c) && (first || !SameLine(c))) n++;
            first = false;
        }

        return n;
    }
}

/// <summary>
/// What one child asks of the block it stands in: to be left where its builder put it (a badge
/// pinned to a corner of a panel whose buttons form a column), a wider gap before it than the
/// block's spacing (a title set apart from the buttons under it), a place beside the child
/// before it (a label and its control on one line of a column) or over it, its room kept while
/// hidden, or the block of another band of its parent.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The block neither moves this child nor keeps room for it.</summary>
    public bool ignoreLayout;

    /// <summary>Space added to the block's spacing before this child (across, on a line it shares); ignored on the first shown child.</summary>
    public float spaceBefore;

    /// <summary>In a row or a column, this child stands beside the one before it, on its line, instead of starting a new line.</summary>
    public bool sameLine;

    /// <summary>In a row or a column, this child is drawn over the one before it, centred on it, and takes no room of its own (a tile over its highlight).</summary>
    public bool overPrevious;

    /// <summary>The child's own width is ignored: it takes the width its column line, or its row, leaves free (shared with the other flexible ones).</summary>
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
