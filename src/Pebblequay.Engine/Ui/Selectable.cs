namespace Pebblequay.Engine.Ui;

/// <summary>
/// Base of the widgets that take the pointer: buttons, toggles, sliders and input fields. A press on any raycast
/// target at or below the widget's object goes to it. While <see cref="interactable"/> is false the widget takes no
/// press and is drawn faded (its target graphic tinted with the disabled colour, everything under it at that alpha).
/// While pressed with the pointer over it, its target graphic takes the pressed colour and the widget shrinks a little.
/// </summary>
public abstract class Selectable : Behaviour
{
    public struct ColorBlock
    {
        public Color normalColor, highlightedColor, pressedColor, disabledColor;

        public static ColorBlock defaultColorBlock => new()
        {
            normalColor = Color.white,
            highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
            pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f),
            disabledColor = new Color(0.8f, 0.8f, 0.8f, 0.5f),
        };
    }

    private bool interactableFlag = true;

    /// <summary>The graphic tinted by the widget's state; the object's own graphic when left unset.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Size of the widget while pressed, relative to its normal size.</summary>
    public float pressedScale = 0.95f;

    /// <summary>The clickable flag.</summary>
    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value) isPressed = false;
        }
    }

    /// <summary>Held down with the pointer over it.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The pointer rests over it without a press (mouse only).</summary>
    public bool isHovered { get; internal set; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on {gameObject.name} needs a RectTransform");

    /// <summary>Takes the pointer now: interactable, enabled and active.</summary>
    public bool IsInteractable() => interactableFlag && isActiveAndEnabled;

    /// <summary>
    /// Called whenever a player's press makes a button or a toggle act, before its listeners run: the game hooks
    /// its click sounds here once instead of on every widget.
    /// </summary>
    public static Action<Selectable>? pressed;

    internal void Pressed() => EventSystem.Notify(this, () => pressed?.Invoke(this));

    /// <summary>The tint its target graphic is drawn with in its current state.</summary>
    public Color currentTint => !interactableFlag ? colors.disabledColor
        : isPressed ? colors.pressedColor
        : isHovered ? colors.highlightedColor
        : colors.normalColor;

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPressed = false;
        isHovered = false;
    }

    /// <summary>The press began on this widget. Called by the event system, before the game frame.</summary>
    internal virtual void PointerDown(Vector2 screenPoint) { }

    /// <summary>The pointer moved while this widget holds the press.</summary>
    internal virtual void PointerDrag(Vector2 screenPoint) { }

    /// <summary>The press ended; <paramref name="over"/> when the pointer was still over this widget.</summary>
    internal virtual void PointerUp(Vector2 screenPoint, bool over) { }
}
