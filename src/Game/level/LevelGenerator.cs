
namespace Tumblo.Game.level;

/// <summary>The scene's level container, indexable by level: element N − 1 is the map of level N.</summary>
public sealed class LevelList : Component
{
    public LevelMap this[int index] => transform.GetChild(index).GetComponent<LevelMap>()!;
    public int Count => transform.childCount;
}

/// <summary>The scene's catalogue of level maps; builds the level being played from its map.</summary>
public class LevelGenerator : MonoBehaviour, ICleanable, IOnLevelFinished
{
    public static LevelGenerator Instance = null!;

    /// <summary>Element 0 is the container whose children are the level maps, in level order.</summary>
    public Transform[] mapholder = [];
    public List<LevelMap> levelMaps = new();
    /// <summary>The same container, as the level entry points index it.</summary>
    public LevelList listLevel = null!;
    public LevelMap? selectedLevelMap;
    public LevelData selectedLevelData = new(0);
    IOnLevelFinished? listenner;
    bool isInit;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        var holder = mapholder[0];
        for (int index = 0; index < Controller.GetTotalLevel(GameMode.Normal); index++)
        {
            if (index >= holder.childCount) break;
            levelMaps.Add(holder.GetChild(index).GetComponent<LevelMap>()!);
        }
    }

    public void SetUp(IOnLevelFinished listenner, LevelData levelData)
    {
        Init();
        Clean();
        this.listenner = listenner;
        selectedLevelData = levelData;
        Log.Line("Setselected level map!!!");
        selectedLevelMap = levelMaps[levelData.level - 1];
        Log.Line("S done!!!");
        selectedLevelMap.SetUp(levelData, this);
    }

    public void Clean()
    {
        if (selectedLevelMap != null) selectedLevelMap.Deactive();
    }

    public void OnFinished(LevelMap levelMap, int totalStar, bool isSkipped) => listenner?.OnFinished(levelMap, totalStar, false);
}
