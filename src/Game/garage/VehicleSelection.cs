using System.Globalization;
using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Devices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Garage;

/// <summary>
/// The garage of the menu scene: steps through the six cars, confirms the one to race (which the
/// track scene's spawner reads from "Selected"), sells cars and their one-time upgrades for coins,
/// dresses the driver, pit crew and team board in the shown car's colours, and hosts the
/// rewarded video and the exit dialog. The event launches and statistics live beside this part.
/// </summary>
public partial class VehicleSelection : Behaviour, IGarageScreen
{
    /// <summary>The car a left step from car 0 lands on.</summary>
    public const int LastCar = 5;

    /// <summary>How much one application of an upgrade grows each of the car's bars.</summary>
    public const float UpgradeBarStep = 0.1f;

    public const float NoCoinsNoticeSeconds = 3f;
    public const float SelectedNoticeSeconds = 3f;
    public const float NoVideoNoticeSeconds = 2f;
    public const float NoInternetNoticeSeconds = 1f;
    public const float AdNoticeSeconds = 1f;

    public const string CarBoughtLog = "car bought";
    public const string NoInternetLog = "internet not availabale";
    public const string CarUnlockEvent = "Car_Unlock ";
    public const string CarUnlockSeparator = "   ";
    public const string CarUpgradeEvent = "Car_Upgrade";

    public const double FullProgress = 100;

    /// <summary>
    /// The names, cars, upgrade panels, bars and colour materials are looked up by car number, so
    /// their order must match. An array shorter than Vehicles is tolerated by the bounds checks
    /// where it is read.
    /// </summary>
    public string[] carNames = [];
    public SceneObject[] Vehicles = [];
    public SceneObject[] CarsUpgrades = [];
    public SceneObject[] Purchase = [];
    public SceneObject[] pricetext = [];
    public SceneObject[] ownedtext = [];
    public SceneObject[] upgradebtn = [];
    public SceneObject[] selectbtn = [];
    public SceneObject? StartButton;
    public SceneObject? lockbutton;
    public Button? racebtn;
    public Image[] Speedofcars = [];
    public Image[] Accofcars = [];
    public Image[] Handlingofcars = [];
    public Image[] Brakeofcars = [];
    public Material? DriverGarage;
    public Material? PitBoyGarage;
    public Material? BoardGarage;
    public Material? DriverOriginal;
    public Material[] ColorsForDriver = [];
    public Material[] ColorsForPitBoys = [];
    public Material[] ColorsForBoard = [];
    public Material[] Driver = [];
    public Text[] CashAmountotal = [];
    public SceneObject? NoenoughCoins;
    public SceneObject? novideo;
    public SceneObject? selectednotify;
    public SceneObject? LoadingScreen;
    public SceneObject? internetnotavailable;
    public SceneObject? AdMightAppear;
    public SceneObject? menuprofileopen;
    public AudioClip? ButtonSound;
    public AudioClip? PurchaseSound;

    /// <summary>1 while the profile panel is open.</summary>
    public int checkopen;

    private AudioSource? sound;
    private Action? off;
    private Action? turnOff;

    // Numbers shown in texts, so a label is formatted again only when its value changes.
    private readonly Dictionary<Text, int> shownNumbers = new();

    /// <summary>
    /// Asked anew at each use, so the answer can differ between the start of a sequence and a later
    /// press.
    /// </summary>
    private bool Online => DeviceLink.HasInternet(Engine);

    /// <summary>
    /// Can be null when there is no controller, which is why callers use a conditional call and
    /// carry on without adverts.
    /// </summary>
    private static AdController? Adverts => AdController.Instance;

    /// <summary>
    /// The car being looked at, which need be neither owned nor the one confirmed for racing.
    /// </summary>
    private int Shown => RaceSelection.counterVehicle;

    protected override void Awake()
    {
        // Adds an audio source when the object has none, so the button and purchase sounds have
        // something to play on.
        sound = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        // Both delegates are made once and reused. They must exist before any Invoke below, since
        // those calls pass the fields with the null warning suppressed.
        off = Off;
        turnOff = turnoff;
    }

    protected override void Start()
    {
        Store.SetString(ProgressKeys.CarName, NameOf(Store.GetInt(ProgressKeys.Selected)));
        AnalyticsSdk.For(Engine).initialise();

        ShowLapsAtStart();
        AudioListener.volume = 1f;
        Clock.TimeScale = 1f;

        // Has to come before RaiseBars, which works on the shown car. The display returns to car 0
        // even when another car is confirmed.
        RaceSelection.counterVehicle = 0;
        RaceSelection.novideoyet = 0;
        checkopen = 0;

        ShowChampionshipWins();
        lockbutton?.SetActive(false);
        novideo?.SetActive(false);

        // Car 0 is on display without a step onto it, so its upgrade is applied here from the
        // stored flag; the bar lengths themselves are not stored.
        if (Store.GetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, 0)) == 1) RaiseBars();

        LoadingScreen?.SetActive(false);
        NoenoughCoins?.SetActive(false);
        if (racebtn is not null) racebtn.interactable = false;

        FirstRunStatistics();
    }

    protected override void Update()
    {
        int coins = Store.GetCount(ProgressKeys.Coins);
        for (int i = 0; i < CashAmountotal.Length; i++) ShowNumber(CashAmountotal[i], coins);

        if (RaceSelection.novideoyet == 1)
        {
            novideo?.SetActive(true);
            Invoke(off!, NoVideoNoticeSeconds);
        }

        ShowCar();
        ShowCarButtons();
        UpdateStatistics();
    }

    // ---- stepping and confirming -------------------------------------------------------------

    public void selecting(int valueget)
    {
        Play(ButtonSound);
        // 1 steps left and 2 steps right; another value leaves the car as it is but still plays
        // the sound and refreshes the start button.
        if (valueget == 1)
        {
            RaceSelection.counterVehicle--;
            // The left step wraps to a constant and the right step wraps by the length of
            // Vehicles, so both must change when the number of cars does. With six cars, left from
            // 0 gives 5 and right from 5 gives 0.
            if (RaceSelection.counterVehicle < 0) RaceSelection.counterVehicle = LastCar;
        }
        else if (valueget == 2)
        {
            if (RaceSelection.counterVehicle >= 0 && RaceSelection.counterVehicle < Vehicles.Length - 1) RaceSelection.counterVehicle++;
            else RaceSelection.counterVehicle = 0;

            // Bars are only ever raised, so every right step onto an upgraded car grows them again.
            if (Upgraded(Shown)) RaiseBars();
        }

        // Evaluated after the step, so the start button and the lock follow the car just reached.
        bool raceable = Owned(Shown);
        SetInteractable(StartButton, raceable);
        lockbutton?.SetActive(!raceable);
    }

    public void selectedVehicle()
    {
        // Expects the shown car to be owned; ShowCarButtons hides the select buttons while it is
        // not. The next Update reads the new value and hides the select button of this car.
        Store.SetInt(ProgressKeys.Selected, Shown);
        selectednotify?.SetActive(true);
        Invoke(off!, SelectedNoticeSeconds);
    }

    // ---- purchases ---------------------------------------------------------------------------

    public void BuyCars(int GetCar)
    {
        if (!CanPay(GetCar, NoCoinsNoticeSeconds)) return;

        SetInteractable(StartButton, true);
        Play(PurchaseSound);
        Store.AddInt(ProgressKeys.Coins, -GetCar);

        // The log names the confirmed car, not the one just bought; nothing reads the line.
        Log.Info(CarBoughtLog + NameOf(Store.GetInt(ProgressKeys.Selected)));

        var owned = StoreKey.Compose(ProgressKeys.Cars, Shown);
        Store.SetInt(owned, 1);
        Store.AddInt(ProgressKeys.CarsT, 1);
        Store.Save();

        var services = GameServices.For(Engine);
        services.reportProgress(GameServiceIds.CarBought, FullProgress, null);
        services.reportProgress(GameServiceIds.BigSpenderSteps, FullProgress, null);

        AnalyticsSdk.For(Engine).designEvent(
            CarUnlockEvent + NameOf(Shown) + CarUnlockSeparator + Shown.ToString(CultureInfo.InvariantCulture), Store.GetInt(owned));
    }

    public void UpgradeCars(int GetCar)
    {
        if (!CanPay(GetCar, NoCoinsNoticeSeconds)) return;

        int car = Shown;
        Play(PurchaseSound);
        Store.AddInt(ProgressKeys.Coins, -GetCar);
        Store.SetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, car), 1);
        RaiseBars();
        Store.Save();

        var services = GameServices.For(Engine);
        services.reportProgress(GameServiceIds.CarUpgraded, FullProgress, null);

        int spent = Store.AddInt(ProgressKeys.Usecash, GetCar);
        if (GameServiceIds.UsecashProgress(spent) is { } step) services.reportProgress(GameServiceIds.BigSpenderSteps, step, null);

        var counted = StoreKey.Compose(ProgressKeys.CarsUpgrade, car);
        int upgrades = Store.AddInt(counted, 1);
        AnalyticsSdk.For(Engine).designEvent(CarUpgradeEvent + car.ToString(CultureInfo.InvariantCulture), upgrades);
    }

    /// <summary>False, with the buzz and the notice, when the balance is short; a balance equal to the price pays.</summary>
    private bool CanPay(int price, float noticeSeconds)
    {
        if (Store.GetCount(ProgressKeys.Coins) >= price) return true;
        RefuseForCoins(noticeSeconds);
        return false;
    }

    private void RefuseForCoins(float noticeSeconds)
    {
        DeviceLink.Vibrate(Engine);
        NoenoughCoins?.SetActive(true);
        // Off is shared by several notices, so the delay passed here sets when all of them close,
        // not just the coin notice.
        Invoke(off!, noticeSeconds);
    }

    // ---- notices, adverts and the exit dialog ------------------------------------------------

    /// <summary>Closes every notice at once, so a pending call from one notice also closes any opened since.</summary>
    public void Off()
    {
        NoenoughCoins?.SetActive(false);
        // Must be cleared together with the panel, or the next Update would see 1 and show the
        // notice again.
        RaceSelection.novideoyet = 0;
        novideo?.SetActive(false);
        selectednotify?.SetActive(false);
        LoadingScreen?.SetActive(false);
    }

    /// <summary>
    /// Kept apart from Off, which does not touch the no-internet notice, so that notice closes on
    /// its own one-second delay.
    /// </summary>
    public void turnoff() => internetnotavailable?.SetActive(false);

    public void rewardvideo()
    {
        if (Online)
        {
            // Online but without an advert controller, the press ends here with no notice.
            Adverts?.ShowRewardedAd();
            return;
        }

        Log.Info(NoInternetLog);
        internetnotavailable?.SetActive(true);
        Invoke(turnOff!, NoInternetNoticeSeconds);
    }

    public void exitAd()
    {
        // The warning is shown only when online, but the sequence runs either way and hides it
        // after one second.
        if (Online) AdMightAppear?.SetActive(true);
        adcallerexit();
    }

    public void exitgame() => Device.For(Engine).Quit();

    /// <summary>
    /// Leaving the exit dialog takes away the banner that the sequence started by exitAd puts up.
    /// </summary>
    public void exitback() => Adverts?.HideBannerAd();

    public void adcallerexit() => StartSequence(AdCallerExitSteps());

    private IEnumerator<Wait> AdCallerExitSteps()
    {
        // The pause leaves the warning on screen for a second before the full-screen advert. The
        // controller is looked up after the wait, so the one present at that moment is used.
        yield return Wait.Seconds(AdNoticeSeconds);
        AdMightAppear?.SetActive(false);
        Adverts?.ShowInterstitialAd();
        Adverts?.showbanner();
    }

    public void open()
    {
        Play(ButtonSound);
        // The toggle goes by checkopen and not by the panel's own state, so code that closes the
        // panel another way must also set checkopen back to 0.
        if (checkopen == 0)
        {
            menuprofileopen?.SetActive(true);
            checkopen = 1;
        }
        else
        {
            menuprofileopen?.SetActive(false);
            checkopen = 0;
        }
    }

    public void btnsound() => Play(ButtonSound);

    // ---- the shown car -----------------------------------------------------------------------

    private void ShowCar()
    {
        int c = Shown;
        // Visits all the cars, not just the shown one, because the car left by the last step has
        // to be hidden too.
        for (int j = 0; j < Vehicles.Length; j++)
        {
            bool shown = j == c;
            Vehicles[j]?.SetActive(shown);
            if (j < CarsUpgrades.Length) CarsUpgrades[j]?.SetActive(shown);
            if (!shown) continue;

            // Shared materials: the driver's colours also reach the cars of the next track scene.
            CopyLook(ColorsForDriver, j, DriverGarage);
            CopyLook(ColorsForPitBoys, j, PitBoyGarage);
            CopyLook(ColorsForBoard, j, BoardGarage);
            CopyLook(Driver, j, DriverOriginal);
        }
    }

    // The game's materials carry their look in the tint as much as in the texture, so both go
    // across; only on a change, so a material is not marked as altered every frame.
    private static void CopyLook(Material[] sources, int index, Material? target)
    {
        // A missing target, a short array or an empty slot leaves the previous car's look in
        // place.
        if (target is null || index >= sources.Length || sources[index] is not { } source) return;
        if (!ReferenceEquals(target.MainTexture, source.MainTexture)) target.MainTexture = source.MainTexture;
        if (target.color != source.color) target.color = source.color;
    }

    private void ShowCarButtons()
    {
        int c = Shown;
        int selected = Store.GetInt(ProgressKeys.Selected);
        // Car 0 counts as bought without a stored entry, as in Owned.
        bool bought = c == 0 || Store.GetInt(StoreKey.Compose(ProgressKeys.Cars, c)) != 0;
        bool upgraded = Upgraded(c);
        // Each entry is set from the state of the shown car c, not of car i; i matters only for
        // the select button. The length of Purchase drives the loop, so entries beyond it in the
        // other arrays are not touched.
        for (int i = 0; i < Purchase.Length; i++)
        {
            if (!bought)
            {
                SetShown(Purchase, i, true);
                SetShown(pricetext, i, true);
                SetShown(ownedtext, i, false);
                SetShown(upgradebtn, i, false);
                SetShown(selectbtn, i, false);
                continue;
            }

            // With car 2 shown and bought while car 0 is confirmed, entry 0 is hidden and entry 2
            // is shown, so the confirmed car offers no select button.
            SetShown(selectbtn, i, selected != i);
            SetShown(Purchase, i, false);
            SetShown(pricetext, i, false);
            SetShown(ownedtext, i, true);

            if (upgraded)
            {
                SetShown(upgradebtn, i, false);
            }
            else
            {
                SetShown(upgradebtn, i, true);
                lockbutton?.SetActive(false);
            }
        }
    }

    /// <summary>Raises the shown car's four bars by one step; the bars hold at full.</summary>
    private void RaiseBars()
    {
        int c = Shown;
        Raise(Speedofcars, c);
        Raise(Accofcars, c);
        Raise(Handlingofcars, c);
        Raise(Brakeofcars, c);
    }

    private static void Raise(Image[] bars, int index)
    {
        // Adds to the present length, so each call counts: a bar at 0.5 goes to 0.6 and, on a
        // second call, to 0.7. A missing bar is skipped.
        if (index < bars.Length && bars[index] is { } bar) bar.fillAmount += UpgradeBarStep;
    }

    private bool Owned(int car) => car == 0 || Store.GetInt(StoreKey.Compose(ProgressKeys.Cars, car)) == 1;

    private bool Upgraded(int car) => Store.GetInt(StoreKey.Compose(ProgressKeys.UpgradeCars, car)) == 1;

    /// <summary>
    /// A number outside the list gives an empty name, so a bad stored selection does not throw in
    /// Start.
    /// </summary>
    private string NameOf(int car) => car >= 0 && car < carNames.Length ? carNames[car] : string.Empty;

    private void Play(AudioClip? clip) => sound?.PlayOneShot(clip);

    private void ShowNumber(Text? label, int value)
    {
        if (label is null) return;
        // The memory is kept per label, and a label not met before is written even for 0. Text set
        // on a label by other means goes unnoticed until its number changes, so number labels
        // should be written through this method.
        if (shownNumbers.TryGetValue(label, out int shown) && shown == value) return;
        shownNumbers[label] = value;
        label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetShown(SceneObject[] objects, int index, bool shown)
    {
        // A position past the end or an empty slot is skipped, so the button arrays need not be as
        // long as Purchase.
        if (index < objects.Length) objects[index]?.SetActive(shown);
    }

    private static void SetInteractable(SceneObject? holder, bool interactable)
    {
        // The button is looked for on the given object; if there is no object or no button on it,
        // nothing happens.
        if (holder?.GetBehaviour<Button>() is { } button) button.interactable = interactable;
    }
}
