namespace Tumblo.Game.character;

/// <summary>
/// What a level's "stickMan" slot says about its stickman, beside where he stands. The first kind
/// (StickAnimController) picks his animations by a table row; the second (StickAnimController2) names them.
/// </summary>
public sealed record StickSettings
{
    public static readonly string[] Kinds = ["skeletal", "sprite"];
    public static readonly StickSettings Default = new();

    /// <summary>"skeletal" (played by the skeleton runtime) or "sprite" (pictures switched by an animator).</summary>
    public string kind { get; init; } = "skeletal";
    public int numberOfAnim { get; init; }
    public bool isDance { get; init; }
    public bool clamp { get; init; }
    public bool sleep { get; init; }
    public bool haveThief { get; init; }
    public bool isNew { get; init; }
    /// <summary>The names in use before the table picks (a row outside the table keeps them).</summary>
    public string idleAnim { get; init; } = "";
    public string activeAnim { get; init; } = "";

    public string animTruoc { get; init; } = "";
    public string animSau { get; init; } = "";
    public bool isLoop { get; init; } = true;
    public bool isRob { get; init; }

    /// <summary>Reads the settings of <paramref name="controller"/> from the slot; a field of the other kind is refused.</summary>
    public static StickSettings Read(LevelItem slot, string controller)
    {
        if (controller == "StickAnimController2")
            return new StickSettings
            {
                animTruoc = slot.String("animTruoc"),
                animSau = slot.String("animSau"),
                isLoop = slot.Bool("isLoop", true),
                isRob = slot.Bool("isRob", false),
            };
        var s = new StickSettings
        {
            kind = slot.Choice("kind", Kinds, "skeletal"),
            numberOfAnim = slot.Int("numberOfAnim", 0, 99, 0),
            isDance = slot.Bool("isDance", false),
            clamp = slot.Bool("clamp", false),
            sleep = slot.Bool("sleep", false),
            haveThief = slot.Bool("haveThief", false),
            isNew = slot.Bool("isNew", false),
            idleAnim = slot.String("idleAnim", ""),
            activeAnim = slot.String("activeAnim", ""),
        };
        if (s.isDance && s.haveThief) throw slot.Fail("haveThief", "false for a dancing stickman (he is one or the other)");
        return s;
    }
}
