using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// Block helpers the garage screens share: a panel or group becomes a row, a column or a grid
/// over its own children (one block per band), and each child says only its size.
/// </summary>
internal static class GarageLayout
{
    /// <summary>Makes <paramref name="owner"/> a block over its children of <paramref name="band"/>.</summary>
    public static T Block<T>(SceneObject owner, Vector4 padding, float gap, TextAnchor align = TextAnchor.UpperLeft, string? band = null)
        where T : LayoutGroup, new()
    {
        var group = owner.AddBehaviour<T>();
        group.padding = padding;
        group.spacing = new Vector2(gap, gap);
        group.childAlignment = align;
        group.band = band;
        return group;
    }

    /// <summary>A child of a block: it has only its size, the block places it.</summary>
    public static T Sized<T>(T widget, float width, float height, string? band = null, float spaceBefore = 0f)
        where T : Behaviour
    {
        var rt = widget as RectTransform ?? widget.GetBehaviour<RectTransform>() ?? throw new InvalidOperationException($"{widget.Owner.Name} has no rect");
        rt.sizeDelta = new Vector2(width, height);
        return band is null && spaceBefore == 0f ? widget : Join(widget, band, spaceBefore);
    }

    /// <summary>Puts a child that already has its size into the block of <paramref name="band"/>, with an extra gap before it.</summary>
    public static T Join<T>(T widget, string? band, float spaceBefore = 0f)
        where T : Behaviour
    {
        var e = widget.Owner.AddBehaviour<LayoutElement>();
        e.band = band;
        e.spaceBefore = spaceBefore;
        return widget;
    }

    /// <summary>A dialog's title, on its own at the top left: the blocks under it leave it be.</summary>
    public static Text Title(SceneObject panel, string text, float width)
    {
        var title = Pinned(Place(UiFactory.CreateText(panel, "Title", text, UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true),
            TopLeft, UiSizes.GarageDialogPad, UiSizes.GarageDialogTitleTop, width, UiSizes.GarageDialogTitleHeight));
        title.wrap = false;
        return title;
    }

    /// <summary>A child whose room the block keeps while the garage hides it.</summary>
    public static T KeepsPlace<T>(T widget)
        where T : Behaviour
    {
        var e = widget.Owner.GetBehaviour<LayoutElement>() ?? widget.Owner.AddBehaviour<LayoutElement>();
        e.keepPlace = true;
        return widget;
    }

    /// <summary>A child the block leaves where its anchor puts it: a badge over the others, a widget pinned to a corner.</summary>
    public static T Pinned<T>(T widget)
        where T : Behaviour
    {
        widget.Owner.AddBehaviour<LayoutElement>().ignoreLayout = true;
        return widget;
    }

    /// <summary>Padding of a block: left, top, right, bottom.</summary>
    public static Vector4 Pad(float left, float top, float right = 0f, float bottom = 0f) => new(left, top, right, bottom);

    /// <summary>A dialog's BACK button, on its own at the bottom right.</summary>
    public static Button BackButton(SceneObject panel, string name) =>
        Pinned(Button(panel, name, "BACK", BottomRight, -UiSizes.GarageDialogPad, -UiSizes.GarageDialogBottom, UiSizes.GarageDialogButtonWidth, UiSizes.GarageDialogBackHeight, UiStyle.Secondary));

    /// <summary>
    /// A rounded box with the coin and the balance beside it, in a row; the caller places the box
    /// (<paramref name="box"/>). The balance shrinks to fit however many coins there are.
    /// </summary>
    public static Text CoinBox(SceneObject parent, string labelName, float width, float height, Color color, out Image box)
    {
        const float Icon = 32f;
        box = UiFactory.CreatePanel(parent, "CoinBox", color, height / 2);
        var purse = box.Owner;
        Block<RowLayout>(purse, Pad((height - Icon) / 2, 0), UiSizes.GarageTightGap, TextAnchor.MiddleLeft);
        Sized(UiFactory.CreateImage(purse, "CoinIcon", UiStyle.AccentBright, ImageShape.Circle), Icon, Icon);
        var coins = Sized(UiFactory.CreateText(purse, labelName, "0", 30f, TextAnchor.MiddleRight, UiStyle.AccentBright, bold: true), width, height);
        coins.wrap = false;
        coins.bestFit = true;
        return coins;
    }
}
