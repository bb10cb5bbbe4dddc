
namespace Tumblo.Game.services;

/// <summary>
/// Our own advert network: interstitials and rewarded videos are full-screen overlays with a countdown, the
/// banner is a strip at the bottom. Each format "loads" after a delay and is filled with the configured
/// probability (settings "ads.*"). Closing a rewarded video before its countdown ends counts as skipping it.
/// </summary>
public class HouseAdsController : MonoBehaviour, IAdsController
{
    enum Format { Banner, Interstitial, Rewarded }

    public MasterAdsController? masterAdsController;
    public IAdsController? next;
    /// <summary>The full-screen overlay and the banner strip, set in the scene.</summary>
    public HouseAdOverlay? overlay;
    public HouseAdBanner? banner;

    public float fillRate = 1f;
    public float loadDelay = 1f;
    public float retryDelay = 10f;
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 8f;

    readonly bool[] loaded = new bool[3];
    readonly double[] loadAt = [-1, -1, -1];
    // A source of its own: advert draws must never shift the level's random sequence.
    readonly GameRandom fill = new(7919);

    double Now => Engine.Clock.realtimeAsDouble;

    public void Init(MasterAdsController masterAdsController)
    {
        this.masterAdsController = masterAdsController;
        var settings = Engine.GetService<Settings>();
        if (settings is not null)
        {
            fillRate = settings.GetFloat("ads.fillRate", fillRate, 0f, 1f);
            loadDelay = settings.GetFloat("ads.loadDelay", loadDelay, 0f, 60f);
            retryDelay = settings.GetFloat("ads.retryDelay", retryDelay, 0.1f, 600f);
            interstitialSeconds = settings.GetFloat("ads.interstitialSeconds", interstitialSeconds, 0.5f, 120f);
            rewardedSeconds = settings.GetFloat("ads.rewardedSeconds", rewardedSeconds, 0.5f, 120f);
        }
    }

    public void SetNext(IAdsController next) => this.next = next;

    protected override void Update()
    {
        for (int f = 0; f < 3; f++)
        {
            if (loadAt[f] < 0 || Now < loadAt[f]) continue;
            loadAt[f] = -1;
            if (fillRate > 0 && fill.value < fillRate) Loaded((Format)f);
            else loadAt[f] = Now + retryDelay; // no fill: ask again later, as a real network does
        }
    }

    void Request(Format f)
    {
        if (loaded[(int)f]) { Loaded(f); return; }
        if (loadAt[(int)f] < 0) loadAt[(int)f] = Now + loadDelay;
    }

    void Loaded(Format f)
    {
        loaded[(int)f] = true;
        var m = masterAdsController;
        if (m is null) return;
        switch (f)
        {
            case Format.Banner: m.currentLoadedBannerCtr = this; break;
            case Format.Interstitial: m.currentLoadedInterstitialCtr = this; break;
            case Format.Rewarded: m.currentLoadedRewardCtr = this; break;
        }
    }

    public bool IsLoaded(int format) => loaded[format];

    // ---- banner -----------------------------------------------------------------------------------------

    public void LoadBanner()
    {
        Request(Format.Banner);
        next?.LoadBanner();
    }

    public bool ShowBanner()
    {
        if (!loaded[(int)Format.Banner] || banner == null) return next?.ShowBanner() ?? false;
        banner.Show();
        return true;
    }

    public void HideBanner()
    {
        if (banner != null) banner.Hide();
        next?.HideBanner();
    }

    // ---- interstitial -----------------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        Request(Format.Interstitial);
        next?.LoadInterstitial();
    }

    public bool ShowInterstitial()
    {
        if (!loaded[(int)Format.Interstitial] || overlay == null) return next?.ShowInterstitial() ?? false;
        loaded[(int)Format.Interstitial] = false;
        overlay.Play(false, interstitialSeconds, _ =>
        {
            // a closed interstitial makes room for the next one
            masterAdsController?.LoadInterstitial();
        });
        return true;
    }

    public void LoadInterstitialEvents() => next?.LoadInterstitialEvents();

    public bool IsInterstitialReady() => loaded[(int)Format.Interstitial];

    // ---- rewarded ---------------------------------------------------------------------------------------

    public void LoadRewardedVideo()
    {
        if (loaded[(int)Format.Rewarded]) { Loaded(Format.Rewarded); return; }
        Request(Format.Rewarded);
        next?.LoadRewardedVideo();
    }

    public bool ShowRewardedVideo()
    {
        if (!loaded[(int)Format.Rewarded] || overlay == null) return next?.ShowRewardedVideo() ?? false;
        loaded[(int)Format.Rewarded] = false;
        overlay.Play(true, rewardedSeconds, finished =>
        {
            if (finished) OnRewarded();
            else
            {
                Log.Line("The player skipped the video - DO NOT REWARD!");
                masterAdsController?.OnFail();
            }
            Request(Format.Rewarded); // have the next video ready
        });
        return true;
    }

    public void OnRewarded() => masterAdsController?.OnRewarded();

    /// <summary>Closes the full-screen advert if one is up, as its close button does; answers whether one was.</summary>
    public bool CloseFullScreen()
    {
        if (overlay == null || !overlay.IsShowing) return false;
        overlay.OnClickClose();
        return true;
    }

    public void LoadNativeAd() { }
    public void ShowNativeAd() { }
    public void HideNativeAd() { }
}
