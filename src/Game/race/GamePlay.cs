using System.Globalization;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The controller of a track scene: holds the cars until the start sequence lets them go, then
/// runs the race clock, the NOS gauge and the control-type indicators. The first career track
/// waits for the player's first choice of controls before the countdown begins.
/// </summary>
public partial class GamePlay
{
    /// <summary>The build index of the first career track, where a new player chooses controls.</summary>
    public const int FirstCareerTrack = 1;

    /// <summary>The reserve below which NOS is cut, and above which the gauge lights up.</summary>
    public const float NosCutLevel = 5f;
    public const float NosHighlightLevel = 80f;

    /// <summary>Ends of the countdown steps, seconds of the start sequence.</summary>
    public const float StepTwoAt = 2f;
    public const float StepThreeAt = 4f;
    public const float StepFourAt = 6f;
    public const float RaceRunsAt = 7.5f;

    /// <summary>How long the no-video notice stays up.</summary>
    public const float NoVideoNoticeSeconds = 2f;

    public const string FirstTimeControlsEvent = "FirstTimeControls ";
    public const string SteeringTypeEvent = " SteeringType  ";

    public SceneObject? speedT;
    public SceneObject? AdMightAppear;
    public Image? Nosround;
    public Image? NosYellow;
    public bool NoslevelLow;
    public VehicleKitButton? NOSButton;
    public SceneObject? ResetCarButton;
    public SceneObject? TrqCam;
    public SceneObject? EffectCam;
    public SceneObject? EffectCam2;
    public SceneObject? EffectCam3;
    public namesoftracks? Menu;
    public SceneObject? FirstTimeControlpanel;
    public SceneObject? Trqmodified;
    public float timer;

    /// <summary>
    /// The race clock runs down from the start value of <see cref="timer"/> rather than up from
    /// it (the time interval mode); once it is below 0 the lap counter ends the race.
    /// </summary>
    public bool countDown;

    public float minutes;
    public float seconds;
    public Text? Timer;
    public bool clearlvl;
    public SceneObject[] RaceFinishedOff = [];
    public SceneObject[] RaceFinishedOn = [];
    public SceneObject[] RaceStart = [];
    public SceneObject? pauseScreen;
    public Text[] RaceFinishedNameGet = [];
    public bool pausecheck;

    /// <summary>Every car controller of the scene, refilled each frame into the same list.</summary>
    public List<VehicleController> Racers = new();

    public AudioClip? buttonsound;

    /// <summary>Sounded as each of the first three countdown steps appears, and as the last (GO) does.</summary>
    public AudioClip? countdownSound;

    public AudioClip? goSound;

    public VehicleKitButton? GasInput;
    public int flag;
    public int flagcleared;
    public SceneObject? coinscountingsound;
    public bool ads;
    public SceneObject? Novideo;
    public SceneObject? loadingScreen;
    public bool checkTrackcareer;
    public SceneObject? opencontrollerbar;
    public int checkopenbar;
    public SceneObject? ControltypeAuto;
    public SceneObject? ControltypeManual;
    public bool Controltypeget;
    public SceneObject? Player;

    private AudioSource? clickSource;
    private Camera? rigCamera;
    private VehicleController? playerCar;
    private TRQModified? brakeLink;
    private AudioSource? trqAudio;
    private Action? clearNoVideo;
    private bool heldByCover;

    // The last countdown step sounded, so each step sounds once as it appears.
    private int cuedStep = -1;

    // What the clock text shows now, so it is formatted again only when a digit changes.
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    // The steps' bounds are all exclusive, so a frame that lands exactly on the end of a step (or on
    // 0, before anything ran) counts as racing for that frame and hides the countdown.
    private static bool RaceRunning(float c) => !(c > 0f && c < RaceRunsAt) || c == StepTwoAt || c == StepThreeAt || c == StepFourAt;

    protected override void Awake()
    {
        clickSource = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        clearNoVideo = novideoFunction;
    }

    protected override void Start()
    {
        speedT = Scene.FindWithTag(Tags.SpeedText);
        EffectCam = Scene.FindWithTag(Tags.Cam1);
        EffectCam2 = Scene.FindWithTag(Tags.Cam2);
        EffectCam3 = Scene.FindWithTag(Tags.Cam3);
        speedT?.SetActive(false);
        EffectCam?.SetActive(false);
        EffectCam2?.SetActive(false);
        EffectCam3?.SetActive(false);

        ads = true;
        Menu = Scene.FindObjectOfType<namesoftracks>(includeHidden: true);
        checkopenbar = 0;
        checkTrackcareer = false;

        AudioListener.volume = 1f;
        loadingScreen?.SetActive(false);

        NovideoAvailable = false;
        clearlvl = false;
        flag = 0;
        flagcleared = 0;

        coinscountingsound = Scene.FindWithTag(Tags.ScoreCounting);
        coinscountingsound?.SetActive(false);

        RaceFinished = false;
        pauseScreen?.SetActive(false);
        pausecheck = false;
        Clock.TimeScale = 1f;

        Player = Scene.FindWithTag(Tags.Player);
        playerCar = Player?.GetBehaviour<VehicleController>();
        if (Controltypeget) PressGas();

        Scene.FindObjectsOfType(Racers);
        for (int i = 0; i < Racers.Count; i++) Racers[i].enabled = false;

        countStart = 0f;
        SetAll(RaceFinishedOff, false);
        SetAll(RaceFinishedOn, false);
        SetAll(RaceStart, false);

        // A race before the garage's first start compares with the garage's first values, not with absent ones.
        FirstRunResults.Apply(Store);
        for (int n = 1; n <= 6; n++)
            Store.SetInt(StoreKey.Compose(ProgressKeys.Lastpt, n), Store.GetInt(StoreKey.Compose(ProgressKeys.Currentpt, n)));
        for (int n = 1; n <= 6; n++)
            Store.SetInt(StoreKey.Compose(ProgressKeys.Lastcpt, n), Store.GetInt(StoreKey.Compose(ProgressKeys.Currentcpt, n)));

        Log.Info(Store.GetInt(StoreKey.Compose(ProgressKeys.Currentcpt, 1)).ToString(CultureInfo.InvariantCulture));

        // The gas is held by code only for a player who chose automatic acceleration; a player on
        // manual (or one who never chose, whom the HUD shows as manual) holds it themselves.
        Controltypeget = Store.GetInt(ProgressKeys.Auto) == 1;

        // The brake control and the camera sit under objects the start hides, so look past that.
        brakeLink = Scene.FindObjectOfType<TRQModified>(includeHidden: true);
        rigCamera = TrqCam?.GetBehaviourInChildren<Camera>(includeHidden: true);
        trqAudio = Trqmodified?.GetBehaviour<AudioSource>();

        // The payouts are read (from the economy file, once per process) before the race, not at its end.
        _ = Payouts;

        // The clock's first change comes seconds into the race; its room is made here, not then.
        Timer?.Reserve(TextFormat.MaxLength);

        // A clock that runs down shows its allowance during the countdown, not 00:00.
        if (countDown) SetClockDigits();
    }

    protected override void Update()
    {
        if (RaceFinished) UpdateBestPlace();

        UpdateNosGauge();

        if (NovideoAvailable)
        {
            Novideo?.SetActive(true);
            Invoke(clearNoVideo!, NoVideoNoticeSeconds);
        }

        Scene.FindObjectsOfType(Racers);

        HoldWhileCovered();

        bool controlsChosen = Store.GetInt(ProgressKeys.FirstTimeControls) == 1;

        // The launch's full-screen advert may still be up when the track has loaded. It takes the
        // player's input, so the start waits for it to close: the race never runs under it.
        if (Engine.Input.Covered && countStart < RaceRunsAt) return;

        if (Scene.BuildIndex == FirstCareerTrack)
        {
            if (!controlsChosen)
            {
                FirstTimeControlpanel?.SetActive(true);
            }
            else
            {
                countStart += Clock.DeltaTime;
                if (trqAudio is not null) trqAudio.enabled = true;
            }
        }
        else
        {
            countStart += Clock.DeltaTime;
        }

        RunStartSequence(countStart, controlsChosen);
        ShowClock();

        if (RaceFinished) EvaluateFinish();
    }

    // A full-screen advert (a rewarded video asked for mid-race, say) or a service screen takes
    // the player's input, so the race holds still under it as under the pause panel, and goes on
    // when it closes. The pause panel keeps its own time scale, and a finished race runs on.
    private void HoldWhileCovered()
    {
        bool hold = Engine.Input.Covered && !pausecheck && !RaceFinished;
        if (hold == heldByCover) return;
        heldByCover = hold;
        Clock.TimeScale = hold ? PausedTimeScale : 1f;
    }

    /// <summary>The race outcome's best-place update, run first in every frame once the race is over.</summary>
    partial void UpdateBestPlace();

    /// <summary>The race outcome's finish evaluation, run last in every frame once the race is over.</summary>
    partial void EvaluateFinish();

    private void UpdateNosGauge()
    {
        if (playerCar is null) return;
        float r = playerCar.nosLevel;
        if (r < NosCutLevel && !NoslevelLow)
        {
            if (NosYellow is not null) NosYellow.enabled = false;
            DisableNosNow();
        }

        if (Nosround is not null) Nosround.fillAmount = r / 100f;
        if (r > NosHighlightLevel && NosYellow is not null) NosYellow.enabled = true;
    }

    private void RunStartSequence(float c, bool controlsChosen)
    {
        if (RaceRunning(c))
        {
            // Only the first career track waits for the first choice of controls (its panel is
            // there alone). Elsewhere a player who came by the menu and never met that panel
            // still gets a running clock, a countdown that goes and the gas indicator.
            if (!controlsChosen && Scene.BuildIndex == FirstCareerTrack) return;
            SetAll(RaceStart, false);
            if (!pausecheck)
            {
                timer += countDown ? -Clock.DeltaTime : Clock.DeltaTime;
                SetClockDigits();
            }

            int accel = Store.GetInt(ProgressKeys.Auto);
            if (accel == 0)
            {
                ControltypeManual?.SetActive(true);
                ControltypeAuto?.SetActive(false);
            }
            else if (accel == 1)
            {
                ControltypeManual?.SetActive(false);
                ControltypeAuto?.SetActive(true);
            }

            return;
        }

        if (c < StepTwoAt)
        {
            EffectCam?.SetActive(true);
            SetRigCamera(false);
            ShowStep(0, true);
        }
        else if (c < StepThreeAt)
        {
            ShowStep(1, true);
            ShowStep(0, false);
            EffectCam2?.SetActive(true);
            EffectCam?.SetActive(false);
        }
        else if (c < StepFourAt)
        {
            ShowStep(2, true);
            ShowStep(1, false);
            EffectCam3?.SetActive(true);
            EffectCam2?.SetActive(false);
        }
        else
        {
            ShowStep(3, true);
            ShowStep(2, false);
            EffectCam3?.SetActive(false);
            SetRigCamera(true);
            if (flag == 0) ReleaseCars();
            speedT?.SetActive(true);
        }
    }

    // The fourth step lasts many frames; the flag lets the cars go on its first one only.
    private void ReleaseCars()
    {
        for (int i = 0; i < Racers.Count; i++)
        {
            brakeLink?.Brakerelease();
            Racers[i].enabled = true;
        }

        SetAll(RaceFinishedOff, true);
        flag = 1;
    }

    private void SetClockDigits()
    {
        // Running down, a second shows until it has passed, and a clock run out reads 00:00: never a negative time.
        int whole = !countDown ? (int)timer : timer > 0f ? (int)MathF.Ceiling(timer) : 0;
        minutes = whole / 60;
        seconds = whole % 60;
    }

    private void ShowClock()
    {
        int m = (int)minutes;
        int s = (int)seconds;
        if (m == shownMinutes && s == shownSeconds) return;
        shownMinutes = m;
        shownSeconds = s;
        if (Timer is null) return;
        Span<char> buffer = stackalloc char[TextFormat.MaxLength];
        Timer.SetText(buffer[..TextFormat.Clock(m, s, buffer)]);
    }

    /// <summary>What each countdown step's beep says, for captions.</summary>
    public static readonly string[] CountdownCaptions = ["Countdown: 3", "Countdown: 2", "Countdown: 1", "Start: GO!"];

    private void ShowStep(int step, bool shown)
    {
        if (step < RaceStart.Length) RaceStart[step]?.SetActive(shown);
        if (!shown || step <= cuedStep) return;
        cuedStep = step;
        clickSource?.PlayOneShot(step == RaceStart.Length - 1 ? goSound : countdownSound);
        if (step < CountdownCaptions.Length) SoundCaptions.Of(Engine).Heard(CountdownCaptions[step]);
    }

    private void SetRigCamera(bool on)
    {
        if (rigCamera is not null) rigCamera.enabled = on;
    }

    private static void SetAll(SceneObject[] objects, bool shown)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(shown);
    }

    private void PressGas()
    {
        if (GasInput is not null) GasInput.pressing = true;
    }

    private void Click() => clickSource?.PlayOneShot(buttonsound);

    // ---- on-screen controls ------------------------------------------------------------------

    public void novideoFunction()
    {
        NovideoAvailable = false;
        Novideo?.SetActive(false);
    }

    public void open()
    {
        Click();
        if (opencontrollerbar is null) return;
        opencontrollerbar.SetActive(!opencontrollerbar.ActiveSelf);
        checkopenbar = opencontrollerbar.ActiveSelf ? 1 : 0;
    }

    /// <summary>Manual acceleration: the pedal automatic acceleration held is let go, so from now on the player's own gas drives.</summary>
    public void manualcontrols()
    {
        Controltypeget = false;
        Store.SetInt(ProgressKeys.Auto, 0);
        if (GasInput is not null) GasInput.pressing = false;
    }

    public void Autocontrols()
    {
        Store.SetInt(ProgressKeys.Auto, 1);
        Controltypeget = true;
        PressGas();
    }

    public void Nos(VehicleKitButton button)
    {
        NoslevelLow = false;
        button.pressing = true;
    }

    public void DisableNosNow()
    {
        if (NOSButton is not null) NOSButton.pressing = false;
        NoslevelLow = true;
        if (NosYellow is not null) NosYellow.enabled = false;
    }

    /// <summary>Confirms the first-time control choice; the first career track's countdown starts on the next frame.</summary>
    public void setControlsAndStartGame()
    {
        Click();
        FirstTimeControlpanel?.SetActive(false);
        Store.SetInt(ProgressKeys.FirstTimeControls, 1);

        switch (Store.GetIntInRange(ProgressKeys.Control, 0, 2))
        {
            case 0:
                Store.SetString(ProgressKeys.ControlSelected, "Buttons");
                break;
            case 1:
                Store.SetString(ProgressKeys.ControlSelected, "Steering");
                break;
            case 2:
                Store.SetString(ProgressKeys.ControlSelected, "Tilt");
                break;
        }

        Store.SetString(ProgressKeys.AccelType, Controltypeget ? "auto" : "manual");
        AnalyticsSdk.For(Engine).designEvent(
            FirstTimeControlsEvent + Store.GetString(ProgressKeys.AccelType) + SteeringTypeEvent + Store.GetString(ProgressKeys.ControlSelected));
    }

    public void btnsound() => Click();
}
