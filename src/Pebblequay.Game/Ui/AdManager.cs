namespace Pebblequay.Game.Ui;

/// <summary>
/// The advertising hook. The game shows no advertising: every call returns at once and no reward is ever granted.
/// The player's teleport home calls <see cref="ShowInterstitial"/> each time its free teleports are used up.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>How many times an interstitial was asked for; nothing is shown.</summary>
    public int interstitialRequests { get; private set; }

    public void ShowInterstitial() => interstitialRequests++;

    public void ShowRewardAd(string type) => _ = type;

    public bool RewardedLoaded() => false;
}
