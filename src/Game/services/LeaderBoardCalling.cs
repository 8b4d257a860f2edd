using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Ui;

namespace Gridline.Game.Services;

/// <summary>
/// The leaderboard panel: activates the game-services platform, signs the player in, and serves
/// the panel's buttons. Its object is kept across loads. Each load of the panel's scene brings a
/// new panel that runs the set-up again; the newest one replaces the one kept before, so however
/// often the scene loads there is one panel, one sign-in per load and no growing pile of them.
/// Put it on an object of its own: the buttons that call it belong to the scene, not to it.
/// </summary>
public sealed class LeaderBoardCalling : Behaviour
{
    /// <summary>Score posted by <see cref="PostScoreBtn"/>.</summary>
    public int counter;

    /// <summary>Shows <see cref="counter"/> after each press of <see cref="CounterBtn"/>, if the panel has it.</summary>
    public Text? counterText;

    /// <summary>True once the set-up's sign-in succeeded.</summary>
    public bool login;

    /// <summary>Notice shown when a screen is asked for without an internet connection.</summary>
    public SceneObject? nointernet;

    /// <summary>Seconds the no-internet notice stays up.</summary>
    public const float NoticeSeconds = 2f;

    private GameServices Services => GameServices.For(Engine);

    protected override void Start()
    {
        Engine.Scenes.KeepAcrossLoads(Owner);
        var session = GameSession.Of(Engine);
        if (session.LeaderBoard is { IsDestroyed: false } older && older != this) Destroy(older.Owner);
        session.LeaderBoard = this;

        try
        {
            var services = Services;
            services.activate();
            services.authenticate(ok => login = ok);
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
        }
    }

    public void ConnectBtn() => Services.authenticate(ok => Log.Info(ok ? "Logged In!" : "LogIn Failed!"));

    public void CounterBtn()
    {
        counter++;
        if (counterText is null) return;
        Span<char> buffer = stackalloc char[CounterCaption.Length + TextFormat.MaxLength];
        CounterCaption.CopyTo(buffer);
        int n = CounterCaption.Length + TextFormat.Integer(counter, buffer[CounterCaption.Length..]);
        counterText.SetText(buffer[..n]);
    }

    private const string CounterCaption = "SCORE ";

    public void PostScoreBtn() =>
        Services.reportScore(counter, GameServiceIds.PanelBoard, ok => Log.Info(ok ? "Score Posted Successfully!" : "Score Posting Failed!"));

    public void ShowLeaderboardBtn() => OpenScreen(leaderboards: true);

    public void ShowAchievemetnBtn() => OpenScreen(leaderboards: false);

    public void off() => nointernet?.SetActive(false);

    private void OpenScreen(bool leaderboards)
    {
        if (!DeviceLink.HasInternet(Engine))
        {
            nointernet?.SetActive(true);
            DeviceLink.Vibrate(Engine);
            Invoke(off, NoticeSeconds);
            return;
        }

        // A failed first sign-in is retried here, but only the set-up's answer opens the screens.
        if (!login)
        {
            ConnectBtn();
            return;
        }

        if (leaderboards) Services.showLeaderboards();
        else Services.showAchievements();
    }

    /// <summary>True when a panel of <paramref name="engine"/> has set the services up and is kept across its loads.</summary>
    internal static bool IsKeptIn(GameEngine engine) => GameSession.Of(engine).LeaderBoard is { IsDestroyed: false };
}
