namespace Tumblo.Game.flow;

#pragma warning disable CS8981 // the screen enumeration keeps its established lower-case name

/// <summary>The screen in front, as the back key sees it.</summary>
public enum screen
{
    shop = 0,
    home = 1,
    menuchap = 2,
    menulevel = 3,
    game = 4,
    pause = 5,
    gameover = 6,
    win = 7,
    quit = 8,
    endchapter = 9,
    message = 10,
    get3star = 11,
    setting = 13,
}
