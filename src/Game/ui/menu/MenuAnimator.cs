using System.Numerics;
using Tumblo.Engine;

namespace Tumblo.Game.ui;

/// <summary>
/// The bool flags the menu buttons' animations follow ("Current", "Active"). The engine has no animator yet, so
/// the one motion the menus need lives here: while "Current" is set the object breathes gently, in real time.
/// </summary>
public class MenuAnimator : MonoBehaviour
{
    readonly Dictionary<string, bool> flags = new();
    public float amount = 0.04f, period = 1.2f;
    float t;

    public void SetBool(string name, bool value)
    {
        flags[name] = value;
        if (name == "Current" && !value) transform.localScale = Vector3.One;
    }

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    protected override void OnDisable()
    {
        t = 0;
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!GetBool("Current")) return;
        t += Engine.Clock.unscaledDeltaTime;
        float s = 1 + amount * (0.5f - 0.5f * MathF.Cos(t / period * MathF.Tau));
        transform.localScale = new Vector3(s, s, 1);
    }
}
