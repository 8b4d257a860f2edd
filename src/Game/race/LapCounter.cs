using Gridline.Game.Content;
using Gridline.Game.Frontend;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Ui;
using Gridline.Platform.Vehicles;

namespace Gridline.Game.Race;

/// <summary>
/// The lap text, the announcements on the banner and the finish table. Once the player has
/// completed the race it hands the car to a computer driver, declares the race over and changes
/// the chase view every 10 seconds behind the result screen.
/// </summary>
public sealed class LapCounter : Behaviour
{
    public const float BannerSeconds = 2f;
    public const float CameraChangeSeconds = 10f;

    /// <summary>The race controller has released the cars by then (it releases them at 6 to 7.5 s).</summary>
    public const float ReleasedAfter = 7.3f;

    public const float FinishedDriverPassRadius = 20f;
    public const string LastLapPlayerText = "You are in last Lap";
    public const string KnockoutPlayerText = "You are Knockout";
    private const string OpponentPrefix = "Opponent:-";
    private const string LastLapSuffix = "-is in last Lap";
    private const string KnockoutSuffix = "-is Knockout";

    /// <summary>Place words of the career table's rows, first to fifth.</summary>
    public static readonly string[] PlaceTexts = ["Ist", "2nd", "3rd", "fourth", "fifth"];

    /// <summary>Row of the finish table written last; -1 before any.</summary>
    public static int finishcounter
    {
        get => GameSession.Current.FinishRow;
        set => GameSession.Current.FinishRow = value;
    }

    public SceneObject? laplasttextob;
    public Text? Laptext;
    public Text[] FinishPositionTime = [];
    public Text[] FinishPositionText = [];
    public Text[] FinishPlayerNameText = [];
    public Text? CrossLine;
    public AudioClip? LastLapSound;

    /// <summary>Played when the player is knocked out, and when the player's last lap ends the race.</summary>
    public AudioClip? KnockedOutSound;

    public AudioClip? FinishSound;

    /// <summary>Seconds since the last camera change after the player's finish.</summary>
    public float timer;

    /// <summary>The race clock's text ("01:07"), copied into the time column as each car finishes.</summary>
    public Text? raceClock;

    /// <summary>Seconds on the race clock; a clock that runs below 0 ends the race once the cars are released.</summary>
    public Func<float>? raceClockSeconds;

    /// <summary>
    /// Whether this scene's race knocks out the last car at each lap: set by the scene for a race
    /// whose kind decides it (a knockout level always does); left null it follows the garage's
    /// launch, as a championship does.
    /// </summary>
    public bool? eliminationRace;

    private readonly Action crosslineoff;
    private LapFinishLine? finishLine;
    private VehicleCamera? cameraRig;
    private AudioSource? audio;
    private SceneObject? player;
    private VehicleController? playerCar;

    public LapCounter() => crosslineoff = Crosslineoff;

    /// <summary>How the player's race ended, once it has; <see cref="RaceEnd.Racing"/> before.</summary>
    public RaceEnd EndedBy { get; private set; }

    /// <summary>The race eliminates, by the scene's rule or else by the garage's launch.</summary>
    public bool EliminationRace => eliminationRace ?? RaceSelection.countermode == RaceModes.ChampionshipCountermode;

    /// <summary>The rule of <paramref name="counter"/>, or the garage's launch for a scene without one.</summary>
    public static bool Eliminates(LapCounter? counter) => counter?.EliminationRace ?? RaceSelection.countermode == RaceModes.ChampionshipCountermode;

    protected override void Start()
    {
        LapFinishLine.lapscounter = -1;

        // The count is first written when the player first crosses the line, mid-race.
        Laptext?.Reserve(2 * TextFormat.MaxLength);
        Laps();
        if (CrossLine is not null)
        {
            CrossLine.enabled = false;

            // Announcements name a racer mid-race; room for the longest a player can be called.
            CrossLine.Reserve(OpponentPrefix.Length + EnterUserName.MaxNameLength + Math.Max(LastLapSuffix.Length, KnockoutSuffix.Length));
        }

        // The race clock is copied in as each car finishes or is knocked out, mid-race in a championship.
        for (int i = 0; i < FinishPositionTime.Length; i++) FinishPositionTime[i].Reserve(TextFormat.MaxLength);

        laplasttextob?.SetActive(false);
        finishcounter = -1;
        finishLine = FindObjectOfType<LapFinishLine>();
        cameraRig = FindObjectOfType<VehicleCamera>();
        audio = GetBehaviour<AudioSource>() ?? AddBehaviour<AudioSource>();
        FindPlayer();
    }

    protected override void Update()
    {
        if (player is null || player.IsDestroyed) FindPlayer();
        if (finishLine is not null && LapFinishLine.lapscounter == finishLine.N)
        {
            if (player is not null && player.GetBehaviour<AiDriver>() is null)
            {
                var driver = player.AddBehaviour<AiDriver>();
                driver.obstacleLayers = 0;
                driver.waypointPassRadius = FinishedDriverPassRadius;
            }

            // Also for a car that already had a driver (autopilot): the race is over either way.
            if (!GamePlay.RaceFinished) audio?.PlayOneShot(FinishSound);
            GamePlay.RaceFinished = true;
            if (EndedBy == RaceEnd.Racing) EndedBy = RaceEnd.Finished;
            timer += Clock.DeltaTime;
            if (timer > CameraChangeSeconds)
            {
                CameraAction();
                timer = 0f;
            }
        }
        else if (((playerCar is not null && !playerCar.enabled) || (raceClockSeconds is not null && raceClockSeconds() < 0f))
            && GamePlay.countStart > ReleasedAfter)
        {
            // After the release only an elimination (or the police) switches the player's controller off.
            GamePlay.RaceFinished = true;
            if (EndedBy == RaceEnd.Racing) EndedBy = raceClockSeconds is not null && raceClockSeconds() < 0f ? RaceEnd.TimeUp : RaceEnd.Stopped;
        }
    }

    /// <summary>Shows completed laps out of the race's total once the first crossing has counted.</summary>
    public void Laps()
    {
        if (LapFinishLine.lapscounter < 0 || Laptext is null) return;
        int total = finishLine?.N ?? FindObjectOfType<LapFinishLine>()?.N ?? 0;
        Span<char> buffer = stackalloc char[2 * TextFormat.MaxLength];
        int n = TextFormat.Integer(LapFinishLine.lapscounter, buffer);
        buffer[n++] = '/';
        n += TextFormat.Integer(total, buffer[n..]);
        Laptext.SetText(buffer[..n]);
    }

    /// <summary>Enters a car in the finish table: the next row in a career race, the row set beforehand in an elimination race.</summary>
    public void FinishedRace(string name)
    {
        if (EliminationRace)
        {
            if ((uint)finishcounter < (uint)FinishPlayerNameText.Length) FinishPlayerNameText[finishcounter].text = name;
            return;
        }

        if (finishcounter >= FinishPositionTime.Length - 1) return;
        finishcounter++;
        int r = finishcounter;
        FinishPositionTime[r].SetText(raceClock is null ? default : raceClock.Chars);
        if (r < FinishPlayerNameText.Length) FinishPlayerNameText[r].text = name;
        if (r < PlaceTexts.Length && r < FinishPositionText.Length) FinishPositionText[r].text = PlaceTexts[r];
    }

    public void LastLapIn(string name) => AnnounceOpponent(name, LastLapSuffix);

    public void LastLapInPlayer()
    {
        Announce(LastLapPlayerText);
        audio?.PlayOneShot(LastLapSound);
        SoundCaptions.Of(Engine).Heard(LastLapCaption);
    }

    public const string LastLapCaption = "Last lap";

    public const string KnockedOutCaption = "Knocked out";

    public void KnockOut(string name) => AnnounceOpponent(name, KnockoutSuffix);

    public void KnockoutPlayer()
    {
        Announce(KnockoutPlayerText);
        audio?.PlayOneShot(KnockedOutSound);
        SoundCaptions.Of(Engine).Heard(KnockedOutCaption);
    }

    public void Crosslineoff()
    {
        laplasttextob?.SetActive(false);
        if (CrossLine is not null) CrossLine.enabled = false;
    }

    public void CameraAction() => cameraRig?.nextCameraMode();

    // An opponent's name is written into the banner's own characters: these come mid-race.
    private void AnnounceOpponent(string name, string suffix)
    {
        Span<char> buffer = stackalloc char[OpponentPrefix.Length + name.Length + suffix.Length];
        OpponentPrefix.CopyTo(buffer);
        name.CopyTo(buffer[OpponentPrefix.Length..]);
        suffix.CopyTo(buffer[(OpponentPrefix.Length + name.Length)..]);
        Announce(buffer);
    }

    // Each announcement hides the banner 2 s after itself, so a newer one can be cut short.
    private void Announce(ReadOnlySpan<char> text)
    {
        laplasttextob?.SetActive(true);
        if (CrossLine is not null)
        {
            CrossLine.enabled = true;
            CrossLine.SetText(text);
        }

        Invoke(crosslineoff, BannerSeconds);
    }

    private void FindPlayer()
    {
        player = Scene.FindWithTag(Tags.Player);
        playerCar = player?.GetBehaviour<VehicleController>();
    }
}
