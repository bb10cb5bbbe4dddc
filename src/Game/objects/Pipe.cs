namespace Tumblo.Game.objects;

/// <summary>
/// A blower: the particle system of its child 2 is a stream of light that pushes every body it hits, with a
/// force of twice <see cref="power"/> per particle hit. Set up once at start; nothing changes afterwards.
/// </summary>
public class Pipe : MonoBehaviour, IObjectState
{
    ParticleSystem? lightPS;
    bool isActivated = true;
    float power = 5f;

    public float Power { get => power; set => power = value; }
    public bool IsActivated { get => isActivated; set => isActivated = value; }
    public ParticleSystem? Stream => lightPS;

    public string? State => isActivated ? "on" : "off";

    protected override void Start()
    {
        lightPS = transform.childCount > 2 ? transform.GetChild(2).GetComponent<ParticleSystem>() : null;
        if (lightPS is null) return;
        lightPS.collisionForce = power * 2;
        // The streaks point the way the pipe blows.
        lightPS.startRotation = transform.rotationDegrees;
        if (!isActivated) lightPS.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }
}
