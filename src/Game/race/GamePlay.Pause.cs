using Gridline.Game.Services;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Race;

/// <summary>
/// Pausing, leaving and the adverts around them. A pause freezes the race at a time scale of
/// 0.0001 rather than 0, so the scaled waits of these sequences still end eventually.
/// </summary>
public partial class GamePlay
{
    public const float PausedTimeScale = 0.0001f;

    /// <summary>How long the "an advert might appear" notice shows before the advert is asked for.</summary>
    public const float AdNoticeSeconds = 1f;

    /// <summary>The pause after a race's end before its advert is asked for.</summary>
    public const float AfterRaceAdSeconds = 2f;

    public const int MenuSceneIndex = 0;

    public const string PauseLogLine = "in pause check";

    // Kept so that resuming during the notice can stop it from freezing the game again.
    private Sequence? pauseAdverts;

    // The end-of-race sequence and the advert notice it may start, kept to tell when they are over.
    private Sequence? endAdverts;
    private Sequence? noticeAdverts;

    private bool Online => DeviceLink.HasInternet(Engine);

    private static AdController? Adverts => AdController.Instance;

    public void pause()
    {
        pauseScreen?.SetActive(true);
        pausecheck = true;
        SetAll(RaceFinishedOff, false);
        Click();
        AudioListener.volume = 0f;
        ads = true;

        if (!Online) Clock.TimeScale = PausedTimeScale;
        else adcallerpause();
    }

    public void Resume()
    {
        if (Controltypeget) PressGas();

        Click();
        AudioListener.volume = 1f;
        SetAll(RaceFinishedOff, true);
        pauseScreen?.SetActive(false);
        pausecheck = false;
        Clock.TimeScale = 1f;

        // Left running, the pause's notice would freeze the game a second later with no pause panel.
        if (pauseAdverts is { IsRunning: true })
        {
            StopSequence(pauseAdverts);
            AdMightAppear?.SetActive(false);
        }

        pauseAdverts = null;

        Adverts?.showbanner();
        Adverts?.HideRecBannerAd();
    }

    /// <summary>Plays the same track again with the same race selection.</summary>
    public void restart()
    {
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
        Click();
        Adverts?.HideRecBannerAd();
    }

    public void Menubutton()
    {
        Adverts?.HideBannerAd();
        Adverts?.HideRecBannerAd();
        Engine.Scenes.Load(MenuSceneIndex);
        Click();
    }

    /// <summary>The result screen's way back to the garage.</summary>
    public void continuegame() => Menubutton();

    /// <summary>When no video is ready the advert controller raises <see cref="NovideoAvailable"/>, which shows the notice.</summary>
    public void RewardVideo() => Adverts?.ShowRewardedAd();

    // ---- timed advert sequences --------------------------------------------------------------

    public void adcallerpause() => pauseAdverts = StartSequence(AdCallerPauseSteps());

    public void adcaller() => noticeAdverts = StartSequence(AdCallerSteps());

    public void levelclearedadcall() => endAdverts = StartSequence(LevelClearedSteps());

    public void levelfailedadcall() => endAdverts = StartSequence(LevelFailedSteps());

    public void levelmenu() => StartSequence(LevelMenuSteps());

    private IEnumerator<Wait> AdCallerPauseSteps()
    {
        AdMightAppear?.SetActive(true);
        yield return Wait.Seconds(AdNoticeSeconds);
        AdMightAppear?.SetActive(false);
        Adverts?.ShowInterstitialAd();
        Adverts?.showbanner();
        Adverts?.ShowRecBanner();
        Clock.TimeScale = PausedTimeScale;
        Log.Info(PauseLogLine);
    }

    private IEnumerator<Wait> AdCallerSteps()
    {
        AdMightAppear?.SetActive(true);
        yield return Wait.Seconds(AdNoticeSeconds);
        AdMightAppear?.SetActive(false);
        Adverts?.ShowInterstitialAd();
    }

    private IEnumerator<Wait> LevelClearedSteps()
    {
        yield return Wait.Seconds(AfterRaceAdSeconds);
        if (Online) adcaller();
    }

    private IEnumerator<Wait> LevelFailedSteps()
    {
        yield return Wait.Seconds(AfterRaceAdSeconds);
        if (Online) adcaller();

        var key = StoreKey.Compose(ProgressKeys.FailedRace, Engine.Scenes.ActiveIndex);
        int failed = Store.AddInt(key, 1);
        AnalyticsSdk.For(Engine).designEvent(key, failed);
    }

    private IEnumerator<Wait> LevelMenuSteps()
    {
        yield return Wait.Seconds(AfterRaceAdSeconds);
        Engine.Scenes.Load(MenuSceneIndex);
        if (Online) adcaller();
        Adverts?.HideBannerAd();
        Adverts?.HideRecBannerAd();
    }
}
