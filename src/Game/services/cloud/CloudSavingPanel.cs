using System.Collections;

namespace Tumblo.Game.services.cloud;

/// <summary>
/// The cloud panel: the stored record's summary, SAVE (upload this computer's progress) and RESTORE (make the
/// stored record this computer's progress, after the player confirms; what it replaces goes to a backup file).
/// </summary>
public sealed class CloudSavingPanel : PanelInterface
{
    public static CloudSavingPanel? Instance;

    public string currentId = "";
    public string? currentUserName;
    public string? currentData;
    public SaveData? gameData;
    public Text? description;
    public GameObject? buttons;
    /// <summary>The RESTORE button: there is something to restore only when a record was shown.</summary>
    public GameObject? retrieveButton;
    /// <summary>The SAVE button: centred when it stands alone.</summary>
    public RectTransform? saveButton;
    /// <summary>Asks before a restore replaces this computer's progress.</summary>
    public GameObject? confirm;
    public Text? accountText;

    Coroutine? saving;

    public void Init() => Instance = this;

    protected override void Awake() => Init();

    /// <summary>Shows a downloaded record (or that there is none).</summary>
    public void SetUp(string id, string? userName, string? data)
    {
        currentId = id;
        currentData = data;
        if (string.IsNullOrEmpty(data))
        {
            Log.Line("NO SAVE");
            gameData = null;
            SetText("NO SAVE FOUND");
        }
        else
        {
            var download = DownloadData.Parse(data);
            var record = download is null ? null : cloud.SaveData.Parse(download.data);
            if (record is null) return; // not a record: the panel stays as it was
            gameData = record;
            Summary(record, "Date: {0}-n-Total Level: {1}-n-Play time: {2} min");
        }
        if (accountText != null) accountText.text = PlayerPrefs.GetString(CloudSaveController.NameKey, "");
        confirm?.SetActive(false);
        ShowRestore(gameData is not null);
        buttons?.SetActive(true);
        Active();
    }

    void ShowRestore(bool on)
    {
        retrieveButton?.SetActive(on);
        if (saveButton != null) saveButton.anchoredPosition = new System.Numerics.Vector2(on ? -190 : 0, saveButton.anchoredPosition.Y);
    }

    /// <summary>Something went wrong before a record could be shown: the panel says so and the game goes on.</summary>
    public void ShowProblem(string text)
    {
        gameData = null;
        SetText(text);
        confirm?.SetActive(false);
        ShowRestore(false);
        buttons?.SetActive(true);
        Active();
    }

    void Summary(SaveData record, string format) => SetText(format, record.date, record.totalLevel, (int)Math.Floor(record.Number(1)));

    void SetText(string text, params object[] args)
    {
        if (description != null) CloudTexts.Show(description, text, args);
    }

    /// <summary>Uploads a record of this computer's progress.</summary>
    public void SaveData()
    {
        var record = ProgressSnapshot.Take(currentId);
        var body = new System.Text.Json.Nodes.JsonObject
        {
            ["game_id"] = online.OnlineSettings.Current.Package,
            ["user_id"] = currentId,
            ["data"] = record.ToJson(),
        }.ToJsonString();
        buttons?.SetActive(false);
        if (saving != null) StopCoroutine(saving);
        saving = StartCoroutine(Saving());
        Log.Line("SENT PACKAGE: " + body);
        CloudSaveController.Instance?.SendJsonDataToServer(currentId, body, outcome =>
        {
            Log.Line("OK");
            if (outcome.message == SaveDataSucceeded)
            {
                ShellSound.StarAppear();
                Close();
            }
        });
    }

    public const string SaveDataSucceeded = "Save data successfully!";

    IEnumerator Saving()
    {
        float start = Time.unscaledTime;
        for (int dots = 0; Time.unscaledTime - start < 4f; dots = (dots + 1) % 3)
        {
            SetText("Saving{0}", new string('.', dots));
            yield return new WaitForSecondsRealtime(0.1f);
        }
        if (gameData is not null) Summary(gameData, "Date: {0}-n-Total Level: {1}-n-Time play: {2}"); else SetText("NO SAVE FOUND");
        buttons?.SetActive(true);
        saving = null;
    }

    /// <summary>The RESTORE button: asks first.</summary>
    public void RetrieveData()
    {
        if (gameData is null) return;
        confirm?.SetActive(true);
    }

    /// <summary>The player confirmed: the backup is written first, then the record becomes this computer's progress.</summary>
    public void ConfirmRetrieve()
    {
        confirm?.SetActive(false);
        if (gameData is null) return;
        string backup;
        try
        {
            backup = ProgressSnapshot.Backup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line("Cloud: the backup could not be written, nothing restored: " + e.Message);
            SetText("Nothing was changed:-n-the backup could not be written.");
            return;
        }
        Log.Line("Cloud: progress kept in " + backup + " and restored from the cloud");
        ProgressSnapshot.Apply(gameData);
        CloudSaveController.Instance?.Restart();
    }

    public void CancelRetrieve() => confirm?.SetActive(false);

    public void SignOut()
    {
        CloudSaveController.SignOut();
        Close();
    }

    /// <summary>Plays the closing animation (or hides at once).</summary>
    public void Close()
    {
        if (GetComponent<Animator>() is { isActiveAndEnabled: true }) Deactive();
        else ClosePanel();
    }

    public override void ClosePanel()
    {
        if (saving != null) { StopCoroutine(saving); saving = null; }
        gameObject.SetActive(false);
    }

    /// <summary>The back key while a cloud panel is open: closes the topmost; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        if (SignInPanel.Instance is { } s && s.gameObject.activeInHierarchy) { s.Cancel(); return true; }
        if (Instance is { } p && p.gameObject.activeInHierarchy)
        {
            if (p.confirm is { activeSelf: true }) p.CancelRetrieve();
            else p.Close();
            return true;
        }
        return false;
    }
}
