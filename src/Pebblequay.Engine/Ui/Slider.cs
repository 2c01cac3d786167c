namespace Pebblequay.Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill rectangle that stretches from
/// the start to the value and a handle at the value (both optional; the slider sets their anchors). Dragging on it
/// sets the value from the pointer's place along the fill area (the fill's parent, else the slider's own rectangle).
/// Every change of value raises <see cref="onValueChanged"/>, from code too; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float min, max = 1f, current;
    private bool whole;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public readonly GameEvent<float> onValueChanged = new();

    /// <summary>Raised with the value when the player lets go of the slider (after a drag or a plain press).</summary>
    public readonly GameEvent<float> onRelease = new();

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range, 0..1 (0 for an empty range).</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : MathUtil.Clamp01((current - min) / (max - min));
        set => this.value = min + (max - min) * MathUtil.Clamp01(value);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = MathUtil.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == current)
        {
            UpdateVisuals();
            return;
        }
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable() => UpdateVisuals();

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reversed = direction is Direction.RightToLeft or Direction.TopToBottom;
        if (fillRect is not null)
        {
            if (horizontal)
            {
                fillRect.anchorMin = new Vector2(reversed ? 1f - t : 0f, 0f);
                fillRect.anchorMax = new Vector2(reversed ? 1f : t, 1f);
            }
            else
            {
                fillRect.anchorMin = new Vector2(0f, reversed ? 1f - t : 0f);
                fillRect.anchorMax = new Vector2(1f, reversed ? 1f : t);
            }
        }
        if (handleRect is not null)
        {
            float at = reversed ? 1f - t : t;
            handleRect.anchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handleRect.anchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    internal override void PointerDown(Vector2 screenPoint) => DragTo(screenPoint);

    internal override void PointerDrag(Vector2 screenPoint) => DragTo(screenPoint);

    internal override void PointerUp(Vector2 screenPoint, bool over)
    {
        var v = current;
        EventSystem.Notify(this, () => onRelease.Invoke(v));
    }

    private void DragTo(Vector2 screenPoint)
    {
        var area = fillRect?.parent as RectTransform ?? rectTransform;
        var r = area.GetScreenRect();
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        float span = horizontal ? r.width : r.height;
        if (span <= 0f) return;
        float t = horizontal ? (screenPoint.X - r.xMin) / span : (screenPoint.Y - r.yMin) / span;
        t = MathUtil.Clamp01(t);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        float v = Clamp(min + (max - min) * t);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        EventSystem.Notify(this, () => onValueChanged.Invoke(v));
    }
}
