
namespace Tumblo.Game.services;

/// <summary>The five-star rating prompt offered after chosen levels; five stars open the store page.</summary>
public class RatePanel : PanelInterface
{
    public Image[] listStar = [];
    public Sprite? starEnable, starDisable;
    public Sprite? okEnable, okDisable;
    public Button? okButton;
    public GameObject? thankPanel;
    public int numberRate;

    protected override void OnEnable()
    {
        if (Controller.Instance != null) Controller.Instance.current = screen.endchapter;
    }

    /// <summary>All five stars off, the confirm button disabled.</summary>
    public void resetState()
    {
        numberRate = 0;
        foreach (var s in listStar) s.sprite = starDisable;
        SetOk(false);
    }

    void SetOk(bool enabled)
    {
        if (okButton == null) return;
        okButton.interactable = enabled;
        var img = okButton.GetComponent<Image>();
        if (img != null) img.sprite = enabled ? okEnable : okDisable;
    }

    /// <summary>Chooses <paramref name="id"/> stars (1 to 5).</summary>
    public void OnClickStar(int id)
    {
        numberRate = id;
        for (int i = 0; i < listStar.Length; i++) listStar[i].sprite = i < id ? starEnable : starDisable;
        SetOk(true);
        ShellSound.Button();
    }

    public void OnClickRate()
    {
        if (numberRate == 5) MasterControl.Instance?.OpenURL(MasterControl.StorePage());
        Log.Line("Numberrate: " + numberRate);
        gameObject.SetActive(false);
        if (thankPanel != null) thankPanel.SetActive(true);
        PlayerPrefs.SetInt(PrefKeys.Rate, numberRate);
    }

    /// <summary>Closes without rating and starts the next level as the play button does.</summary>
    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        HomeController.Instance?.OnClickPlayNowBtn();
    }
}
