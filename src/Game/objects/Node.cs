using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// A decoration that drifts along a random wavy path: two quadratic curves through the markers' x, with
/// heights ±r drawn once per path; a path tween moves it through the samples.
/// </summary>
public class Node : MonoBehaviour
{
    public Transform? start1, start2, start3;
    public Transform? end1, end2, end3;
    public int numPoint = 50;
    public Vector3[] position = new Vector3[100];
    /// <summary>Seconds the drift along the whole path takes.</summary>
    public float time = 8f;

    protected override void Start()
    {
        Sample();
        Play();
    }

    /// <summary>Samples a new path and starts the drift again; <paramref name="x"/> is not used.</summary>
    public void MoveCoin(float x)
    {
        Sample();
        Play();
    }

    /// <summary>Puts the node back at its parent's origin.</summary>
    public void Reset() => transform.localPosition = Vector3.Zero;

    /// <summary>Draws r in [−2, 2] and fills <see cref="position"/>; the second half samples t = 1.02 … 2.0 of its curve.</summary>
    public void Sample()
    {
        float r = Rng.Range(-2f, 2f);
        float X(Transform? t) => t != null ? t.localPosition.X : 0f;
        if (position.Length < 2 * numPoint) position = new Vector3[2 * numPoint];
        var a0 = new Vector3(X(start1), r, 1); var a1 = new Vector3(X(start2), -r, 1); var a2 = new Vector3(X(start3), r, 1);
        var b0 = new Vector3(X(end1), -r, 1); var b1 = new Vector3(X(end2), r, 1); var b2 = new Vector3(X(end3), -r, 1);
        for (int k = 1; k <= numPoint; k++) position[k - 1] = Bezier(a0, a1, a2, (float)k / numPoint);
        for (int k = numPoint + 1; k <= 2 * numPoint; k++) position[k - 1] = Bezier(b0, b1, b2, (float)k / numPoint);
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    // Straight segments between the samples, in the node's parent space, the tweens' default ease.
    void Play()
    {
        transform.DoKill();
        if (position.Length == 0) return;
        transform.localPosition = position[0];
        transform.DoLocalPath(position, time, PathType.Linear, closed: false, resolution: 10, PathMode.Full3D);
    }
}
