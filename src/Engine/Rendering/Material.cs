using System.Numerics;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Drawing settings shared by every renderer that points at the same instance: a tint and a texture offset
/// (in texture widths), so one change scrolls or recolours all of them together.
/// </summary>
public sealed class Material
{
    public Material(string name = "Sprites-Default") => this.name = name;

    /// <summary>A copy with the same settings (what a renderer's own <c>material</c> starts as).</summary>
    public Material(Material source) : this(source.name + " (Instance)")
    {
        color = source.color;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
    }

    public string name { get; set; }
    /// <summary>Multiplies the renderer's own colour.</summary>
    public Color color { get; set; } = Color.white;
    /// <summary>Texture offset in units of the texture's size (1 = one whole texture); needs a repeating texture to scroll.</summary>
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    public void SetColor(string _, Color c) => color = c;
}
