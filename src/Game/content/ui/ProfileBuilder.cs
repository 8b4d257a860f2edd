using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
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

        // The entry panel.
        var name = Place(UiFactory.CreatePanel(root, "Name"), Centre, 0, 0, 760, 540).Owner;
        Place(UiFactory.CreateText(name, "Title", "ENTER YOUR NAME", UiStyle.TitleSize, bold: true), TopCentre, 0, 28, 700, 52).wrap = false;
        var field = Place(UiFactory.CreateInputField(name, "inputtext", "Your name", EnterUserName.MaxNameLength), TopCentre, 0, 104, 600, 64);
        field.maxUnits = PlayerNameRule.MaxUnits;
        field.textComponent!.fontSize = UiStyle.BodySize + 4;
        field.onValueChanged.AddListener(user.GetInput);
        Place(UiFactory.CreateText(name, "AvatarTitle", "CHOOSE AN AVATAR", UiStyle.BodySize, bold: true, color: UiStyle.AccentBright), TopCentre, 0, 200, 600, 36).wrap = false;
        var buttons = new Button[AvatarColours.Length];
        var highlights = new Image[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            float x = (i - ((AvatarColours.Length - 1) * 0.5f)) * 130f;
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i] = Avatar(name, "avatarselection" + n, "avatar" + n, AvatarColours[i], x, 250, 104, out highlights[i]);
            buttons[i].onClick.AddListener(user.avatarselection, i);
        }

        var creat = Button(name, "creat", "LET'S RACE", BottomCentre, 0, -32, 320, 68);
        field.isDefault = true;
        creat.isDefault = true;

        // The statistics card.
        var menu = Place(UiFactory.CreatePanel(root, "Menu"), TopLeft, 32, 32, 520, 300).Owner;
        var shown = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            var img = Place(UiFactory.CreateImage(menu, "AvatarShown" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), AvatarColours[i], ImageShape.Circle), TopLeft, 24, 24, 88, 88);
            shown[i] = img.Owner;
        }

        var nameShown = Place(UiFactory.CreateText(menu, "NameShown", "", UiStyle.TitleSize - 8, TextAnchor.MiddleLeft, bold: true), TopLeft, 132, 24, 370, 88);
        nameShown.wrap = false;
        nameShown.bestFit = true;
        nameShown.minFontSize = UiStyle.MinTextSize;
        var stats = new Text[4];
        string[] labels = ["RACES", "WINS", "LOST", "CARS"];
        for (int i = 0; i < labels.Length; i++)
        {
            float x = 24 + (i * 122);
            Place(UiFactory.CreateText(menu, labels[i] + "Label", labels[i], 20f, TextAnchor.MiddleCenter, UiStyle.TextDim), TopLeft, x, 150, 110, 30).wrap = false;
            stats[i] = Place(UiFactory.CreateText(menu, "total" + labels[i].ToLowerInvariant(), "0", UiStyle.TitleSize, TextAnchor.MiddleCenter, bold: true), TopLeft, x, 184, 110, 60);
            stats[i].wrap = false;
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
    private static Button Avatar(SceneObject parent, string name, string ringName, Color colour, float x, float y, float size, out Image ring)
    {
        var o = parent.CreateChild(name);
        o.AddBehaviour<RectTransform>().SetAnchor(TopCentre, new Vector2(x, y), new Vector2(size, size));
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
