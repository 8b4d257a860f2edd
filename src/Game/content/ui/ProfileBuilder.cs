using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.MenuUi;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>The profile's two faces and the parts a caller or a test reaches for.</summary>
public sealed record Profile(
    EnterUserName User,
    SceneObject Name,
    SceneObject Menu,
    InputField inputtext,
    Button[] AvatarButtons,
    Button creat,
    Text NameShown);

/// <summary>
/// The menu's profile: the first-run name entry panel (<c>Name</c>: the name field, the avatars
/// and the confirm button <c>creat</c>, which the menu wires to its own confirmation) and the
/// statistics card (<c>Menu</c>: the stored name, the chosen avatar and the four counters).
/// </summary>
public static class ProfileBuilder
{
    /// <summary>The avatars' colours, by stored avatar index.</summary>
    public static readonly Color[] AvatarColours =
    [
        Color.FromHex("#F0562AFF"), Color.FromHex("#2A9DF0FF"), Color.FromHex("#3CC46AFF"), Color.FromHex("#B05AF0FF"),
    ];

    public static Profile Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Group(parent, "Profile", Centre, 0, 0, 1280, 720);
        var user = root.AddBehaviour<EnterUserName>();

        // The entry panel: a column of the title, the field, the avatars' heading and the avatars on one line; the confirm button is pinned to its bottom.
        var name = Place(UiFactory.CreatePanel(root, "Name"), Centre, 0, 0, 760, 540).Owner;
        var entry = Lay<ColumnLayout>(name, UiSizes.Gap, TextAnchor.UpperCenter);
        entry.spacing.X = UiSizes.PictureGap;
        entry.padding = new Vector4(0, UiSizes.ScreenInset + UiSizes.TightGap, 0, 0);
        Sized(UiFactory.CreateText(name, "Title", "ENTER YOUR NAME", UiStyle.TitleSize, bold: true), 700, 52).wrap = false;
        var field = Apart(Sized(UiFactory.CreateInputField(name, "inputtext", "Your name", EnterUserName.MaxNameLength), 600, 64), UiSizes.LineGap);
        field.maxUnits = PlayerNameRule.MaxUnits;
        field.textComponent!.fontSize = UiStyle.BodySize + 4;
        field.onValueChanged.AddListener(user.GetInput);
        Apart(Sized(UiFactory.CreateText(name, "AvatarTitle", "CHOOSE AN AVATAR", UiStyle.BodySize, bold: true, color: UiStyle.AccentBright), 600, 36), UiSizes.Gap).wrap = false;
        var buttons = new Button[AvatarColours.Length];
        var highlights = new Image[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i] = Avatar(name, "avatarselection" + n, "avatar" + n, AvatarColours[i], 104, out highlights[i]);
            if (i > 0) Beside(buttons[i]);
            buttons[i].onClick.AddListener(user.avatarselection, i);
        }

        var creat = Pinned(Button(name, "creat", "LET'S RACE", BottomCentre, 0, -UiSizes.EdgeMargin, UiSizes.WideButton.X, UiSizes.WideButton.Y));
        field.isDefault = true;
        creat.isDefault = true;

        // The statistics card: a column of three lines, the chosen avatar with the name beside it, the counters' labels and the counters.
        var menu = Place(UiFactory.CreatePanel(root, "Menu"), TopLeft, UiSizes.EdgeMargin, UiSizes.EdgeMargin, 520, 300).Owner;
        var card = Lay<ColumnLayout>(menu, UiSizes.TightGap);
        card.spacing.X = UiSizes.ChoiceGap;
        card.padding = new Vector4(UiSizes.ScreenInset, UiSizes.ScreenInset, UiSizes.ScreenInset, UiSizes.ScreenInset);
        var shown = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            // Only the chosen avatar shows, so each heads the first line in turn.
            var img = Sized(UiFactory.CreateImage(menu, "AvatarShown" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), AvatarColours[i], ImageShape.Circle), 88, 88);
            shown[i] = img.Owner;
        }

        var nameShown = Beside(Sized(UiFactory.CreateText(menu, "NameShown", "", UiStyle.TitleSize - 8, TextAnchor.MiddleLeft, bold: true), 370, 88), UiSizes.ControlGap - UiSizes.ChoiceGap);
        nameShown.wrap = false;
        nameShown.bestFit = true;
        nameShown.minFontSize = UiStyle.MinTextSize;
        var stats = new Text[4];
        string[] labels = ["RACES", "WINS", "LOST", "CARS"];
        for (int i = 0; i < labels.Length; i++)
        {
            var label = Sized(UiFactory.CreateText(menu, labels[i] + "Label", labels[i], 20f, TextAnchor.MiddleCenter, UiStyle.TextDim), 110, 30);
            label.wrap = false;
            if (i == 0) Apart(label, 2 * UiSizes.Gap);
            else Beside(label);
        }

        for (int i = 0; i < labels.Length; i++)
        {
            stats[i] = Sized(UiFactory.CreateText(menu, "total" + labels[i].ToLowerInvariant(), "0", UiStyle.TitleSize, TextAnchor.MiddleCenter, bold: true), 110, 60);
            stats[i].wrap = false;
            if (i > 0) Beside(stats[i]);
        }

        user.inputtext = field;
        user.nametext = field.textComponent;
        user.Menu = menu;
        user.Name = name;
        user.avatar = Array.ConvertAll(highlights, h => h.Owner);
        user.creat = creat;
        user.NameShown = nameShown;
        user.AvatarShown = shown;
        user.totalraces = stats[0];
        user.totalwins = stats[1];
        user.totallost = stats[2];
        user.totalcars = stats[3];
        return new Profile(user, name, menu, field, buttons, creat, nameShown);
    }

    /// <summary>A round avatar button with a ring that shows it is the chosen one.</summary>
    private static Button Avatar(SceneObject parent, string name, string ringName, Color colour, float size, out Image ring)
    {
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().sizeDelta = new Vector2(size, size);
        var face = o.AddBehaviour<Image>();
        face.color = colour;
        face.shape = ImageShape.Circle;
        var button = o.AddBehaviour<Button>();
        ring = UiFactory.CreateImage(o, ringName, UiStyle.TextColor, ImageShape.Circle);
        ring.ringThickness = 6f;
        ring.rectTransform.Stretch(-10, -10, -10, -10);
        return button;
    }
}
