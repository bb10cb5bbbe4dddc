namespace Tumblo.Game.ui.settings;

/// <summary>The settings panel's language button: shows the chosen language by its own name and moves on to
/// the next one at each press; every label changes at once.</summary>
public class LanguageButton : PressButton
{
    protected override void Operation()
    {
        var manager = LanguageManager.Instance;
        if (manager == null) return;
        manager.ChangeLanguage(Next(LanguageManager.Current));
    }

    public static Language Next(Language current) => (Language)(((int)current + 1) % Enum.GetValues<Language>().Length);
}
