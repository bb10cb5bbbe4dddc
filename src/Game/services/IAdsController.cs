namespace Tumblo.Game.services;

/// <summary>One advertising network in the mediation chain. What a network cannot serve it passes to
/// <c>next</c>.</summary>
public interface IAdsController
{
    void Init(MasterAdsController masterAdsController);
    void LoadBanner();
    bool ShowBanner();
    void HideBanner();
    void LoadInterstitial();
    bool ShowInterstitial();
    void LoadInterstitialEvents();
    bool IsInterstitialReady();
    void LoadRewardedVideo();
    bool ShowRewardedVideo();
    void OnRewarded();
    void LoadNativeAd();
    void ShowNativeAd();
    void HideNativeAd();
    void SetNext(IAdsController next);
}
