namespace Pebblequay.Engine.Ui;

/// <summary>
/// Routes the frame's input to the HUD. The host calls <see cref="Process"/> once per frame, after writing the input
/// (<see cref="InputFeed"/>) and before the game frame, so the game's updates see this frame's widget events and
/// joystick values. A press goes to the top-most raycast target under it (top-most canvas first); the widget at or
/// above that target holds the press until release, and a press on the HUD never reaches the joystick. A press on
/// no widget starts the joystick whose rectangle holds it (top-most canvas first). While a modal canvas shows, presses
/// reach only it and what is drawn over it, and the game reads no input (<see cref="Canvas.modal"/>). Widget events
/// run with the runtime's exception policy.
/// </summary>
public static class EventSystem
{
    public static void Process(Runtime runtime, int screenWidth, int screenHeight)
    {
        runtime.MakeCurrent();
        var ui = runtime.ui;
        var input = ui.input;
        ui.screenWidth = Math.Max(1, screenWidth);
        ui.screenHeight = Math.Max(1, screenHeight);
        UiDrawList.Build(runtime, ui.screenWidth, ui.screenHeight, ui.items, ui.joysticks);
        var p = input.pointerPosition;
        // A modal canvas (the pause menu) holds the input: hit testing stops at it, and a press held from before it
        // came up ends quietly, so nothing under it acts on the release.
        bool blocked = UiDrawList.AnyModal(ui.items);
        int floor = blocked ? UiDrawList.ModalFloor(ui.items) : 0;
        if (blocked && !input.blocked) Cancel(ui);
        input.blocked = blocked;

        // A widget that vanished or stopped taking input lets go of the press; the rest of the press stays the HUD's.
        if (ui.captured is Selectable pressedWidget && !pressedWidget.IsInteractable())
        {
            pressedWidget.isPressed = false;
            ui.captured = null;
        }
        if (ui.captured is Joystick heldStick && !heldStick.isActiveAndEnabled) ui.captured = null;
        if (ui.focused is { } f0 && !f0.IsInteractable()) Unfocus(runtime);
        // A press whose release the host never reported (the window lost the pointer) ends quietly.
        if (!input.pointerHeld && !input.pointerReleased && ui.captured is not null) Cancel(ui);

        var under = SelectableFor(UiDrawList.Raycast(ui.items, p, floor));
        SetHovered(ui, input.pointerHeld || input.pointerPressed ? null : under);

        if (input.pointerPressed)
        {
            var hit = UiDrawList.Raycast(ui.items, p, floor);
            Cancel(ui);
            if (hit is not null)
            {
                ui.pressOnHud = true;
                var sel = SelectableFor(hit);
                if (ui.focused is not null && ui.focused != sel) Unfocus(runtime);
                if (sel is not null && sel.IsInteractable())
                {
                    ui.captured = sel;
                    sel.isPressed = true;
                    sel.PointerDown(p);
                }
            }
            else
            {
                float scale = 1f;
                ui.pressOnHud = blocked;
                if (ui.focused is not null) Unfocus(runtime);
                var stick = blocked ? null : JoystickAt(ui, p, out scale);
                if (stick is not null)
                {
                    stick.BeginDrag(p, scale);
                    ui.captured = stick;
                }
            }
        }
        else if (input.pointerHeld && ui.captured is not null)
        {
            if (ui.captured is Selectable sel)
            {
                sel.isPressed = under == sel;
                sel.PointerDrag(p);
            }
            else if (ui.captured is Joystick stick) stick.Drag(p);
        }

        if (input.pointerReleased)
        {
            if (ui.captured is Selectable sel)
            {
                var over = SelectableFor(UiDrawList.Raycast(ui.items, p, floor)) == sel;
                sel.isPressed = false;
                sel.PointerUp(p, over);
            }
            else if (ui.captured is Joystick stick) stick.EndDrag();
            ui.captured = null;
        }

        ui.focused?.ProcessTyping(input);

        input.moveVector = ui.focused is null && !blocked ? input.SteeringFromKeysAndStick() : Vector2.Zero;
        foreach (var (stick, _, _) in ui.joysticks) stick.SteerFromKeys(input.moveVector);

        // The game's primary pointer: a press off the HUD, or keyboard/gamepad steering.
        bool offHud = !ui.pressOnHud && !blocked;
        bool held = input.moveVector != Vector2.Zero || (input.pointerHeld && offHud);
        bool tap = input.pointerPressed && input.pointerReleased && !input.pointerHeld && offHud;
        bool was = ui.gameHeldLastFrame;
        input.gameHeld = held;
        input.gameDown = (held && !was) || (tap && !was);
        input.gameUp = (!held && was) || (tap && !held);
        ui.gameHeldLastFrame = held;
    }

    /// <summary>The nearest widget at or above a graphic, or null.</summary>
    public static Selectable? SelectableFor(Graphic? g)
    {
        for (Transform? t = g?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is Selectable s && !s.destroyed) return s;
        return null;
    }

    /// <summary>True when a screen point is over a HUD raycast target (as of the last <see cref="Process"/>).</summary>
    public static bool IsPointOverHud(Vector2 screenPoint) => UiDrawList.Raycast(Runtime.Current.ui.items, screenPoint) is not null;

    /// <summary>The field being typed in, or null.</summary>
    public static InputField? focusedField => Runtime.Current.ui.focused;

    internal static void Focus(Runtime runtime, InputField field)
    {
        var ui = runtime.ui;
        if (ui.focused == field) return;
        if (ui.focused is not null) Unfocus(runtime);
        ui.focused = field;
        field.FocusGained();
    }

    internal static void Unfocus(Runtime runtime)
    {
        var ui = runtime.ui;
        var f = ui.focused;
        if (f is null) return;
        ui.focused = null;
        f.FocusLost();
    }

    /// <summary>Runs a widget's event listeners with the runtime's exception policy.</summary>
    internal static void Notify(Component source, Action invoke) => Guard(source, invoke);

    internal static void Guard(Component source, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Runtime.Current.ReportException(e, source);
        }
    }

    private static void Cancel(UiState ui)
    {
        if (ui.captured is Selectable s) s.isPressed = false;
        else if (ui.captured is Joystick j) j.EndDrag();
        ui.captured = null;
    }

    private static void SetHovered(UiState ui, Selectable? s)
    {
        if (ui.hovered == s) return;
        if (ui.hovered is not null) ui.hovered.isHovered = false;
        ui.hovered = s;
        if (s is not null && s.IsInteractable()) s.isHovered = true;
    }

    private static Joystick? JoystickAt(UiState ui, Vector2 p, out float scale)
    {
        // Later in the list is drawn later, so it is on top.
        for (int i = ui.joysticks.Count - 1; i >= 0; i--)
        {
            var (j, area, s) = ui.joysticks[i];
            if (area.Contains(p))
            {
                scale = s;
                return j;
            }
        }
        scale = 1f;
        return null;
    }
}
