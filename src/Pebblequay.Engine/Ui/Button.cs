namespace Pebblequay.Engine.Ui;

/// <summary>
/// A push button: a press that ends with the pointer still over it raises <see cref="onClick"/>, when it is
/// interactable (the clickable flag). Listeners run with the runtime's exception policy.
/// </summary>
public sealed class Button : Selectable
{
    public readonly GameEvent onClick = new();

    internal override void PointerUp(Vector2 screenPoint, bool over)
    {
        if (!over || !IsInteractable()) return;
        Pressed();
        EventSystem.Notify(this, onClick.Invoke);
    }
}
