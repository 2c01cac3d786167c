/*
 * Drives a text field through whole input frames and checks its text, caret, focus and events.
 * Make builds a rig with one field and two lists that record its change and end-of-edit calls. A
 * test clicks the field to focus it, sets the rig's typed text or keys, then runs a frame that
 * delivers them. Typed text lasts for one frame, while a key in the rig's set stays held until it
 * is removed.
 */
namespace Pebblequay.Engine.Tests.Ui;

public class InputFieldTests
{
    private static readonly Vector2 OnField = new(200, 130);

    /// <summary>
    /// The caller owns the returned rig and must dispose it. A deconstructed variable can't be
    /// declared with using, so each test binds the rig again to _r.
    /// </summary>
    private static (HudRig rig, InputField field, List<string> changes, List<string> ends) Make()
    {
        var rig = new HudRig();
        var f = UiFactory.InputField(rig.root, "name", "placeholder");
        HudRig.Place(f.rectTransform, new Rect(100, 100, 400, 60));
        var changes = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ends.Add);
        return (rig, f, changes, ends);
    }

    [Fact]
    public void TypingInAnyScriptGoesInAtTheCaretAndEditingKeysRemoveWholeCharacters()
    {
        var (rig, f, changes, _) = Make();
        using var _r = rig;
        rig.Click(OnField);
        Assert.True(f.isFocused);
        rig.typed = "Шлёп 史莱姆 😀";
        rig.Idle();
        Assert.Equal("Шлёп 史莱姆 😀", f.text);
        Assert.Equal("Шлёп 史莱姆 😀", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
        Assert.Single(changes);                      // one call per frame of typing

        rig.Tap(KeyCode.Backspace);                  // the emoji is two chars, one character
        Assert.Equal("Шлёп 史莱姆 ", f.text);
        // From the end, four steps left pass the space, 姆, 莱 and 史, so the caret stands just
        // before 史. The typed 大 goes in there and leaves the caret after itself, so Delete then
        // takes 史.
        foreach (var _ in Enumerable.Range(0, 4)) rig.Tap(KeyCode.LeftArrow);
        rig.typed = "大";
        rig.Idle();
        Assert.Equal("Шлёп 大史莱姆 ", f.text);
        rig.Tap(KeyCode.Delete);
        Assert.Equal("Шлёп 大莱姆 ", f.text);
        rig.Tap(KeyCode.Home);
        rig.typed = "e\u0301";                       // a letter and its accent are one character
        rig.Idle();
        rig.Tap(KeyCode.Backspace);
        Assert.Equal("Шлёп 大莱姆 ", f.text);
        Assert.Equal(0, f.caretPosition);
        rig.typed = "\u0007\t";                      // control characters are not text
        rig.Idle();
        Assert.Equal("Шлёп 大莱姆 ", f.text);
    }

    [Fact]
    public void TheLimitCountsCodepointsAndTheEditEndsOnReturnOrAPressElsewhere()
    {
        var (rig, f, _, ends) = Make();
        using var _r = rig;
        f.characterLimit = 3;
        rig.Click(OnField);
        // Four codepoints but five chars, as the emoji is a surrogate pair. A limit of 3 keeps the
        // emoji whole and drops only 四; counting chars would have cut it in half.
        rig.typed = "一二😀四";
        rig.Idle();
        Assert.Equal("一二😀", f.text);
        rig.keys.Add(KeyCode.Return);
        rig.Idle();
        rig.keys.Clear();
        Assert.False(f.isFocused);
        Assert.Equal(["一二😀"], ends);

        rig.Click(OnField);
        rig.Click(new Vector2(900, 600));            // a press off the field ends the edit
        Assert.False(f.isFocused);
        // The second edit changed nothing, yet its end is still announced.
        Assert.Equal(2, ends.Count);
        f.text = "abcdef";                           // from code the limit holds too
        Assert.Equal("abc", f.text);
    }

    [Fact]
    public void WhileAFieldIsFocusedTheKeyboardTypesAndDoesNotSteer()
    {
        var (rig, f, _, _) = Make();
        using var _r = rig;
        var stick = UiFactory.Joystick(rig.root);
        rig.Click(OnField);
        rig.keys.Add(KeyCode.W);
        // The text comes from the typed string and not from the W key, so both are set, as a real
        // key press would do.
        rig.typed = "w";
        rig.Idle();
        Assert.Equal("w", f.text);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(Input.GetMouseButton(0));
        rig.Tap(KeyCode.Escape);                     // Escape ends the edit; W held now steers
        rig.Idle();
        Assert.False(f.isFocused);
        Assert.Equal(1f, stick.Vertical, 4);
        // Steering by key also reads as a held pointer. The rig's own pointer is up in this frame,
        // so the true value comes from W.
        Assert.True(Input.GetMouseButton(0));
    }

    [Fact]
    public void ReturnSubmitsAndTheKeyThatEndsAnEditIsUsedUp()
    {
        var (rig, f, _, ends) = Make();
        using var _r = rig;
        var submitted = new List<string>();
        f.onSubmit.AddListener(submitted.Add);
        rig.Click(OnField);
        rig.typed = "hi";
        rig.Idle();
        rig.Tap(KeyCode.Escape);                     // ends the edit without a submit, and nothing else sees Escape
        // Both queries must be false: unlike a key blocked by a modal canvas, a key that ended an
        // edit is hidden from the unblocked query too.
        Assert.False(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDownUnblocked(KeyCode.Escape));
        Assert.Empty(submitted);
        rig.Tap(KeyCode.Escape);                     // not typing now: the key is the game's again
        Assert.True(Input.GetKeyDown(KeyCode.Escape));

        rig.Click(OnField);
        rig.Tap(KeyCode.Return);
        Assert.False(Input.GetKeyDown(KeyCode.Return));
        Assert.Equal(["hi"], submitted);
        // Escape and Return each ended an edit, so there are two ends but one submit.
        Assert.Equal(["hi", "hi"], ends);
    }
}
