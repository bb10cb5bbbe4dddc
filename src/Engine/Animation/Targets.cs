namespace Tumblo.Engine.Animation;

/// <summary>Something with a tint an animation or tween can change (renderers, UI images and texts).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something showing a sprite an animation can swap.</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
