/*
 * Registers screenshot scenes that put the online panels into a fixed state from literal data.
 * Each scene reaches its panel through the live singletons, fills it, then runs some frames so
 * that the change has time to show. The singletons must already exist, so a scene needs a booted
 * engine, while Register itself only stores the callbacks.
 */
namespace Tumblo.App.Shots;

/// <summary>Screenshot scenes of the online panels: "cloud" (a stored record shown), "cloud-restore" (the
/// restore question), "signin" (a name typed, the password field in use) and "update" (the home notice).</summary>
public static class OnlineShots
{
    public static void Register()
    {
        ScreenshotScenes.Register("cloud", (e, _) => { Cloud(e); return null; });
        ScreenshotScenes.Register("cloud-restore", (e, _) =>
        {
            // The restore question needs a record to restore, so the stored-record scene is built
            // first.
            Cloud(e);
            CloudSavingPanel.Instance!.RetrieveData();
            e.RunFrames(20);
            return null;
        });
        ScreenshotScenes.Register("signin", (e, _) =>
        {
            Controller.Instance.settingPanel.Active();
            var s = SignInPanel.Instance!;
            s.Show(_ => { });
            s.nameField!.text = "anna";
            s.passwordField!.text = "correct horse";
            s.passwordField.Activate();
            e.RunFrames(20);
            return null;
        });
        ScreenshotScenes.Register("update", (e, _) =>
        {
            // Both versions are set by hand, so the scene does not depend on the version of the
            // build.
            VersionUpdate.InstalledVersion = "0.1.0";
            VersionUpdate.Instance!.UpdateVersion("0.2.0");
            e.RunFrames(30);
            return null;
        });
    }

    static void Cloud(GameEngine e)
    {
        Controller.Instance.settingPanel.Active();
        PlayerPrefs.SetString(CloudSaveController.NameKey, "anna");
        var record = ProgressSnapshot.Take("user-1");
        record.totalLevel = 14;
        record.dataArray[1] = 95;
        // Wraps the record in the JSON envelope that SetUp takes as text, in place of a fetched
        // one.
        var download = new System.Text.Json.Nodes.JsonObject { ["_id"] = "r1", ["create_at"] = "", ["updated_at"] = "", ["data"] = record.ToJson() };
        CloudSavingPanel.Instance!.SetUp("user-1", null, download.ToJsonString());
        e.RunFrames(20);
    }
}
