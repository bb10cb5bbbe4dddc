using System.Numerics;

namespace Tumblo.Game.character;

/// <summary>
/// Builds a level's stickman into its slot from the level file: the skeleton (or picture) stickman with his
/// controller, the sleep bubble and the police officer (both hidden). He has no body in the physics: he
/// watches the puzzle, he is never part of it. Without a usable skeleton file the slot stays empty.
/// </summary>
public static class StickMan
{
    /// <summary>Above the blocks, below the pieces and glasses' effects: he stands beside the puzzle.</summary>
    public const int Sorting = ObjectSorting.Block - 1;

    /// <summary>Drawn a little larger than his skeleton so his face reads at phone size.</summary>
    public const float Scale = 1.2f;

    public static GameObject Build(Transform slot, StickManSlot placement)
    {
        var engine = GameEngine.Current;
        var go = new GameObject("StickMan", slot);
        go.transform.localPosition = new Vector3(placement.position, 0);
        go.transform.localScale = new Vector3(placement.flip ? -Scale : Scale, Scale, 1);
        var s = placement.settings;
        bool sprite = placement.controller == "StickAnimController" && s.kind == "sprite";
        SkeletonAnimation? skeleton = null;
        if (!sprite)
        {
            var data = StickSkeleton.Of(engine).Data(engine);
            if (data is null) return go;
            skeleton = go.AddComponent<SkeletonAnimation>();
            skeleton.skeletonData = data;
            skeleton.Initialize();
            go.GetComponent<SkeletonRenderer>()!.sortingOrder = Sorting;
        }
        var cache = ArtCache.Of(engine);
        if (placement.controller == "StickAnimController2")
        {
            var c2 = go.AddComponent<StickAnimController2>();
            c2.animTruoc = s.animTruoc;
            c2.animSau = s.animSau;
            c2.isLoop = s.isLoop;
            c2.isRob = s.isRob;
            c2.skeleton = skeleton;
            if (s.isRob) c2.policeAnim = Police(go.transform, cache);
            return go;
        }
        var pictures = sprite ? BuildPictures(go, cache) : default;
        var c = go.AddComponent<StickAnimController>();
        c.isSkeletal = !sprite;
        c.numberOfAnim = s.numberOfAnim;
        c.isDance = s.isDance;
        c.clamp = s.clamp;
        c.sleep = s.sleep;
        c.haveThief = s.haveThief;
        c.isNew = s.isNew;
        c.idleAnim = s.idleAnim;
        c.activeAnim = s.activeAnim;
        c.angry = StickProps.Face(cache, "angry");
        c.unknow = StickProps.Face(cache, "shock");
        if (sprite)
        {
            c.listIdleSprite = Enumerable.Range(0, StickProps.PoseCount).Select(i => StickProps.Pose(cache, false, i)).ToArray();
            c.listActiveSprite = Enumerable.Range(0, StickProps.PoseCount).Select(i => StickProps.Pose(cache, true, i)).ToArray();
            // A template that keeps its pictures (isNew) hands its renderers over as they are.
            c.renderer = pictures.body;
            c.renderer1 = pictures.face;
        }
        else
        {
            // The bubble's angry mark replaces the Zs when he is woken.
            c.angry = StickProps.Angry(cache);
            if (s.sleep) c.zAnim = Bubble(go.transform, cache);
            if (s.haveThief) c.police = Police(go.transform, cache);
        }
        return go;
    }

    /// <summary>The picture stickman: body (child 0), shadow (child 1) and face (child 2), moved by an animator.</summary>
    static (SpriteRenderer body, SpriteRenderer face) BuildPictures(GameObject man, ArtCache art)
    {
        var body = new GameObject("Body", man.transform).AddComponent<SpriteRenderer>();
        body.sprite = StickProps.Pose(art, false, 0);
        body.sortingOrder = Sorting;
        var shadow = new GameObject("Shadow", man.transform).AddComponent<SpriteRenderer>();
        shadow.sprite = art.Sprite("stick:shadow", 96, 24, p => p.Fill(Shape.Ellipse(48, 12, 44, 9), Color.black.WithAlpha(0.18f)), StickArt.Ppu);
        shadow.sortingOrder = Sorting - 1;
        var face = new GameObject("Face", man.transform).AddComponent<SpriteRenderer>();
        face.transform.localPosition = new Vector3(StickProps.FaceOffset, 0);
        face.sprite = StickProps.Face(art, "calm");
        face.sortingOrder = Sorting + 1;
        man.AddComponent<Animator>().controller = PictureMotion();
        return (body, face);
    }

    /// <summary>The picture stickman bobs while idle and jumps up and down when he reacts.</summary>
    static AnimatorController PictureMotion()
    {
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .Scale("Body", new Key<Vector3>(0, Vector3.One, Ease.InOutSine), new Key<Vector3>(0.8f, new Vector3(1.02f, 0.98f, 1), Ease.InOutSine), new Key<Vector3>(1.6f, Vector3.One));
        var active = new AnimationClip("Active", 0.9f, loop: true)
            .Position("Body", new Key<Vector3>(0, Vector3.Zero, Ease.OutQuad), new Key<Vector3>(0.3f, new Vector3(0, 0.25f, 0), Ease.InQuad), new Key<Vector3>(0.6f, Vector3.Zero), new Key<Vector3>(0.9f, Vector3.Zero))
            .Position("Face", new Key<Vector3>(0, new Vector3(StickProps.FaceOffset, 0), Ease.OutQuad), new Key<Vector3>(0.3f, new Vector3(StickProps.FaceOffset + new Vector2(0, 0.25f), 0), Ease.InQuad),
                new Key<Vector3>(0.6f, new Vector3(StickProps.FaceOffset, 0)), new Key<Vector3>(0.9f, new Vector3(StickProps.FaceOffset, 0)));
        var c = new AnimatorController().AddBool("isActived");
        c.AddState("Idle", idle);
        c.AddState("Active", active);
        c.AddTransition("Idle", "Active").When("isActived");
        return c;
    }

    /// <summary>The sleep bubble over his head: hidden until he dozes off; child 0 is its picture.</summary>
    static GameObject Bubble(Transform man, ArtCache cache)
    {
        var z = new GameObject("ZAnim", man, active: false);
        z.transform.localPosition = new Vector3(0.3f, 1.35f, 0);
        var pic = new GameObject("Picture", z.transform).AddComponent<SpriteRenderer>();
        pic.sprite = StickProps.Zzz(cache);
        pic.sortingOrder = Sorting + 1;
        var floating = new AnimationClip("Float", 2.4f, loop: true)
            .Position("Picture", new Key<Vector3>(0, Vector3.Zero, Ease.InOutSine), new Key<Vector3>(1.2f, new Vector3(0.05f, 0.08f, 0), Ease.InOutSine), new Key<Vector3>(2.4f, Vector3.Zero))
            .Alpha("Picture", new Key<float>(0, 0.6f, Ease.InOutSine), new Key<float>(1.2f, 1f, Ease.InOutSine), new Key<float>(2.4f, 0.6f));
        var woken = new AnimationClip("Woken", 0.5f)
            .Scale("Picture", new Key<Vector3>(0, new Vector3(0.2f, 0.2f, 1), Ease.OutBack), new Key<Vector3>(0.3f, new Vector3(1.3f, 1.3f, 1), Ease.InOutSine), new Key<Vector3>(0.5f, Vector3.One))
            .Alpha("Picture", new Key<float>(0, 1f));
        var c = new AnimatorController().AddBool("isActived");
        c.AddState("Float", floating);
        c.AddState("Woken", woken);
        c.AddTransition("Float", "Woken").When("isActived");
        z.AddComponent<Animator>().controller = c;
        return z;
    }

    /// <summary>The police officer, hidden until the thief is caught; he runs in from behind the stickman.</summary>
    static GameObject Police(Transform man, ArtCache cache)
    {
        var p = new GameObject("Police", man, active: false);
        p.transform.localPosition = new Vector3(-0.62f, 0, 0);
        var sr = new GameObject("Picture", p.transform).AddComponent<SpriteRenderer>();
        sr.sprite = StickProps.Police(cache);
        sr.sortingOrder = Sorting + 2;
        var run = new AnimationClip("Run", 1.2f)
            .Position("Picture", new Key<Vector3>(0, new Vector3(-1.4f, 0, 0), Ease.Linear), new Key<Vector3>(0.15f, new Vector3(-1.15f, 0.08f, 0), Ease.Linear),
                new Key<Vector3>(0.3f, new Vector3(-0.9f, 0, 0), Ease.Linear), new Key<Vector3>(0.45f, new Vector3(-0.6f, 0.08f, 0), Ease.OutQuad),
                new Key<Vector3>(0.6f, Vector3.Zero, Ease.OutQuad), new Key<Vector3>(0.8f, new Vector3(0, 0.05f, 0), Ease.InQuad), new Key<Vector3>(1.0f, Vector3.Zero))
            .Rotation("Picture", new Key<float>(0, -8f), new Key<float>(0.6f, -8f, Ease.OutBack), new Key<float>(0.8f, 0f));
        var c = new AnimatorController();
        c.AddState("Run", run);
        p.AddComponent<Animator>().controller = c;
        return p;
    }
}
