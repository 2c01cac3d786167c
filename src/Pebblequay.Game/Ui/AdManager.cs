namespace Pebblequay.Game.Ui;

/// <summary>
/// The advertising hook. The game shows no advertising: every operation returns at once, nothing is loaded or
/// shown, and the reward events are never raised. The fields are the usual account settings, read by nothing.
/// The player's teleport home calls <see cref="ShowInterstitial"/> each time its free teleports are used up.
/// </summary>
public class AdManager : Behaviour
{
    public bool isTest;
    public bool initialized;
    public string testId = "";
    public string appKey = "";
    public string adBannerId = "";
    public string adInterstitialId = "";
    public string adRewardedId = "";
    public readonly GameEvent OnRewardForCraftViewed = new();
    public readonly GameEvent OnRewardForPetViewed = new();
    public string rewardType = "";

    /// <summary>How many times an interstitial was asked for; nothing is shown.</summary>
    public int interstitialRequests { get; private set; }

    public override void Start() { }

    public void Initialize() { }

    public void ReloadAds() { }

    // Its per-frame update would do nothing either, so it has none: an idle component costs the frame nothing.

    public void ShowInterstitial() => interstitialRequests++;

    public void ShowRewardAd(string type) => _ = type;

    public bool RewardedLoaded() => false;

    public void onRewardedVideoLoaded(bool precache) => _ = precache;

    public void onRewardedVideoFailedToLoad() { }

    public void onRewardedVideoShowFailed() { }

    public void onRewardedVideoShown() { }

    public void onRewardedVideoFinished(double amount, string name) => _ = (amount, name);
}
