
namespace Tumblo.Game.services;

/// <summary>
/// The advert mediation: a chain of network controllers (its active child objects, first child asked first),
/// the network that has an advert of each format loaded, and the per-frame rules that show them with their
/// waits (4 s for a banner, 0.5 s for a rewarded video) and the 30 s interstitial cool-down.
/// </summary>
public class MasterAdsController : MonoBehaviour
{
    /// <summary>Seconds a pending banner request waits for a network before the last network is asked.</summary>
    public const float BannerWait = 4f;
    /// <summary>Seconds a rewarded request waits for a loaded video before "no advert available".</summary>
    public const float RewardedWait = 0.5f;
    /// <summary>Seconds between two interstitials, and after a granted reward.</summary>
    public const float InterstitialCoolDown = 30f;

    public MasterControl? masterControl;
    public List<IAdsController> adsControllers = new();

    public IAdsController? currentLoadedBannerCtr;
    public IAdsController? currentLoadedInterstitialCtr;
    public IAdsController? currentLoadedRewardCtr;

    public bool showBanner;
    public bool showInterstitial;
    public bool showReward;

    public float interstitialTimer;
    public float bannerAdWaitTime;
    public float rewardedAdWaitTime;
    public int currentNetworkForReward;
    public bool isInterNull = true;

    /// <summary>Builds the chain from the active children, initialises every network, preloads and asks for the banner.</summary>
    public void Init()
    {
        Log.Line("INIT ADS CONTROLLER");
        adsControllers.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var network = child.GetComponent<IAdsController>();
            if (network is null) continue;
            if (adsControllers.Count > 0) adsControllers[^1].SetNext(network);
            adsControllers.Add(network);
        }
        foreach (var network in adsControllers) network.Init(this);
        if (adsControllers.Count > 0)
        {
            adsControllers[0].LoadInterstitial();
            adsControllers[0].LoadRewardedVideo();
        }
        ShowBanner();
    }

    // Adverts run in real seconds: a paused game (time scale 0) still counts its cool-down and waits.
    protected override void Update()
    {
        float dt = Engine.Clock.unscaledDeltaTime;

        if (interstitialTimer > 0) interstitialTimer -= dt;

        if (showBanner)
        {
            if (bannerAdWaitTime < BannerWait) bannerAdWaitTime += dt;
            else
            {
                showBanner = false;
                bannerAdWaitTime = 0;
                if (currentLoadedBannerCtr is not null) currentLoadedBannerCtr.ShowBanner();
                else if (adsControllers.Count > 0) adsControllers[^1].ShowBanner();
            }
        }

        if (currentLoadedInterstitialCtr is not null && showInterstitial)
        {
            var network = currentLoadedInterstitialCtr;
            showInterstitial = false;
            currentLoadedInterstitialCtr = null;
            network.ShowInterstitial();
        }

        if (showReward)
        {
            if (currentLoadedRewardCtr is not null)
            {
                var network = adsControllers.Contains(currentLoadedRewardCtr) ? currentLoadedRewardCtr : null;
                showReward = false;
                currentLoadedRewardCtr = null;
                rewardedAdWaitTime = 0;
                network?.ShowRewardedVideo();
            }
            else
            {
                rewardedAdWaitTime += dt;
                if (rewardedAdWaitTime > RewardedWait)
                {
                    rewardedAdWaitTime = 0;
                    showReward = false;
                    NoAdvertAvailable();
                }
            }
        }
    }

    static void NoAdvertAvailable()
    {
        var controller = Controller.Instance;
        if (controller == null) return;
        if (controller.notiNoAdsAvail != null && controller.current != screen.message)
            controller.notiNoAdsAvail.screenBehind = controller.current;
        controller.current = screen.message;
        if (controller.notiNoAdsAvail != null) controller.notiNoAdsAvail.SetUp();
    }

    public bool ShowBanner()
    {
        Log.Line("SHOW BANNER MAC");
        showBanner = true;
        if (currentLoadedBannerCtr is null) LoadBanner();
        return true;
    }

    public void HideBanner()
    {
        Log.Line("HIDE BANNER MAC");
        if (adsControllers.Count > 0) adsControllers[0].HideBanner();
    }

    public void LoadBanner()
    {
        Log.Line("LOAD BANNER MAC");
        if (adsControllers.Count > 0) adsControllers[0].LoadBanner();
    }

    /// <summary>Queues an interstitial; false during the cool-down.</summary>
    public bool ShowInterstitial()
    {
        Log.Line("SHOW INTERSTITIAL AD: !!!!");
        if (interstitialTimer > 0) return false;
        showInterstitial = true;
        if (currentLoadedInterstitialCtr is null) LoadInterstitial();
        interstitialTimer = InterstitialCoolDown;
        return true;
    }

    public void LoadInterstitial()
    {
        Log.Line("LOAD INTER MAC");
        if (currentLoadedInterstitialCtr is not null) return;
        if (adsControllers.Count > 0) adsControllers[0].LoadInterstitial();
    }

    public bool IsInterstitialReady() => adsControllers.Count > 0 && adsControllers[0].IsInterstitialReady();

    public void LoadInterstitialEvents()
    {
        if (adsControllers.Count > 0) adsControllers[0].LoadInterstitialEvents();
    }

    public void ShowRewardedVideo()
    {
        Log.Line("SHOW REWARD MAC");
        showReward = true;
        rewardedAdWaitTime = 0;
        if (currentLoadedRewardCtr is null) LoadRewardedVideo();
    }

    public void LoadRewardedVideo()
    {
        Log.Line("LOAD REWARD MAC");
        if (adsControllers.Count > 0) adsControllers[0].LoadRewardedVideo();
        currentNetworkForReward = 0;
    }

    public void OnRewarded()
    {
        Log.Line("ON REWARD MAC");
        masterControl?.OnRewardedAd();
    }

    public void OnFail() => masterControl?.OnFail();

    public bool CanPlayInterstitialAd() => interstitialTimer <= 0;

    /// <summary>The back key over a full-screen advert closes the advert (a rewarded one unpaid); answers whether
    /// one was up.</summary>
    public bool CloseFullScreenAdvert()
    {
        foreach (var network in adsControllers)
            if (network is HouseAdsController house && house.CloseFullScreen()) return true;
        return false;
    }

    public void SetInterstitialTimer(float seconds)
    {
        Log.Line("SET TIMER:" + seconds);
        interstitialTimer = seconds;
    }
}
