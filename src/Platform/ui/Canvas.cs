using System.Numerics;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// The root of a UI tree, covering the whole window. Layout is in reference units of a
/// 1280×720 screen scaled by the smaller of width/1280 and height/720, so everything designed for
/// the reference fits on any window; the canvas's extent in reference units grows along the other
/// axis, and stretching anchors follow it. Canvases draw in <see cref="sortOrder"/> (higher on
/// top; equal orders in creation order), and within a canvas in hierarchy order, parents first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private readonly List<RectTransform> elements = new();
    private int order;

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Whether arrow keys, Tab and the d-pad move focus among this canvas's buttons (off for a driving HUD, whose keys steer).</summary>
    public bool keyboardNavigation = true;

    public int sortOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            Owner?.Scene?.FindSystem<UiSystem>()?.MarkOrderDirty();
        }
    }

    /// <summary>
    /// The smallest extent, in canvas units, this canvas's layout still fits in: a player's UI
    /// scale above 100 % enlarges the canvas only as far as this much of it stays in the window.
    /// </summary>
    public Vector2 minimumSize = ReferenceResolution;

    /// <summary>Whether the player's HUD scale applies too (a race's heads-up display), on top of the UI scale.</summary>
    public bool hudScaled;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = ReferenceResolution;

    /// <summary>Shown UI objects of the last layout in drawing order (parents before children).</summary>
    public IReadOnlyList<RectTransform> Elements => elements;

    internal long RegistrationOrder { get; set; }

    public bool IsShown => IsActiveAndEnabled;

    protected internal override void Awake()
    {
        if (Owner.GetBehaviour<RectTransform>() is null) Owner.AddBehaviour<RectTransform>();
        Scene.GetSystem<UiSystem>().Register(this);
    }

    protected internal override void OnDestroy() => Scene.FindSystem<UiSystem>()?.Unregister(this);

    // A panel kept across loads (services, rewards) must be drawn and clicked in the new scene too.
    protected internal override void OnMovedToScene() => Scene.GetSystem<UiSystem>().Register(this);

    /// <summary>The scale a window of <paramref name="width"/>×<paramref name="height"/> pixels gets.</summary>
    public static float ScaleFor(int width, int height) =>
        Math.Max(1e-3f, Math.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y));

    /// <summary>
    /// The scale a window gets at the player's <paramref name="userScale"/>: smaller freely, larger
    /// only as far as <paramref name="minimum"/> canvas units still fit the window (never below 100 %).
    /// </summary>
    public static float ScaleFor(int width, int height, float userScale, Vector2 minimum)
    {
        float fit = ScaleFor(width, height);
        if (!(userScale > 0f) || !float.IsFinite(userScale)) return fit;
        float wanted = fit * userScale;
        if (userScale <= 1f) return Math.Max(1e-3f, wanted);
        float most = Math.Min(width / Math.Max(1f, minimum.X), height / Math.Max(1f, minimum.Y));
        return Math.Max(fit, Math.Min(wanted, most));
    }

    /// <summary>Lays out every shown object under the canvas for a window of the given size, at the player's scale.</summary>
    public void Layout(int screenWidth, int screenHeight, float userScale = 1f)
    {
        ScaleFactor = ScaleFor(Math.Max(1, screenWidth), Math.Max(1, screenHeight), userScale, minimumSize);
        Size = new Vector2(Math.Max(1, screenWidth) / ScaleFactor, Math.Max(1, screenHeight) / ScaleFactor);
        elements.Clear();
        if (!IsShown) return;
        var full = new UiRect(0, 0, Size.X, Size.Y);
        var root = Owner.GetBehaviour<RectTransform>();
        if (root is not null)
        {
            root.rect = full;
            root.Canvas = this;
            root.IsGreyed = false;
            root.Opacity = Math.Clamp(root.alpha, 0f, 1f);
            elements.Add(root);
        }

        if (root is not null) ArrangeChildren(root.Owner, full);
        var kids = Transform.Children;
        float opacity = root is null ? 1f : root.Opacity;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].Owner, full, false, null, opacity);
    }

    // Children are laid out by their parent's group before they resolve their own rectangles, and
    // a group that fits its content sizes itself first, so one pass settles a whole tree.
    private void Walk(SceneObject o, UiRect parentRect, bool greyed, UiRect? clip, float opacity)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var (rt, group, sel, mask) = LayoutParts(o);
        var r = parentRect;
        if (rt is not null)
        {
            if (group is { enabled: true }) group.FitSelf(rt, parentRect);
            r = rt.Resolve(parentRect);
            if (sel is not null && sel.enabled && !sel.interactable) greyed = true;
            rt.rect = r;
            rt.Canvas = this;
            rt.IsGreyed = greyed;
            opacity *= Math.Clamp(rt.alpha, 0f, 1f);
            rt.Opacity = opacity;
            rt.Clip = clip;
            elements.Add(rt);
            if (mask is { enabled: true }) clip = clip is { } c ? c.Intersect(r) : r;
            if (group is not null) ArrangeChildren(o, r);
        }

        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i].Owner, r, greyed, clip, opacity);
    }

    /// <summary>
    /// The first live behaviour of each kind layout reads, found in one look over the object's
    /// behaviours: the layout runs every frame over every shown UI object.
    /// </summary>
    private static (RectTransform? Rect, LayoutGroup? Group, Selectable? Control, RectMask? Mask) LayoutParts(SceneObject o)
    {
        RectTransform? rt = null;
        LayoutGroup? group = null;
        Selectable? sel = null;
        RectMask? mask = null;
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) continue;
            switch (b)
            {
                case RectTransform x:
                    rt ??= x;
                    break;
                case LayoutGroup x:
                    group ??= x;
                    break;
                case Selectable x:
                    sel ??= x;
                    break;
                case RectMask x:
                    mask ??= x;
                    break;
            }
        }

        return (rt, group, sel, mask);
    }

    // Every group of the object, one per band of its children.
    private static void ArrangeChildren(SceneObject o, UiRect r)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is LayoutGroup { enabled: true, IsDestroyed: false } group) group.Arrange(r);
        }
    }
}
