namespace Tumblo.Game.objects;

/// <summary>
/// A conveyor belt: two end wheels and two belt runs whose surface effectors drag what touches them round the
/// belt (clockwise for a positive <see cref="speed"/>: along the top to the right), wheels and studs that spin
/// with it and belt runs whose chevrons scroll. A speed of 0 stops all of it.
/// </summary>
public class Conveyor : MonoBehaviour, IObjectState
{
    public const float DefaultSpeed = 5f;

    /// <summary>Divisor turning the belt speed into the texture's offset change per frame.</summary>
    public float num = 1000f;
    public GameObject? circleL, circleR;
    public GameObject? conveyTop, conveyBot;
    public GameObject? point, point1, point2;
    /// <summary>Belt speed, world units per second.</summary>
    public float speed = DefaultSpeed;

    public string? State => speed == 0 ? "stopped" : "running";

    protected override void Start() => Setup();

    /// <summary>Pushes <see cref="speed"/> into the effectors, the spinners and the belt scrollers.</summary>
    public void Setup()
    {
        foreach (var part in new[] { circleL, circleR, conveyTop, conveyBot })
            if (part != null && part.GetComponent<SurfaceEffector2D>() is { } e) e.speed = speed;
        foreach (var part in new[] { circleL, circleR, point, point1, point2 })
            if (part != null && part.GetComponentInChildren<Spinner>() is { } s) s.speed = -speed;
        if (conveyBot != null && conveyBot.GetComponentInChildren<ScrollTexture>() is { } bot) bot.speedMove = speed * -5f / num;
        if (conveyTop != null && conveyTop.GetComponentInChildren<ScrollTexture>() is { } top) top.speedMove = speed * 5f / num;
    }
}
