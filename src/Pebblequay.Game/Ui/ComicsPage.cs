namespace Pebblequay.Game.Ui;

/// <summary>One page of a comic as the scene authors it: its caption's side, its seconds on screen and its picture.</summary>
public sealed class ComicsPage
{
    public ComicsTextSide textSide;
    public float timer;
    public Texture2D? picture;
}
