namespace Tumblo.Engine.UI;

/// <summary>Something a canvas draws and the raycast can hit: an image or a text.</summary>
public abstract class Graphic : Behaviour, Animation.IColorTarget
{
    /// <summary>Colour multiplied into the picture (text: the colour of unmarked characters).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the raycast can hit this graphic (and block what lies below it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplier a button applies for its pressed and disabled looks; separate from <see cref="color"/>
    /// so colour animations and button tinting do not overwrite each other.</summary>
    [NonSerialized] internal Color tint = Color.white;

    // Effects and animations ask for it every frame; a component lookup each time was a hot spot.
    [NonSerialized] RectTransform? rectCache;

    public RectTransform rectTransform
    {
        get
        {
            var rt = rectCache;
            if (rt is null || rt.destroyed) rectCache = rt = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
            return rt;
        }
    }

    public Canvas? canvas => UiSystem.CanvasOf(transform);

    /// <summary>The colour the graphic is drawn with: <see cref="color"/> times the button tint.</summary>
    public Color drawColor => color * tint;

    protected internal override void Awake() { _ = rectTransform; }
}
