
/*
 * Each test starts a whole game through ShellGame, moves it on with Frames and Wait, then reads
 * the outcome from the game's singletons, its stored preferences and what is on screen. The first
 * two tests ask Controller whether an interstitial is allowed; the later ones follow advert
 * requests through to the house network's video, banner and overlay. The singletons are static, so
 * the game is disposed after each test, and the shared Engine collection keeps its tests from
 * running side by side.
 */
namespace Tumblo.Game.Tests.Shell;

/// <summary>The interstitial rule on the default lists, and the mediation's waits and cool-down.</summary>
[Collection("Engine")]
public sealed class AdvertTests : IDisposable
{
    readonly ShellGame g = new();
    public AdvertTests() => g.Frames(3); // this launch's remote settings have arrived
    public void Dispose() => g.Dispose();

    static Controller C => Controller.Instance;
    static MasterAdsController Mediation => MasterControl.Instance.adsController;

    /// <summary>
    /// UTC is the local zone too, so local and universal time both read 12:00 and the machine's own
    /// zone cannot shift the seconds a row states.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    static readonly DateTime Now = new(2024, 5, 1, 12, 0, 0);

    // level reached, level starts, seconds since the last interstitial, a reward watched since, allowed
    public static TheoryData<int, int, int, bool, bool> Rule => new()
    {
        { 4, 9, 999, false, false },   // before level 5: never
        { 5, 5, 60, false, true },
        { 5, 4, 60, false, false },    // tier 0 needs 5 starts
        { 5, 5, 59, false, false },    // and 60 s
        { 20, 4, 100, false, false },  // tier 1: 5 starts
        { 20, 5, 60, false, true },
        { 50, 4, 50, false, true },    // tier 2: 4 starts, 50 s
        { 100, 4, 40, false, true },   // tier 3: 4 starts, 40 s
        { 100, 4, 69, true, false },   // a reward adds 30 s
        { 100, 4, 70, true, true },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void TheInterstitialRuleOnTheDefaultLists(int level, int starts, int secondsSince, bool rewarded, bool allowed)
    {
        // The clock is pinned so that rows one second apart hold: at level 100 the wait is 40 s, a
        // reward makes it 70, so 69 is refused and 70 allowed.
        g.Engine.SetService<TimeProvider>(new FixedClock(new DateTimeOffset(Now, TimeSpan.Zero)));
        g.Send($"setpref CurrentLevel int {level}");
        PrefInfo.SetDate(PrefKeys.TimeToShowAds, Now.AddSeconds(-secondsSince));
        C.CountGame = starts;
        C.isReward = rewarded;
        Assert.Equal(allowed, C.isAllowShowInter());
    }

    [Fact]
    public void AnUnreadableLastTimeOrRuleTextAllowsNoInterstitial()
    {
        g.Send("setpref CurrentLevel int 30");
        // Nine starts exceed the highest count in the rule table, five, which leaves the stored
        // time as the reason for a refusal.
        C.CountGame = 9;
        g.Send("setpref TimeToShowAds text not a date");
        Assert.False(C.isAllowShowInter());

        g.Send("setpref TimeToShowAds text 2000-01-01 00:00:00");
        Assert.True(C.isAllowShowInter());
        g.Send("setpref AdSetting_play text 5,five,4,4");
        C.LoadRule(); // stops at the bad text: the play list parsed before stays
        Assert.True(C.isAllowShowInter());
    }

    [Fact]
    public void ARewardedRequestWithNoVideoShowsTheNoAdvertMessageAfterHalfASecondWithoutCallingBack()
    {
        g.Frames(1); // the network has read its settings
        var house = MasterControl.Instance.GetComponentInChildren<HouseAdsController>()!;
        // Set before the start-up loads run; a video loaded earlier would play instead of bringing
        // up the message.
        house.fillRate = 0;
        g.Wait(1.2); // the start-up loads find no fill
        // Nullable, to tell a callback that never ran from one that reported false.
        bool? result = null;
        MasterControl.Instance.ShowRewardedAd(ok => result = ok);
        // At 60 frames a second the half second is 30 frames: 29 stop just short of it, and two
        // more make 31.
        g.Frames(29);
        Assert.False(C.notiNoAdsAvail.gameObject.activeSelf);
        g.Frames(2);
        Assert.True(C.notiNoAdsAvail.gameObject.activeSelf);
        Assert.Equal("endchapter", g.Screen);
        Assert.Contains("No advert is available\nright now.\nPlease try again later.", g.Texts);
        Assert.Null(result);
        Assert.False(Mediation.showReward);
    }

    [Fact]
    public void ALoadedVideoPlaysOnTheNextFrameAndCallsBackOnceWithTrue()
    {
        g.Wait(1.2);
        Assert.NotNull(Mediation.currentLoadedRewardCtr);
        int calls = 0;
        MasterControl.Instance.ShowRewardedAd(ok => { if (ok) calls++; });
        g.Frames(1);
        Assert.Contains("AdClose", g.Controls);
        g.Wait(8.2);
        Assert.Equal(1, calls);
        // The first completion used up the callback, so this one finds nothing to call and the
        // count stays 1.
        MasterControl.Instance.OnRewardedAd(); // a second completion without a request
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheBannerShowsFourSecondsAfterItIsAskedFor()
    {
        var banner = MasterControl.Instance.GetComponentInChildren<HouseAdsController>()!.banner!;
        g.Wait(3.9);
        Assert.False(banner.gameObject.activeSelf);
        g.Wait(0.2);
        Assert.True(banner.gameObject.activeSelf);
    }

    /// <summary>
    /// Counted from the first interstitial: at 10 s a request is refused, and at 30.1 s, when the
    /// cool-down is over, the reward starts it again. So 50.1 s is refused, only 20 s after the
    /// reward, and 60.2 s is allowed, 30.1 s after it. The refused request at 50.1 s does not
    /// itself restart the wait.
    /// </summary>
    [Fact]
    public void InterstitialsAreThirtySecondsApartAndARewardRestartsTheCoolDown()
    {
        Assert.True(MasterControl.Instance.ShowInterstitialAd());
        g.Wait(10);
        Assert.False(MasterControl.Instance.ShowInterstitialAd());
        g.Wait(20.1);
        C.SetRewardUser();
        g.Wait(20);
        Assert.False(MasterControl.Instance.ShowInterstitialAd());
        g.Wait(10.1);
        Assert.True(MasterControl.Instance.ShowInterstitialAd());
    }

    [Fact]
    public void TestModeSkipsTheLevelWithoutAnAdvert()
    {
        g.Send("level 1");
        g.Wait(0.3);
        C.isTest = true;
        Tumblo.Game.ui.GameUI.Instance.SkipLevelIngame();
        Assert.Equal(1, g.PrefInt("LevelState1"));
        Assert.Equal(1, g.PrefInt("CurrentLevel"));
        Assert.False(MasterControl.Instance.GetComponentInChildren<HouseAdsController>()!.overlay!.gameObject.activeSelf);
    }

    [Fact]
    public void TheGameStandsStillBehindAnAdvertAndTheBackKeyClosesItUnpaid()
    {
        g.Wait(1.5);
        g.Send("level 1");
        g.Wait(0.5);
        var overlay = MasterControl.Instance.GetComponentInChildren<HouseAdsController>()!.overlay!;
        Tumblo.Game.ui.GameUI.Instance.SkipLevelIngame();
        g.Frames(2);
        Assert.True(overlay.gameObject.activeSelf);
        // Exact equality is meant: scaled time must not advance by even one step while Wait runs
        // its frames.
        float gameTime = Time.time;
        g.Wait(2);
        Assert.Equal(gameTime, Time.time);

        g.Send("back");
        g.Frames(2);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("game", g.Screen);
        Assert.Equal(1, GameController.Instance.currentLevel);
        Assert.NotEqual(1, g.PrefInt("LevelState1"));
        // The one press closes the advert only; had it reached the level as well, the home screen
        // would be up.
        Assert.False(C.homeController.gameObject.activeSelf);
    }
}
