namespace Tumblo.Game.ui;

/// <summary>
/// The top bar over every screen: the coin counter, and one of two named variants — the menu variant (a home
/// button; on menus and after a win) or the home variant (the settings button; on the home screen).
/// </summary>
public class TopBar : MonoBehaviour
{
    public enum Variant { Menu, Home }

    public GameObject menuVariant = null!, homeVariant = null!;
    public Text coinText = null!;

    /// <summary>Which variant is showing.</summary>
    public Variant Showing => homeVariant != null && homeVariant.activeSelf ? Variant.Home : Variant.Menu;

    /// <summary>Shows <paramref name="variant"/> and hides the other; the bar itself is left as it is.</summary>
    public void Set(Variant variant)
    {
        if (menuVariant != null) menuVariant.SetActive(variant == Variant.Menu);
        if (homeVariant != null) homeVariant.SetActive(variant == Variant.Home);
    }

    /// <summary>Shows the bar with <paramref name="variant"/>.</summary>
    public void Show(Variant variant)
    {
        gameObject.SetActive(true);
        Set(variant);
    }

    public void Hide() => gameObject.SetActive(false);
}
