using System.Globalization;
using System.Numerics;
using Gridline.Game.Frontend;
using Gridline.Game.Garage;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using static Gridline.Game.Content.GarageLayout;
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

    /// <summary>The profile panel's size.</summary>
    public static readonly Vector2 Size = new(1120, 600);

    private const float CardHeight = 400f;

    // The blocks of the cards besides their main one.
    private const string TopLineBand = "top";
    private const string AvatarsBand = "avatars";

    public static GarageProfile Build(SceneObject parent, VehicleSelection garage)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(garage);
        var modal = UiFactory.CreateModal(parent, "menuprofileopen", Size);
        modal.Owner.AddBehaviour<OpensAsModal>();
        var panel = modal.panel!.Owner;
        Title(panel, "PROFILE", 400);

        // Two cards side by side; each keeps its side, as the profile shows one or the other.
        float cardWidth = (Size.X - (3 * UiSizes.GarageDialogPad)) / 2;
        const float Inset = UiSizes.GarageInset;
        const float Face = 96f;

        // Left: the statistics card. Its top line: the avatar, the name, the menu's picture.
        var menu = Place(UiFactory.CreatePanel(panel, "Menu", UiStyle.Panel), TopLeft, UiSizes.GarageDialogPad, UiSizes.GarageDialogBodyTop, cardWidth, CardHeight).Owner;
        Block<RowLayout>(menu, Pad(Inset, Inset, Inset), UiSizes.GarageColumnGap, band: TopLineBand);
        var shown = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            var face = Sized(UiFactory.CreateImage(menu, "AvatarShown" + Index(i), AvatarColours[i], ImageShape.Circle), Face, Face, TopLineBand);
            shown[i] = face.Owner;
            shown[i].SetActive(i == 0);
        }

        var nameShown = Sized(UiFactory.CreateText(menu, "NameShown", "PLAYER", UiStyle.TitleSize - 6, TextAnchor.MiddleLeft, bold: true), 230, Face, TopLineBand);
        nameShown.wrap = false;
        nameShown.bestFit = true;
        nameShown.minFontSize = UiStyle.MinTextSize;
        // The picture chosen in the main menu's picker, as the menu shows it: a disc of its colour, in the card's corner.
        var picture = Pinned(Place(UiFactory.CreateImage(menu, "setImage", Color.White, ImageShape.Circle), TopRight, -Inset, Inset, Face, Face));
        var chosen = menu.AddBehaviour<ImageSelected>();
        chosen.setImage = picture;
        chosen.OptionImage = PictureTextures();

        // The four counts, two by two along the card's bottom.
        var grid = Block<GridLayout>(menu, Pad(Inset, 0, Inset, Inset), UiSizes.Gap, TextAnchor.LowerLeft);
        grid.columns = 2;
        grid.cellSize = new Vector2((cardWidth - (2 * Inset) - UiSizes.Gap) / 2, 104);
        string[] labels = ["RACES", "WINS", "LOST", "CARS"];
        string[] fields = ["totalraces", "totalwins", "totallost", "totalcars"];
        var stats = new Text[4];
        for (int i = 0; i < labels.Length; i++)
        {
            var box = UiFactory.CreatePanel(menu, labels[i] + "Box", UiStyle.PanelLight, 12f).Owner;
            Block<ColumnLayout>(box, Vector4.Zero, 0f, TextAnchor.MiddleCenter);
            Sized(UiFactory.CreateText(box, labels[i] + "Label", labels[i], UiStyle.MinTextSize, TextAnchor.MiddleCenter, UiStyle.TextDim, bold: true), 200, 28).wrap = false;
            stats[i] = Sized(UiFactory.CreateText(box, fields[i], "0", UiStyle.TitleSize, TextAnchor.MiddleCenter, bold: true), 200, 56);
            stats[i].wrap = false;
        }

        // Right: the name and avatar entry, a column of captions and what they name.
        var entry = Place(UiFactory.CreatePanel(panel, "Name", UiStyle.Panel), TopRight, -UiSizes.GarageDialogPad, UiSizes.GarageDialogBodyTop, cardWidth, CardHeight).Owner;
        // The first caption stands as high as the dialog's title stands in the dialog.
        Block<ColumnLayout>(entry, Pad(Inset, UiSizes.GarageDialogTitleTop, Inset), UiSizes.GarageTightGap);
        float lineWidth = cardWidth - (2 * Inset);
        Sized(UiFactory.CreateText(entry, "NameTitle", "YOUR NAME", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), lineWidth, 34).wrap = false;
        var field = Sized(UiFactory.CreateInputField(entry, "inputtext", "Type your name", NameLength), lineWidth, UiSizes.ButtonHeight);
        field.maxUnits = PlayerNameRule.MaxUnits;
        Sized(UiFactory.CreateText(entry, "AvatarTitle", "AVATAR", UiStyle.BodySize, TextAnchor.MiddleLeft, UiStyle.AccentBright, bold: true), lineWidth, 34, spaceBefore: UiSizes.GarageColumnGap - UiSizes.GarageTightGap).wrap = false;

        // The avatars in a row across the card, under their caption with room for the chosen one's
        // ring (8 beyond the disc); the column above does not hold them, so their top is given here.
        Block<RowLayout>(entry, Pad(0, 192), UiSizes.GarageColumnGap, TextAnchor.UpperCenter, AvatarsBand);
        var buttons = new Button[AvatarColours.Length];
        var rings = new SceneObject[AvatarColours.Length];
        for (int i = 0; i < AvatarColours.Length; i++)
        {
            buttons[i] = Avatar(entry, i, out rings[i]);
        }

        var creat = Pinned(Button(entry, "creat", "SAVE", BottomRight, -Inset, -Inset, UiSizes.GarageDialogButtonWidth, UiSizes.ButtonHeight));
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

        var close = BackButton(panel, "CloseProfile");
        close.onClick.AddListener(garage.open);

        // Escape or B closes the panel itself; the garage must learn it is closed.
        modal.onClosed.AddListener(() =>
        {
            if (garage.checkopen == 1) garage.open();
        });

        return new GarageProfile(modal, menu, entry, nameShown, shown, stats[0], stats[1], stats[2], stats[3], picture, field, buttons, rings, creat, close);
    }

    /// <summary>A round avatar button with a ring (hidden until chosen) that shows it is the chosen one.</summary>
    private static Button Avatar(SceneObject parent, int i, out SceneObject ring)
    {
        var o = parent.CreateChild("avatarselection" + Index(i));
        Sized(o.AddBehaviour<RectTransform>(), 92, 92, AvatarsBand);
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
