/*
 * Puts the game's interface together in code: canvases, HUD, result panels, top bar, effects and
 * adverts are made as objects and handed to one another as references. Build runs the steps in
 * order, and later steps lean on earlier ones: captions need the language, the coin flight needs
 * the win panel and the top bar, and the advert banner must exist before the play field's bottom
 * inset can be measured. Components meet through the Controller's fields, the Instance properties
 * and the LevelPlayHooks of the engine. Level play reaches the screens through those hooks, and
 * the headless drivers read state and start levels the same way.
 */
using System.Numerics;
using static Tumblo.Game.scene.ShellUi;

namespace Tumblo.Game.scene;

/// <summary>
/// Builds the game shell: storage objects first (the home screen reads progress), then the services, effects,
/// every screen and panel, and last the flow controller with its references, whose creation brings the home
/// screen up. Also connects level play's hooks and the headless drivers' read-outs.
/// </summary>
public static class ShellScene
{
    /// <summary>The preference objects and the catalogue, unless the scene has them already.</summary>
    public static void BuildStorage(GameEngine engine)
    {
        // Each object is made only while its Instance is null, so a scene that already holds them
        // keeps its own and no second copy competes for the same preferences.
        if (PrefInfo.Instance == null) new GameObject("PrefInfo").AddComponent<PrefInfo>();
        if (PrefInfo1.Instance == null) new GameObject("PrefInfo1").AddComponent<PrefInfo1>();
        if (DataLoader.Instance == null) new GameObject("DataLoader").AddComponent<DataLoader>();
    }

    /// <summary>
    /// Meant to run once per scene. Storage, language and level play are skipped when present, but
    /// the advert objects, the effects and both canvases are made without such a test, so a second
    /// call would build them twice.
    /// </summary>
    public static void Build(GameEngine engine, GameServices services)
    {
        // Has to come before the interface: the top bar reads the saved coin total through
        // PrefInfo while it is being built.
        BuildStorage(engine);
        // every atlas made once, before the first frame; a window draws the glyphs meanwhile (the language's
        // texts add theirs next, so each face is drawn once)
        FontLibrary.Of(engine).Prepare(FontLibrary.CommonCharacters);
        BuildLanguage();
        // level play comes before the flow controller; build it here when the scene has none yet
        if (GameController.Instance == null) LevelPlayScene.Build(engine, services);

        // The advert services wake here, while house still has no overlay or banner. Those two are
        // filled in further down, once the advert canvas exists.
        var master = BuildAdverts(out var house);
        var effects = new GameObject("Effects");
        // Kept in a local because it is completed in stages: world effects now, the water splash
        // next, and the firework objects in BuildEffectsLayer once there is a canvas to hold them.
        var effectController = effects.AddComponent<EffectController>();
        WorldEffects.Build(effectController);
        // Must exist before BuildEffectsLayer runs, which takes ParticleController.Instance
        // without a null test and hangs the star and coin particles on it.
        effects.AddComponent<ParticleController>();
        effects.AddComponent<SpriteManager>();
        effects.AddComponent<CoinManager>();
        effectController.waterSplash = WaterSplashEffect.Build(effects.transform);

        var canvas = Canvas.Create("ShellCanvas", 10);
        // Children of this canvas are drawn in the order they are made: HUD, then panels, then top
        // bar, effects and the save notice. Moving a step changes what covers what, as well as
        // what is ready when.
        var ui = canvas.transform;

        // ---- the flow controller's object: inactive until every reference is wired ----
        var controllerObject = new GameObject("Controller", null, active: false);
        // The component is added to an inactive object, so its Awake waits. Until then c serves as
        // a plain holder of references that the steps below fill in and pass on.
        var c = controllerObject.AddComponent<Controller>();

        var hud = BuildHud(ui, out var tutRoot);
        c.gameUI = hud;

        // A common parent keeps the panels together as one layer. A panel made later lies over an
        // earlier one when both are showing.
        var panels = Stretch("Panels", ui).transform;
        c.winGamePanel = BuildWin(panels);
        c.gameOverPanel = BuildGameOver(panels);
        c.get3StarPanel = BuildThirdStar(panels);
        c.quitPanel = BuildQuit(panels);
        c.messagePanel = BuildMessage(panels);
        c.ratePanel = BuildRate(panels);
        c.notiNoAdsAvail = BuildNoAds(panels);
        c.notiLevelUnavailable = BuildLevelUnavailable(panels);

        // coin is the component on the counter's icon. It is handed out because BuildEffectsLayer
        // uses it as the place where the flying coins land.
        var top = BuildTopBar(ui, out var coin);
        c.topBar = top;
        c.topUI = top.gameObject;
        c.coinText = top.coinText;
        MenuScene.Build(engine, services, c, ui, panels); // home, chapter and level screens, pause, settings, shop, notices

        // Needs the finished win panel for the start of the coin flight and the finished top bar
        // for its end, and in return fills in the win panel's coinTextTop. It can't move above
        // either of them.
        BuildEffectsLayer(ui, effectController, coin, c.winGamePanel);
        KeyboardShortcuts.Assign(ui);
        SaveTroubleNotice.Build(ui); // over everything: the disk refusing progress is said at once

        var adsCanvas = Canvas.Create("AdvertCanvas", 100);
        house.overlay = BuildAdOverlay(adsCanvas.transform);
        house.banner = BuildBanner(adsCanvas.transform);
        // A local for the lambda below, which is worked out anew at each call and so follows the
        // banner being shown, hidden or resized. With a screen 1920 high and the banner's top edge
        // at 1800 the inset is 120; with the banner hidden it is 0.
        var banner = house.banner;
        // the play field is laid out above the banner while it shows
        LevelPlayHooks.Of(engine).BottomInset = () => banner != null && banner.gameObject.activeInHierarchy
            ? ScreenInfo.Of(engine).height - banner.GetComponent<RectTransform>()!.GetScreenBounds().topLeft.Y : 0f;

        // The hooks are filled before the controller wakes, so whatever its Awake sets going
        // already finds them connected.
        ConnectLevelPlay(LevelPlayHooks.Of(engine), c, hud);
        ConnectDrivers(LevelPlayHooks.Of(engine));

        controllerObject.SetActive(true); // Awake: home screen up, rules loaded
        _ = master;
    }

    /// <summary>The language table, loaded before any caption is built so each is made in the chosen language.</summary>
    static void BuildLanguage()
    {
        // A manager that is already there is left as it is, with its loaded table and chosen
        // language; Init is not run on it again.
        if (LanguageManager.Instance != null) return;
        new GameObject("LanguageManager").AddComponent<LanguageManager>().Init();
    }

    // ---- services ---------------------------------------------------------------------------------------

    static MasterControl BuildAdverts(out HouseAdsController house)
    {
        // The root stays inactive while its children and components are added. Activating it at
        // the end wakes the group when its members exist, so one service can look for another
        // without depending on the order of these lines.
        var root = new GameObject("MasterControl", null, active: false);
        var mediation = new GameObject("MasterAdsController", root.transform);
        mediation.AddComponent<MasterAdsController>();
        var network = new GameObject("HouseAds", mediation.transform);
        house = network.AddComponent<HouseAdsController>();
        new GameObject("RemoteConfigManager", root.transform).AddComponent<RemoteConfigManager>();
        new GameObject("LocalNotificationManager", root.transform).AddComponent<LocalNotificationManager>();
        root.AddComponent<AnalyticsSender>();
        var master = root.AddComponent<MasterControl>();
        root.SetActive(true);
        return master;
    }

    // ---- HUD --------------------------------------------------------------------------------------------

    static GameUI BuildHud(Transform ui, out GameObject tutRoot)
    {
        // Starts hidden; the HudSetUp, HudClean and HudHide hooks connected in ConnectLevelPlay
        // are how level play drives it.
        var root = Stretch("GameUI", ui, active: false);
        var hud = root.gameObject.AddComponent<GameUI>();
        // Set by hand because the object is inactive and its own Awake has not run. Code that asks
        // for the HUD before the first level would otherwise find null.
        GameUI.Instance = hud;
        // the controls sit by the stage (not in a landscape window's far corners) and above the banner
        var stage = StageFrame.Create("Stage", root.transform).transform;

        // Everything in the top 245 units: below that, across the whole width, hangs the piece being held
        // (the drop line is 310 units down on a 1920-unit-high canvas, taller canvases put it lower).
        Button<PauseButton>("PauseButton", stage, "", ShellArt.Blue, TopLeft, new(124, 124), new(40, -32), "pause");
        Button<ReplayIG>("ReplayIG", stage, "", ShellArt.Orange, TopRight, new(124, 124), new(-40, -32), "replay");
        hud.levelText = Label("LevelText", stage, "LEVEL 1", 88, Color.white, Top, new(660, 100), new(0, -26), outline: true);
        hud.levelSub = Label("LevelSub", stage, "", 42, ShellArt.Text, Top, new(660, 50), new(0, -124));

        // Wide enough for six steps of 60 plus the gap. An offset of 176 and a height of 64 come
        // to 240 at most, which keeps the row inside the 245 units left free above the held piece.
        var row = Node("ListBallUI", stage, Top, new(6 * (60 + GameUI.SlotGap), 64), new(0, -176));
        hud.listBallUI = row.gameObject;
        // Holds the inner piece pictures, not the slots around them. To show or hide a slot, go to
        // the picture's parent; the HudPieceReleased hook indexes this array by piece number.
        hud.listImgBall = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            // Subtracting 2.5 centres six slots on the row: slot 0 sits 2.5 steps to the left,
            // slot 5 the same distance to the right, and slots 2 and 3 half a step either side of
            // the middle. Changing the count means changing the 2.5, the array length and the row
            // width together.
            var slot = Img("Slot" + i, row.transform, ShellArt.PieceSlot(PieceShape.Ball), Color.white, Center, new(60, 60), new((i - 2.5f) * (60 + GameUI.SlotGap), 0));
            Img("Marker", slot.transform, ShellArt.Dot, ShellArt.Gold, Bottom, new(12, 12), new(0, -9));
            hud.listImgBall[i] = Img("Inner", slot.transform, null, Color.white, Center, new(46, 46));
            // Slots start hidden, as the number of pieces differs from the six places and is known
            // only when a level is set up.
            slot.gameObject.SetActive(false);
        }
        var skip = Button<SkipInLevel>("SkipLevel", stage, Tr("hud_skip", "SKIP"), ShellArt.Purple, BottomRight, new(300, 130), new(-180, 250), "video", 54);
        _ = skip;

        // the tutorial hint lives in the world, over the play field
        tutRoot = new GameObject("Tutorial");
        var tut = tutRoot.AddComponent<TutController>();
        var finger = new GameObject("Finger", tutRoot.transform);
        finger.transform.localPosition = new Vector3(0, 5.4f, 0);
        var fr = finger.AddComponent<SpriteRenderer>();
        fr.sprite = ShellArt.Icon("finger");
        // One above the ring's 399, so the finger is drawn over the ring where they overlap.
        fr.sortingOrder = 400;
        // Has no parent, unlike the finger, so hiding or moving the Tutorial object does not carry
        // the ring along. Both must be switched separately, as the two SetActive calls below do.
        var circle = new GameObject("Circle", null);
        circle.transform.position = new Vector3(0, 6.5f, 0);
        var cr = circle.AddComponent<SpriteRenderer>();
        cr.sprite = ShellArt.Icon("ring");
        cr.color = ShellArt.Gold;
        cr.sortingOrder = 399;
        // The tutorial controller and the HUD hold the same two objects, so either can show or
        // hide the hint and the other sees the result.
        tut.finger = finger;
        tut.circle = circle;
        hud.arrowTut = finger;
        hud.circleTut = circle;
        finger.SetActive(false);
        circle.SetActive(false);
        return hud;
    }

    /// <summary>
    /// Builds two sets of buttons over one shared coin counter: Home belongs to the menu variant,
    /// Setting to the home variant. Neither set is hidden here, so TopBar.Set has to pick one
    /// before the bar is shown.
    /// </summary>
    static TopBar BuildTopBar(Transform ui, out Coin coin)
    {
        var top = Stretch("TopUI", ui, active: false);
        var bar = top.gameObject.AddComponent<TopBar>();
        var stage = StageFrame.Create("Stage", top.transform).transform; // by the stage in a landscape window
        var menuVariant = Stretch("MenuVariant", stage);
        Button<Home>("Home", menuVariant.transform, "", ShellArt.Blue, TopLeft, new(150, 150), new(110, -110), "home");
        var homeVariant = Stretch("HomeVariant", stage);
        Button<Setting>("Setting", homeVariant.transform, "", ShellArt.Purple, TopRight, new(150, 150), new(-110, -110), "settings");
        bar.menuVariant = menuVariant.gameObject;
        bar.homeVariant = homeVariant.gameObject;

        // The four 20s are the border of the nine-slice picture: the corners keep their shape
        // while the middle stretches to the width of the pill.
        var pill = Sliced(Img("CoinCounter", stage, ShellArt.Bar, Color.Hex("#3A2F4A").WithAlpha(0.55f), Top, new(330, 96), new(0, -110)), new Vector4(20, 20, 20, 20), 0.5f);
        var icon = Img("CoinIcon", pill.transform, ShellArt.CoinIcon, Color.white, new(0, 0.5f), new(110, 110), new(10, 0));
        coin = icon.gameObject.AddComponent<Coin>();
        // Starts from the saved total, so the counter is right the first time the bar appears.
        bar.coinText = Label("CoinText", pill.transform, PrefInfo.GetCoin().ToString(), 60, Color.white, Center, new(210, 90), new(36, 0), outline: true);
        // Coin and TopBar share this one label, and the win panel gets it too at the end of
        // BuildEffectsLayer. Replacing the label later would mean updating each holder.
        coin.coinText = bar.coinText;
        return bar;
    }

    // ---- result panels ----------------------------------------------------------------------------------

    static WinGamePanel BuildWin(Transform panels)
    {
        // The title label is nullable in the result of Panel; a caption is passed here, which is
        // why it is taken with a null-forgiving mark below.
        var (win, card, title) = Panel<WinGamePanel>("WinGamePanel", panels, new(900, 1080), "LEVEL 1", ShellArt.Orange, 0.35f);
        WinGamePanel.Instance = win;
        win.levelText = title!;
        win.completedUI = Label("Completed", card.transform, Tr("win_completed", "COMPLETED!"), 96, ShellArt.Green, Top, new(800, 130), new(0, -200), outline: true).gameObject;
        var starRow = Node("Stars", card.transform, Top, new(800, 260), new(0, -330));
        win.listStarUI = new GameObject[3];
        win.listFadedStar = new Image[3];
        StarImgWinGame? next = null;
        var stars = new StarImgWinGame[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives the middle star the lead: star 0 lands at x -250, y -10 with size 210, star 1
            // at x 0, y 30 with size 250, and star 2 mirrors star 0.
            float x = (i - 1) * 250, y = i == 1 ? 30 : -10, size = i == 1 ? 250 : 210;
            // Made before the bright star of the same size and place, so it lies underneath and
            // shows through while the bright one is hidden.
            var faded = Img("FadedStar" + i, starRow.transform, ShellArt.StarEmpty, Color.white, Center, new(size, size), new(x, y));
            win.listFadedStar[i] = faded;
            var star = Img("Star" + i, starRow.transform, ShellArt.Star, Color.white, Center, new(size, size), new(x, y));
            var s = star.gameObject.AddComponent<StarImgWinGame>();
            // Counts from 1 while the arrays count from 0: the star at index 2 has idStar 3.
            s.idStar = i + 1;
            s.fadedStar = faded;
            stars[i] = s;
            win.listStarUI[i] = star.gameObject;
            star.gameObject.SetActive(false);
        }
        // Links the stars into a chain by walking backwards, so the follower is already known:
        // star 2 gets null, star 1 gets star 2, star 0 gets star 1. The null marks the end of the
        // chain.
        for (int i = 2; i >= 0; i--) { stars[i].next = next; next = stars[i]; }

        var coinUI = Node("CoinUI", card.transform, Center, new(400, 120), new(0, -110));
        Img("Coin", coinUI.transform, ShellArt.CoinIcon, Color.white, new(0, 0.5f), new(110, 110), new(60, 0));
        win.coinText = Label("CoinText", coinUI.transform, "+15", 90, ShellArt.Gold, Center, new(260, 120), new(60, 0), outline: true);
        win.coinUI = coinUI.gameObject;
        coinUI.gameObject.SetActive(false);

        var x2 = Button<X2Coin>("X2Coin", card.transform, Tr("win_x2_coin", "X2 COIN"), ShellArt.Purple, Center, new(560, 150), new(0, -250), "video", 60);
        win.x2CoinButton = x2;
        win.x2CoinButton.AddComponent<Pulse>();
        // The caption is kept apart from the button so that its text can be changed without
        // rebuilding the button.
        win.XCoinText = x2.caption!;
        // This button, replay, next and the coin display start hidden, so opening the panel does
        // not by itself offer them; they have to be switched on as the result plays out.
        win.x2CoinButton.SetActive(false);
        win.replayButton = Button<ReplayWinGame>("ReplayWinGame", card.transform, "", ShellArt.Orange, Bottom, new(170, 170), new(-200, 50), "replay");
        win.nextLevelButton = Button<NextLevelWin>("NextLevelWin", card.transform, Tr("win_next", "NEXT"), ShellArt.Green, Bottom, new(400, 170), new(90, 50), "next", 70);
        win.replayButton.SetActive(false);
        win.nextLevelButton.SetActive(false);
        // Stays null until the last line of BuildEffectsLayer, so nothing may read it between the
        // two steps.
        win.coinTextTop = null!; // wired with the top bar
        return win;
    }

    /// <summary>
    /// Both ways onward are stacked at the foot of the card: the buttons are 150 high and their
    /// offsets 175 apart, which leaves 25 units between them.
    /// </summary>
    static GameOverPanel BuildGameOver(Transform panels)
    {
        var (over, card, title) = Panel<GameOverPanel>("GameOverPanel", panels, new(860, 880), "Level 1", ShellArt.Red);
        GameOverPanel.Instance = over;
        over.levelText = title!;
        Label("Oops", card.transform, Tr("oops", "OOPS!"), 110, ShellArt.Red, Top, new(700, 150), new(0, -150), outline: true);
        Label("Hint", card.transform, Tr("gameover_hint", "A glass is still standing.\nTry another drop!"), 50, ShellArt.Text, Top, new(760, 150), new(0, -300));
        over.skipButton = Button<SkipButton>("SkipButton", card.transform, Tr("skip_level", "SKIP LEVEL"), ShellArt.Purple, Bottom, new(600, 150), new(0, 250), "video", 58);
        over.replayButton = Button<ReplayBtn>("ReplayBtn", card.transform, Tr("replay", "REPLAY"), ShellArt.Orange, Bottom, new(600, 150), new(0, 75), "replay", 64);
        return over;
    }

    /// <summary>
    /// The panel opens through the ThirdStarOffer hook, which stores the star number before calling
    /// Active. Changing the layout here does not affect that order.
    /// </summary>
    static Get3StarController BuildThirdStar(Transform panels)
    {
        var (offer, card, _) = Panel<Get3StarController>("Get3StarPanel", panels, new(880, 900), Tr("third_star_title", "3 STARS?"), ShellArt.Gold);
        var row = Node("Stars", card.transform, Top, new(700, 200), new(0, -160));
        offer.listStar = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            Img("Empty" + i, row.transform, ShellArt.StarEmpty, Color.white, Center, new(180, 180), new((i - 1) * 210, 0));
            // Only the bright stars go into listStar. The empty ones beneath are fixed background,
            // so hiding an entry uncovers the empty star in its place.
            offer.listStar[i] = Img("Star" + i, row.transform, ShellArt.Star, Color.white, Center, new(180, 180), new((i - 1) * 210, 0)).gameObject;
        }
        offer.subText = Label("SubText", card.transform, "", 48, ShellArt.Text, Center, new(780, 180), new(0, 10));
        var track = Sliced(Img("Track", card.transform, ShellArt.Bar, Color.Hex("#D8CFE3"), Center, new(700, 56), new(0, -140)), new Vector4(20, 20, 20, 20), 0.5f);
        // The bar is 690 by 46 on a track of 700 by 56, which leaves a rim of 5 on each side. As a
        // horizontally filled image it is cut off by its fill amount instead of being squeezed, so
        // its shape stays the same.
        offer.progressImg = Img("Progress", track.transform, ShellArt.Bar, ShellArt.Green, Center, new(690, 46));
        offer.progressImg.type = ImageType.Filled;
        offer.progressImg.fillMethod = FillMethod.Horizontal;
        var watch = Button<WatchFor3Stars>("Watch3Star", card.transform, Tr("get_3_stars", "GET 3 STARS"), ShellArt.Green, Bottom, new(620, 160), new(0, 90), "video", 60);
        watch.AddComponent<Pulse>();
        Button<CloseThirdStar>("Close3Star", card.transform, "", ShellArt.Red, TopRight, new(110, 110), new(-30, -140), "close");
        return offer;
    }

    /// <summary>
    /// The two answers are 330 wide and sit 180 either side of the middle, which leaves a gap of 30
    /// between them. Init is called by hand here, before the panel is ever opened.
    /// </summary>
    static Exit BuildQuit(Transform panels)
    {
        var (quit, card, _) = Panel<Exit>("QuitPanel", panels, new(820, 640), Tr("quit_title", "QUIT?"), ShellArt.Red);
        quit.Init();
        Label("Ask", card.transform, Tr("quit_ask", "Leave the game already?"), 54, ShellArt.Text, Center, new(720, 120), new(0, 70));
        Button<QuitYes>("QuitYes", card.transform, Tr("quit", "QUIT"), ShellArt.Red, Bottom, new(330, 150), new(-180, 110), null, 60);
        Button<QuitNo>("QuitNo", card.transform, Tr("stay", "STAY"), ShellArt.Green, Bottom, new(330, 150), new(180, 110), null, 60);
        return quit;
    }

    static MessagePanel BuildMessage(Transform panels)
    {
        var (msg, card, _) = Panel<MessagePanel>("MessagePanel", panels, new(800, 600), Tr("notice_title", "NOTICE"), ShellArt.Blue);
        Label("Body", card.transform, Tr("well_played", "Well played!"), 56, ShellArt.Text, Center, new(700, 200), new(0, 40));
        Button<MessageOk>("MessageOk", card.transform, Tr("ok", "OK"), ShellArt.Green, Bottom, new(360, 150), new(0, 110), null, 64);
        return msg;
    }

    /// <summary>
    /// Builds two panels: the rating itself and the thanks that follow it. The controller receives
    /// just the rating panel, which holds the thanks panel as a plain object to show.
    /// </summary>
    static RatePanel BuildRate(Transform panels)
    {
        var (rate, card, _) = Panel<RatePanel>("RatePanel", panels, new(880, 860), Tr("rate_title", "RATE US"), ShellArt.Gold);
        Label("Ask", card.transform, Tr("rate_ask", "Enjoying Tumblo?\nTell us with some stars!"), 54, ShellArt.Text, Top, new(780, 170), new(0, -220));
        rate.starEnable = ShellArt.Star;
        rate.starDisable = ShellArt.StarEmpty;
        rate.listStar = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // Five stars of 140 set 150 apart, from -300 to 300. They begin with the empty
            // picture, matching a rating not yet chosen.
            var star = Img("RateStar" + (i + 1), card.transform, ShellArt.StarEmpty, Color.white, Center, new(140, 140), new((i - 2) * 150, -20));
            // The stars are plain pictures turned into buttons by hand, so they must be told to
            // receive touches, or the Button added next would get none.
            star.raycastTarget = true;
            star.gameObject.AddComponent<Button>().pressedScale = 0.9f;
            // The id is the rating from 1 to 5, one more than the star's place in listStar.
            star.gameObject.AddComponent<RateStar>().id = i + 1;
            rate.listStar[i] = star;
        }
        var ok = MakeButton("RateOk", card.transform, Tr("rate", "RATE"), ShellArt.Green, Bottom, new(420, 150), new(0, 110), null, 64);
        ok.AddComponent<RateConfirm>();
        rate.okButton = ok.button;
        rate.okEnable = rate.okDisable = ShellArt.ButtonFace; // the control's own tint greys it while no star is chosen
        var close = MakeButton("CloseRate", card.transform, "", ShellArt.Red, TopRight, new(110, 110), new(-30, -140), "close");
        close.AddComponent<OnClickImgOG>();

        // Made after the rating panel, so it covers that panel if both are up.
        var (thanks, thanksCard, _) = Panel<ThankPanel>("ThankPanel", panels, new(780, 560), Tr("thanks_title", "THANK YOU!"), ShellArt.Green);
        Label("Body", thanksCard.transform, Tr("thanks_body", "Your stars keep us going!"), 54, ShellArt.Text, Center, new(680, 120), new(0, 50));
        Button<ThanksContinue>("ThanksContinue", thanksCard.transform, Tr("next_level", "NEXT LEVEL"), ShellArt.Green, Bottom, new(520, 150), new(0, 110), "next", 60);
        rate.thankPanel = thanks.gameObject;
        return rate;
    }

    static MessageController BuildNoAds(Transform panels)
    {
        var (msg, card, _) = Panel<MessageController>("NoAdsMessage", panels, new(800, 560), Tr("sorry", "SORRY"), ShellArt.Blue);
        Label("Body", card.transform, Tr("no_ads_body", "No advert is available\nright now.\nPlease try again later."), 48, ShellArt.Text, Center, new(720, 200), new(0, 55));
        Button<NoAdsOk>("NoAdsOk", card.transform, Tr("ok", "OK"), ShellArt.Green, Bottom, new(360, 150), new(0, 100), null, 64);
        return msg;
    }

    /// <summary>
    /// Unlike the other notice panels, this one keeps its title and body labels, because the
    /// wording depends on why the level can't be opened and is set when the notice is shown.
    /// </summary>
    static NotiLevelUnavailable BuildLevelUnavailable(Transform panels)
    {
        var (notice, card, title) = Panel<NotiLevelUnavailable>("NotiLevelUnavailable", panels, new(820, 600), Tr("sorry", "SORRY"), ShellArt.Blue);
        notice.titleText = title!;
        notice.bodyText = Label("Body", card.transform, "", 46, ShellArt.Text, Center, new(740, 200), new(0, 60));
        Button<LevelUnavailableOk>("LevelUnavailableOk", card.transform, Tr("ok", "OK"), ShellArt.Green, Bottom, new(360, 150), new(0, 100), null, 64);
        return notice;
    }

    // ---- effects layer ------------------------------------------------------------------------------------

    static void BuildEffectsLayer(Transform ui, EffectController effects, Coin coin, WinGamePanel win)
    {
        // Made after the screens and panels, so fireworks and flying coins pass over them.
        // Positions are measured from the layer's bottom left corner.
        var layer = Stretch("EffectsLayer", ui);
        Color[] party = [ShellArt.Gold, ShellArt.Red, ShellArt.Blue, ShellArt.Green, ShellArt.Purple, Color.white];
        // Fills places 4 to 9 of fireWorks, and the receiving list must already have room for
        // index 9. Subtracting 4 lays them out as two rows of three: 4 to 6 at x 160, 540 and 920
        // with y 1350, then 7 to 9 at the same x with y 1610.
        for (int i = 4; i <= 9; i++)
        {
            float x = 160 + (i - 4) % 3 * 380, y = 1350 + (i - 4) / 3 * 260;
            var fw = Node("FireWork" + i, layer.transform, BottomLeft, new(10, 10), new(x, y), active: false);
            var p = fw.gameObject.AddComponent<UiParticles>();
            // The interval grows from 1.0 for the first to 1.85 for the sixth, so the looping
            // bursts drift apart instead of going off together.
            p.count = 22; p.sizeMin = 36; p.sizeMax = 70; p.sprite = ShellArt.Sparkle; p.colors = party; p.loop = true; p.interval = 1.0f + 0.17f * (i - 4);
            p.wander = new(120, 90); p.gravity = -500; p.lifetime = 1.1f;
            effects.fireWorks[i] = fw.gameObject;
        }
        for (int i = 0; i < 3; i++)
        {
            // a holder at the layer's corner: the rocket climbs and the burst goes off in layer units
            var fw = Node("FireWorkEndGame" + i, layer.transform, BottomLeft, Vector2.Zero, active: false);
            // The holder has no size, so the centre anchor falls on the corner and these are plain
            // layer positions: x 240, 540 and 840, with y 500, 560 and 620.
            var rocket = Img("Rocket", fw.transform, ShellArt.Sparkle, party[i], Center, new(56, 56), new(240 + i * 300, 500 + i * 60));
            rocket.raycastTarget = false;
            var burst = Node("Burst", fw.transform, Center, new(10, 10));
            var p = burst.gameObject.AddComponent<UiParticles>();
            p.count = 40; p.sprite = ShellArt.Sparkle; p.colors = party; p.speedMax = 800; p.lifetime = 1.4f;
            var ctl = fw.gameObject.AddComponent<FireWorkEndGameController>();
            ctl.par = p;
            ctl.rocket = rocket.rectTransform;
            ctl.colors = party;
            // One of the three carries the sound; with it on each, the same noise would pile up
            // within a tenth of a second.
            ctl.isSound = i == 0;
            ctl.riseHeight = 700 + i * 90;
            // Bursts come at 0.6, 0.65 and 0.7, with yayAt 0.2 after each. The rise heights of
            // 700, 790 and 880 grow alongside, so the three spread in height as well as time.
            ctl.burstAt = 0.6f + i * 0.05f;
            ctl.yayAt = ctl.burstAt + 0.2f;
            effects.listFireWorkEndGame[i] = fw.gameObject;
        }
        var particles = ParticleController.Instance!;
        var starBurst = Node("StarParticle", layer.transform, BottomLeft, new(10, 10));
        particles.starParticle = starBurst.gameObject.AddComponent<UiParticles>();
        particles.starParticle.count = 14; particles.starParticle.sprite = ShellArt.Sparkle; particles.starParticle.colors = [ShellArt.Gold, Color.white];
        particles.starParticle.gravity = -200; particles.starParticle.lifetime = 0.7f;

        // the coins fly from the win panel's coin display to the counter
        var coins = Stretch("Coins", layer.transform);
        var flight = coins.gameObject.AddComponent<CoinController>();
        // The start and end are the live transforms of the coin display and the counter icon, not
        // copied positions, so the flight still fits after the window changes shape. The middle
        // point is a fixed node in the layer.
        flight.point0 = win.coinUI.transform;
        var control = Node("CoinCurve", layer.transform, BottomLeft, new(10, 10), new(980, 1300));
        flight.point1 = control.transform;
        flight.point2 = coin.transform;
        flight.coin = coin;
        // The coins are made once and left inactive for reuse. The array length and the loop bound
        // must stay equal, or the flight would meet empty entries.
        flight.listCoin = new Transform[15];
        for (int i = 0; i < 15; i++)
        {
            var c = Img("CoinUI" + i, coins.transform, ShellArt.CoinIcon, Color.white, BottomLeft, new(80, 80));
            c.gameObject.tag = "CoinUI";
            c.gameObject.SetActive(false);
            flight.listCoin[i] = c.transform;
        }
        // A child of the counter icon, so the sparks appear at the counter wherever the top bar's
        // layout puts it.
        var coinSpark = Node("CoinParticle", coin.transform, Center, new(10, 10));
        particles.coinParticle = coinSpark.gameObject.AddComponent<UiParticles>();
        particles.coinParticle.count = 8; particles.coinParticle.sprite = ShellArt.Sparkle; particles.coinParticle.colors = [ShellArt.Gold, Color.white];
        particles.coinParticle.speedMin = 120; particles.coinParticle.speedMax = 300; particles.coinParticle.lifetime = 0.45f; particles.coinParticle.gravity = 0;
        // Completes the win panel, giving it the same label the top bar shows. It relies on
        // BuildTopBar having set coin.coinText first.
        win.coinTextTop = coin.coinText!;
    }

    // ---- adverts --------------------------------------------------------------------------------------------

    static HouseAdOverlay BuildAdOverlay(Transform canvas)
    {
        var root = Stretch("HouseAdOverlay", canvas, active: false);
        var back = root.gameObject.AddComponent<Image>();
        back.sprite = ShellArt.White;
        back.color = Color.Hex("#1E1730").WithAlpha(0.92f);
        // The backdrop fills the canvas and takes touches, so presses beside the card do not fall
        // through to the game below.
        back.raycastTarget = true;
        var card = Sliced(Img("Card", root.transform, ShellArt.Card, Color.Hex("#FFE9C7"), Center, new(900, 1200)), ShellArt.CardBorder, 0.5f);
        ShellMotion.AddPopIn(card.gameObject);
        Label("Tag", card.transform, Tr("advert_tag", "ADVERT"), 40, Color.Hex("#9C8CB0"), Top, new(400, 60), new(0, -60));
        var title = Label("Title", card.transform, "TUMBLO", 130, ShellArt.Orange, Top, new(820, 180), new(0, -200), outline: true);
        Img("Ball", card.transform, PieceArt.Get(PieceShape.Ball, PieceSize.Big, 3), Color.white, Center, new(260, 260), new(-150, 120));
        Img("Star", card.transform, ShellArt.Star, Color.white, Center, new(220, 220), new(170, 150));
        var caption = Label("Caption", card.transform, "", 54, ShellArt.Text, Center, new(800, 200), new(0, -140));
        var track = Sliced(Img("Track", card.transform, ShellArt.Bar, Color.Hex("#D8CFE3"), Bottom, new(720, 56), new(0, 230)), new Vector4(20, 20, 20, 20), 0.5f);
        var bar = Img("Bar", track.transform, ShellArt.Bar, ShellArt.Blue, Center, new(710, 46));
        bar.type = ImageType.Filled;
        var countdown = Label("Countdown", card.transform, "", 50, ShellArt.Text, Bottom, new(700, 80), new(0, 130));
        // Hangs on the root and not on the card, so it stays in the screen corner and takes no
        // part in the card's pop-in motion.
        var close = MakeButton("AdClose", root.transform, "", Color.Hex("#6B5B80"), TopRight, new(120, 120), new(-90, -90), "close");
        // Added once its parts exist, on a root that is still inactive, so the references below
        // are in place before the overlay first wakes.
        var overlay = root.gameObject.AddComponent<HouseAdOverlay>();
        overlay.title = title;
        overlay.caption = caption;
        overlay.countdown = countdown;
        overlay.bar = bar;
        overlay.closeButton = close.button;
        return overlay;
    }

    /// <summary>
    /// The strip is the object whose top edge BottomInset measures in Build, so its height and
    /// position also decide how much room the play field gives up.
    /// </summary>
    static HouseAdBanner BuildBanner(Transform canvas)
    {
        var strip = Img("HouseAdBanner", canvas, ShellArt.White, Color.Hex("#2B2140").WithAlpha(0.9f), Bottom, new(1080, 120), new(0, 60));
        // Re-anchors the strip from a fixed width to the full bottom edge. With the anchors spread
        // from 0 to 1 sideways, a sizeDelta of 0 means exactly the parent's width, while 120
        // remains the height because both anchors share the same y.
        strip.rectTransform.anchorMin = new(0, 0);
        strip.rectTransform.anchorMax = new(1, 0);
        strip.rectTransform.sizeDelta = new(0, 120);
        Img("Coin", strip.transform, ShellArt.CoinIcon, Color.white, new(0, 0.5f), new(84, 84), new(70, 0));
        Label("Text", strip.transform, Tr("banner_text", "TUMBLO  •  new levels every week"), 44, ShellArt.Gold, Center, new(860, 90), new(30, 0));
        var banner = strip.gameObject.AddComponent<HouseAdBanner>();
        // Hidden until an advert is to be shown; while hidden, the play field's bottom inset is 0.
        strip.gameObject.SetActive(false);
        return banner;
    }

    // ---- connections ------------------------------------------------------------------------------------

    static void ConnectLevelPlay(LevelPlayHooks hooks, Controller c, GameUI hud)
    {
        // Present by now, because Build makes level play first when the scene has no
        // GameController.
        c.gameController = GameController.Instance;
        hooks.ActiveGame = c.ActiveGame;
        hooks.LevelRefused = c.OnLevelRefused;
        hooks.PrepareGame = c.PrepareGame;
        // The star is stored before Active runs, so the offer is prepared for the right star.
        hooks.ThirdStarOffer = (_, star) => { c.get3StarPanel.star = star; c.get3StarPanel.Active(); };
        hooks.WinPanel = gc =>
        {
            c.winGamePanel.gameObject.SetActive(true);
            // The variant is chosen before the bar is switched on, so it appears with the right
            // buttons, and the panel starts last, when the coin counter its flying coins aim for
            // is visible.
            c.topBar.Set(TopBar.Variant.Menu);
            c.topUI.SetActive(true);
            c.winGamePanel.Active();
        };
        hooks.GameOverPanel = _ => { c.gameOverPanel.gameObject.SetActive(true); c.gameOverPanel.Active(); };
        hooks.InterstitialStep = c.InterstitialStep;
        // Changes the variant only; a hidden bar stays hidden.
        hooks.ShowTopMenu = () => c.topBar.Set(TopBar.Variant.Menu);
        // Written as a lambda so that pausePanel is looked up when the hook is called, not when it
        // is connected.
        hooks.MoveToHome = () => c.pausePanel.MoveToHome();
        hooks.PrepareMenu = c.PrepareMenu;
        hooks.HudSetUp = hud.SetUp;
        hooks.HudClean = hud.Clean;
        hooks.HudHide = hud.Deactive;
        hooks.HudPieceReleased = i =>
        {
            // A piece number outside the row is ignored, so with six pictures -1 and 6 do nothing.
            if (i < 0 || i >= hud.listImgBall.Length) return;
            var img = hud.listImgBall[i];
            var sprite = img.sprite;
            img.sprite = null;
            img.sprite = sprite;
            // Fades the released piece to an opacity of 35 out of 255, about 14 percent, so it
            // stays visible as used while the slots keep their places.
            img.color = new Color(1, 1, 1, 35 / 255f);
        };
        hooks.BallMini = p => EffectController.Instance?.BallMini(p);
        // Without a sound manager StopSfx is left as it was, so level play can run silently, as in
        // a scene with no sound.
        if (SoundManager.Instance != null)
        {
            var s = SoundManager.Instance;
            hooks.StopSfx = s.StopSFX;
        }
    }

    /// <summary>
    /// These read-outs look up the instances at each call instead of holding them, so they can be
    /// connected before the controller wakes: the screen name is null until there is a controller,
    /// and the level is 0 until there is a game.
    /// </summary>
    static void ConnectDrivers(LevelPlayHooks hooks)
    {
        hooks.ScreenName = () => Controller.Instance != null ? Controller.Instance.current.ToString() : null;
        hooks.Coins = () => PrefInfo.GetCoin();
        hooks.CurrentLevel = () => GameController.Instance != null ? GameController.Instance.currentLevel : 0;
        hooks.CancelReminders = () => LocalNotificationManager.Instance?.CancelAll();
        // Answers with text. A refusal is explained before anything changes: with level 12 closed
        // and force off, the reply says that level 12 is locked. Force skips that test alone, not
        // the need for a GameController, and otherwise the answer comes from
        // LevelButtonManager.StartLevel.
        hooks.StartLevel = (level, force) =>
        {
            if (GameController.Instance == null) return "levels are not available";
            if (!force && !LevelButton.IsOpen(level)) return $"level {level} is locked (level {level} --force starts it anyway)";
            // Records home as the previous screen whichever one was up, so a level started by a
            // driver begins from a known state.
            Controller.Instance.prev = screen.home;
            return LevelButtonManager.StartLevel(level);
        };
    }
}
