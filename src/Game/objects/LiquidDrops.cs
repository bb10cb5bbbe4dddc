using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>Fills a container with loose liquid: at start, <see cref="_numLiquid"/> copies of the drop template
/// as children at the generator's own position; the physics spreads them.</summary>
public sealed class LiquidGenarate : MonoBehaviour
{
    public int _numLiquid = 10;
    /// <summary>The drop object to copy.</summary>
    public GameObject? template;

    protected override void Start()
    {
        if (template == null) return;
        for (int i = 0; i < _numLiquid; i++)
        {
            var drop = Instantiate(template, transform);
            drop.transform.localPosition = Vector3.Zero;
            drop.SetActive(true);
        }
    }
}

/// <summary>Retires a drop that has fallen out of the picture; its owner may show it again.</summary>
public sealed class WaterControl : MonoBehaviour
{
    public const float LowestY = -10f;

    Transform tf = null!;

    protected override void Awake() => tf = transform;

    protected override void Update()
    {
        if (tf.position.Y < LowestY) gameObject.SetActive(false);
    }
}
