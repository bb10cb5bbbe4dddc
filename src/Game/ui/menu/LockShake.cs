using System.Collections;
using System.Numerics;

namespace Tumblo.Game.ui.menu;

/// <summary>
/// A locked chapter or level answers a tap: its face shakes side to side for a moment (real time, so it also
/// shakes while the game clock stands) and the locked sound plays. A tap while it shakes starts it again.
/// </summary>
public class LockShake : MonoBehaviour
{
    public const float Seconds = 0.32f, Amplitude = 14f, Shakes = 3f;

    Transform? face;
    Vector3 rest;

    /// <summary>Shakes <paramref name="tile"/> (its first child, the face, when it has one) with the locked sound.</summary>
    public static void Play(GameObject tile)
    {
        ShellSound.Locked();
        (tile.GetComponent<LockShake>() ?? tile.AddComponent<LockShake>()).Begin();
    }

    void Begin()
    {
        if (face == null)
        {
            face = transform.childCount > 0 ? transform.GetChild(0) : transform;
            rest = face.localPosition;
        }
        StopAllCoroutines();
        StartCoroutine(DoShake());
    }

    IEnumerator DoShake()
    {
        for (float t = 0; t < Seconds; t += Engine.Clock.unscaledDeltaTime)
        {
            float k = 1 - t / Seconds;
            face!.localPosition = rest + new Vector3(Amplitude * k * MathF.Sin(t / Seconds * Shakes * 2 * MathF.PI), 0, 0);
            yield return null;
        }
        face!.localPosition = rest;
    }

    protected override void OnDisable()
    {
        if (face != null) face.localPosition = rest;
    }
}
