using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>
/// The swipe of a level with cuttable blocks. Such a level has a drop strip along the top of the field (drawn as
/// a light band with a dashed lower edge): a press inside the strip takes the piece as in every level, a press
/// anywhere below it starts a cut line. Dragging moves the line's end (drawn as a bright streak) and the release
/// cuts what the line runs through. In a level without cuttable blocks every press takes the piece. Presses
/// reach it from the play field's touch area, so the mouse, `drive swipe` and the level checker share one path.
/// </summary>
public sealed class SwipeController : MonoBehaviour
{
    /// <summary>World height of the strip's lower edge: presses above it drop, below it cut.</summary>
    public const float DropStripBottom = 5.0f;
    /// <summary>Shorter lines are taken as taps and cut nothing (world units).</summary>
    public const float MinSwipe = 0.25f;
    const float FadeSeconds = 0.18f;

    LineRenderer glow = null!, core = null!;
    GameObject strip = null!;
    bool swiping;
    Vector2 start, end;
    float fade;
    GameObject? levelSeen;
    bool levelCuts;

    /// <summary>Cuts that cut something since the level started (the swipe hint hides after the first).</summary>
    public int CutsThisLevel { get; private set; }
    public bool IsSwiping => swiping;
    public Vector2 LineStart => start;
    public Vector2 LineEnd => end;

    public static SwipeController? Of(GameEngine engine) => engine.GetService<SwipeController>();

    /// <summary>Builds the swipe (line, strip) under <paramref name="parent"/> and registers it with the engine.</summary>
    public static SwipeController Build(Transform parent)
    {
        var go = new GameObject("Swipe", parent);
        var swipe = go.AddComponent<SwipeController>();
        swipe.glow = Line(go, "Glow", Color.Hex("#BFF4FF").WithAlpha(0.5f), 71);
        swipe.core = Line(go, "Core", Color.white, 72);
        swipe.strip = CutArt.DropStrip(go.transform);
        SwipeHint.Build(swipe);
        return swipe;
    }

    static LineRenderer Line(GameObject parent, string name, Color colour, int order)
    {
        var line = new GameObject(name, parent.transform).AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.color = colour;
        line.sortingOrder = order;
        line.gameObject.SetActive(false);
        return line;
    }

    protected override void Awake() => Engine.SetService(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Engine.GetService<SwipeController>(), this)) Engine.SetService<SwipeController>(null!);
    }

    /// <summary>Whether the level being played has cuttable blocks (decided once per level copy).</summary>
    public bool LevelHasCutting
    {
        get
        {
            var content = GameController.Instance?.levelMap?.content;
            if (!ReferenceEquals(content, levelSeen))
            {
                levelSeen = content;
                levelCuts = content != null && content.GetComponentsInChildren<BlockSlicer>(true).Length > 0;
                CutsThisLevel = 0;
            }
            return levelCuts && content != null;
        }
    }

    /// <summary>Cutting is possible: a cutting level in play, not yet won, no piece held.</summary>
    bool CanCut
    {
        get
        {
            var gc = GameController.Instance;
            return gc != null && gc.isInGame && !gc.isWon && !gc.isButtonDown && LevelHasCutting;
        }
    }

    /// <summary>Whether a press at <paramref name="world"/> starts a cut rather than taking the piece.</summary>
    public bool IsCutPress(Vector2 world) => CanCut && world.Y < DropStripBottom;

    /// <summary>A press on the play field (window pixels): starts a cut line and answers true when it is a cut press.</summary>
    public bool TryBegin(Vector2 screen)
    {
        var w = ToWorld(screen);
        if (!IsCutPress(w)) return false;
        swiping = true;
        start = end = w;
        fade = 0;
        Draw(1);
        return true;
    }

    /// <summary>The release (window pixels): cuts along the line and answers true when a cut line was being drawn.</summary>
    public bool TryEnd(Vector2 screen)
    {
        if (!swiping) return false;
        swiping = false;
        end = ToWorld(screen);
        fade = FadeSeconds;
        if (Vector2.Distance(start, end) >= MinSwipe && CanCut)
        {
            var r = Cutter.Cut(Engine, start, end);
            if (r.bodiesCut > 0) CutsThisLevel++;
        }
        return true;
    }

    protected override void Update()
    {
        bool inPlay = GameController.Instance is { isInGame: true } && LevelHasCutting;
        if (strip.activeSelf != inPlay) strip.SetActive(inPlay);
        if (swiping)
        {
            if (!CanCut) { swiping = false; fade = FadeSeconds; }
            else end = ToWorld(Input.mousePosition);
            Draw(1);
        }
        else if (fade > 0)
        {
            fade -= Time.unscaledDeltaTime;
            Draw(MathF.Max(0, fade / FadeSeconds));
        }
        else if (core.gameObject.activeSelf)
        {
            core.gameObject.SetActive(false);
            glow.gameObject.SetActive(false);
        }
    }

    /// <summary>The streak: thin at the press point, widest at the finger.</summary>
    void Draw(float alpha)
    {
        bool show = alpha > 0 && Vector2.Distance(start, end) > 0.01f;
        core.gameObject.SetActive(show);
        glow.gameObject.SetActive(show);
        if (!show) return;
        var pts = new[] { new Vector3(start, 0), new Vector3(end, 0) };
        glow.SetPositions(pts);
        glow.startWidth = 0.06f; glow.endWidth = 0.26f;
        glow.color = Color.Hex("#BFF4FF").WithAlpha(0.5f * alpha);
        core.SetPositions(pts);
        core.startWidth = 0.02f; core.endWidth = 0.09f;
        core.color = Color.white.WithAlpha(alpha);
    }

    /// <summary>Window pixels (y down) to world units through the main camera.</summary>
    public static Vector2 ToWorld(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam != null) { var w = cam.ScreenToWorldPoint(screen); return new Vector2(w.X, w.Y); }
        float ppu = Screen.height / (2 * Camera.StageHalfHeight);
        return new Vector2((screen.X - Screen.width / 2f) / ppu, (Screen.height / 2f - screen.Y) / ppu);
    }

    /// <summary>World units to window pixels (y down), the inverse of <see cref="ToWorld"/>.</summary>
    public static Vector2 ToScreen(Vector2 world)
    {
        var cam = Camera.main;
        if (cam != null) { var s = cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }
        float ppu = Screen.height / (2 * Camera.StageHalfHeight);
        return new Vector2(Screen.width / 2f + world.X * ppu, Screen.height / 2f - world.Y * ppu);
    }
}
