
namespace Tumblo.Game.storage;

/// <summary>The chapter preview pictures, in chapter order (picture c − 1 for chapter c), set by the scene.</summary>
public class PreviewData : MonoBehaviour
{
    public static PreviewData Instance = null!;

    public List<Sprite> listPreview = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }
}
