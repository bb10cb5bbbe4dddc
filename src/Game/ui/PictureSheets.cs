namespace Tumblo.Game.ui;

/// <summary>
/// Which pictures share atlas pages: the chapter and level menus' own pictures (chapter previews, tiles, the
/// shop's tiles, the trophy) go on pages of their own, so home and a level in play never send them to the GPU,
/// which keeps a copy of every page it was sent. Everything else (the buttons' icons, the menus' among them, which
/// home shows too; home; the play field) shares the main pages.
/// </summary>
public static class PictureSheets
{
    public const string Menus = "menus";

    public static string Of(string key) =>
        key.StartsWith("chapter/", StringComparison.Ordinal)
        || (key.StartsWith("menu/", StringComparison.Ordinal) && !key.StartsWith("menu/icon/", StringComparison.Ordinal)) ? Menus : "";
}
