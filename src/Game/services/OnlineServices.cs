using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;
using Gridline.Platform.Storage;

namespace Gridline.Game.Services;

/// <summary>How the local online services are set up for a run.</summary>
public sealed class OnlineServicesOptions
{
    /// <summary>Where the services keep their files; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>False with <c>--no-analytics</c> or when the settings turn analytics off.</summary>
    public bool Analytics { get; init; } = true;

    public AdsSdkOptions Ads { get; init; } = new();

    public VideoAdsSdkOptions VideoAds { get; init; } = new();
}

/// <summary>Sets up the advert, game-services and analytics stand-ins of an engine, and builds the advert controller's object.</summary>
public static class OnlineServices
{
    public const string GameServicesFile = "gameservices.json";
    public const string AnalyticsFile = "analytics.jsonl";

    public static void Install(GameEngine engine, OnlineServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var dir = options.DataDir ?? engine.Services.Find<DataDirectory>()?.Path;
        AdsSdk.Install(engine, options.Ads);
        VideoAdsSdk.Install(engine, options.VideoAds);
        var games = GameServices.Install(engine, dir is null ? null : Path.Combine(dir, GameServicesFile));
        GameServiceIds.Register(games);
        AnalyticsSdk.Install(engine, dir is null ? null : Path.Combine(dir, AnalyticsFile), options.Analytics);
    }

    /// <summary>
    /// Gives <paramref name="scene"/> the services that are kept across loads, where neither an
    /// earlier scene nor this one brought them: the advert controller and the game-services panel.
    /// So whichever scene a run starts in, the adverts, the rewarded videos and the achievements
    /// work on every road from there, and each service exists once.
    /// </summary>
    public static void EnsureKept(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        if (!AdController.IsKeptIn(engine) && scene.FindObjectOfType<AdController>(includeHidden: true) is null) CreateAdController(scene);
        if (!LeaderBoardCalling.IsKeptIn(engine) && scene.FindObjectOfType<LeaderBoardCalling>(includeHidden: true) is null)
        {
            using (scene.Building()) scene.CreateObject("LeaderBoardCalling").AddBehaviour<LeaderBoardCalling>();
        }
    }

    /// <summary>
    /// The advert controller's object as a scene holds it: the controller in test mode (house
    /// adverts on the desktop), its two video helpers, and the reward hook that pays a finished
    /// video of the main SDK.
    /// </summary>
    public static AdController CreateAdController(Scene scene, string name = "AdController")
    {
        ArgumentNullException.ThrowIfNull(scene);
        using (scene.Building())
        {
            var o = scene.CreateObject(name);
            var controller = o.AddBehaviour<AdController>();
            controller.Test = true;
            o.AddBehaviour<VideoAdsRewarded>();
            o.AddBehaviour<VideoAdsInterstitial>();
            controller.OnUserEarnedRewardEvent.AddListener(() => controller.OnRewardVideoCompleted(AdController.VideoPayout));
            return controller;
        }
    }
}
