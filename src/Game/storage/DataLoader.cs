
namespace Tumblo.Game.storage;

/// <summary>Builds the level catalogue once (one <see cref="Data"/> per built mode) and keeps it.</summary>
public class DataLoader : MonoBehaviour
{
    public static DataLoader Instance = null!;

    public Data[]? loadedData;

    protected override void Awake()
    {
        Instance = this;
        loadedData = Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary>The catalogue, built on the first call; element 0 is the normal mode.</summary>
    public Data[] Load()
    {
        if (loadedData is not null) return loadedData;
        var modes = new Data[Controller.TOTAL_MODE];
        for (var m = 0; m < modes.Length; m++)
        {
            var data = new Data();
            var total = Controller.GetTotalLevel((GameMode)m);
            for (var level = 1; level <= total; level++) data.Add(new LevelData(level));
            modes[m] = data;
        }
        loadedData = modes;
        return modes;
    }
}
