using Gridline.Platform.Ui;

namespace Gridline.Desktop.Ui;

/// <summary>
/// Which of a frame's UI elements may come from a picture drawn once (a HUD's panels, labels
/// and icons that stay the same for seconds at a time) instead of being drawn again. Each frame
/// the painter notes every element in drawing order with a signature of everything it draws
/// from, the window area it can touch and whether it may be kept at all; an element unchanged
/// for <see cref="StableAfter"/> frames is kept unless an element drawn before it that is not
/// kept touches its area (the picture goes under every element drawn fresh, so it must not have
/// to cover one). When the kept set differs from the one in the picture, the picture is redrawn.
/// Nothing here is allocated per frame once the lists have room for a screen's elements.
/// </summary>
internal sealed class StaticLayer
{
    /// <summary>Frames an element must stay the same before it goes into the picture: a readout that changes every second or so never does.</summary>
    public const int StableAfter = 120;

    private object?[] owners = new object?[64];
    private ulong[] signatures = new ulong[64];
    private int[] sameFor = new int[64];
    private UiRect[] areas = new UiRect[64];
    private bool[] drawn = new bool[64];
    private bool[] keepable = new bool[64];
    private bool[] kept = new bool[64];
    private int count, filled;

    // What the picture holds now, in drawing order.
    private object?[] inPicture = new object?[64];
    private ulong[] pictureSignatures = new ulong[64];
    private int pictureCount;
    private int pictureWidth, pictureHeight;

    private readonly List<UiRect> boxes = new();

    /// <summary>Rectangles of the window, none overlapping another, that cover every kept element's area.</summary>
    public IReadOnlyList<UiRect> Boxes => boxes;

    /// <summary>Elements the picture holds.</summary>
    public int KeptCount => pictureCount;

    /// <summary>How many times the picture has been drawn.</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts a frame's list.</summary>
    public void Begin() => count = 0;

    /// <summary>
    /// Notes the next element in drawing order: <paramref name="owner"/> is what it is (the same
    /// object frame after frame), <paramref name="signature"/> changes whenever anything it
    /// draws from does, <paramref name="area"/> holds every pixel it can touch.
    /// </summary>
    public void Note(object owner, ulong signature, UiRect area, bool isDrawn, bool mayKeep)
    {
        if (count == owners.Length) Grow();
        int i = count++;
        sameFor[i] = ReferenceEquals(owners[i], owner) && signatures[i] == signature ? Math.Min(sameFor[i] + 1, StableAfter) : 0;
        owners[i] = owner;
        signatures[i] = signature;
        areas[i] = area;
        drawn[i] = isDrawn;
        keepable[i] = isDrawn && mayKeep;
    }

    /// <summary>
    /// Decides which of the noted elements come from the picture; true when the picture must be
    /// drawn again first (then call <see cref="Drawn"/> once it is).
    /// </summary>
    public bool Plan(int width, int height)
    {
        // Slots past this frame's last would keep a gone scene's objects alive.
        for (int i = count; i < filled; i++) owners[i] = null;
        filled = count;
        for (int i = 0; i < count; i++)
        {
            bool keep = keepable[i] && sameFor[i] >= StableAfter;
            for (int j = 0; keep && j < i; j++)
            {
                if (drawn[j] && !kept[j] && Overlap(areas[j], areas[i])) keep = false;
            }

            kept[i] = keep;
        }

        int n = 0;
        bool same = width == pictureWidth && height == pictureHeight;
        for (int i = 0; i < count; i++)
        {
            if (!kept[i]) continue;
            same &= n < pictureCount && ReferenceEquals(inPicture[n], owners[i]) && pictureSignatures[n] == signatures[i];
            n++;
        }

        return !same || n != pictureCount;
    }

    /// <summary>Whether the element noted <paramref name="index"/>th this frame comes from the picture.</summary>
    public bool IsKept(int index) => index < count && kept[index];

    /// <summary>The picture now holds this frame's kept elements, drawn into a window of this size.</summary>
    public void Drawn(int width, int height)
    {
        pictureCount = 0;
        boxes.Clear();
        for (int i = 0; i < count; i++)
        {
            if (!kept[i]) continue;
            inPicture[pictureCount] = owners[i];
            pictureSignatures[pictureCount] = signatures[i];
            pictureCount++;
            AddBox(areas[i], width, height);
        }

        for (int i = pictureCount; i < inPicture.Length && inPicture[i] is not null; i++) inPicture[i] = null;
        pictureWidth = width;
        pictureHeight = height;
        Redraws++;
    }

    /// <summary>Forgets the picture (its texture was lost), so the next plan draws it again.</summary>
    public void Forget()
    {
        Array.Clear(inPicture);
        pictureCount = 0;
        pictureWidth = pictureHeight = 0;
        boxes.Clear();
    }

    // Grows the list of boxes by an area, joining every box it then overlaps, in whole pixels.
    private void AddBox(UiRect area, int width, int height)
    {
        var box = UiRect.FromEdges(
            MathF.Max(0, MathF.Floor(area.X)),
            MathF.Max(0, MathF.Floor(area.Y)),
            MathF.Min(width, MathF.Ceiling(area.Right)),
            MathF.Min(height, MathF.Ceiling(area.Bottom)));
        if (box.Width <= 0 || box.Height <= 0) return;
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int b = boxes.Count - 1; b >= 0; b--)
            {
                if (!Overlap(boxes[b], box)) continue;
                var o = boxes[b];
                box = UiRect.FromEdges(MathF.Min(o.X, box.X), MathF.Min(o.Y, box.Y), MathF.Max(o.Right, box.Right), MathF.Max(o.Bottom, box.Bottom));
                boxes.RemoveAt(b);
                joined = true;
            }
        }

        boxes.Add(box);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private void Grow()
    {
        int n = owners.Length * 2;
        Array.Resize(ref owners, n);
        Array.Resize(ref signatures, n);
        Array.Resize(ref sameFor, n);
        Array.Resize(ref areas, n);
        Array.Resize(ref drawn, n);
        Array.Resize(ref keepable, n);
        Array.Resize(ref kept, n);
        Array.Resize(ref inPicture, n);
        Array.Resize(ref pictureSignatures, n);
    }
}
