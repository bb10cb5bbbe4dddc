namespace Tumblo.Game.level;

/// <summary>The level item kind an object was built from ("block", "portal", ...). The loader puts one on the
/// object of every item, so tools (`drive objects`) can tell what made it after the template is copied.</summary>
public sealed class LevelItemKind : Component
{
    public string kind = "";
}

/// <summary>
/// A level object that can say what it is doing now: a state ("open", "armed", "holding Block 2") or the name
/// of its current animation. `drive objects` reports it as "animation"; keep the words short and stable, tests
/// read them.
/// </summary>
public interface IObjectState
{
    /// <summary>The current state or animation name, or null when there is nothing to say.</summary>
    string? State { get; }
}
