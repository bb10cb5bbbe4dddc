namespace Tumblo.Game.services;

/// <summary>
/// The rewarded-advert buttons' one path (coin multiplier, both skips, the third star, free coins): the reward
/// once the advert was watched to the end — at once under the test switch — and <c>declined</c> otherwise.
/// </summary>
public static class RewardedOffer
{
    public static void Show(Action reward, Action? declined = null)
    {
        if (Controller.Instance != null && Controller.Instance.isTest) { reward(); return; }
        MasterControl.Instance.ShowRewardedAd(watched =>
        {
            if (watched) reward();
            else declined?.Invoke();
        });
    }
}
