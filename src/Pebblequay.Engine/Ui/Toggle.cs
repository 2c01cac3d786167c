namespace Pebblequay.Engine.Ui;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>. Its <see cref="graphic"/> (the check mark) is shown only while on.
/// Setting <see cref="isOn"/> from code raises <see cref="onValueChanged"/> too when the value changes;
/// <see cref="SetIsOnWithoutNotify"/> does not.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool on;

    public Graphic? graphic;
    public readonly GameEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            UpdateGraphic();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        UpdateGraphic();
    }

    public override void OnEnable() => UpdateGraphic();

    private void UpdateGraphic()
    {
        if (graphic is not null) graphic.enabled = on;
    }

    internal override void PointerUp(Vector2 screenPoint, bool over)
    {
        if (!over || !IsInteractable()) return;
        Pressed();
        on = !on;
        UpdateGraphic();
        bool v = on;
        EventSystem.Notify(this, () => onValueChanged.Invoke(v));
    }
}
