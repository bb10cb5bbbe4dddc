/*
 * The home, chapter and level screens and most of the menu panels are created here once, as object
 * trees, and their parts are stored in the fields of the components that run them. Build is the
 * entry: it places the screens just under the panel layer, fills that layer, and gives the flow
 * controller its references. Each BuildX method makes one screen or panel and returns its
 * component, while smaller helpers make repeated parts such as rows, tiles and switches. Screens
 * and optional parts start inactive, and several components are published through static Instance
 * fields as they are made. Order matters in places: the home screen needs the top bar, and the
 * shop must exist before the home screen can point to it.
 */
using System.Numerics;
using static Tumblo.Game.scene.ShellUi;

namespace Tumblo.Game.scene;

/// <summary>
/// Builds the menus into the shell's canvas and wires them into the flow controller: the home screen with its cup
/// scene, the chapter and level screens, the pause, settings and shop panels and the chapter notices. Screens go
/// before the shell's panels (so panels and the top bar draw over them); panels go into the panel layer.
/// </summary>
public static class MenuScene
{
    static readonly Color Ink = ShellArt.Text;

    /// <summary>Builds everything and sets the controller's references. Call after the top bar exists and before the
    /// controller is switched on.</summary>
    public static void Build(GameEngine engine, GameServices? services, Controller c, Transform ui, Transform panels)
    {
        // Made only when there is none yet, so a second build does not add another.
        if (PreviewData.Instance == null) new GameObject("PreviewData").AddComponent<PreviewData>();
        // Each screen is inserted at the panel layer's index and pushes the layer up by one. With
        // the layer at 3, home goes to 3, the chapter screen to 4 and the level screen to 5, which
        // leaves the layer at 6, above all three. This counts on the layer being a child of ui.
        int screenSlot = panels.GetSiblingIndex();

        var home = BuildHome(ui, c.topBar);
        home.transform.SetSiblingIndex(screenSlot++);
        c.homeController = home;

        var (menu, levels) = BuildMenus(ui);
        menu.transform.SetSiblingIndex(screenSlot++);
        levels.transform.SetSiblingIndex(screenSlot++);
        c.menuController = menu;
        c.menuLevelController = levels;

        c.pausePanel = BuildPause(panels);
        c.settingPanel = BuildSetting(panels);
        // The services may be null, and then the panel is configured with null settings.
        c.settingPanel.Configure(services?.Settings);
        c.shopPanel = BuildShop(panels, Economy.Of(engine));
        // The home screen is built before the shop, so this reference can only be filled in now.
        home.shopPanel = c.shopPanel.gameObject;
        c.shopPanel.notiCoin = BuildNotiCoin(panels);
        c.notiNextChapter = BuildNextChapter(panels);
        c.notiComingSoon = BuildComingSoon(panels);
        // The cloud button inside the settings card was already made by BuildSetting; this call
        // adds the controller and the two panels it works with.
        CloudScene.Build(panels);

        // The hook looks up the home controller at each call instead of holding on to this one, so
        // it does nothing when there is no instance.
        LevelPlayHooks.Of(engine).SetWaterColor = i => HomeController.Instance?.SetWaterColor(i);
    }

    // ---- home ---------------------------------------------------------------------------------------------

    static HomeController BuildHome(Transform ui, TopBar top)
    {
        // The root is built inactive, so the fields below are filled in before the screen is first
        // shown.
        var root = Stretch("Home", ui, active: false);
        var home = root.gameObject.AddComponent<HomeController>();
        // Set by hand here, so code that goes through Instance can find the controller while its
        // screen is still hidden.
        HomeController.Instance = home;
        home.topPanel = top.gameObject;

        var mid = Stretch("MidPanel", root.transform);
        home.midPanel = mid.gameObject;
        var logo = Label("Logo", mid.transform, Rainbow("TUMBLO"), 210, Color.white, Top, new(1000, 240), new(0, -255), outline: true);
        logo.effectDistance = 14;
        ShellMotion.AddPopIn(logo.gameObject);
        Label("Tagline", mid.transform, Tr("home_tagline", "Drop it. Tip it. Break every glass!"), 48, Ink, Top, new(940, 66), new(0, -488));

        (home.starProgress, home.starProgressText) = ProgressRow(mid.transform, "StarProgress", ShellArt.Star, ShellArt.Gold, -572);
        (home.levelProgress, home.levelProgressText) = ProgressRow(mid.transform, "LevelProgress", HomeArt.Flag, ShellArt.Green, -702);
        VersionNotices.Build(mid.transform, -850);

        // KeyboardShortcuts finds this button by its object name and gives it the Enter key, so a
        // new name here needs the same change in that table.
        var play = Button<ButtonPlayNow>("ButtonPlayNow", mid.transform, "LEVEL 1", ShellArt.Green, Bottom, new(660, 210), new(0, 395), "play", 88);
        play.AddComponent<Pulse>().amount = 0.035f;
        home.currentLevelText = play.caption!;
        var chapters = Button<SelectChapter>("SelectChapter", mid.transform, Tr("chapters", "CHAPTERS"), ShellArt.Blue, Bottom, new(460, 165), new(-245, 175), "grid", 56);
        // The icon name passed above makes sure an icon image exists; this swaps in the menu's own
        // picture.
        chapters.icon!.sprite = MenuArt.GridIcon;
        Button<ShopBtn>("ShopBtn", mid.transform, Tr("shop", "SHOP"), ShellArt.Orange, Bottom, new(460, 165), new(245, 175), "shop", 56);

        // the top bar's home variant: the settings button, and a home button that replaces it while settings are open
        var homeVariant = top.homeVariant.transform;
        // The search includes inactive children, because the top bar's variant may be hidden at
        // this moment. If it holds no Setting component, the field stays null.
        home.settingButton = homeVariant.GetComponentInChildren<Setting>(includeInactive: true)?.gameObject;
        var back = Button<Home>("HomeFromSetting", homeVariant, "", ShellArt.Blue, TopRight, new(150, 150), new(-110, -110), "home");
        // Hidden at first, since the settings button is the one to show until the settings open.
        back.SetActive(false);
        home.homeButton = back;

        home.listEmoji = HomeArt.Faces();
        home.waterColors = HomeArt.WaterColors;
        // Comes after the home component exists, because the cups are placed at its defaultPos and
        // the scene's parts are stored in its fields.
        BuildCupScene(home);
        return home;
    }

    /// <summary>
    /// Wraps each letter in its own colour tag and starts the six colours over when they run out.
    /// TUMBLO has six letters, so each colour is used once; a seventh letter would be pink again
    /// like the first.
    /// </summary>
    static string Rainbow(string word)
    {
        string[] colors = ["#FF5C8A", "#FF9F1C", "#FFC83D", "#4CC94F", "#3FA7F5", "#9B6CF2"];
        var s = new System.Text.StringBuilder();
        for (int i = 0; i < word.Length; i++) s.Append("<color=").Append(colors[i % colors.Length]).Append('>').Append(word[i]).Append("</color>");
        return s.ToString();
    }

    /// <summary>A progress row: icon, track, the bar whose width the count-up sets, and its caption. The row works
    /// in the bars' own units (236 × 49.5) and is scaled up to the canvas.</summary>
    static (Image bar, Text caption) ProgressRow(Transform parent, string name, Sprite icon, Color fill, float y)
    {
        // At this scale a row of 236 × 49.5 covers about 519 × 109 canvas units. The two rows
        // stand 130 apart, which leaves about 21 units between them.
        const float scale = 2.2f;
        var row = Node(name, parent, Top, new(HomeController.BarFullWidth, HomeController.BarHeight), new(30, y));
        row.transform.localScale = new Vector3(scale, scale, 1);
        Img("Icon", row.transform, icon, Color.white, new(0, 0.5f), new(54, 54), new(-34, 0));
        // The track is 6 units larger than the full bar both ways, so a rim of 3 units stays
        // visible around it.
        Sliced(Img("Track", row.transform, ShellArt.Bar, Color.Hex("#3A2F4A").WithAlpha(0.4f), Center, new(HomeController.BarFullWidth + 6, HomeController.BarHeight + 6)), new Vector4(18, 18, 18, 18), 0.9f);
        var bar = Sliced(Img("Bar", row.transform, ShellArt.Bar, fill, new(0, 0.5f), new(0, HomeController.BarHeight)), new Vector4(18, 18, 18, 18), 0.9f);
        // The bar starts with no width. With the pivot on its left edge, a growing width extends
        // it to the right; with a centred pivot it would spread both ways and leave the track on
        // the left.
        bar.rectTransform.pivot = new Vector2(0, 0.5f);
        var caption = Label("Caption", row.transform, "", 28, Color.white, Center, new(HomeController.BarFullWidth - 16, HomeController.BarHeight - 6), default, outline: true);
        caption.effectDistance = 2.2f;
        return (bar, caption);
    }

    /// <summary>The world part of the home screen: the grassy ledge, the cups and the pool of water drops.</summary>
    static void BuildCupScene(HomeController home)
    {
        // The scene has no parent, so it lives in the world and not in the canvas. It is a
        // separate object from the home screen's root, which means it has to be shown and hidden
        // on its own through home.cupScene.
        var scene = new GameObject("HomeCupScene", null, active: false);
        home.cupScene = scene;
        var pass = LiquidPass.Of(GameEngine.Current);
        // Order 10 puts the water between a cup's back picture (5) and its front (15), so it looks
        // as if it were inside the glass. A change to any of these numbers has to keep that order.
        pass.sortingOrder = 10;

        var ledge = new GameObject("HomeLedge", scene.transform) { tag = "Ground" };
        ledge.transform.position = new Vector3(0, -3.4f, 0);
        var lr = ledge.AddComponent<SpriteRenderer>();
        lr.sprite = HomeArt.Ledge;
        lr.sortingOrder = 2;
        var ground = ledge.AddComponent<BoxCollider2D>();
        // The collider is 0.2 narrower than the picture. Its top lies at -0.2 + 0.8 = 0.6 above
        // the ledge's centre, which is y = -2.8 in the world, and that is the height where the
        // cups land.
        ground.size = new Vector2(HomeArt.LedgeWidth - 0.2f, 1.6f);
        ground.offset = new Vector2(0, -0.2f);

        var cups = new GameObject[HomeArt.CupCount];
        // All cups are made up front at the same place, each inactive, so they only make sense
        // shown a few at a time.
        for (int i = 0; i < cups.Length; i++) cups[i] = BuildCup(scene.transform, i, home.defaultPos);
        home.listCupObj = cups;

        // The drop that the pool copies is kept under an inactive holder, so the template itself
        // never falls or shows, even if its own active flag is switched on.
        var holder = new GameObject("DropTemplate", scene.transform, active: false);
        var drop = new GameObject("Drop", holder.transform, active: false);
        drop.transform.localScale = new Vector3(35, 35, 35);
        var body = drop.AddComponent<Rigidbody2D>();
        body.mass = 0.02f;
        var circle = drop.AddComponent<CircleCollider2D>();
        // The collider's radius is scaled with the object, so it is divided by the scale of 35 to
        // come out as 0.1 in the world. Changing the scale alone would change the size of the drop
        // in the physics too.
        circle.radius = 0.1f / 35f;
        circle.sharedMaterial = new PhysicsMaterial2D("water") { friction = 0.02f, bounciness = 0.05f };
        drop.AddComponent<LiquidDrop>().radius = 0.16f;
        drop.AddComponent<WaterControl>(); // back to the pool once it has fallen out of sight

        // The pool object stays inactive while its list is filled and is switched on only
        // afterwards, so the pooler becomes active with every copy already in place.
        var poolGo = new GameObject("WaterPool", scene.transform, active: false);
        var pool = poolGo.AddComponent<ObjectPooler>();
        pool.poolObjects = drop;
        // enough hidden drops for the two cups that are ever filled at once, so pouring never copies one
        int most = 0;
        // Takes the largest need over each cup paired with the next one, the last pairing with the
        // first. With five cups, the pair 3 and 4 gives 60 + 7 × 7 = 109, while 4 and 0 gives only
        // 88, so 109 drops would be made.
        for (int i = 0; i < cups.Length; i++) most = Math.Max(most, 60 + 7 * (i + (i + 1) % cups.Length));
        for (int i = 0; i < most; i++)
        {
            var copy = EngineObject.Instantiate(drop, poolGo.transform);
            // The template is inactive already; each copy is also switched off explicitly, so none
            // can start falling when the pool is activated below.
            copy.SetActive(false);
            pool.listPools.Add(copy);
        }
        poolGo.SetActive(true);
        home.waterPool = pool;
    }

    /// <summary>
    /// Builds one inactive cup: a single body on the root, with the pictures and the three
    /// colliders as its children, so they all fall and tip as one. The kind only chooses the
    /// pictures; every cup has the same shape and weight.
    /// </summary>
    static GameObject BuildCup(Transform parent, int kind, Vector3 at)
    {
        var cup = new GameObject("Cup" + kind, parent, active: false);
        cup.transform.position = at;
        var body = cup.AddComponent<Rigidbody2D>();
        body.mass = 5f;
        // falls fast enough to outrun its own water (poured from half a second in), so its first touch is the
        // ledge and its landing is heard
        body.gravityScale = 2.5f;
        cup.AddComponent<CupHomeControl>();
        // Back, front and face use orders 5, 15 and 16. The water pass at 10 falls between the
        // first two, and the face is drawn over the glass.
        Renderer(cup.transform, "Back", HomeArt.CupBack(kind), 5);
        Renderer(cup.transform, "Front", HomeArt.CupFront(kind), 15);
        var face = Renderer(cup.transform, "Face", HomeArt.Face("wow"), 16);
        face.transform.localPosition = new Vector3(0, -0.25f, 0);

        // the walls and floor, in the cup's own frame (pictures are 2.5 × 2.7 units about their centre)
        float top = 1.13f, bottom = -1.27f, rim = HomeArt.RimHalf - 0.02f, foot = HomeArt.FootHalf - 0.02f, w = HomeArt.Wall;
        var left = new GameObject("WallL", cup.transform).AddComponent<PolygonCollider2D>();
        // The corners run from the outer rim to the inner rim, then down to the inner foot and the
        // outer foot. The wall leans because rim and foot have different half-widths, and its
        // inner corner ends one wall thickness above the bottom, level with the top of the floor.
        left.points = [new(-rim, top), new(-rim + w, top), new(-foot + w, bottom + w), new(-foot, bottom)];
        var right = new GameObject("WallR", cup.transform).AddComponent<PolygonCollider2D>();
        // The left wall mirrored. The corners are listed the other way round, so both polygons
        // still run clockwise.
        right.points = [new(rim, top), new(foot, bottom), new(foot - w, bottom + w), new(rim - w, top)];
        var floor = new GameObject("Floor", cup.transform).AddComponent<BoxCollider2D>();
        floor.size = new Vector2(2 * foot, w);
        // Raised by half its thickness, so the floor's underside lies at the bottom line and its
        // top at bottom + w. There it meets the inner corners of both walls and leaves no gap for
        // water.
        floor.offset = new Vector2(0, bottom + w / 2);
        return cup;
    }

    /// <summary>
    /// Adds a picture as a child at the parent's own origin. What covers what is settled by the
    /// sorting order, not by the order of the calls.
    /// </summary>
    static SpriteRenderer Renderer(Transform parent, string name, Sprite sprite, int order)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    // ---- chapter and level screens ----------------------------------------------------------------------

    static Image Backdrop(Transform root)
    {
        var back = root.gameObject.AddComponent<Image>();
        back.sprite = MenuArt.Backdrop;
        // The backdrop fills the screen and takes taps, so a press on an empty spot does not reach
        // whatever lies behind the screen.
        back.raycastTarget = true;
        return back;
    }

    /// <summary>
    /// Returns the title's Text, so a caller can keep it and change the words later; the level
    /// screen does this for the chapter name, while the chapter screen ignores it. The text is 160
    /// units narrower than the ribbon, which keeps it off the ribbon's ends.
    /// </summary>
    static Text Ribbon(Transform parent, string name, Caption title, Color color, float y, float width = 760)
    {
        var rib = Sliced(Img(name, parent, ShellArt.Ribbon, color, Top, new(width, 170), new(0, y)), new Vector4(40, 20, 40, 20), 0.4f);
        ShellMotion.AddPopIn(rib.gameObject);
        return Label("Title", rib.transform, title, 84, Color.white, Center, new(width - 160, 120), new(0, 14), outline: true);
    }

    /// <summary>
    /// Builds the chapter screen and the level screen together, because their managers point at
    /// each other. Both roots start inactive, and both Instance fields are set here.
    /// </summary>
    static (MenuController, LevelButtonManager) BuildMenus(Transform ui)
    {
        var menuRoot = Stretch("MenuController", ui, active: false);
        var menu = menuRoot.gameObject.AddComponent<MenuController>();
        MenuController.Instance = menu;
        Backdrop(menuRoot.transform);
        // the chapters stand by the stage in a landscape window, and above the banner
        var chapterStage = StageFrame.Create("Stage", menuRoot.transform).transform;
        Ribbon(chapterStage, "Ribbon", Tr("chapters", "CHAPTERS"), ShellArt.Blue, -200);

        // Nothing is put into this list; it stays hidden and serves as the step before the chapter
        // list.
        var mode = Stretch("ModeList", menuRoot.transform, active: false).gameObject.AddComponent<ModeButtonManager>();

        var listGo = Stretch("ListChapter", chapterStage);
        var chapters = listGo.gameObject.AddComponent<ChapterButtonManager>();
        menu.listChapter = listGo.gameObject;
        menu.buttonManager = chapters;
        var grid = Stretch("Chapters", listGo.transform);
        chapters.Content = grid.transform;
        menu.listChapterButton = grid.transform;
        chapters.previous = mode;
        // The buttons are added in chapter order, so a button's position among the children of
        // Content matches its chapter index.
        for (int i = 0; i < Controller.CHAPTER_TOTAL; i++) BuildChapterButton(grid.transform, i);

        var levelRoot = Stretch("LevelButtonManager", ui, active: false);
        var levels = levelRoot.gameObject.AddComponent<LevelButtonManager>();
        LevelButtonManager.Instance = levels;
        Backdrop(levelRoot.transform);
        // the screen's controls stand by the stage in a landscape window, and above the banner
        var stage = StageFrame.Create("Stage", levelRoot.transform).transform;
        levels.chapterNameText = Ribbon(stage, "Ribbon", "CHAPTER 1", ShellArt.Purple, -200, 700);
        var back = Button<BackToChapters>("BackToChapters", stage, "", ShellArt.Blue, TopRight, new(150, 150), new(-110, -110), "next");
        // The requested icon is only a carrier for the image; the back arrow replaces its picture.
        back.icon!.sprite = MenuArt.BackIcon;

        (levels.starProgress, levels.starPerChapText, levels.bestStarImg) = ChapterBar(stage, "StarBar", ShellArt.Star, ShellArt.Gold, -262);
        (levels.levelProgress, levels.levelPerChapText, levels.bestLevelImg) = ChapterBar(stage, "LevelBar", HomeArt.Flag, ShellArt.Green, 262);

        var content = Stretch("Levels", stage);
        levels.Content = content.transform;
        for (int i = 0; i < Controller.LEVELS_PER_CHAPTER; i++) BuildLevelButton(content.transform, i);

        var prev = Button<PreviousChapter>("PreviousChapter", stage, "CHAPTER 0", ShellArt.Orange, BottomLeft, new(400, 140), new(40, 130), "next", 48);
        prev.icon!.sprite = MenuArt.BackIcon;
        // The button's component acts on the level manager, so it needs this reference before it
        // can be pressed. The next-chapter button below gets the same one.
        prev.GetComponent<PreviousChapter>()!.levelButtonManager = levels;
        levels.prevChapterText = prev.caption!;
        // Wrapping is off so that the chapter's name stays on one line beside the icon.
        levels.prevChapterText.wrap = false;
        var next = Button<NextChapter>("NextChapter", stage, "CHAPTER 2", ShellArt.Orange, BottomRight, new(400, 140), new(-40, 130), "next", 48);
        next.GetComponent<NextChapter>()!.levelButtonManager = levels;
        levels.nextChapterText = next.caption!;
        levels.nextChapterText.wrap = false;

        // Set last, when both managers exist. Together with the earlier link this makes a chain
        // from the mode list to the chapters to the levels, and the chapters and levels can reach
        // each other both ways.
        chapters.next = levels;
        levels.previous = chapters;
        return (menu, levels);
    }

    /// <summary>
    /// Makes one of the two summary bars under the ribbon. Each is 480 wide and they stand 262 to
    /// either side of the middle, so 44 units separate them.
    /// </summary>
    static (Image fill, Text text, GameObject best) ChapterBar(Transform parent, string name, Sprite icon, Color color, float x)
    {
        var row = Node(name, parent, Top, new(480, 90), new(x, -400));
        Img("Icon", row.transform, icon, Color.white, new(0, 0.5f), new(84, 84), new(40, 0));
        var track = Sliced(Img("Track", row.transform, ShellArt.Bar, Color.Hex("#3A2F4A").WithAlpha(0.35f), Center, new(300, 56), new(10, 0)), new Vector4(18, 18, 18, 18), 0.8f);
        var fill = Img("Fill", track.transform, ShellArt.Bar, color, Center, new(292, 48));
        // This bar keeps its full size, and progress is shown by how much of the picture is
        // filled. The home screen's bars work differently: there the width itself changes.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var text = Label("Count", track.transform, "0/36", 40, Color.white, Center, new(280, 52), default, outline: true);
        var best = Img("Best", row.transform, MenuArt.Medal, Color.white, new(1, 0.5f), new(70, 84), new(-30, 6)).gameObject;
        // The medal stays hidden until the manager, which gets it as best, chooses to show it.
        best.SetActive(false);
        return (fill, text, best);
    }

    static void BuildChapterButton(Transform grid, int index)
    {
        // Two columns, filled row by row. Index 3 gives column 1 and row 1, so x = 258 and y =
        // -385 - 290 = -675. Cards are 262 high on a step of 290, which leaves 28 units between
        // rows.
        int col = index % 2, row = index / 2;
        var size = new Vector2(500, 262);
        var bg = Sliced(Img("Chapter" + (index + 1), grid, ShellArt.Card, Color.white, Top, size, new(col == 0 ? -258 : 258, -385 - row * 290)), ShellArt.CardBorder, 0.5f);
        bg.raycastTarget = true;
        var button = bg.gameObject.AddComponent<Button>();
        button.pressedScale = 0.95f;
        var cb = bg.gameObject.AddComponent<ChapterButton>();
        cb.anim = MenuMotion.AddCurrent(bg.gameObject, MenuMotion.ChapterBreath);
        // The tap is wired through onClick to the chapter component on the same object, so both
        // have to be there before this line.
        button.onClick.AddListener(cb.OnClick);
        cb.bgChapterImg = bg;
        cb.preview = Img("Preview", bg.transform, PreviewArt.Preview(index), Color.white, Top, new(464, 146), new(0, -14));
        // Both frame pictures are kept on the component, so it can mark the current chapter by
        // swapping the sprite. The frame starts as the normal one.
        cb.normalSprite = MenuArt.ChapterFrame(false);
        cb.currentSprite = MenuArt.ChapterFrame(true);
        // The frame is 7 units larger than the preview on each side and is added after it, so its
        // border covers the preview's edges.
        cb.chapterImg = Sliced(Img("Frame", bg.transform, cb.normalSprite, Color.white, Top, new(478, 160), new(0, -7)), MenuArt.FrameBorder, 1.4f);
        // The shade covers exactly the preview's area and comes after the frame, so it darkens
        // both. It is left visible, which means a chapter looks locked until its component says
        // otherwise; the padlock is its child and goes with it.
        var shade = Sliced(Img("Lock", bg.transform, ShellArt.Card, Color.Hex("#2A2140").WithAlpha(0.45f), Top, new(464, 146), new(0, -14)), ShellArt.CardBorder, 0.8f);
        Img("Padlock", shade.transform, MenuArt.Padlock, Color.white, Center, new(96, 110));
        cb.lockImg = shade;
        cb.chapterNameText = Label("Name", bg.transform, "CHAPTER " + (index + 1), 44, Ink, Top, new(460, 52), new(0, -160));
        Img("StarIcon", bg.transform, ShellArt.Star, Color.white, Top, new(44, 44), new(-150, -210));
        // The count of 36 is three stars for each of the 12 levels that the label beside it
        // counts.
        cb.starText = Label("Stars", bg.transform, "0/36", 38, Ink, Top, new(120, 44), new(-80, -210));
        Img("FlagIcon", bg.transform, HomeArt.Flag, Color.white, Top, new(44, 44), new(50, -210));
        cb.levelText = Label("Levels", bg.transform, "0/12", 38, Ink, Top, new(120, 44), new(120, -210));
        cb.bestImg = Img("Best", bg.transform, MenuArt.Medal, Color.white, TopRight, new(80, 96), new(-16, -6)).gameObject;
        cb.bestImg.SetActive(false);
    }

    static void BuildLevelButton(Transform content, int index)
    {
        // Three columns, filled row by row. Index 4 gives column 1 and row 1, so x = 0 and y =
        // -520 - 268 = -788. Tiles are 242 high, so 26 units stay free between rows.
        int col = index % 3, row = index / 3;
        var tile = Sliced(Img("Level" + (index + 1), content, MenuArt.Tile, Color.white, Top, new(236, 242), new((col - 1) * 300, -520 - row * 268)), MenuArt.FrameBorder, 0.9f);
        tile.raycastTarget = true;
        var button = tile.gameObject.AddComponent<Button>();
        button.pressedScale = 0.92f;
        var lb = tile.gameObject.AddComponent<LevelButton>();
        lb.anim = MenuMotion.AddCurrent(tile.gameObject, MenuMotion.LevelBreath);
        button.onClick.AddListener(lb.OnSelected);
        lb.levelPanel = tile;
        // Both states use the same tile picture, so swapping them changes nothing on screen. The
        // current level is told apart by its tag and its motion.
        lb.normalImg = lb.selectedImg = MenuArt.Tile;
        var face = Stretch("Face", tile.transform);
        lb.levelText = Label("Number", face.transform, (index + 1).ToString(), 100, Ink, Center, new(210, 124), new(0, 24));
        var starRow = Node("Stars", face.transform, Bottom, new(210, 66), new(0, 26));
        lb.starImg = starRow.gameObject;
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x = -64, 0 and 64, and the middle one is raised by 6 to form a
            // small arch.
            float x = (i - 1) * 64, y = i == 1 ? 6 : 0;
            var empty = Img("Empty" + i, starRow.transform, ShellArt.StarEmpty, Color.white, Center, new(60, 60), new(x, y));
            // The full star lies exactly over the empty one as its child. Hiding stars[i]
            // therefore uncovers the empty star, and nothing else has to be swapped.
            lb.stars[i] = Img("Star", empty.transform, ShellArt.Star, Color.white, Center, new(60, 60)).gameObject;
        }
        lb.lockImg = Img("Padlock", face.transform, MenuArt.Padlock, Color.white, Center, new(100, 114), new(0, 8)).gameObject;
        // A level tile starts unlocked and with its stars showing, unlike a chapter card, which
        // starts under its lock.
        lb.lockImg.SetActive(false);
        var tag = Sliced(Img("Current", face.transform, ShellArt.Bar, ShellArt.Red, Top, new(150, 54), new(0, 26)), new Vector4(18, 18, 18, 18), 0.8f);
        Label("Text", tag.transform, Tr("play", "PLAY"), 36, Color.white, Center, new(130, 46), default, outline: true);
        // The component gets the whole tag, not only its text, so strip and caption appear and
        // vanish together.
        lb.currentText = tag.gameObject;
        tag.gameObject.SetActive(false);
    }

    // ---- pause and settings -------------------------------------------------------------------------------

    static PausePanel BuildPause(Transform panels)
    {
        var (pause, card, _) = Panel<PausePanel>("PausePanel", panels, new(820, 1140), Tr("paused", "PAUSED"), ShellArt.Blue);
        PausePanel.Instance = pause;
        pause.anim = pause.gameObject.AddComponent<CloseClip>(); // the close clip ends in the return to the game
        pause.levelText = Label("LevelText", card.transform, "LEVEL 1", 72, Ink, Top, new(700, 100), new(0, -190));
        (pause.SoundOn, pause.soundOff) = SwitchPair<MusicOnPause, MusicOffPause>(card.transform, "Music", "music", ShellArt.Purple, new(-150, 130));
        (pause.sfxOn, pause.sfxOff) = SwitchPair<SoundOnPause, SoundOffPause>(card.transform, "Sound", "sound", ShellArt.Teal, new(150, 130));
        Label("MusicLabel", card.transform, Tr("music", "MUSIC"), 42, Ink, Center, new(240, 56), new(-150, -30));
        Label("SoundLabel", card.transform, Tr("sound", "SOUND"), 42, Ink, Center, new(240, 56), new(150, -30));
        // KeyboardShortcuts gives the P key to the object named "Continue" as well as to the one
        // named "PauseButton", so the same key pauses and resumes. The name has to stay in step
        // with that table.
        var cont = MakeButton("Continue", card.transform, Tr("continue", "CONTINUE"), ShellArt.Green, Bottom, new(600, 160), new(0, 215), "play", 64);
        cont.AddComponent<Continue>();
        Button<HomePause>("HomePause", card.transform, Tr("home", "HOME"), ShellArt.Orange, Bottom, new(600, 150), new(0, 50), "home", 60);
        // The English help text is kept beside the key table, so a change of keys can be made in
        // both at one place; translations under "keys_help" have to follow it.
        Label("Keys", card.transform, Tr("keys_help", KeyboardShortcuts.Help), 32, ShellArt.Text, Center, new(760, 100), new(0, -112));
        return pause;
    }

    /// <summary>Two round icon buttons in one place, one visible at a time: on (coloured) and off (grey, slashed).</summary>
    static (GameObject on, GameObject off) SwitchPair<TOn, TOff>(Transform parent, string name, string icon, Color color, Vector2 pos)
        where TOn : Component, new() where TOff : Component, new()
    {
        var on = Button<TOn>(name + "On", parent, "", color, Center, new(200, 200), pos);
        Img("Icon", on.transform, SettingsArt.Icon(icon), Color.white, Center, new(120, 120), new(0, 6));
        var off = Button<TOff>(name + "Off", parent, "", Color.Hex("#B4ABC2"), Center, new(200, 200), pos);
        Img("Icon", off.transform, SettingsArt.Icon(icon, off: true), Color.white, Center, new(120, 120), new(0, 6));
        // The two buttons cover each other, so exactly one should be active. The pair is built as
        // on without reading the player's saved choice.
        off.SetActive(false);
        return (on, off);
    }

    static SettingPanel BuildSetting(Transform panels)
    {
        var (setting, card, _) = Panel<SettingPanel>("SettingPanel", panels, new(880, 1380), Tr("settings", "SETTINGS"), ShellArt.Purple);
        SettingPanel.Instance = setting;
        // Uses the same Home component as the top bar's home button and the shop's close button,
        // so all of them lead back the same way.
        Button<Home>("CloseSetting", card.transform, "", ShellArt.Red, TopRight, new(100, 100), new(-22, -150), "close");
        // the rows start below the close button
        (setting.soundOnButton, setting.soundOffButton, setting.soundText) = SwitchRow<SoundOnSetting, SoundOffSetting>(card.transform, "Sound", "sound", Tr("sound_on", "SOUND: ON"), -270);
        (setting.musicOnButton, setting.musicOffButton, setting.musicText) = SwitchRow<MusicOnSetting, MusicOffSetting>(card.transform, "Music", "music", Tr("music_on", "MUSIC: ON"), -420);
        (setting.notiOnButton, setting.notiOffButton, setting.notiText) = SwitchRow<NotiOnSetting, NotiOffSetting>(card.transform, "Noti", "noti", Tr("noti_on", "NOTI: ON"), -570);
        var fan = Button<Fanpage>("Fanpage", card.transform, Tr("community", "COMMUNITY"), ShellArt.Blue, Top, new(360, 150), new(190, -885), "next", 56);
        // the language by its own name, so a player who cannot read the current one still finds theirs
        var language = Button<LanguageButton>("Language", card.transform, Tr("language_name", "English"), ShellArt.Teal, Top, new(360, 150), new(-190, -885), "next", 52);
        language.icon!.sprite = SettingsArt.Icon("globe");
        fan.icon!.sprite = SettingsArt.Icon("social");
        // The analytics row carries on the step of 150 used by the rows above (-270, -420, -570,
        // then -720). The cloud button comes below the pair at -885, which is 150 high, with 15
        // units between. Moving a row means moving everything below it as well.
        CloudScene.AddToSettings(card.transform, -720, -1050);
        var test = MakeButton("TestButton", card.transform, Tr("test", "TEST"), Color.white, BottomLeft, new(170, 96), new(120, 80), null, 40);
        // Dark ink without a text effect, because the button itself is white.
        test.caption!.color = Ink;
        test.caption.effect = TextEffect.None;
        test.AddComponent<TestSwitch>();
        setting.testBtn = test.button;
        setting.versionTxt = Label("Version", card.transform, "VERSION", 40, Ink, Bottom, new(460, 56), new(60, 110));
        setting.dateTxt = Label("Date", card.transform, "", 34, Color.Hex("#8A7C9C"), Bottom, new(460, 48), new(60, 60));
        return setting;
    }

    /// <summary>
    /// Makes one settings row and returns both switches and the caption, since the caption names
    /// the state and must change along with the switch. The two type parameters are the components
    /// that act on a tap: TOn sits on the button seen while the setting is on, TOff on the other.
    /// </summary>
    static (GameObject on, GameObject off, Text caption) SwitchRow<TOn, TOff>(Transform card, string name, string icon, Caption caption, float y)
        where TOn : Component, new() where TOff : Component, new()
    {
        var row = Node(name + "Row", card, Top, new(760, 130), new(0, y));
        Sliced(Img("Strip", row.transform, ShellArt.Bar, Color.Hex("#EDE4F5"), Center, new(760, 130)), new Vector4(18, 18, 18, 18), 0.5f);
        Img("Icon", row.transform, SettingsArt.Icon(icon), ShellArt.Purple, new(0, 0.5f), new(96, 96), new(70, 0));
        var text = Label("Caption", row.transform, caption, 54, Ink, new(0, 0.5f), new(330, 90), new(185, 0));
        text.alignment = TextAnchor.MiddleLeft;
        var on = Switch<TOn>(row.transform, name + "OnButton", true);
        var off = Switch<TOff>(row.transform, name + "OffButton", false);
        // Both switches share one place, so the off one is hidden to match the starting caption,
        // which says ON.
        off.SetActive(false);
        return (on, off, text);
    }

    /// <summary>
    /// Anchored to the row's right edge, so it stays there whatever the caption's length. The image
    /// has to take taps for the Button and the action component T to be reached.
    /// </summary>
    static GameObject Switch<T>(Transform row, string name, bool on) where T : Component, new()
    {
        var img = Img(name, row, SettingsArt.Switch(on), Color.white, new(1, 0.5f), new(200, 104), new(-36, 0));
        img.raycastTarget = true;
        img.gameObject.AddComponent<Button>().pressedScale = 0.92f;
        img.gameObject.AddComponent<T>();
        return img.gameObject;
    }

    // ---- shop ---------------------------------------------------------------------------------------------

    static ShopPanel BuildShop(Transform panels, Economy economy)
    {
        var (shop, card, _) = Panel<ShopPanel>("ShopPanel", panels, new(980, 1430), Tr("shop", "SHOP"), ShellArt.Orange);
        ShopPanel.Instance = shop;
        // Moves the whole card down by 100 after Panel has placed it; the close button, tabs and
        // pages are its children and move along.
        card.anchoredPosition = new Vector2(0, -100);
        Button<Home>("CloseShop", card.transform, "", ShellArt.Red, TopRight, new(100, 100), new(-22, -22), "close");

        // This tab and the next have the same place and size, so they are meant to be seen one at
        // a time. The panel holds both and can swap them along with the pages.
        shop.coinButton = Button<ShopCoinTab>("CoinTab", card.transform, Tr("free_coins", "FREE COINS"), ShellArt.Gold, Top, new(430, 120), new(235, -120), "video", 46);
        shop.ballButton = Button<ShopBallTab>("BallTab", card.transform, Tr("balls", "BALLS"), ShellArt.Blue, Top, new(430, 120), new(235, -120), "play", 50);

        var ballPage = Stretch("ShopBall", card.transform);
        shop.shopBall = ballPage.gameObject;
        Label("Title", ballPage.transform, Tr("ball_skins", "BALL SKINS"), 62, Ink, Top, new(420, 100), new(-230, -120));
        var skins = Stretch("Skins", ballPage.transform);
        shop.parentOfButton = skins.transform;
        // The first tile's place and the step to the next one. Tiles are 285 × 255, so a step of
        // 305 × 270 leaves gaps of 20 and 15, and three columns stand at x = -305, 0 and 305.
        shop.firstCell = new Vector2(-305, -345);
        shop.cell = new Vector2(305, 270);
        // Only the holder is inactive, not the tile inside it. The template stays out of sight,
        // yet a copy placed under the visible skins page shows at once.
        var holder = Stretch("SkinTemplate", card.transform, active: false);
        shop.button = BuildSkinTemplate(holder.transform);

        // Starts hidden, so the skins page is the one first shown.
        var coinPage = Stretch("ShopCoin", card.transform, active: false);
        shop.shopCoin = coinPage.gameObject;
        Label("Title", coinPage.transform, Tr("free_coins", "FREE COINS"), 62, Ink, Top, new(420, 100), new(-230, -120));
        var pile = Img("CoinPile", coinPage.transform, MenuArt.CoinPile, Color.white, Center, new(560, 385), new(0, 200));
        ShellMotion.AddPopIn(pile.gameObject);
        // The coin amount is passed as an argument for {0} and not written into the text, so each
        // translation can put the number where its grammar needs it.
        Label("Offer", coinPage.transform, "", 60, Ink, Center, new(820, 200), new(0, -100)).Localize("free_coins_offer", "Watch a short video-n-and get {0} coins!", economy.freeCoins);
        // The amount is read from the economy once, while the button is built.
        var free = Button<FreeCoinPress>("FreeCoins", coinPage.transform, "+" + economy.freeCoins, ShellArt.Green, Center, new(560, 180), new(0, -330), "video", 76);
        free.AddComponent<Pulse>().amount = 0.04f;
        var fb = free.AddComponent<ButtonShop>();
        fb.id = -1;
        fb.backGroundBtn = free.GetComponent<Image>()!;
        fb.useTxt = free.caption!;
        // The button has a single caption, so the same Text fills both fields of the component it
        // shares with the skin tiles. Whatever hides or rewrites one does the same to the other.
        fb.usingTxt = fb.useTxt;
        fb.coinImg = Img("Coin", free.transform, ShellArt.CoinIcon, Color.white, new(1, 0.5f), new(90, 90), new(-70, 6)).gameObject;
        return shop;
    }

    /// <summary>
    /// Builds the tile that every skin button is copied from. It carries no skin of its own: the
    /// ball pictures are empty, and the price is only a sample.
    /// </summary>
    static GameObject BuildSkinTemplate(Transform holder)
    {
        var tile = Img("SkinButton", holder, MenuArt.ShopTile(true), Color.white, Top, new(285, 255));
        Sliced(tile, MenuArt.FrameBorder, 0.9f);
        tile.raycastTarget = true;
        var button = tile.gameObject.AddComponent<Button>();
        button.pressedScale = 0.94f;
        button.colors = new ButtonColors(Color.white, new Color(0.85f, 0.85f, 0.9f), Color.white);
        var b = tile.gameObject.AddComponent<ButtonShop>();
        tile.gameObject.AddComponent<ShopSkinPress>();
        b.backGroundBtn = tile;
        // Both backgrounds are kept on the component, so a tile can change its look with its
        // state; it starts with the one stored as green.
        b.white = MenuArt.ShopTile(false);
        b.green = MenuArt.ShopTile(true);
        float[] xs = [-80, 0, 80];
        for (int k = 0; k < 3; k++)
        {
            // Even slots hold the small pictures of the upper row and odd slots the big ones below
            // them, so column k fills slots 2k and 2k + 1. The middle column, for example, fills 2
            // and 3. Code that sets the sprites has to keep this order.
            b.listBall[2 * k] = Img("Small" + k, tile.transform, null, Color.white, Center, new(58, 58), new(xs[k], 80));
            b.listBall[2 * k + 1] = Img("Big" + k, tile.transform, null, Color.white, Center, new(78, 78), new(xs[k], 8));
            // The slots are square, so a skin picture that is not keeps its proportions and is not
            // stretched.
            b.listBall[2 * k].preserveAspect = b.listBall[2 * k + 1].preserveAspect = true;
        }
        b.coinImg = Img("Coin", tile.transform, ShellArt.CoinIcon, Color.white, Bottom, new(54, 54), new(-72, 20)).gameObject;
        b.useTxt = Label("Price", tile.transform, "500", 50, Color.white, Bottom, new(170, 60), new(36, 16), outline: true);
        b.usingTxt = Label("InUse", tile.transform, Tr("in_use", "IN USE"), 46, ShellArt.Orange, Bottom, new(230, 60), new(0, 16), outline: true);
        // The price with its coin and the IN USE text share the bottom of the tile, so only one of
        // them should show. A fresh copy starts with the price.
        b.usingTxt.gameObject.SetActive(false);
        return tile.gameObject;
    }

    // ---- notices ------------------------------------------------------------------------------------------

    static Noticoin BuildNotiCoin(Transform panels)
    {
        var (noti, card, _) = Panel<Noticoin>("Noticoin", panels, new(820, 760), Tr("oops", "OOPS!"), ShellArt.Red);
        Img("Coin", card.transform, ShellArt.CoinIcon, Color.white, Top, new(170, 170), new(0, -200));
        Label("Body", card.transform, Tr("not_enough_coins", "Not enough coins!\nWatch a video for free coins."), 52, Ink, Center, new(740, 160), new(0, -40));
        // The tap is handled by NoticoinOk; this method only lays out the message and needs
        // nothing from the shop. Build stores the returned notice on the shop panel.
        Button<NoticoinOk>("NoticoinOk", card.transform, Tr("get_coins", "GET COINS"), ShellArt.Green, Bottom, new(520, 150), new(0, 110), "video", 58);
        return noti;
    }

    static NotiNextChapter BuildNextChapter(Transform panels)
    {
        var (noti, card, _) = Panel<NotiNextChapter>("NotiNextChapter", panels, new(920, 1160), Tr("well_done", "WELL DONE!"), ShellArt.Gold, 0.35f);
        // the end-of-chapter fireworks go off in here, over the dimmed game and behind the card and its texts,
        // bursting in the free space around the card
        var fireworks = Stretch("Fireworks", noti.transform);
        fireworks.transform.SetSiblingIndex(0);
        // The effect controller may be absent, and the notice is then built without linking its
        // fireworks layer. For the link to be made, the controller has to exist before this runs,
        // since nothing here tries again later.
        if (EffectController.Instance != null)
        {
            EffectController.Instance.endChapterLayer = fireworks.transform;
            EffectController.Instance.endChapterKeepClear = card;
        }
        noti.currentChapterTxt = Label("CurrentChapter", card.transform, "", 58, Ink, Top, new(840, 90), new(0, -175));
        Img("Star", card.transform, ShellArt.Star, Color.white, Top, new(150, 150), new(-120, -280));
        noti.starText = Label("StarText", card.transform, "0/36", 84, ShellArt.Gold, Top, new(300, 130), new(100, -290), outline: true);
        noti.nextChapterTxt = Label("NextChapter", card.transform, "", 58, Ink, Top, new(840, 90), new(0, -450));
        var frame = Sliced(Img("PreviewFrame", card.transform, MenuArt.ChapterFrame(true), Color.white, Top, new(600, 276), new(0, -575)), MenuArt.FrameBorder, 1f);
        // The picture is left empty, because it depends on which chapter comes next. At 572 × 250
        // inside a frame of 600 × 276 it leaves a border of 14 at the sides and 13 above and
        // below.
        noti.preview = Img("Preview", frame.transform, null, Color.white, Center, new(572, 250));
        noti.preview.transform.SetSiblingIndex(0);
        Button<StartNowButton>("StartNow", card.transform, Tr("start_now", "START NOW"), ShellArt.Green, Bottom, new(580, 160), new(0, 110), "play", 64).AddComponent<Pulse>().amount = 0.04f;
        return noti;
    }

    /// <summary>
    /// The notice for a player who has finished the last chapter. All its texts are fixed, so
    /// unlike the next-chapter notice it hands no labels or pictures to its component.
    /// </summary>
    static NotiComingSoon BuildComingSoon(Transform panels)
    {
        var (noti, card, _) = Panel<NotiComingSoon>("NotiComingSoon", panels, new(880, 900), Tr("amazing", "AMAZING!"), ShellArt.Gold, 0.35f);
        Img("Trophy", card.transform, MenuArt.Trophy, Color.white, Top, new(220, 242), new(0, -290));
        Label("Body", card.transform, Tr("coming_soon_body", "You finished every chapter!\nMore levels are coming soon."), 54, Ink, Center, new(800, 180), new(0, -140));
        Button<ComingSoonOk>("ComingSoonOk", card.transform, Tr("ok", "OK"), ShellArt.Green, Bottom, new(380, 150), new(0, 110), null, 64);
        return noti;
    }

    // ---- screenshots ----------------------------------------------------------------------------------------
}
