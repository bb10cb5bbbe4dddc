
namespace Tumblo.Game.objects;

/// <summary>
/// A coloured level piece. Every colour but brown makes a non-round piece count as ground, so glasses break on it.
/// Each colour also has its own pattern picture, so the piece reads without colour vision.
/// </summary>
public class ColorObjectController : MonoBehaviour
{
    /// <summary>Colours indexed by <see cref="ObjectColor"/>.</summary>
    public Color[] listColor = ObjectArt.ObjectColors();
    /// <summary>The piece's picture per colour (its pattern); an empty entry keeps the current picture.</summary>
    public Sprite?[] listSprite = new Sprite?[6];
    public SpriteRenderer? spriteRenderer;
    public ObjectColor color = ObjectColor.brown;
    public bool isCircle;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        ChangeColor(color);
    }

    public void ChangeColor(ObjectColor cl)
    {
        color = cl;
        int i = (int)cl;
        if (spriteRenderer != null)
        {
            if ((uint)i < (uint)listColor.Length) spriteRenderer.color = listColor[i];
            if ((uint)i < (uint)listSprite.Length && listSprite[i] is { } s) spriteRenderer.sprite = s;
        }
        if (cl != ObjectColor.brown && !isCircle) gameObject.tag = Tags.Ground;
    }
}
