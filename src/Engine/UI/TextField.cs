using System.Numerics;
using Engine.Nodes;

namespace Engine.UI;

/// <summary>
/// A one-line text field: a click gives it the keyboard and places the caret; typing inserts at the caret;
/// Left and Right move through the line in the order it shows (also through mixed right-to-left and left-to-right
/// text), Home and End to its logical ends, Shift extends the selection, Ctrl+A selects everything, Ctrl+C, Ctrl+X
/// and Ctrl+V use the system clipboard (never for a masked field's text), Backspace and Delete remove a character or
/// the selection, Tab moves to <see cref="Next"/>, Enter raises <see cref="Submitted"/>. A text longer than the
/// field scrolls so the caret stays in view. Build one with <see cref="Create"/>.
/// </summary>
public sealed class TextField : Component
{
    public const char MaskChar = '•';
    private const float Padding = 14f;
    private const float BlinkSeconds = 0.5f;

    private string _value = "";
    private int _caret;
    private int _anchor;
    private int _viewStart;
    private float _blink;
    private bool _focused;
    private Text _text = null!;
    private Node _caretNode = null!;
    private Node _selection = null!;
    private string _placeholder = "";
    private bool _masked;
    private float _fontSize = 26f;
    private TextAlign _align = TextAlign.Right;

    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(255, 255, 255, 110);

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Refresh(); } }

    /// <summary>The longest value in UTF-16 units; text beyond it is not taken (never half a character).</summary>
    public int MaxLength { get; set; } = 256;

    /// <summary>Shows one dot per character and keeps the text off the clipboard.</summary>
    public bool Masked { get => _masked; set { _masked = value; Refresh(); } }

    /// <summary>Persian and Arabic-Indic digits are stored as ASCII digits.</summary>
    public bool AsciiDigits { get; set; }

    public float FontSize { get => _fontSize; set { _fontSize = value; Refresh(); } }

    /// <summary>Where a short text sits: right for Persian, left for addresses and numbers.</summary>
    public TextAlign Align { get => _align; set { _align = value; Refresh(); } }

    /// <summary>The field Tab moves to.</summary>
    public TextField? Next { get; set; }

    /// <summary>Raised when Enter is pressed in the field.</summary>
    public event Action? Submitted;

    /// <summary>Raised after every change of <see cref="Value"/>.</summary>
    public event Action<string>? Changed;

    public string Value
    {
        get => _value;
        set
        {
            _value = Fit(Clean(value ?? ""), MaxLength);
            _caret = _anchor = _value.Length;
            _viewStart = 0;
            Refresh();
            Changed?.Invoke(_value);
        }
    }

    public int Caret => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _value[SelectionStart..SelectionEnd];
    public bool IsFocused => _focused;

    /// <summary>What the field draws: the value, or a dot per character when masked.</summary>
    public string DisplayText => Masked ? new string(MaskChar, Graphemes.Starts(_value).Count) : _value;

    /// <summary>Puts a field of <paramref name="size"/> at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static TextField Create(Node parent, string name, Vector2 position, Vector2 size, float fontSize = 26f)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0), Size = size };
        parent.AddChild(node);
        return node.AddComponent(new TextField { FontSize = fontSize });
    }

    protected override void Awake()
    {
        _selection = Child("Selection", new Image { Color = new Color(90, 150, 255, 110) });
        _text = Child("Text", new Text("", _fontSize) { Shadow = false }).GetComponent<Text>()!;
        _text.Node.Size = Node.Size - new Vector2(2 * Padding, 0);
        _caretNode = Child("Caret", new Image { Color = Color.White });
        var click = Node.AddComponent(new Button { PressedScale = 1f });
        click.AddListener(OnClick);
        Refresh();
    }

    private Node Child(string name, Component component)
    {
        var node = new Node(name) { Size = Node.Size };
        Node.AddChild(node);
        node.AddComponent(component);
        return node;
    }

    protected override void OnDisable()
    {
        if (_focused) Runtime.TextInput.Focus(null);
    }

    protected override void OnDestroy()
    {
        if (_focused && Node.Runtime is { } runtime) runtime.TextInput.Focus(null);
    }

    protected internal override void Update(float dt)
    {
        if (!_focused) return;
        _blink += dt;
        if (_blink >= 2 * BlinkSeconds) _blink -= 2 * BlinkSeconds;
        _caretNode.SetActive(!HasSelection && _blink < BlinkSeconds);
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus() => Runtime.TextInput.Focus(this);

    internal void OnFocusChanged(bool focused)
    {
        _focused = focused;
        _blink = 0;
        Refresh();
    }

    private void OnClick()
    {
        var wasFocused = _focused;
        Focus();
        if (!wasFocused && _value.Length > 0 && !PointerInside()) return;
        var (map, offset, left) = Layout();
        var local = ToLocal(Runtime.Pointer.Position);
        _caret = _anchor = offset + map.BoundaryAt(map.SlotAt(local.X - left));
        Refresh();
    }

    private bool PointerInside() => Node.Contains(Runtime.Pointer.Position);

    private Vector2 ToLocal(Vector2 canvas) =>
        Matrix3x2.Invert(Node.WorldMatrix, out var inverse) ? Vector2.Transform(canvas, inverse) : Vector2.Zero;

    // ---- editing ----

    /// <summary>Inserts <paramref name="text"/> at the caret in place of the selection, as far as it fits.</summary>
    public void Insert(string text)
    {
        var clean = Clean(text);
        if (clean.Length == 0) return;
        var start = SelectionStart;
        var kept = _value.Remove(start, SelectionEnd - start);
        var piece = Fit(clean, MaxLength - kept.Length);
        if (piece.Length == 0 && start == SelectionEnd) return;
        _value = kept.Insert(start, piece);
        _caret = _anchor = start + piece.Length;
        Changed?.Invoke(_value);
        Refresh();
    }

    public bool HandleKey(Key key, KeyModifiers modifiers)
    {
        var shift = modifiers.HasFlag(KeyModifiers.Shift);
        var control = modifiers.HasFlag(KeyModifiers.Control);
        switch (key)
        {
            case Key.Left or Key.Right:
                MoveVisual(key == Key.Left ? -1 : 1, shift);
                return true;
            case Key.Home:
                MoveTo(0, shift);
                return true;
            case Key.End:
                MoveTo(_value.Length, shift);
                return true;
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_caret > 0) DeleteRange(PreviousBoundary(_caret), _caret);
                return true;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (_caret < _value.Length) DeleteRange(_caret, NextBoundary(_caret));
                return true;
            case Key.A when control:
                _anchor = 0;
                _caret = _value.Length;
                Refresh();
                return true;
            case Key.C when control:
                if (HasSelection && !Masked) Runtime.TextInput.Clipboard.SetText(SelectedText);
                return true;
            case Key.X when control:
                if (HasSelection && !Masked)
                {
                    Runtime.TextInput.Clipboard.SetText(SelectedText);
                    DeleteSelection();
                }
                return true;
            case Key.V when control:
                if (Runtime.TextInput.Clipboard.GetText() is { Length: > 0 } pasted) Insert(pasted);
                return true;
            case Key.Tab:
                if (Next is { IsDestroyed: false } next && next.Node.ActiveInHierarchy) next.Focus();
                return true;
            case Key.Enter:
                Submitted?.Invoke();
                return true;
            default:
                return false;
        }
    }

    private void MoveVisual(int step, bool extend)
    {
        var map = WholeMap();
        int target;
        if (HasSelection && !extend)
        {
            // Collapse to the selection's edge on that side of the screen.
            var a = map.SlotOf(SelectionStart);
            var b = map.SlotOf(SelectionEnd);
            target = map.BoundaryAt(step < 0 ? Math.Min(a, b) : Math.Max(a, b));
        }
        else target = map.Move(_caret, step);
        MoveTo(target, extend);
    }

    /// <summary>The caret map of the whole value (the view may show only part of it), in the value's indices.</summary>
    private CaretMap WholeMap()
    {
        var measurer = Node.Runtime?.TextInput.Measurer ?? new SimpleTextMeasurer();
        var display = DisplayText;
        var map = new CaretMap(measurer.Cells(display, FontSize, false), display.Length);
        return Masked ? MaskedMap(map, 0, display.Length) : map;
    }

    private void MoveTo(int index, bool extend)
    {
        _caret = Math.Clamp(index, 0, _value.Length);
        if (!extend) _anchor = _caret;
        _blink = 0;
        Refresh();
    }

    private void DeleteSelection() => DeleteRange(SelectionStart, SelectionEnd);

    private void DeleteRange(int from, int to)
    {
        _value = _value.Remove(from, to - from);
        _caret = _anchor = from;
        Changed?.Invoke(_value);
        Refresh();
    }

    private int PreviousBoundary(int index)
    {
        var starts = Graphemes.Starts(_value);
        for (var i = starts.Count - 1; i >= 0; i--)
            if (starts[i] < index) return starts[i];
        return 0;
    }

    private int NextBoundary(int index)
    {
        foreach (var s in Graphemes.Starts(_value))
            if (s > index) return s;
        return _value.Length;
    }

    private string Clean(string text)
    {
        var clean = TextFilter.Clean(text);
        return AsciiDigits ? TextFilter.AsciiDigits(clean) : clean;
    }

    /// <summary>The longest prefix of <paramref name="text"/> of whole graphemes within <paramref name="room"/> units.</summary>
    private static string Fit(string text, int room)
    {
        if (text.Length <= room) return text;
        var end = 0;
        foreach (var s in Graphemes.Starts(text))
        {
            if (s > room) break;
            end = s;
        }
        return text[..end];
    }

    // ---- layout ----

    private float Inner => MathF.Max(1f, Node.Width - 2 * Padding);

    /// <summary>The caret map of the part of the text in view, the UTF-16 offset of that part, and its left edge.</summary>
    private (CaretMap Map, int Offset, float Left) Layout()
    {
        var measurer = Node.Runtime?.TextInput.Measurer ?? new SimpleTextMeasurer();
        var display = DisplayText;
        var (from, to) = View(measurer, display);
        var shown = display[from..to];
        var map = new CaretMap(measurer.Cells(shown, FontSize, false), shown.Length);
        var left = Align switch
        {
            TextAlign.Left => -Node.Width / 2f + Padding,
            TextAlign.Center => -map.Width / 2f,
            _ => Node.Width / 2f - Padding - map.Width,
        };
        return (Masked ? MaskedMap(map, from, to) : map, ToValueIndex(from), left);
    }

    /// <summary>A masked field draws one dot per grapheme: indices of the dots are mapped back onto the value's.</summary>
    private CaretMap MaskedMap(CaretMap dots, int from, int to)
    {
        var starts = Graphemes.Starts(_value);
        var cells = new List<TextCell>();
        var baseIndex = ToValueIndex(from);
        for (var s = 0; s < dots.SlotCount - 1; s++)
        {
            var g = from + s;
            var start = starts[g] - baseIndex;
            var end = (g + 1 < starts.Count ? starts[g + 1] : _value.Length) - baseIndex;
            cells.Add(new TextCell(start, end - start, false, dots.X(s), dots.X(s + 1)));
        }
        return new CaretMap(cells, ToValueIndex(to) - baseIndex);
    }

    /// <summary>A UTF-16 index of <see cref="DisplayText"/> turned into one of the value (they differ when masked).</summary>
    private int ToValueIndex(int displayIndex)
    {
        if (!Masked) return displayIndex;
        var starts = Graphemes.Starts(_value);
        return displayIndex < starts.Count ? starts[displayIndex] : _value.Length;
    }

    /// <summary>The UTF-16 range of <paramref name="display"/> in view: all of it when it fits, else a window holding the caret.</summary>
    private (int From, int To) View(ITextMeasurer measurer, string display)
    {
        var whole = measurer.Cells(display, FontSize, false);
        var width = whole.Count == 0 ? 0 : whole[^1].Right;
        if (width <= Inner)
        {
            _viewStart = 0;
            return (0, display.Length);
        }
        var starts = Graphemes.Starts(display);
        var caret = DisplayIndexOf(_caret, starts);
        var first = Math.Clamp(_viewStart, 0, starts.Count);
        var caretGrapheme = GraphemeAt(starts, caret);
        if (caretGrapheme < first) first = caretGrapheme;
        var widths = new float[starts.Count];
        foreach (var c in whole) widths[GraphemeAt(starts, c.Start)] = c.Right - c.Left;
        // Grow the window from the first grapheme; if the caret falls outside, move the window's start on.
        while (true)
        {
            var used = 0f;
            var last = first;
            while (last < starts.Count && used + widths[last] <= Inner) used += widths[last++];
            if (caretGrapheme <= last || first >= caretGrapheme) { _viewStart = first; return (starts[first], last < starts.Count ? starts[last] : display.Length); }
            first++;
        }
    }

    private int DisplayIndexOf(int valueIndex, IReadOnlyList<int> displayStarts)
    {
        if (!Masked) return valueIndex;
        var starts = Graphemes.Starts(_value);
        var g = 0;
        while (g < starts.Count && starts[g] < valueIndex) g++;
        return g < displayStarts.Count ? displayStarts[g] : DisplayText.Length;
    }

    private static int GraphemeAt(IReadOnlyList<int> starts, int index)
    {
        var g = 0;
        while (g < starts.Count && starts[g] < index) g++;
        return g;
    }

    private void Refresh()
    {
        if (_text == null) return;
        var empty = _value.Length == 0;
        var (map, offset, left) = Layout();
        var display = DisplayText;
        var (from, to) = View(Node.Runtime?.TextInput.Measurer ?? new SimpleTextMeasurer(), display);
        _text.Value = empty ? Placeholder : display[from..to];
        _text.FontSize = FontSize;
        _text.Align = empty ? TextAlign.Right : Align;
        _text.Color = empty ? PlaceholderColor : TextColor;
        var caretX = left + map.X(map.SlotOf(_caret - offset));
        var height = FontSize * 1.3f;
        _caretNode.Size = new Vector2(2f, height);
        _caretNode.LocalPosition = new Vector3(empty ? (Align == TextAlign.Left ? left : Node.Width / 2f - Padding) : caretX, 0, 0);
        _caretNode.SetActive(_focused && !HasSelection);
        if (HasSelection)
        {
            var a = left + map.X(map.SlotOf(Math.Clamp(SelectionStart - offset, 0, map.TextLength)));
            var b = left + map.X(map.SlotOf(Math.Clamp(SelectionEnd - offset, 0, map.TextLength)));
            _selection.SetActive(true);
            _selection.Size = new Vector2(MathF.Max(2f, MathF.Abs(b - a)), height);
            _selection.LocalPosition = new Vector3((a + b) / 2f, 0, 0);
        }
        else _selection.SetActive(false);
    }
}
