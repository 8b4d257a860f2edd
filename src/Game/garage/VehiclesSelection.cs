using System.Globalization;
using System.Numerics;
using Gridline.Game.Content;
using Gridline.Game.State;
using Gridline.Game.Track;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Garage;

/// <summary>
/// The showroom of the main menu's mode-and-level flow: seven cars on a turntable camera, stepped
/// through with the arrows, bought and upgraded twice with coins, zoomed on for repainting, and
/// the start of the chosen level, which loads its track five seconds after the start button.
/// The paint and wheel colours live beside this part.
/// </summary>
public sealed partial class VehiclesSelection : Behaviour
{
    public const int StartingCoins = 1000;

    /// <summary>Seconds between a start button and the track load, while the menu shows its waiting screen.</summary>
    public const float LevelLoadDelay = 5f;

    public const float NoticeSeconds = 2f;

    /// <summary>How much each upgrade level lengthens every bar of its car.</summary>
    public const float UpgradeBarStep = 0.1f;

    /// <summary>The camera's height in the turntable view.</summary>
    public const float NormalViewHeight = 10f;

    /// <summary>Part of the remaining way a close-up's camera point slides each frame.</summary>
    public const float PointSlide = 0.1f;

    /// <summary>The menu screen shown while a track is waiting to load.</summary>
    public const int WaitingScreen = 6;

    public const int NormalView = 0;
    public const int WheelView = 1;
    public const int BodyView = 2;

    public const int TopUpgradeLevel = 2;

    /// <summary>The shown car; kept across scenes, and in "Counter" once a level is loaded.</summary>
    public static int Counter
    {
        get => GameSession.Current.ShowroomCar;
        set => GameSession.Current.ShowroomCar = value;
    }

    /// <summary>0 the turntable, 1 the wheel close-up, 2 the body close-up.</summary>
    public int CounterUpgrade;

    /// <summary>Where the wheel close-up's camera point starts, so the turntable view can put it back.</summary>
    public Vector3 getpositionofwheelfirst;

    public Text[] Coins = [];
    public SceneObject[] Vehicles = [];
    public SceneObject[] VehiclesData = [];

    // Performance bars of cars 0 to 6; their base fills are the scene's.
    public Image[] VehicleDataUpgrade1 = [];
    public Image[] VehicleDataUpgrade2 = [];
    public Image[] VehicleDataUpgrade3 = [];
    public Image[] VehicleDataUpgrade4 = [];
    public Image[] VehicleDataUpgrade5 = [];
    public Image[] VehicleDataUpgrade6 = [];
    public Image[] VehicleDataUpgrade7 = [];

    public SceneObject[] ButtonsLeftRight = [];
    public VehicleCamera? CameraSettarget;
    public CameraRotateTarget? CameraMovingTarget;
    public SceneObject[] VehiclesWheelPoints = [];
    public SceneObject[] LookTowardsWheel = [];
    public SceneObject? setpoint;
    public SceneObject[] VehiclesBodyPoints = [];
    public SceneObject[] LookTowardsBody = [];
    public SceneObject? setpointbody;
    public Text? UpgradeAmounttext;
    public Image[] UpgradeImages = [];
    public Text? PurhcasedAmounttext;
    public Image[] PurchasedImages = [];
    public Button? GoButtonOfVehicleSelection;
    public SceneObject? NotEnoughCoins;

    public AudioClip? ButtonSound;
    public AudioClip? backButtonSound;
    public AudioClip? purchaseButtonSound;
    public AudioClip? upgradeButtonSound;
    public AudioClip? raceButtonSound;

    private AudioSource? sound;
    private Action? dialogOff;
    private Action? levelLoad;

    private readonly Dictionary<int, string> numberTexts = new();

    // Numbers shown in labels, so a label is set again only when its value changes.
    private readonly Dictionary<Text, int> shownNumbers = new();

    /// <summary>Coins a showroom car costs.</summary>
    public static int CarPrice(int car) => 2000 * (car + 1);

    /// <summary>Coins of a car's next upgrade from <paramref name="level"/>: the first is half the second.</summary>
    public static int UpgradePrice(int car, int level) => (level == 0 ? 1000 : 2000) * (car + 1);

    /// <summary>
    /// Build index of a menu level's track: circuits from 2, knockouts from 12, police chases from
    /// 22 and time intervals from 32; an unknown mode names no scene, and the loader refuses it.
    /// </summary>
    public static int LevelSceneIndex(int mode, int level) => RaceModes.OnMenu(mode) is { } m ? m.FirstLevel + level : -1;

    protected override void Awake()
    {
        sound = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        dialogOff = Dialogoff;
        levelLoad = LevelLoad;
    }

    protected override void Start()
    {
        Counter = Store.GetInt(ProgressKeys.Counter);
        if (Vehicles.Length > 0 && (Counter < 0 || Counter >= Vehicles.Length))
        {
            Log.Warning($"{ProgressKeys.Counter} {Counter.ToString(CultureInfo.InvariantCulture)} names no showroom car; the showroom shows car 0");
            Counter = 0;
        }

        CounterUpgrade = NormalView;

        CameraSettarget ??= FindObjectOfType<VehicleCamera>();
        CameraMovingTarget ??= FindObjectOfType<CameraRotateTarget>();
        if (VehiclesWheelPoints.Length > 0) getpositionofwheelfirst = VehiclesWheelPoints[0].Transform.Position;

        HideColourControls();
        NoteScenePaint();
        ShowAll(UpgradeImages, false);
        ShowAll(PurchasedImages, false);

        // The starting purse is given on top of what races already paid, never in place of it.
        if (Store.GetInt(ProgressKeys.Start) != 1)
        {
            Store.AddInt(ProgressKeys.Coins, StartingCoins);
            WriteFirstColours();
            Store.SetInt(StoreKey.Compose(ProgressKeys.Car, 0), 1);
            Store.SetInt(ProgressKeys.Start, 1);
            Store.Save();
        }

        for (int k = 0; k < 7; k++)
        {
            int level = Store.GetInt(StoreKey.Compose(ProgressKeys.Upgrade, k));
            if (level is 1 or 2) Grow(BarsOf(k), UpgradeBarStep * level);
        }
    }

    protected override void Update()
    {
        int coins = Store.GetCount(ProgressKeys.Coins);
        for (int i = 0; i < Coins.Length; i++) ShowNumber(Coins[i], coins);
        ShowColourPrices();

        ShowCurrentCar();

        switch (CounterUpgrade)
        {
            case WheelView:
                CloseUp(VehiclesWheelPoints, LookTowardsWheel, setpoint);
                break;
            case BodyView:
                CloseUp(VehiclesBodyPoints, LookTowardsBody, setpointbody);
                break;
            default:
                Turntable();
                break;
        }
    }

    // ---- stepping and views ------------------------------------------------------------------

    public void Leftvehicle()
    {
        if (Counter > 0) Counter--;
        Play(ButtonSound);
    }

    public void RightVehicle()
    {
        if (Counter >= 0 && Counter < Vehicles.Length - 1) Counter++;
        Play(ButtonSound);
    }

    /// <summary>Switches the view: 0 the turntable, 1 the wheels, 2 the body.</summary>
    public void UpgradeVehicle(int GetValue)
    {
        CounterUpgrade = GetValue;
        if (GetValue == NormalView) RaiseCamera();
        Play(ButtonSound);
    }

    // ---- purchases ---------------------------------------------------------------------------

    public void PurchasedVehicles()
    {
        int n = Counter;
        int price = CarPrice(n);
        if (Store.GetCount(ProgressKeys.Coins) < price)
        {
            RefuseForCoins();
            return;
        }

        Store.AddInt(ProgressKeys.Coins, -price);
        Store.SetInt(StoreKey.Compose(ProgressKeys.Car, n), 1);
        Store.Save();
        Play(purchaseButtonSound);
    }

    public void UpgradeVehicleSpeed()
    {
        int n = Counter;
        var key = StoreKey.Compose(ProgressKeys.Upgrade, n);
        int level = Store.GetInt(key);
        int price = UpgradePrice(n, level);
        if (Store.GetCount(ProgressKeys.Coins) < price)
        {
            RefuseForCoins();
        }
        else
        {
            Store.AddInt(ProgressKeys.Coins, -price);
            Store.SetInt(key, level == 0 ? 1 : TopUpgradeLevel);
            Store.Save();
            Play(upgradeButtonSound);
        }

        // Paid or refused, an upgraded car's bars grow again; they come back to the stored level
        // only when the scene is built again.
        if (Store.GetInt(key) != 0) Grow(BarsOf(n), UpgradeBarStep);
    }

    private void RefuseForCoins()
    {
        Play(backButtonSound);
        NotEnoughCoins?.SetActive(true);
        Invoke(dialogOff!, NoticeSeconds);
        DeviceLink.Vibrate(Engine);
    }

    // ---- starting the level ------------------------------------------------------------------

    public void LevelStartTilt() => StartLevel(true);

    /// <summary>The plain start: the race steers as the player chose in the control settings, tilt included.</summary>
    public void LevelStartButton() => StartLevel(Store.GetInt(ProgressKeys.Control) == Frontend.controlselection.Tilt);

    private void StartLevel(bool tilt)
    {
        VehicleKitSettings.tiltSteering = tilt;
        MenuSelection.counter = WaitingScreen;
        Invoke(levelLoad!, LevelLoadDelay);
        Play(raceButtonSound);
    }

    /// <summary>
    /// Loads the menu's chosen level and keeps the shown car for the next visit. The level's
    /// scene may be one of the garage's tracks, so the launch sets the whole race selection it
    /// means (kind, scene and the menu's lap choice) rather than race on the garage's last one.
    /// </summary>
    public void LevelLoad()
    {
        int index = LevelSceneIndex(MenuSelection.counterMode, MenuSelection.counterLevel);
        Content.DirectLaunch.Select(index, MenuSelection.LapsCheck + 1, fromMenu: true);
        Engine.Scenes.Load(index);
        Store.SetInt(ProgressKeys.Counter, Counter);
        Store.Save();
    }

    /// <summary>Closes both refusal notices at once, whichever of them a pending call was for.</summary>
    public void Dialogoff()
    {
        NotEnoughCoins?.SetActive(false);
        purchasetobuycolors?.SetActive(false);
    }

    /// <summary>Bound to the back buttons, which make their sound themselves.</summary>
    public void backbuttonSoundclick()
    {
    }

    // ---- per frame ---------------------------------------------------------------------------

    private void ShowCurrentCar()
    {
        int shown = Counter;
        for (int j = 0; j < Vehicles.Length; j++)
        {
            var model = Vehicles[j];
            if (j == shown)
            {
                model.SetActive(true);
                Show(VehiclesData, j, true);
                if (CameraSettarget is not null && !ReferenceEquals(CameraSettarget.playerCar, model)) CameraSettarget.playerCar = model;
                if (CameraMovingTarget is not null) CameraMovingTarget.target = model;
                continue;
            }

            model.SetActive(false);
            Show(VehiclesData, j, false);
            Show(PanelsColor, j, false);
            Show(PanelsColorwheel, j, false);
        }
    }

    /// <summary>The camera leaves the rig and the orbit and glides onto a close-up point that itself slides on.</summary>
    private void CloseUp(SceneObject[] points, SceneObject[] lookAt, SceneObject? slideEnd)
    {
        if (CameraSettarget is not null) CameraSettarget.enabled = false;
        if (CameraMovingTarget is not null) CameraMovingTarget.enabled = false;
        ShowAll(ButtonsLeftRight, false);

        if (points.Length > 0)
        {
            var point = points[0].Transform;
            if (CameraMovingTarget is not null)
            {
                var camera = CameraMovingTarget.Transform;
                camera.Position = Vector3.Lerp(camera.Position, point.Position, Math.Clamp(Clock.DeltaTime, 0f, 1f));
                if (lookAt.Length > 0) camera.LookAt(lookAt[0].Transform.Position);
            }

            if (slideEnd is not null) point.Position = Vector3.Lerp(point.Position, slideEnd.Transform.Position, PointSlide);
        }

        HideShopControls();
    }

    private void Turntable()
    {
        ShowAll(ButtonsLeftRight, true);
        if (CameraSettarget is not null) CameraSettarget.enabled = true;
        if (CameraMovingTarget is not null) CameraMovingTarget.enabled = true;

        // Only the wheel point goes back; the body close-up starts where its last slide ended.
        if (VehiclesWheelPoints.Length > 0) VehiclesWheelPoints[0].Transform.Position = getpositionofwheelfirst;

        RestoreColours();
        ShowShop();
    }

    private void ShowShop()
    {
        int n = Counter;
        if (Store.GetInt(StoreKey.Compose(ProgressKeys.Car, n)) == 1)
        {
            ShowAll(PurchasedImages, false);
            Show(PurhcasedAmounttext, false);
            if (GoButtonOfVehicleSelection is not null) GoButtonOfVehicleSelection.interactable = true;

            int level = Store.GetInt(StoreKey.Compose(ProgressKeys.Upgrade, n));
            bool more = level < TopUpgradeLevel;
            if (more) ShowNumber(UpgradeAmounttext, UpgradePrice(n, level));
            Show(UpgradeAmounttext, more);
            ShowAll(UpgradeImages, more);
            return;
        }

        Show(UpgradeAmounttext, false);
        ShowAll(UpgradeImages, false);
        ShowAll(PurchasedImages, true);
        if (GoButtonOfVehicleSelection is not null) GoButtonOfVehicleSelection.interactable = false;
        ShowNumber(PurhcasedAmounttext, CarPrice(n));
        Show(PurhcasedAmounttext, true);
    }

    private void HideShopControls()
    {
        ShowAll(PurchasedImages, false);
        Show(UpgradeAmounttext, false);
        ShowAll(UpgradeImages, false);
        Show(PurhcasedAmounttext, false);
    }

    /// <summary>The camera goes back up to the turntable's height, where it was over the ground.</summary>
    private void RaiseCamera()
    {
        if (CameraMovingTarget is null) return;
        var camera = CameraMovingTarget.Transform;
        var p = camera.Position;
        camera.Position = new Vector3(p.X, NormalViewHeight, p.Z);
    }

    // ---- helpers -----------------------------------------------------------------------------

    private Image[] BarsOf(int car) => car switch
    {
        0 => VehicleDataUpgrade1,
        1 => VehicleDataUpgrade2,
        2 => VehicleDataUpgrade3,
        3 => VehicleDataUpgrade4,
        4 => VehicleDataUpgrade5,
        5 => VehicleDataUpgrade6,
        6 => VehicleDataUpgrade7,
        _ => [],
    };

    private static void Grow(Image[] bars, float by)
    {
        foreach (var bar in bars) bar.fillAmount += by;
    }

    private void Play(AudioClip? clip) => sound?.PlayOneShot(clip);

    private void ShowNumber(Text? label, int value)
    {
        if (label is null) return;
        if (shownNumbers.TryGetValue(label, out int shown) && shown == value) return;
        shownNumbers[label] = value;
        label.text = NumberText(value);
    }

    /// <summary>
    /// The text of a number, made once: stepping through the cars shows the same few prices over
    /// and over. The balance adds one entry per purchase, so the cache is dropped when it grows large.
    /// </summary>
    private string NumberText(int value)
    {
        if (numberTexts.TryGetValue(value, out var text)) return text;
        if (numberTexts.Count >= 256) numberTexts.Clear();
        text = value.ToString(CultureInfo.InvariantCulture);
        numberTexts[value] = text;
        return text;
    }

    private static void Show(SceneObject[] objects, int index, bool shown)
    {
        if ((uint)index < (uint)objects.Length) objects[index].SetActive(shown);
    }

    private static void Show(Behaviour? part, bool shown) => part?.Owner.SetActive(shown);

    private static void ShowAll(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects) o.SetActive(shown);
    }

    private static void ShowAll<T>(T[] parts, bool shown) where T : Behaviour
    {
        foreach (var p in parts) p.Owner.SetActive(shown);
    }
}
