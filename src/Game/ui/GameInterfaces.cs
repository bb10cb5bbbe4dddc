namespace Tumblo.Game.ui;

/// <summary>Something that is cleared before it is reused for new content.</summary>
public interface ICleanable
{
    void Clean();
}

/// <summary>Marks screens and objects that have a back operation of their own (the back key itself is the
/// flow controller's).</summary>
public interface OnBack
{
}
