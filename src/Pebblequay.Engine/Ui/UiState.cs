namespace Pebblequay.Engine.Ui;

/// <summary>The HUD state of one runtime: screen size, input, the widget holding the press, the focused field.</summary>
internal sealed class UiState
{
    public int screenWidth = 1280, screenHeight = 720;
    public readonly InputState input = new();

    /// <summary>The widget or joystick that holds the current press.</summary>
    public Component? captured;

    /// <summary>The current (or last) press began on a HUD raycast target.</summary>
    public bool pressOnHud;

    public InputField? focused;
    public Selectable? hovered;
    public bool gameHeldLastFrame;

    public readonly List<UiDrawItem> items = new(256);
    public readonly List<(Joystick joystick, Rect area, float scale)> joysticks = new(2);
}
