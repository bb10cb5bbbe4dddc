using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>The game background behind the play field.</summary>
public class BackGroundManager : MonoBehaviour
{
    public static BackGroundManager? Instance;

    public GameObject? backGroundObj;
    public SpriteRenderer? backGroundSR;
    public Sprite[] backGroundSprites = [];

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows background <paramref name="index"/>, shifted sideways by a random amount up to 3 units.</summary>
    public void SetGameBG(int index)
    {
        if (backGroundObj == null || backGroundSprites.Length == 0) return;
        backGroundObj.SetActive(true);
        if (backGroundSR != null) backGroundSR.sprite = backGroundSprites[Math.Clamp(index, 0, backGroundSprites.Length - 1)];
        backGroundObj.transform.localPosition = new Vector3(Rng.Range(-3f, 3f), 0, 0);
    }
}
