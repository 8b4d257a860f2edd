using System.Globalization;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>
/// The menu's profile: the name entry panel with its avatars on first run, and the statistics
/// card afterwards. The name is stored on every edit, so a name typed but never confirmed is
/// still the car's name in the next race.
/// </summary>
public sealed class EnterUserName : Behaviour, IPlayerNameEntry
{
    /// <summary>Longest name, in user-perceived characters, so it fits the car's name plate and the standings.</summary>
    public const int MaxNameLength = PlayerNameRule.MaxCharacters;

    public InputField? inputtext;

    /// <summary>The input field's visible text.</summary>
    public Text? nametext;

    /// <summary>The last name taken from the input field; null until the first edit.</summary>
    public string? getName;

    string? IPlayerNameEntry.EnteredName => getName;

    /// <summary>Shown when a name was entered before.</summary>
    public SceneObject? Menu;

    /// <summary>The name entry panel, shown on first run.</summary>
    public new SceneObject? Name;

    /// <summary>Highlights of the avatars on the entry panel, by avatar index.</summary>
    public SceneObject[] avatar = [];

    /// <summary>The entry panel's confirm button.</summary>
    public Button? creat;

    public Text? NameShown;

    /// <summary>One object per avatar on the statistics card.</summary>
    public SceneObject[] AvatarShown = [];

    public Text? totalraces;

    public Text? totalwins;

    public Text? totallost;

    public Text? totalcars;

    /// <summary>An avatar was chosen since the scene started.</summary>
    public bool enter;

    // The card's car count is written every frame; formatting only on a change keeps the frame free of garbage.
    private int shownCars = int.MinValue;

    protected override void Start()
    {
        if (Store.GetInt(ProgressKeys.User) == 1)
        {
            Menu?.SetActive(true);
            Name?.SetActive(false);
        }
        else
        {
            Menu?.SetActive(false);
            Name?.SetActive(true);

            // A name stored before the first visit (`--name`, or a race run first) is offered, not thrown away.
            if (inputtext is not null && inputtext.text.Length == 0) inputtext.text = PlayerNameRule.Read(Store, Log);

            // The first garage car is owned from the start.
            Store.SetInt(ProgressKeys.CarsT, 1);
        }

        enter = false;
        for (int i = 0; i < avatar.Length; i++) avatar[i].SetActive(false);
        SetNumber(totalraces, Store.GetInt(ProgressKeys.RacesT));
        SetNumber(totalwins, Store.GetInt(ProgressKeys.WinsT));
        SetNumber(totallost, Store.GetInt(ProgressKeys.LostT));
        ShowCars();
    }

    protected override void Update()
    {
        ShowCars();
        if (creat is not null) creat.interactable = nametext is not null && nametext.text.Length != 0 && enter;
        int chosen = Store.GetInt(ProgressKeys.Avatar);
        for (int i = 0; i < AvatarShown.Length; i++) AvatarShown[i].SetActive(i == chosen);
        if (NameShown is not null) NameShown.text = PlayerNameRule.Read(Store, Log);
    }

    /// <summary>The input field's edit event; the argument is not used, the field's own text is.</summary>
    public void GetInput(string inputget)
    {
        getName = inputtext?.text ?? string.Empty;
        Store.SetString(ProgressKeys.Name, getName);
        Store.SetInt(ProgressKeys.User, 1);
    }

    /// <summary>An avatar button: highlights avatar <paramref name="value"/> and stores it; an index past the list highlights none and stores nothing.</summary>
    public void avatarselection(int value)
    {
        enter = true;
        for (int i = 0; i < avatar.Length; i++)
        {
            if (i == value)
            {
                avatar[i].SetActive(true);
                Store.SetInt(ProgressKeys.Avatar, value);
            }
            else
            {
                avatar[i].SetActive(false);
            }
        }
    }

    private void ShowCars()
    {
        int cars = Store.GetInt(ProgressKeys.CarsT);
        if (cars == shownCars && totalcars is not null && totalcars.text.Length != 0) return;
        shownCars = cars;
        SetNumber(totalcars, cars);
    }

    private static void SetNumber(Text? text, int value)
    {
        if (text is not null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
