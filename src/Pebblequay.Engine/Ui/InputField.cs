using System.Globalization;

namespace Pebblequay.Engine.Ui;

/// <summary>
/// A text the player types: a press focuses it (caret at the end), typed characters of any script go in at the caret,
/// Backspace/Delete remove a whole character (a surrogate pair or a letter with its accents), the arrows, Home and
/// End move the caret, Return ends the edit (adds a line in a <see cref="multiLine"/> field) and raises
/// <see cref="onSubmit"/>, and Escape and a press anywhere else end it too. Each change raises
/// <see cref="onValueChanged"/>; the end of an edit raises <see cref="onEndEdit"/>. The Return or Escape that ends an
/// edit is used up: nothing else sees that key pressed in that frame. While a field is focused the keyboard does not steer.
/// <see cref="characterLimit"/> counts codepoints (0: no limit).
/// </summary>
public sealed class InputField : Selectable
{
    private string value = "";
    private int caret;

    /// <summary>The text that shows the field's contents (a child text, set by the field).</summary>
    public Text? textComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;

    public int characterLimit;
    public bool multiLine;
    public readonly GameEvent<string> onValueChanged = new();
    public readonly GameEvent<string> onEndEdit = new();

    /// <summary>Raised with the text when Return ends the edit of a one-line field, after <see cref="onEndEdit"/>.</summary>
    public readonly GameEvent<string> onSubmit = new();

    public bool isFocused => Exists(this) && Runtime.HasCurrent && Runtime.Current.ui.focused == this;

    /// <summary>Real time of the last edit or caret move, so the host restarts the caret's blink.</summary>
    public double lastCaretMoveTime { get; private set; }

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            caret = Math.Min(caret, v.Length);
            if (v == this.value)
            {
                UpdateVisuals();
                return;
            }
            this.value = v;
            caret = v.Length;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string v)
    {
        value = Limit(v ?? "");
        caret = Math.Min(caret, value.Length);
        UpdateVisuals();
    }

    /// <summary>The caret as a UTF-16 index into <see cref="text"/>, always at a character boundary.</summary>
    public int caretPosition
    {
        get => caret;
        set
        {
            caret = SnapToBoundary(Math.Clamp(value, 0, this.value.Length));
            Touch();
        }
    }

    public override void OnEnable() => UpdateVisuals();

    public override void OnDisable()
    {
        base.OnDisable();
        if (Runtime.HasCurrent && Runtime.Current.ui.focused == this) EventSystem.Unfocus(Runtime.Current);
    }

    /// <summary>Focuses the field for typing, as a press on it does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Focus(Runtime.Current, this);
    }

    /// <summary>Ends the edit (raises <see cref="onEndEdit"/>) when the field is focused.</summary>
    public void DeactivateInputField()
    {
        if (isFocused) EventSystem.Unfocus(Runtime.Current);
    }

    internal void FocusGained()
    {
        caret = value.Length;
        Touch();
        UpdateVisuals();
    }

    internal void FocusLost()
    {
        UpdateVisuals();
        var v = value;
        EventSystem.Notify(this, () => onEndEdit.Invoke(v));
    }

    internal override void PointerDown(Vector2 screenPoint)
    {
        if (!isFocused) EventSystem.Focus(Runtime.Current, this);
    }

    /// <summary>Applies this frame's typing and editing keys. Called by the event system while focused.</summary>
    internal void ProcessTyping(InputState input)
    {
        bool changed = false;
        foreach (var cp in input.typed)
        {
            if (TextLayout.IsInvisible(cp)) continue;
            changed |= Insert(char.ConvertFromUtf32(cp));
        }
        if (Repeat(input, KeyCode.Backspace)) changed |= RemoveBefore();
        if (Repeat(input, KeyCode.Delete)) changed |= RemoveAfter();
        if (Repeat(input, KeyCode.LeftArrow)) MoveCaret(-1);
        if (Repeat(input, KeyCode.RightArrow)) MoveCaret(+1);
        if (input.keyDown[(int)KeyCode.Home]) caretPosition = 0;
        if (input.keyDown[(int)KeyCode.End]) caretPosition = value.Length;
        if (changed)
        {
            UpdateVisuals();
            var v = value;
            EventSystem.Notify(this, () => onValueChanged.Invoke(v));
        }
        if (input.keyDown[(int)KeyCode.Return])
        {
            if (multiLine)
            {
                if (Insert("\n"))
                {
                    UpdateVisuals();
                    var v = value;
                    EventSystem.Notify(this, () => onValueChanged.Invoke(v));
                }
            }
            else
            {
                input.keyDown[(int)KeyCode.Return] = false;
                EventSystem.Unfocus(Runtime.Current);
                var v = value;
                EventSystem.Notify(this, () => onSubmit.Invoke(v));
                return;
            }
        }
        if (input.keyDown[(int)KeyCode.Escape])
        {
            input.keyDown[(int)KeyCode.Escape] = false;
            EventSystem.Unfocus(Runtime.Current);
        }
    }

    private static bool Repeat(InputState input, KeyCode k) => input.keyRepeat[(int)k];

    private bool Insert(string s)
    {
        if (characterLimit > 0 && CodepointCount(value) + CodepointCount(s) > characterLimit) return false;
        value = value.Insert(caret, s);
        caret += s.Length;
        Touch();
        return true;
    }

    private bool RemoveBefore()
    {
        if (caret == 0) return false;
        int start = PreviousBoundary(caret);
        value = value.Remove(start, caret - start);
        caret = start;
        Touch();
        return true;
    }

    private bool RemoveAfter()
    {
        if (caret >= value.Length) return false;
        int end = NextBoundary(caret);
        value = value.Remove(caret, end - caret);
        Touch();
        return true;
    }

    private void MoveCaret(int dir)
    {
        caret = dir < 0 ? PreviousBoundary(caret) : NextBoundary(caret);
        Touch();
    }

    private void Touch() => lastCaretMoveTime = Runtime.HasCurrent ? Runtime.Current.time.realTime : 0;

    private int PreviousBoundary(int i)
    {
        int prev = 0;
        foreach (var b in StringInfo.ParseCombiningCharacters(value))
        {
            if (b >= i) break;
            prev = b;
        }
        return prev;
    }

    private int NextBoundary(int i)
    {
        foreach (var b in StringInfo.ParseCombiningCharacters(value))
            if (b > i) return b;
        return value.Length;
    }

    private int SnapToBoundary(int i)
    {
        if (i >= value.Length) return value.Length;
        int best = 0;
        foreach (var b in StringInfo.ParseCombiningCharacters(value))
        {
            if (b > i) break;
            best = b;
        }
        return best;
    }

    private string Limit(string s)
    {
        if (characterLimit <= 0 || CodepointCount(s) <= characterLimit) return s;
        int n = 0, i = 0;
        while (i < s.Length && n < characterLimit)
        {
            TextLayout.CodepointAt(s, i, out int len);
            i += len;
            n++;
        }
        return s[..i];
    }

    private static int CodepointCount(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length;)
        {
            TextLayout.CodepointAt(s, i, out int len);
            i += len;
            n++;
        }
        return n;
    }

    private void UpdateVisuals()
    {
        if (textComponent is not null) textComponent.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }
}
