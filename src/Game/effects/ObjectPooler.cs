
namespace Tumblo.Game.effects;

/// <summary>Keeps hidden copies of a template for short-lived objects (water drops) and hands them out.</summary>
public class ObjectPooler : MonoBehaviour
{
    public GameObject? poolObjects;
    int poolAmount;
    public List<GameObject> listPools = new();

    protected override void Awake()
    {
        poolAmount = 5;
        if (poolObjects == null) return;
        for (int i = 0; i < poolAmount; i++) listPools.Add(MakeCopy());
    }

    GameObject MakeCopy()
    {
        var copy = Instantiate(poolObjects!, transform);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>The first copy not in use; a new hidden copy when all are. The caller places and shows it.</summary>
    public GameObject? getPoolObject()
    {
        foreach (var o in listPools)
            if (o != null && !o.activeInHierarchy) return o;
        if (poolObjects == null) return null;
        var copy = MakeCopy();
        listPools.Add(copy);
        return copy;
    }

    public void DisableAllPool()
    {
        foreach (var o in listPools)
            if (o != null) o.SetActive(false);
    }
}
