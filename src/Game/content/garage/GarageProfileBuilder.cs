using System.Globalization;
using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.RaceUi;

namespace Gridline.Game.Content;

/// <summary>
/// The garage's profile panel (<c>menuprofileopen</c>). Its objects carry the names the profile
/// behaviours look for: the statistics card <c>Menu</c> (<c>NameShown</c>, <c>AvatarShown0</c>…,
/// <c>totalraces</c>, <c>totalwins</c>, <c>totallost</c>, <c>totalcars</c>, the picture <c>setImage</c>)
/// and the name entry <c>Name</c> (<c>inputtext</c>, avatar buttons <c>avatarselection0</c>… with
/// their highlights <c>avatar0</c>…, and <c>creat</c>).
/// </summary>
public sealed record GarageProfile(
    ModalPanel menuprofileopen,
    SceneObject Menu,
    SceneObject Name,
    Text NameShown,
    IReadOnlyList<SceneObject> AvatarShown,
    Text totalraces,
    Text totalwins,
    Text totallost,
    Text totalcars,
    Image setImage,
    InputField inputtext,
    IReadOnlyList<Button> AvatarButtons,
    IReadOnlyList<SceneObject> avatar,
    Button creat,
    Button Close);

public static class GarageProfileBuilder
{
    /// <summary>The avatars' colours, by stored avatar index.</summary>
    public static readonly Color[] AvatarColours =
    [
        Color.FromHex("#F0562AFF"), Color.FromHex("#2A9DF0FF"), Color.FromHex("#3CC46AFF"), Color.FromHex("#B05AF0FF"),
    ];

    public const int NameLength = EnterUserName.MaxNameLength;

    public static GarageProfile Build(SceneObject parent, VehicleSelection garage)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(garage);
        var modal = UiFactory.CreateModal(parent, "menuprofileopen", new Vector2(1120, 600));
        modal.Owner.AddBehaviour<OpensAsModal>();
        var panel = modal.panel!.Owner;
        Place(UiFactory.CreateText(panel, "Title", "PROFILE", UiStyle.TitleSize, TextAnchor.MiddleLeft, bold: true), TopLeft, 40, 20, 400, 56).wrap = false;

        // Left: the statistics card.
        var menu = Place(UiFactory.CreatePanel(panel, "Menu", UiStyle.Panel), TopLeft, 40, 96, 500, 400).Owner;
        var shown = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            var face = Place(UiFactory.CreateImage(menu, "AvatarShown" + Index(i), AvatarColours[i], ImageShape.Circle), TopLeft, 24, 24, 96, 96);
            shown[i] = face.Owner;
            shown[i].SetActive(i == 0);
        }

        var nameShown = Place(UiFactory.CreateText(menu, "NameShown", "PLAYER", UiStyle.TitleSize - 6, TextAnchor.MiddleLeft, bold: true), TopLeft, 140, 24, 230, 96);
        nameShown.wrap = false;
        nameShown.bestFit = true;
        nameShown.minFontSize = UiStyle.MinTextSize;
        // The picture chosen in the main menu's picker, as the menu shows it: a disc of its colour.
        var picture = Place(UiFactory.CreateImage(menu, "setImage", Color.White, ImageShape.Circle), TopRight, -24, 24, 96, 96);
        var chosen = menu.AddBehaviour<ImageSelected>();
        chosen.setImage = picture;
        chosen.OptionImage = PictureTextures();

        string[] labels = ["RACES", "WINS", "LOST", "CARS"];
        string[] fields = ["totalraces", "totalwins", "totallost", "totalcars"];
        var stats = new Text[4];
        for (int i = 0; i < labels.Length; i++)
        {
            float x = 24 + ((i % 2) * 230);
            float y = 150 + ((i / 2) * 120);
            var box = Place(UiFactory.CreatePanel(menu, labels[i] + "Box", UiStyle.PanelLight, 12f), TopLeft, x, y, 216, 104).Owner;
            Place(UiFactory.CreateText(box, labels[i] + "Label", labels[i], UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), TopCentre, 0, 10, 200, 28).wrap = false;
            stats[i] = Place(UiFactory.CreateText(box, fields[i], "0", UiStyle.TitleSize, TextAnchor.MiddleCenter, bold: true), BottomCentre, 0, -8, 200, 56);
            stats[i].wrap = false;
        }

        // Right: the name and avatar entry.
        var entry = Place(UiFactory.CreatePanel(panel, "Name", UiStyle.Panel), TopRight, -40, 96, 500, 400).Owner;
        Place(UiFactory.CreateText(entry, "NameTitle", "YOUR NAME", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 24, 20, 452, 34).wrap = false;
        var field = Place(UiFactory.CreateInputField(entry, "inputtext", "Type your name", NameLength), TopLeft, 24, 62, 452, 64);
        field.maxUnits = PlayerNameRule.MaxUnits;
        Place(UiFactory.CreateText(entry, "AvatarTitle", "AVATAR", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), TopLeft, 24, 146, 452, 34).wrap = false;
        var buttons = new Button[AvatarColours.Length];
        var rings = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            buttons[i] = Avatar(entry, i, 34 + (i * 112), 192, out rings[i]);
        }

        var creat = Button(entry, "creat", "SAVE", BottomRight, -24, -24, 200, 64);
        field.isDefault = true;
        creat.isDefault = true;
        creat.onClick.AddListener(garage.open);

        // The profile itself: the entry on a first visit, the card once a name was typed.
        var user = modal.Owner.AddBehaviour<EnterUserName>();
        user.inputtext = field;
        user.nametext = field.textComponent;
        user.Menu = menu;
        user.Name = entry;
        user.avatar = rings;
        user.creat = creat;
        user.NameShown = nameShown;
        user.AvatarShown = shown;
        user.totalraces = stats[0];
        user.totalwins = stats[1];
        user.totallost = stats[2];
        user.totalcars = stats[3];
        field.onValueChanged.AddListener(user.GetInput);
        for (int i = 0; i < buttons.Length; i++) buttons[i].onClick.AddListener(user.avatarselection, i);

        var close = Button(panel, "CloseProfile", "BACK", BottomRight, -40, -24, 200, 60, UiStyle.Secondary);
        close.onClick.AddListener(garage.open);

        // Escape or B closes the panel itself; the garage must learn it is closed.
        modal.onClosed.AddListener(() =>
        {
            if (garage.checkopen == 1) garage.open();
        });

        return new GarageProfile(modal, menu, entry, nameShown, shown, stats[0], stats[1], stats[2], stats[3], picture, field, buttons, rings, creat, close);
    }

    /// <summary>A round avatar button with a ring (hidden until chosen) that shows it is the chosen one.</summary>
    private static Button Avatar(SceneObject parent, int i, float x, float y, out SceneObject ring)
    {
        var o = parent.CreateChild("avatarselection" + Index(i));
        o.AddBehaviour<RectTransform>().SetAnchor(TopLeft, new Vector2(x, y), new Vector2(92, 92));
        var face = o.AddBehaviour<Image>();
        face.color = AvatarColours[i];
        face.shape = ImageShape.Circle;
        var button = o.AddBehaviour<Button>();
        var r = UiFactory.CreateImage(o, "avatar" + Index(i), UiStyle.TextColor, ImageShape.Circle);
        r.ringThickness = 6f;
        r.rectTransform.Stretch(-8, -8, -8, -8);
        r.Owner.SetActive(false);
        ring = r.Owner;
        return button;
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>One small texture per menu picture, filled with its colour.</summary>
    private static Texture[] PictureTextures()
    {
        var colours = MainScreenPart.PictureColours;
        var textures = new Texture[colours.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            var t = new Texture("ProfilePicture" + Index(i), 4, 4);
            for (int y = 0; y < t.Height; y++)
            {
                for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, colours[i]);
            }

            textures[i] = t;
        }

        return textures;
    }
}
