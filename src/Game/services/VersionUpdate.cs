namespace Tumblo.Game.services;

/// <summary>
/// The home screen's update notices: "a new version is out" when the remote settings announce a newer version
/// than this one, "update" when they do not but the weekly reminder is on. Re-evaluated when the window gets
/// its focus back, so the notice follows the last version heard of.
/// </summary>
public sealed class VersionUpdate : MonoBehaviour
{
    public static VersionUpdate? Instance;

    public GameObject? updateText;
    public GameObject? newVersionText;
    public string tmpVersion = "";

    /// <summary>This build's version, set by the executable at start.</summary>
    public static string InstalledVersion = "0.1.0";

    protected override void Awake()
    {
        Instance = this;
        WindowFocus.Of(Engine).Changed += OnFocus;
    }

    protected override void OnDestroy()
    {
        WindowFocus.Of(Engine).Changed -= OnFocus;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => tmpVersion = InstalledVersion;

    void OnFocus(bool focused)
    {
        if (focused) OnFocusRegained();
    }

    /// <summary>Shows the right notice for <paramref name="newVersion"/>; a text that is no version changes nothing.</summary>
    public void UpdateVersion(string newVersion)
    {
        tmpVersion = newVersion;
        if (!TryParse(newVersion, out var remote) || !TryParse(InstalledVersion, out var installed))
        {
            Log.Line("Error: version \"" + newVersion + "\" is not a version number");
            return;
        }
        bool newer = Compare(remote, installed) > 0;
        newVersionText?.SetActive(newer);
        updateText?.SetActive(!newer && PlayerPrefs.GetInt(PrefKeys.UpdateEveryWeek, 0) == 1);
    }

    /// <summary>The window has its focus back.</summary>
    public void OnFocusRegained()
    {
        if (tmpVersion.Length > 0) UpdateVersion(tmpVersion);
    }

    public void OpenUpdate()
    {
        Analytics.LogEvent("home_click_update_now");
        MasterControl.Instance?.OpenURL(MasterControl.StorePage());
    }

    /// <summary>Two to four non-negative whole parts separated by dots.</summary>
    public static bool TryParse(string text, out int[] parts)
    {
        var pieces = text.Trim().Split('.');
        parts = new int[pieces.Length];
        if (pieces.Length is < 2 or > 4) return false;
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i]))
                return false;
        return true;
    }

    /// <summary>Part by part from the left; missing parts count as 0.</summary>
    public static int Compare(int[] a, int[] b)
    {
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            int x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }
}
