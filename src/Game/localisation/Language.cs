namespace Tumblo.Game.localisation;

/// <summary>The interface languages; the number is what the store keeps under "Language_Key". DU is Dutch.</summary>
public enum Language
{
    EN = 0,
    CN = 1,
    JP = 2,
    KOR = 3,
    DU = 4,
}
