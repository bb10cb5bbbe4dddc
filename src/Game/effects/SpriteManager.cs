
namespace Tumblo.Game.effects;

/// <summary>
/// The skin tables of the drop pieces, one per kind; skin s occupies entries 3s, 3s + 1 and 3s + 2 (one per
/// piece of that kind in a level). The pictures are the pieces' own drawings, made on first use.
/// </summary>
public class SpriteManager : MonoBehaviour
{
    public static SpriteManager? Instance;

    public SkinList listBall = new(PieceArt.listBall), listTri = new(PieceArt.listTri), listSqa = new(PieceArt.listSqa);
    public SkinList listBigBall = new(PieceArt.listBigBall), listBigTri = new(PieceArt.listBigTri), listBigSqa = new(PieceArt.listBigSqa);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>One kind's skin table, read like an array; entries are drawn the first time they are read.</summary>
public sealed class SkinList(Func<int, Sprite> draw)
{
    public int Length => 3 * PieceArt.SkinCount;

    public Sprite this[int index]
    {
        get
        {
            if (index < 0 || index >= Length) throw new IndexOutOfRangeException($"skin entry {index} (0..{Length - 1})");
            return draw(index);
        }
    }
}
