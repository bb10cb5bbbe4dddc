using System.Numerics;

namespace Tumblo.Game.ui;

/// <summary>
/// The in-level HUD: level title and subtitle, a row of icons for the level's pieces (faded as they are
/// released), the skip button, and on tutorial levels the sweeping finger and the drop circle.
/// </summary>
public class GameUI : MonoBehaviour, ICleanable
{
    public static GameUI Instance = null!;

    /// <summary>The icon row; children 0 to 5 are the slots (outline image, child 0 a marker).</summary>
    public GameObject listBallUI = null!;
    /// <summary>The inner image of each slot.</summary>
    public Image[] listImgBall = [];
    LevelData? levelData;
    public Text levelText = null!;
    public Text levelSub = null!;
    /// <summary>The tutorial finger; its parent carries the <see cref="TutController"/>.</summary>
    public GameObject arrowTut = null!;
    public GameObject circleTut = null!;
    /// <summary>The level controller's own hint finger, kept while the tutorial hand stands in for it.</summary>
    GameObject? levelFinger;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary>Fills the HUD for the level the level controller has just built.</summary>
    /// <summary>The key of a level's subtitle: made from its English text ("Knock knock" is "level_sub_knock_knock"),
    /// so a subtitle a designer rewrites shows as written until it is translated again.</summary>
    public static string SubtitleKey(string english)
    {
        var b = new System.Text.StringBuilder("level_sub_");
        foreach (var ch in english.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(ch)) b.Append(ch);
            else if (b[^1] != '_') b.Append('_');
        }
        while (b[^1] == '_') b.Length--;
        return b.ToString();
    }

    public void SetUp(LevelData levelData)
    {
        Controller.Instance.current = screen.game;
        var m = GameController.Instance.levelMap;
        var slots = listBallUI.transform;
        for (int i = 0; i < slots.childCount; i++) slots.GetChild(i).gameObject.SetActive(false);
        int shown = 0;
        if (m != null)
        {
            for (int i = 0; i < m.numberOfBall && i < slots.childCount && i < listImgBall.Length; i++)
            {
                try { SetUpSlot(m, i, slots.GetChild(i)); }
                catch (Exception e) { Log.Line($"HUD piece icon {i}: {e.Message}"); }
                shown = i + 1;
            }
        }
        CentreRow(slots, shown);
        this.levelData = levelData;
        levelText.Localize("level_n", "LEVEL {0}", levelData.level);
        levelSub.Localize(SubtitleKey(m?.levelSub ?? ""), m?.levelSub ?? "");
        ChooseHintFinger(m != null && m.isTut);
        if (m != null && m.isTut)
        {
            var tut = arrowTut.transform.parent?.GetComponent<TutController>();
            if (tut != null)
            {
                tut.ResetTut();
                tut.rot = m.rot;
            }
            arrowTut.SetActive(true);
            circleTut.SetActive(true);
            SetTut(m.posArrow, m.posX);
        }
        else
        {
            arrowTut.SetActive(false);
            circleTut.SetActive(false);
        }
    }

    void SetUpSlot(LevelMap m, int i, Transform slot)
    {
        slot.gameObject.SetActive(true);
        var authored = i < m.pieceSpecs.Length ? m.pieceSpecs[i] : null;
        var outline = slot.GetComponent<Image>();
        if (outline != null && authored != null) outline.sprite = ShellArt.PieceSlot(authored.shape);
        var inner = listImgBall[i];
        // the authored size of the inner picture (a big piece fills its slot), showing the built piece in its current skin
        float slotSize = slot.GetComponent<RectTransform>()?.sizeDelta.X ?? 104;
        float size = slotSize * (authored?.size == PieceSize.Big ? 1f : 0.77f);
        inner.rectTransform.sizeDelta = new Vector2(size, size);
        var piece = i < m.listBall.Length ? m.listBall[i] : null;
        inner.sprite = piece != null ? piece.GetComponentInChildren<SpriteRenderer>(true)?.sprite : null;
        if (inner.sprite == null && authored != null) inner.sprite = PieceArt.Get(authored.shape, authored.size, i);
        inner.preserveAspect = true;
        slot.localRotationDegrees = piece != null ? piece.transform.rotationDegrees : authored?.rotation ?? 0;
        inner.color = new Color(1, 1, 1, 1);
        if (slot.childCount > 0) slot.GetChild(0).gameObject.SetActive(true);
    }

    /// <summary>Gap between two piece icons, canvas units.</summary>
    public const float SlotGap = 16;

    /// <summary>The shown icons side by side about the row's centre, whatever their number.</summary>
    static void CentreRow(Transform slots, int shown)
    {
        for (int i = 0; i < shown; i++)
        {
            var rt = slots.GetChild(i).GetComponent<RectTransform>();
            if (rt == null) continue;
            float stride = rt.sizeDelta.X + SlotGap;
            rt.anchoredPosition = new Vector2((i - (shown - 1) * 0.5f) * stride, rt.anchoredPosition.Y);
        }
    }

    /// <summary>
    /// One hand at a time: on a tutorial level the tutorial's sweeping hand is the level controller's hint
    /// finger (shown at once, gone while the player drags, back when idle), and the level's own idle hand
    /// stays away; on other levels the level controller keeps its own.
    /// </summary>
    void ChooseHintFinger(bool tutorial)
    {
        var gc = GameController.Instance;
        var tutorialHand = arrowTut != null ? arrowTut.transform.parent?.gameObject : null;
        if (gc == null || tutorialHand == null) return;
        if (!ReferenceEquals(gc.finger, tutorialHand)) levelFinger = gc.finger;
        var hand = tutorial ? tutorialHand : levelFinger;
        if (ReferenceEquals(gc.finger, hand)) return;
        if (gc.finger != null && gc.finger.activeSelf) gc.finger.SetActive(false);
        gc.finger = hand;
    }

    /// <summary>Moves the finger to x = <paramref name="pos"/> and the circle to x = <paramref name="pos1"/> (world units).</summary>
    public void SetTut(float pos, float pos1)
    {
        var a = arrowTut.transform.position;
        arrowTut.transform.position = new Vector3(pos, a.Y, a.Z);
        var c = circleTut.transform.position;
        circleTut.transform.position = new Vector3(pos1, c.Y, c.Z);
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive()
    {
        circleTut.SetActive(false);
        arrowTut.SetActive(false);
        gameObject.SetActive(false);
    }

    public void Show() => gameObject.SetActive(true);

    public void Clean() => GameController.Instance.canDrop = true;

    protected override void OnDisable()
    {
        // the hint lives with the HUD
        if (circleTut != null && circleTut.activeSelf) { circleTut.SetActive(false); arrowTut.SetActive(false); }
    }

    /// <summary>The in-level skip button.</summary>
    public void SkipLevelIngame()
    {
        ShellSound.StopSFX();
        RewardedOffer.Show(OnRewardedSkip);
    }

    public void OnRewardedSkip() => Controller.Instance.SkipLevel();
}

/// <summary>The tutorial hint: a finger sweeping left and right, and a circle that may spin. Per frame, as authored.</summary>
public class TutController : MonoBehaviour
{
    public GameObject circle = null!;
    public GameObject finger = null!;
    public int angle = 2;
    public float offset = 2.2f;
    public float speed = 0.04f;
    public bool moveLeft;
    public bool rot;

    public void ResetTut()
    {
        if (circle != null) circle.transform.localRotationDegrees = 0;
        if (finger != null) finger.SetActive(true);
    }

    protected override void Update()
    {
        if (Time.timeScale == 0) return;
        if (rot && circle != null) circle.transform.localRotationDegrees += angle;
        if (finger == null) return;
        var p = finger.transform.localPosition;
        if (moveLeft)
        {
            p.X -= speed;
            if (p.X < 1 - offset) moveLeft = false;
        }
        else
        {
            p.X += speed;
            if (p.X > offset - 1) moveLeft = true;
        }
        finger.transform.localPosition = p;
    }
}

/// <summary>Spins its object by <see cref="angle"/> degrees a frame.</summary>
public class CircleTutAnim : MonoBehaviour
{
    public int angle = 2;

    protected override void Update()
    {
        if (Time.timeScale != 0) transform.localRotationDegrees += angle;
    }
}

/// <summary>Plays the snore from an animation event.</summary>
public class ZController : MonoBehaviour
{
    public void Snoring() => ShellSound.Snoring();
}

/// <summary>Development aid: F1 puts the test ball back where it started, at rest.</summary>
public class GameHandler : MonoBehaviour
{
    public GameObject? ball;
    public Vector3 ballPos;

    protected override void Awake()
    {
        if (ball != null) ballPos = ball.transform.position;
    }

    protected override void Update()
    {
        if (ball == null || !Input.GetKeyDown(Key.F1)) return;
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
        }
        ball.transform.position = ballPos;
    }
}
