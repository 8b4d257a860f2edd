/*
 * Turns button presses into shared menu state and redraws the screen from that state each frame.
 * Start sets the opening screen and resets the choices held in MenuSelection; the button handlers
 * then mostly change MenuSelection, the progress store or a panel's visibility. Update reads the
 * state back and shows the matching screen, mode, level, lap button and picture, so a handler that
 * changes a choice need not redraw it. Dialogs such as the exit question are switched directly by
 * their handlers. MenuBack drives the same handlers for the back action.
 */
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;

namespace Gridline.Game.Frontend;

/// <summary>
/// The main menu's screens: which one is up, the first-run name confirmation, the mode and level
/// choice, the lap choice, buying locked modes, the picture picker, the social panel and the exit
/// dialog. Its choices live in <see cref="MenuSelection"/>, where the showroom and the track
/// scenes read them; the menu itself loads no scene.
/// </summary>
public sealed class Menu : Behaviour
{
    /// <summary>The name stored when the player confirms without ever typing one.</summary>
    public const string DefaultName = "Zelvanor";

    /// <summary>
    /// Screen numbers are indices into MenuScreens, compared with MenuSelection.counter in Update,
    /// so the scene's array must keep this order.
    /// </summary>
    public const int MainScreen = 0;
    public const int NameScreen = 2;
    public const int LevelScreen = 4;
    public const int WaitingScreen = 6;

    /// <summary>The lap button the knockout and time interval modes are held on.</summary>
    public const int FixedLapButton = 2;

    public const float NoticeSeconds = 2f;

    /// <summary>
    /// Modes and the four arrays from ModesCarHave to ModesLock run in parallel by mode number.
    /// ShowModes loops over Modes.Length and indexes the others with the same number, so none of
    /// them may be shorter.
    /// </summary>
    public SceneObject[] MenuScreens = [];
    public SceneObject[] Modes = [];
    public SceneObject[] ModesCarHave = [];
    public SceneObject[] ModesTextOfCleared = [];
    public SceneObject[] LevelsScreen = [];
    public SceneObject[] ModesLock = [];
    public Button? GObuttonMode;
    public SceneObject? purchasePanelMode;
    public Text? purchaseMode;
    public SceneObject? notenoughcash;

    /// <summary>
    /// Each image array needs at least as many entries as its key array below, because ShowLevel
    /// loops over the keys and indexes the images.
    /// </summary>
    public Image[] LevelsCircuit = [];
    public Image[] LevelsKnockOut = [];
    public Image[] LevelsTimeInterval = [];
    public Image[] LevelsPoliceChase = [];

    /// <summary>
    /// Entry i is the progress key that opens level i: entry 3 is named after the track of level 2,
    /// while entries 0 and 1 both name the first track.
    /// </summary>
    public string[] CircuitLevels = MenuLevels.Keys(MenuLevels.Circuit);
    public string[] KnockOutLevels = MenuLevels.Keys(MenuLevels.Knockout);
    public string[] TimeIntervalLevels = MenuLevels.Keys(MenuLevels.TimeInterval);
    public string[] PoliceChaseLevels = MenuLevels.Keys(MenuLevels.PoliceChase);

    public Image[] locked = [];
    public Button[] Gobutton = [];

    /// <summary>Lap choice images, each on its button.</summary>
    public Image[] Laps = [];

    public Text? NamePlayer;
    public SceneObject[] picSelect = [];
    public SceneObject? ImageBox;
    public SceneObject? SocialMediascreen;
    public SceneObject[] SocialMedia = [];
    /// <summary>
    /// Index of the SocialMedia entry shown, not a tally.
    /// </summary>
    public int countSocialMedia;
    public SceneObject? ExitScreen;
    public SceneObject? Novideo;

    public AudioClip? Buttonsound;
    public AudioClip? equipsound;
    public AudioClip? backsound;

    private AudioSource? sound;
    /// <summary>
    /// Parallel to Laps, filled once in Start so that ShowLaps needs no lookup each frame; null
    /// where a lap image has no button.
    /// </summary>
    private Button?[] lapButtons = [];
    private IPlayerNameEntry? nameEntry;
    /// <summary>
    /// Kept in fields so that the check in Update reuses one delegate instead of creating one each
    /// frame the notice is up.
    /// </summary>
    private Action? clearNoVideo;
    private Action? closeNotEnough;

    private IDevice Machine => Device.For(Engine);

    protected override void Awake()
    {
        sound = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        clearNoVideo = novideoFunction;
        closeNotEnough = notenoughoff;
    }

    protected override void Start()
    {
        // Hidden objects are searched too, since the name entry may sit on a panel that is
        // inactive at this moment.
        nameEntry = Scene.FindObjectOfType<IPlayerNameEntry>(includeHidden: true);
        lapButtons = Array.ConvertAll(Laps, l => l.GetBehaviour<Button>());

        MenuSelection.NovideoAvailable = false;
        Novideo?.SetActive(false);

        // PlayName sets this flag, so the name screen keeps opening first until a name has been
        // confirmed.
        if (Store.GetInt(ProgressKeys.MenuStarted) == 1)
        {
            MenuSelection.counter = MainScreen;
        }
        else
        {
            Store.SetInt(ProgressKeys.SelectImage, 0);
            MenuSelection.counter = NameScreen;
        }

        // MenuSelection is static and outlives the scene, so choices from an earlier visit would
        // otherwise carry over.
        MenuSelection.counterLevel = 0;
        MenuSelection.counterMode = 0;
        MenuSelection.LapsCheck = 0;

        ImageBox?.SetActive(false);
        SocialMediascreen?.SetActive(false);
        countSocialMedia = 0;
        ExitScreen?.SetActive(false);
        notenoughcash?.SetActive(false);
        for (int i = 0; i < Gobutton.Length; i++) Gobutton[i].interactable = true;

        // ModePurchase refuses the circuit, so its unlock is written here; without it ShowModes
        // would show the circuit as locked.
        Store.SetInt(MenuModes.UnlockKey(MenuLevels.Circuit), 1);
        Store.Save();
    }

    protected override void Update()
    {
        // The flag stays up for the notice's two seconds; one pending clear is enough.
        if (MenuSelection.NovideoAvailable)
        {
            // Raising the flag again while a clear is pending does not extend the notice: the
            // clear keeps its time and drops the flag.
            Novideo?.SetActive(true);
            if (!IsInvoking(clearNoVideo!)) Invoke(clearNoVideo!, NoticeSeconds);
        }

        if (NamePlayer is not null) NamePlayer.text = PlayerNameRule.Read(Store, Log);
        ShowOnly(MenuScreens, MenuSelection.counter);
        if (MenuSelection.counter == LevelScreen) ShowLevel();
        ShowModes();
        ShowLaps();
        ShowOnly(picSelect, Store.GetInt(ProgressKeys.SelectImage));
        ShowOnly(SocialMedia, countSocialMedia);
    }

    // ---- on-screen controls ------------------------------------------------------------------

    public void OnClickScreen(int GetIndex)
    {
        Play(Buttonsound);
        MenuSelection.counter = GetIndex;
    }

    public void PlayName()
    {
        Play(Buttonsound);

        // An entry that was edited to empty is stored as it is. A player who typed a name on an
        // earlier visit and confirms it now (the welcome-back panel) keeps it; only a player who
        // never typed one gets the default.
        string? stored = Store.HasKey(ProgressKeys.Name) ? Store.GetString(ProgressKeys.Name) : null;
        // EnterUserName already stores each edit under this key, so this write changes the stored
        // name mainly when nothing was ever typed and the default is used.
        Store.SetString(ProgressKeys.Name, nameEntry?.EnteredName ?? stored ?? DefaultName);
        Store.SetInt(ProgressKeys.MenuStarted, 1);
        Store.Save();
        MenuSelection.counter = MainScreen;
    }

    /// <summary>
    /// Takes the index of a lap button, not a number of laps. In a mode with fixed laps the next
    /// ShowLaps overwrites the choice.
    /// </summary>
    public void LapsCount(int Lapcounter)
    {
        Play(Buttonsound);
        MenuSelection.LapsCheck = Lapcounter;
    }

    public void LeftMode()
    {
        Play(Buttonsound);
        if (MenuSelection.counterMode > 0) MenuSelection.counterMode--;
    }

    public void RightMode()
    {
        Play(Buttonsound);
        // Stops at the last entry without wrapping: with four modes the counter stays at 3. The
        // chosen level is kept when the mode changes.
        if (MenuSelection.counterMode >= 0 && MenuSelection.counterMode < Modes.Length - 1) MenuSelection.counterMode++;
    }

    public void LeftLevel()
    {
        Play(Buttonsound);
        if (MenuSelection.counterLevel > 0) MenuSelection.counterLevel--;
    }

    /// <summary>The circuit's level count bounds the choice in every mode.</summary>
    public void RightLevel()
    {
        Play(Buttonsound);
        if (MenuSelection.counterLevel >= 0 && MenuSelection.counterLevel < LevelsCircuit.Length - 1) MenuSelection.counterLevel++;
    }

    public void ImageClick()
    {
        Play(Buttonsound);
        ImageBox?.SetActive(true);
    }

    public void ImageSelect(int image)
    {
        Play(equipsound);
        Store.SetInt(ProgressKeys.SelectImage, image);
        Store.Save();
        ImageBox?.SetActive(false);
    }

    public void SocialMediaGet(int value)
    {
        Play(Buttonsound);
        countSocialMedia = value;
        Machine.OpenURL(WebPages.SocialPage(value));
    }

    public void SocialActive()
    {
        Play(Buttonsound);
        SocialMediascreen?.SetActive(true);
    }

    public void SocialActiveoff()
    {
        Play(Buttonsound);
        SocialMediascreen?.SetActive(false);
    }

    public void ExitButton()
    {
        Play(Buttonsound);
        ExitScreen?.SetActive(true);
    }

    public void ExitButtonNo()
    {
        Play(Buttonsound);
        ExitScreen?.SetActive(false);
    }

    public void ExitButtonYes()
    {
        Play(Buttonsound);
        Machine.Quit();
    }

    /// <summary>Buys the shown mode; the circuit is never for sale.</summary>
    public void ModePurchase()
    {
        int mode = MenuSelection.counterMode;
        // Limits the purchase to modes that have a price, before Price is asked for one.
        if (mode <= MenuLevels.Circuit || mode >= MenuModes.Count) return;

        int price = MenuModes.Price(mode);
        // Having exactly the price is enough to buy.
        if (Store.GetCount(ProgressKeys.Coins) < price)
        {
            notenoughcash?.SetActive(true);
            Invoke(closeNotEnough!, NoticeSeconds);
            Play(backsound);
            Machine.Vibrate();
            return;
        }

        // The unlock and the payment are both written before the one Save, and ShowModes picks up
        // the unlock on its next pass.
        Store.SetInt(MenuModes.UnlockKey(mode), 1);
        Store.AddInt(ProgressKeys.Coins, -price);
        Store.Save();
        Play(equipsound);
    }

    public void notenoughoff() => notenoughcash?.SetActive(false);

    /// <summary>
    /// Lowers the flag as well as hiding the notice; with the flag still up, the next Update would
    /// show it again.
    /// </summary>
    public void novideoFunction()
    {
        MenuSelection.NovideoAvailable = false;
        Novideo?.SetActive(false);
    }

    public void RateUs() => Machine.OpenURL(WebPages.Developer);

    // ---- per-frame display -------------------------------------------------------------------

    private void ShowLevel()
    {
        // Locks and go buttons are set only in the pass for the chosen level, as they are shared
        // by all levels.
        int level = MenuSelection.counterLevel;
        var (images, keys) = LevelsOf(MenuSelection.counterMode);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i != level)
            {
                images[i].enabled = false;
                continue;
            }

            images[i].enabled = true;
            // Level 0 needs the explicit exception because its key is the same as level 1's, which
            // is written only after a podium on the first track. Level 2 opens once the key named
            // after level 1's track holds 1.
            bool open = Store.GetInt(keys[i]) == 1 || level == 0;
            for (int k = 0; k < locked.Length; k++) locked[k].enabled = !open;
            for (int k = 0; k < Gobutton.Length; k++) Gobutton[k].interactable = open;
        }
    }

    /// <summary>
    /// Any mode number other than the first three falls through to the police chase lists.
    /// </summary>
    private (Image[] Images, string[] Keys) LevelsOf(int mode) => mode switch
    {
        MenuLevels.Circuit => (LevelsCircuit, CircuitLevels),
        MenuLevels.Knockout => (LevelsKnockOut, KnockOutLevels),
        MenuLevels.TimeInterval => (LevelsTimeInterval, TimeIntervalLevels),
        _ => (LevelsPoliceChase, PoliceChaseLevels),
    };

    private void ShowModes()
    {
        int current = MenuSelection.counterMode;
        for (int b = 0; b < Modes.Length; b++)
        {
            if (b != current)
            {
                Modes[b].SetActive(false);
                ModesCarHave[b].SetActive(false);
                LevelsScreen[b].SetActive(false);
                ModesTextOfCleared[b].SetActive(false);
                ModesLock[b].SetActive(false);
                continue;
            }

            // Only a stored 1 unlocks; a value outside 0 to 1, such as 5, counts as locked.
            if (Store.GetIntInRange(MenuModes.UnlockKey(b), 0, 1) == 1)
            {
                Modes[b].SetActive(true);
                if (GObuttonMode is not null) GObuttonMode.interactable = true;
                purchasePanelMode?.SetActive(false);
                ModesLock[b].SetActive(false);
            }
            else
            {
                // The mode's own panel stays hidden behind the buy panel.
                purchasePanelMode?.SetActive(true);
                ModesLock[b].SetActive(true);
                if (purchaseMode is not null && b > MenuLevels.Circuit && b < MenuModes.Count) purchaseMode.text = MenuModes.PriceText(b);
                if (GObuttonMode is not null) GObuttonMode.interactable = false;
            }

            ModesCarHave[b].SetActive(true);
            LevelsScreen[b].SetActive(true);
            ModesTextOfCleared[b].SetActive(true);
        }
    }

    private void ShowLaps()
    {
        int mode = MenuSelection.counterMode;
        // A mode without a row in RaceModes does not match this pattern and gets the free lap
        // choice below.
        if (RaceModes.OnMenu(mode) is { FixedLaps: true })
        {
            // These modes race a fixed distance: the choice is held on one button and stays there
            // after going back to a mode that lets the player choose.
            MenuSelection.LapsCheck = FixedLapButton;
            for (int i = 0; i < Laps.Length; i++)
            {
                if (i == FixedLapButton)
                {
                    Laps[i].color = Color.Yellow;
                    continue;
                }

                Laps[i].color = Color.Red;
                if (lapButtons[i] is { } button) button.interactable = false;
            }

            return;
        }

        for (int i = 0; i < Laps.Length; i++)
        {
            // Undoes the disabling done for fixed-lap modes; without it the other buttons would
            // stay dead after switching back.
            if (lapButtons[i] is { } button) button.interactable = true;
            Laps[i].color = i == MenuSelection.LapsCheck ? Color.Yellow : Color.White;
        }
    }

    /// <summary>
    /// An index outside the array, such as -1, hides every object.
    /// </summary>
    private static void ShowOnly(SceneObject[] objects, int shown)
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(i == shown);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null) sound?.PlayOneShot(clip);
    }
}
