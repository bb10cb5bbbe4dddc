namespace Tumblo.Game.level;

/// <summary>Play modes. Only <see cref="Normal"/> has a catalogue; the value names appear inside preference keys.</summary>
public enum GameMode
{
    Normal = 0,
    Challenge = 1,
    Event = 2,
}
