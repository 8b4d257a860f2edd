using Gridline.Platform.Engine;
using Gridline.Platform.Sdk;

namespace Gridline.Game.Services;

/// <summary>
/// The second SDK's rewarded placement, on the advert controller's object: starts that SDK and
/// pays a video watched to its end through the controller. A skip or a failure pays nothing.
/// </summary>
public sealed class VideoAdsRewarded : Behaviour
{
    public string placementId = VideoAdsSdk.RewardedPlacement;

    /// <summary>The SDK's game identifier; before start-up the iOS test game.</summary>
    public string gameId = AdConfig.VideoAdsIosTestGameId;

    private AdController? controller;

    private VideoAdsSdk Sdk => VideoAdsSdk.For(Engine);

    protected override void Start()
    {
        controller = GetBehaviour<AdController>();
        if (controller is null || controller.RemovedOnWaking) return;
        if (controller.Test)
        {
            gameId = AdController.RunningPlatform == AdPlatform.Android ? AdConfig.VideoAdsAndroidTestGameId : AdConfig.VideoAdsIosTestGameId;
        }
        else if (AdController.RunningPlatform == AdPlatform.Android)
        {
            gameId = controller.Andriod_VideoAD_ID;
        }
        else if (AdController.RunningPlatform == AdPlatform.IPhone)
        {
            gameId = controller.IOS_VideoAD_ID;
        }

        if (Sdk.isSupported) Sdk.Initialize(gameId, controller.Test);
    }

    /// <summary>Shows the rewarded placement with a finish callback.</summary>
    public void ShowAd()
    {
        if (Sdk.GetPlacementContent(placementId) is ShowAdPlacementContent ad) ad.Show(OnVideoFinished);
    }

    /// <summary>Shows the rewarded placement if it is ready (for a button).</summary>
    public void rewardedVideocaller()
    {
        if (Sdk.IsReady(placementId)) ShowAd();
    }

    private void OnVideoFinished(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                (controller ?? GetBehaviour<AdController>())?.GivenRewardVideo();
                break;
            case ShowResult.Skipped:
                Log.Warning("The player skipped the video - DO NOT REWARD!");
                break;
            default:
                Log.Error("Video failed to show");
                break;
        }
    }
}

/// <summary>The second SDK's interstitial placement, the fallback when the main SDK has none.</summary>
public sealed class VideoAdsInterstitial : Behaviour
{
    public string placementId = VideoAdsSdk.VideoPlacement;

    /// <summary>Shows the placement's advert, if it is one, with no callback.</summary>
    public void ShowAdWhenReady()
    {
        if (VideoAdsSdk.For(Engine).GetPlacementContent(placementId) is ShowAdPlacementContent ad) ad.Show();
    }
}
