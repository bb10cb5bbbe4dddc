using System.Diagnostics;

namespace Tumblo.Game.services;

/// <summary>
/// The one door to outside services: the advert hub (every rewarded video and interstitial goes through it and
/// the rewarded result comes back through it to the asking screen) and links opened in the desktop's browser.
/// </summary>
public partial class MasterControl : MonoBehaviour
{
    public static MasterControl Instance = null!;

    public MasterAdsController adsController = null!;
    /// <summary>Remote settings, found among this object's children.</summary>
    public RemoteConfigManager? remoteConfigManager;

    public bool isInit;
    public bool isConnected;

    /// <summary>The pending rewarded-advert callback (true = reward earned).</summary>
    public Action<bool>? rewardCallBack;

    /// <summary>Opens an address; the desktop browser by default. Headless runs only record the address.</summary>
    public Func<string, bool>? urlOpener;

    /// <summary>Addresses asked for through <see cref="OpenURL"/>, newest last.</summary>
    public readonly List<string> openedUrls = new();

    protected override void Awake()
    {
        Instance = this;
        adsController = GetComponentInChildren<MasterAdsController>(true)!;
        if (adsController != null) adsController.masterControl = this;
        remoteConfigManager = GetComponentInChildren<RemoteConfigManager>(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    protected override void Start()
    {
        Init();
        CheckInternet();
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        adsController?.Init();
        remoteConfigManager?.Init();
        PrefInfo1.Instance?.InitChapterState();
    }

    public DateTime GetTime() => PrefInfo.Now();

    public void ShowRewardedAd(Action<bool> callback)
    {
        rewardCallBack = callback;
        adsController.ShowRewardedVideo();
    }

    /// <summary>A rewarded video was watched to the end: the pending callback gets true, once.</summary>
    public void OnRewardedAd()
    {
        var callback = rewardCallBack;
        rewardCallBack = null;
        callback?.Invoke(true);
    }

    /// <summary>A rewarded video was skipped or closed early. The callback stays until the next request replaces it.</summary>
    public void OnFail() => rewardCallBack?.Invoke(false);

    public bool ShowInterstitialAd() => adsController.ShowInterstitial();

    public void ShowBanner() => adsController.ShowBanner();

    public void HideBanner() => adsController.HideBanner();

    public void CheckConnection() { }

    public void ToStore() { }

    /// <summary>Asks the desktop to open <paramref name="url"/>. Only web addresses are passed on.</summary>
    public void OpenURL(string url)
    {
        Log.Line("Open URL: " + url);
        openedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Line("Not a web address, not opened: " + url);
            return;
        }
        var opener = urlOpener ?? (Engine.IsHeadless ? static _ => true : OpenInBrowser);
        if (!opener(uri.AbsoluteUri)) Log.Line("The browser could not be started for " + url);
    }

    /// <summary>Starts the desktop's opener with the address as its single argument (no shell, nothing interpreted).</summary>
    public static bool OpenInBrowser(string url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            Log.Line($"Starting {program} failed: {e.Message}");
            return false;
        }
    }

    const string DefaultPackage = "com.tumblo.game", DefaultStorePage = "https://tumblo.games/app/{0}";

    /// <summary>The store page of this game, from the settings.</summary>
    public static string StorePage()
    {
        var settings = GameEngine.Current.GetService<Tumblo.Engine.Storage.Settings>() ?? Tumblo.Engine.Storage.Settings.Empty;
        var package = settings.GetString("app.packageId", DefaultPackage);
        var form = settings.GetString("store.pageAddress", DefaultStorePage);
        return form.Replace("{0}", Uri.EscapeDataString(package));
    }
}
