using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Runs a sprite's texture sideways by a fixed amount every frame (a belt), or, looping, lets the offset
/// breathe between 0.9 and 1.1. The change is per frame, not per second. Works on the sprite's own material,
/// so belts do not drag each other along.
/// </summary>
public class ScrollTexture : MonoBehaviour
{
    [NonSerialized] Material? _material;
    float speed = 1f;
    /// <summary>Direction sign.</summary>
    public int direct = -1;
    /// <summary>Offset change per frame, in texture widths.</summary>
    public float speedMove = 0.01f;
    public bool isLoop;

    /// <summary>The offset written last (texture widths).</summary>
    public float Offset => speed;

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) _material = sr.material;
    }

    protected override void Update()
    {
        if (isLoop)
        {
            speed += direct * 0.01f;
            if (speed <= 0.9f || speed >= 1.1f) direct = -direct;
        }
        else speed -= speedMove * direct;
        // Whole texture widths look the same on a repeating texture; dropping them keeps the offset precise.
        if (_material != null) _material.mainTextureOffset = new Vector2(isLoop ? speed : speed - MathF.Floor(speed), 1);
    }
}
