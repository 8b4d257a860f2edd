using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Content;

/// <summary>Small placing helpers the race screens share, so each part reads as a list of widgets.</summary>
internal static class RaceUi
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static T Place<T>(T widget, Vector2 anchor, float x, float y, float width, float height)
        where T : Behaviour
    {
        var rt = widget.GetBehaviour<RectTransform>() ?? throw new InvalidOperationException($"{widget.Owner.Name} has no rect");
        rt.SetAnchor(anchor, new Vector2(x, y), new Vector2(width, height));
        return widget;
    }

    /// <summary>An empty group pinned to a point of its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 anchor, float x, float y, float width, float height)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.SetAnchor(anchor, new Vector2(x, y), new Vector2(width, height));
        return rt.Owner;
    }

    /// <summary>
    /// A group whose shown children stand one after another, <paramref name="gap"/> apart, in the
    /// order they are made: a <see cref="ColumnLayout"/> or a <see cref="RowLayout"/>. The children
    /// get only their sizes (<see cref="Button(SceneObject, string, string, float, float, Platform.Media.Color?)"/>).
    /// </summary>
    public static SceneObject Stack<T>(SceneObject parent, string name, Vector2 anchor, float x, float y, float width, float height, float gap)
        where T : StackLayout, new()
    {
        var group = Group(parent, name, anchor, x, y, width, height);
        group.AddBehaviour<T>().spacing = new Vector2(gap, gap);
        return group;
    }

    /// <summary>A button of a <see cref="Stack{T}"/>: the stack places it; it has only its size.</summary>
    public static Button Button(SceneObject stack, string name, string label, float width, float height, Platform.Media.Color? color = null)
    {
        var button = UiFactory.CreateButton(stack, name, label, color: color);
        button.GetBehaviour<RectTransform>()!.sizeDelta = new Vector2(width, height);
        return button;
    }

    /// <summary>
    /// Makes <paramref name="panel"/> itself a <see cref="ColumnLayout"/> or <see cref="RowLayout"/>
    /// over its own children, so none of them gets a new parent (their paths stay as they are); its
    /// children get only their sizes (<see cref="MenuUi.Sized{T}(T, float, float)"/>).
    /// </summary>
    public static T Blocks<T>(Behaviour panel, Vector4 padding, Vector2 spacing, TextAnchor alignment = TextAnchor.UpperLeft)
        where T : StackLayout, new()
    {
        var group = panel.Owner.AddBehaviour<T>();
        group.padding = padding;
        group.spacing = spacing;
        group.childAlignment = alignment;
        return group;
    }

    /// <summary>What <paramref name="widget"/> asks of the block it stands in (see <see cref="LayoutElement"/>).</summary>
    public static LayoutElement Element(Behaviour widget) =>
        widget.GetBehaviour<LayoutElement>() ?? widget.Owner.AddBehaviour<LayoutElement>();

    /// <summary>A child its block leaves where <see cref="Place"/> puts it: a stripe or badge over the block's lines.</summary>
    public static T Pinned<T>(T widget, Vector2 anchor, float x, float y, float width, float height)
        where T : Behaviour
    {
        Element(widget).ignoreLayout = true;
        return Place(widget, anchor, x, y, width, height);
    }

    /// <summary>A button that calls nothing yet: the race behaviours attach their operations by the button's name.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, float x, float y, float width = 240f, float height = 64f, Platform.Media.Color? color = null) =>
        Place(UiFactory.CreateButton(parent, name, label, color: color), anchor, x, y, width, height);
}
