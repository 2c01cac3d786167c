namespace Pebblequay.Game.Ui;

/// <summary>Where a comic page's caption sits: along the top edge, along the bottom edge, or nowhere.</summary>
public enum ComicsTextSide
{
    UP = 0,
    DOWN = 1,
    NONE = 2,
}
