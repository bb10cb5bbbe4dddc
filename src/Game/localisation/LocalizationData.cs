namespace Tumblo.Game.localisation;

/// <summary>A language file as read: its "items" in file order.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[]? items;
}

/// <summary>One entry of a language file.</summary>
public sealed class LocalizationItem
{
    public string? key;
    public string? value;
}
