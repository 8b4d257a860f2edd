using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Content;

/// <summary>
/// What the menu and front-end screens lay themselves out with: an existing group or panel made a
/// row, column or grid over its own children (so no object's path changes), and what a child asks
/// of the block it stands in.
/// </summary>
internal static class MenuUi
{
    /// <summary>Makes <paramref name="group"/> a block of kind <typeparamref name="T"/> over its children, <paramref name="gap"/> apart.</summary>
    public static T Lay<T>(SceneObject group, float gap, TextAnchor alignment = TextAnchor.UpperLeft)
        where T : LayoutGroup, new()
    {
        var block = group.AddBehaviour<T>();
        block.spacing = new Vector2(gap, gap);
        block.childAlignment = alignment;
        return block;
    }

    /// <summary>A child of a block: the block places it, so it has only its size.</summary>
    public static T Sized<T>(T widget, float width, float height)
        where T : Behaviour
    {
        var rt = widget.GetBehaviour<RectTransform>() ?? throw new InvalidOperationException($"{widget.Owner.Name} has no rect");
        rt.sizeDelta = new Vector2(width, height);
        return widget;
    }

    /// <summary>A child of a block of <paramref name="size"/>.</summary>
    public static T Sized<T>(T widget, Vector2 size)
        where T : Behaviour => Sized(widget, size.X, size.Y);

    /// <summary>An empty group standing in a block, of its own size.</summary>
    public static SceneObject Box(SceneObject block, string name, float width, float height) =>
        Sized(UiFactory.CreateRect(block, name), width, height).Owner;

    /// <summary>The block leaves this child where its builder anchored it and keeps no room for it.</summary>
    public static T Pinned<T>(T widget)
        where T : Behaviour
    {
        Element(widget.Owner).ignoreLayout = true;
        return widget;
    }

    /// <summary>The block leaves this group where its builder anchored it and keeps no room for it.</summary>
    public static SceneObject Pinned(SceneObject group)
    {
        Element(group).ignoreLayout = true;
        return group;
    }

    /// <summary>A menu screen's BACK button in its bottom-left corner.</summary>
    public static Button BackButton(SceneObject screen, string name = "OnClickScreen") =>
        RaceUi.Button(screen, name, "BACK", RaceUi.BottomLeft, UiSizes.EdgeMargin, -UiSizes.EdgeMargin, UiSizes.BackButton.X, UiSizes.BackButton.Y, UiStyle.Secondary);

    /// <summary>A button a menu screen goes on with, along its bottom edge, <paramref name="x"/> from the middle.</summary>
    public static Button Onward(SceneObject screen, string name, string label, float x = 0f, Platform.Media.Color? color = null) =>
        RaceUi.Button(screen, name, label, RaceUi.BottomCentre, x, -UiSizes.EdgeMargin, UiSizes.WideButton.X, UiSizes.WideButton.Y, color);

    /// <summary>A menu screen's title along its top edge.</summary>
    public static Text Title(SceneObject screen, string text, float width) =>
        RaceUi.Place(UiFactory.CreateText(screen, "Title", text, UiStyle.TitleSize, bold: true), RaceUi.TopCentre, 0, UiSizes.ScreenInset, width, UiSizes.TitleHeight);

    /// <summary>This child is drawn over the one before it, centred on it, and takes no room of its own.</summary>
    public static T Over<T>(T widget)
        where T : Behaviour
    {
        Element(widget.Owner).overPrevious = true;
        return widget;
    }

    /// <summary>A wider gap before this child: <paramref name="extra"/> more than the block's spacing.</summary>
    public static T Apart<T>(T widget, float extra)
        where T : Behaviour
    {
        Element(widget.Owner).spaceBefore = extra;
        return widget;
    }

    /// <summary>This child stands beside the one before it, on its line, <paramref name="extra"/> further than the block's spacing across.</summary>
    public static T Beside<T>(T widget, float extra = 0f)
        where T : Behaviour
    {
        var e = Element(widget.Owner);
        e.sameLine = true;
        e.spaceBefore = extra;
        return widget;
    }

    private static LayoutElement Element(SceneObject o) => o.GetBehaviour<LayoutElement>() ?? o.AddBehaviour<LayoutElement>();
}
