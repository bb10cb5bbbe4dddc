/*
 * Connects button presses to the cloud panels and to the analytics setting. Each cloud button
 * forwards its press to the current Instance of its panel, and the press does nothing while that
 * Instance is null. The analytics buttons instead look for an AnalyticsSwitch with
 * GetComponentInParent; it stores the choice and redraws from it.
 */
namespace Tumblo.Game.services.cloud;

public class CloudSaveButton : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.SaveData(); }
public class CloudRetrieveButton : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.RetrieveData(); }
public class CloudRestoreYes : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.ConfirmRetrieve(); }
public class CloudRestoreNo : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.CancelRetrieve(); }
public class CloudSignOut : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.SignOut(); }
public class CloudClose : PressButton { protected override void Operation() => CloudSavingPanel.Instance?.Close(); }
public class SignInButton : PressButton { protected override void Operation() => SignInPanel.Instance?.SignIn(); }
public class CreateAccountButton : PressButton { protected override void Operation() => SignInPanel.Instance?.Create(); }
public class SignInClose : PressButton { protected override void Operation() => SignInPanel.Instance?.Cancel(); }

/// <summary>The settings panel's analytics switch: shows the stored state whenever the panel opens.</summary>
public sealed class AnalyticsSwitch : MonoBehaviour
{
    public GameObject? onButton, offButton;
    public Text? caption;

    protected override void OnEnable() => Show();

    public void Set(bool on)
    {
        Analytics.Enabled = on;
        Show();
    }

    /// <summary>
    /// Reads the stored value back instead of taking a parameter, so opening the panel and pressing
    /// a button draw from one source, with onButton and offButton in opposite states.
    /// </summary>
    void Show()
    {
        bool on = Analytics.Enabled;
        onButton?.SetActive(on);
        offButton?.SetActive(!on);
        if (caption != null) { if (on) caption.Localize("stats_on", "STATS: ON"); else caption.Localize("stats_off", "STATS: OFF"); }
    }
}

/// <summary>
/// Set takes the new state, not the current one: false here switches analytics off, after which
/// Show hides onButton and reveals offButton.
/// </summary>
public class AnalyticsOnSetting : PressButton { protected override void Operation() => GetComponentInParent<AnalyticsSwitch>()?.Set(false); }
public class AnalyticsOffSetting : PressButton { protected override void Operation() => GetComponentInParent<AnalyticsSwitch>()?.Set(true); }
