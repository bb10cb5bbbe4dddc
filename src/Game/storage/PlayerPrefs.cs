
namespace Tumblo.Game.storage;

/// <summary>
/// The game's door to the engine's preferences store: the <see cref="PreferencesStore"/> registered as a
/// service of the current engine (the scene builder registers it; tests register one on a temp folder).
/// Every call goes straight to the store.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The current engine's store; throws with a clear message when the scene has none.</summary>
    public static PreferencesStore Store =>
        GameEngine.Current.GetService<PreferencesStore>()
        ?? throw new InvalidOperationException(
            "No preferences store is registered: call engine.SetService(PreferencesStore.Open(folder)) before the scene is built.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
