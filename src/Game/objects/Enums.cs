namespace Tumblo.Game.objects;

/// <summary>Look label of a block; no behaviour depends on it (cut pieces carry it too).</summary>
public enum BlockType
{
    Default = 0,
    BrownWood = 1,
    Yellow = 2,
    Orange = 3,
    BlueBery = 4,
    Green = 5,
    Lavender = 6,
    Red = 7,
    Grass = 8,
    Brown = 9,
    Wood = 10,
}

/// <summary>How a block behaves in water: metal sinks, plastic hovers, wood rises.</summary>
public enum BlockMaterial
{
    Metal = 0,
    Plastic = 1,
    Wood = 2,
}

/// <summary>Colour of a coloured level piece; every colour but brown makes a non-round piece count as ground.</summary>
public enum ObjectColor
{
    brown = 0,
    blue = 1,
    pink = 2,
    green = 3,
    yellow = 4,
    orange = 5,
}

/// <summary>The tag texts objects are told apart by.</summary>
public static class Tags
{
    public const string Ball = "Ball";
    public const string Glass = "Glass";
    public const string Block = "Block";
    public const string Ground = "Ground";
    public const string Spike = "Spike";
    public const string Stick = "Stick";
    public const string Balloon = "Balloon";
    public const string Underwater = "Underwater";
    public const string TNT = "TNT";
    public const string CoinUI = "CoinUI";
    public const string Untagged = "Untagged";
}
