namespace Pebblequay.Engine.Ui;

/// <summary>The size of the game's window in pixels, as the host last reported it (1280 × 720 until it does).</summary>
public static class Screen
{
    public static int width => Runtime.Current.ui.screenWidth;
    public static int height => Runtime.Current.ui.screenHeight;
}
