using System.Numerics;
using Engine.Nodes;
using Engine.UI;

namespace Engine.Tests;

public sealed class TextFieldTests
{
    private readonly Runtime _runtime = new();
    private readonly TextField _field;

    public TextFieldTests()
    {
        var root = _runtime.AddRoot(new Node("Root") { Size = new Vector2(1280, 720) });
        _field = TextField.Create(root, "Field", new Vector2(640, 360), new Vector2(600, 60));
        _field.Focus();
    }

    private static (Key, KeyModifiers) K(Key key, KeyModifiers m = KeyModifiers.None) => (key, m);
    private const KeyModifiers Shift = KeyModifiers.Shift;
    private const KeyModifiers Ctrl = KeyModifiers.Control;

    private void Press(params (Key Key, KeyModifiers Modifiers)[] keys)
    {
        foreach (var (key, m) in keys) _runtime.TextInput.Press(key, m);
    }

    // Typed text, then keys; the value and the caret (a UTF-16 index) afterwards. Paragraphs are right to left:
    // Left and Right walk the line as it shows on screen, whatever the logical order.
    public static TheoryData<string, (Key, KeyModifiers)[], string, int> Table => new()
    {
        // Persian alone: the end of the text is its left edge, so Left stays and Right steps back towards the start.
        { "سلام", [K(Key.Left)], "سلام", 4 },
        { "سلام", [K(Key.Right)], "سلام", 3 },
        { "سلام", [K(Key.Right), K(Key.Backspace)], "سلم", 2 },
        { "سلام", [K(Key.Right), K(Key.Right), K(Key.Right), K(Key.Right), K(Key.Right)], "سلام", 0 },
        { "سلام", [K(Key.Home), K(Key.Delete)], "لام", 0 },
        // Latin alone walks as it reads.
        { "abc", [K(Key.Left), K(Key.Left)], "abc", 1 },
        { "abc", [K(Key.Home), K(Key.Right)], "abc", 1 },
        { "abc", [K(Key.Left, Shift), K(Key.Left, Shift), K(Key.Backspace)], "a", 1 },
        // Mixed: "سلام abc" shows as "abc مالس"-order on screen; the end of the text sits right after "c".
        { "سلام abc", [K(Key.Left)], "سلام abc", 7 },
        { "سلام abc", [K(Key.Left), K(Key.Left), K(Key.Left), K(Key.Left)], "سلام abc", 5 },
        { "سلام abc", [K(Key.Right)], "سلام abc", 4 },
        { "سلام abc", [K(Key.Right), K(Key.Backspace)], "سلا abc", 3 },
        { "سلام abc", [K(Key.Right), K(Key.Right), K(Key.Delete)], "سلا abc", 3 },
        // Digits in Persian text: the number shows left of the words and the caret follows it.
        { "قیمت 25", [K(Key.Left)], "قیمت 25", 6 },
        { "قیمت 25", [K(Key.Left), K(Key.Left), K(Key.Right), K(Key.Right), K(Key.Right)], "قیمت 25", 4 },
        { "قیمت 25", [K(Key.Left), K(Key.Backspace)], "قیمت 5", 5 },
        // A character of two UTF-16 units, or a letter with its mark, is one step and one deletion.
        { "a😀b", [K(Key.Left), K(Key.Left)], "a😀b", 1 },
        { "a😀b", [K(Key.Left), K(Key.Backspace)], "ab", 1 },
        { "ae\u0301x", [K(Key.Left), K(Key.Backspace)], "ax", 1 },
        // Selection: Shift with the arrows or Home/End, Ctrl+A, and typing over it.
        { "abcdef", [K(Key.Home), K(Key.End, Shift), K(Key.Backspace)], "", 0 },
        { "abcdef", [K(Key.A, Ctrl), K(Key.Delete)], "", 0 },
        { "abcdef", [K(Key.Left, Shift), K(Key.Left, Shift), K(Key.Right)], "abcdef", 6 },
        { "abcdef", [K(Key.Left, Shift), K(Key.Left, Shift), K(Key.Left)], "abcdef", 4 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Caret_movement_and_deletion(string typed, (Key, KeyModifiers)[] keys, string value, int caret)
    {
        _runtime.TextInput.Type(typed);
        Press(keys);

        Assert.Equal(value, _field.Value);
        Assert.Equal(caret, _field.Caret);
    }

    [Fact]
    public void Typing_replaces_the_selection_and_each_character_arrives_in_order()
    {
        foreach (var c in "hello") _runtime.TextInput.Type(c.ToString());
        Press(K(Key.Left, Shift), K(Key.Left, Shift));
        _runtime.TextInput.Type("p!");

        Assert.Equal("help!", _field.Value);
        Assert.Equal(5, _field.Caret);
    }

    [Fact]
    public void Copy_cut_and_paste_use_the_clipboard()
    {
        _runtime.TextInput.Type("کد 1234");
        Press(K(Key.Left, Shift), K(Key.Left, Shift), K(Key.Left, Shift), K(Key.Left, Shift), K(Key.C, Ctrl));
        Assert.Equal("1234", _runtime.TextInput.Clipboard.GetText());

        Press(K(Key.X, Ctrl));
        Assert.Equal("کد ", _field.Value);
        Press(K(Key.V, Ctrl), K(Key.V, Ctrl));
        Assert.Equal("کد 12341234", _field.Value);
    }

    [Fact]
    public void A_masked_field_shows_dots_and_never_gives_its_text_to_the_clipboard()
    {
        _field.Masked = true;
        _runtime.TextInput.Clipboard.SetText("before");
        _runtime.TextInput.Type("pa😀ss");
        Press(K(Key.A, Ctrl), K(Key.C, Ctrl), K(Key.X, Ctrl));

        Assert.Equal("pa😀ss", _field.Value);
        Assert.Equal("•••••", _field.DisplayText);
        Assert.Equal("•••••", _field.Node.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("before", _runtime.TextInput.Clipboard.GetText());
        Press(K(Key.End), K(Key.Left), K(Key.Left), K(Key.Backspace));
        Assert.Equal("pass", _field.Value);
    }

    public static TheoryData<string, int, bool, string> Pastes => new()
    {
        // Control characters, bidi overrides and isolates go; line breaks and tabs become spaces; the joiner stays.
        { "ab\u202Ecd\u2066e\u200Ff", 256, false, "abcdef" },
        { "line one\r\nline\ttwo\0", 256, false, "line one line two" },
        { "می\u200Cروم", 256, false, "می\u200Cروم" },
        // Persian and Arabic-Indic digits become ASCII where the field asks for it.
        { "۰۹۱۲٣٤٥۶۷۸۹", 11, true, "09123456789" },
        // Longer than the field takes: cut at the limit, never inside a character.
        { new string('x', 5000), 32, false, new string('x', 32) },
        { "abc😀", 4, false, "abc" },
    };

    [Theory]
    [MemberData(nameof(Pastes))]
    public void Pasted_text_is_cleaned_and_kept_within_the_limit(string pasted, int maxLength, bool asciiDigits, string value)
    {
        _field.MaxLength = maxLength;
        _field.AsciiDigits = asciiDigits;
        _runtime.TextInput.Clipboard.SetText(pasted);
        Press(K(Key.V, Ctrl));

        Assert.Equal(value, _field.Value);
    }

    [Fact]
    public void A_long_text_scrolls_so_the_caret_stays_in_the_field()
    {
        _runtime.TextInput.Type(new string('w', 400));
        var text = _field.Node.Find("Text")!.GetComponent<Text>()!;
        var caret = _field.Node.Find("Caret")!;

        Assert.InRange(text.Value.Length, 10, 60);
        Assert.InRange(caret.LocalPosition.X, -300f, 300f);
        Press(K(Key.Home));
        Assert.InRange(caret.LocalPosition.X, -300f, 300f);
        Assert.Equal(0, _field.Caret);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_Enter_submits_and_a_placeholder_shows_while_empty()
    {
        var next = TextField.Create(_field.Node.Parent!, "Next", new Vector2(640, 260), new Vector2(600, 60));
        _field.Next = next;
        _field.Placeholder = "ایمیل";
        var submitted = 0;
        next.Submitted += () => submitted++;

        Assert.Equal("ایمیل", _field.Node.Find("Text")!.GetComponent<Text>()!.Value);
        Press(K(Key.Tab));
        _runtime.TextInput.Type("x");
        Press(K(Key.Enter));

        Assert.Same(next, _runtime.TextInput.Focused);
        Assert.Equal("x", next.Value);
        Assert.Equal("", _field.Value);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void A_click_focuses_the_field_and_puts_the_caret_where_it_falls()
    {
        _field.Align = TextAlign.Left;
        _runtime.TextInput.Type("abcdef");
        _runtime.TextInput.Focus(null);
        // Simple measure: 13 canvas pixels a character, from 14 pixels inside the left edge.
        var at = new Vector2(640 - 300 + 14 + 13 * 2 + 2, 360);
        _runtime.Pointer.Down(at);
        _runtime.Pointer.Up(at);

        Assert.Same(_field, _runtime.TextInput.Focused);
        Assert.Equal(2, _field.Caret);
    }

    [Fact]
    public void A_destroyed_field_lets_go_of_the_keyboard()
    {
        _field.Node.Destroy();
        Assert.Null(_runtime.TextInput.Focused);
        _runtime.TextInput.Type("x");
        Assert.False(_runtime.TextInput.HasFocus);
    }
}
