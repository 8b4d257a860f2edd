using System.Buffers;
using System.Globalization;
using System.Text;
using Gridline.Platform.Engine;

namespace Gridline.Platform.Ui;

/// <summary>
/// A one-line text box. A click (or Enter while it has focus) starts editing; typed characters go
/// in at the caret, Backspace, Delete, Left, Right, Home and End edit as usual, and Enter,
/// Escape or a click elsewhere end editing. The caret, Backspace, Delete and the length limit work
/// in user-perceived characters (<see cref="TextElements"/>), so an emoji or an accented letter is
/// one character and a surrogate pair is never split; control characters and line breaks are
/// not taken. <see cref="onValueChanged"/> runs on every change the
/// player makes; setting <see cref="text"/> from code changes the box without running it, so a
/// screen can show a stored value without writing it back.
/// </summary>
public sealed class InputField : Selectable
{
    private string value = string.Empty;

    /// <summary>The text object that shows the typed text.</summary>
    public Text? textComponent;

    /// <summary>Shown instead of the text while the box is empty.</summary>
    public Text? placeholder;

    /// <summary>Longest text the player can type, in user-perceived characters; 0 for no limit.</summary>
    public int maxLength;

    /// <summary>
    /// Longest text the box holds in UTF-16 units, 0 for no limit: a letter can carry any number of
    /// marks and joiners and still count as one character, so this is what bounds the stored size.
    /// </summary>
    public int maxUnits;

    public UiEvent<string> onValueChanged = new();

    public UiEvent<string> onEndEdit = new();

    public string text
    {
        get => value;
        set
        {
            var v = value ?? string.Empty;
            if (maxLength > 0 || maxUnits > 0) v = TextElements.Truncate(v, maxLength > 0 ? maxLength : int.MaxValue, maxUnits > 0 ? maxUnits : int.MaxValue);
            this.value = v;
            caretPosition = TextElements.Snap(v, caretPosition);
            Sync();
        }
    }

    /// <summary>Index of the character the caret stands before.</summary>
    public int caretPosition { get; set; }

    /// <summary>Taking typed text.</summary>
    public bool isFocused { get; internal set; }

    protected internal override void Awake()
    {
        base.Awake();
        if (onValueChanged.Owner is null) onValueChanged.Owner = this;
        else if (onValueChanged.Owner != this) onValueChanged = onValueChanged.CopyFor(this);
        if (onEndEdit.Owner is null) onEndEdit.Owner = this;
        else if (onEndEdit.Owner != this) onEndEdit = onEndEdit.CopyFor(this);
    }

    protected internal override void Start() => Sync();

    protected internal override void OnDisable()
    {
        if (isFocused) Scene.FindSystem<UiSystem>()?.EndEditing();
    }

    internal override void Submit(UiSystem ui) => ui.BeginEditing(this);

    internal override void Click(UiSystem ui) { }

    /// <summary>Applies typed characters and editing keys; true when the text changed.</summary>
    internal bool Edit(InputState input)
    {
        bool changed = false;
        caretPosition = TextElements.Snap(value, caretPosition);
        var typed = Typable(input.TypedText);
        for (int i = 0; i < typed.Length;)
        {
            // Whole characters go in or stay out: an emoji sequence is never cut at the limit.
            int length = StringInfo.GetNextTextElementLength(typed, i);
            if (maxUnits > 0 && value.Length + length > maxUnits) break;
            var next = value.Insert(caretPosition, typed.Substring(i, length));
            i += length;

            // The count is taken on the result, as a mark or joiner may join the character before it.
            if (maxLength > 0 && TextElements.Count(next) > maxLength) break;
            value = next;
            caretPosition += length;
            changed = true;
        }

        if (input.GetKeyDown(KeyNames.Backspace) && caretPosition > 0)
        {
            int from = TextElements.Previous(value, caretPosition);
            value = value.Remove(from, caretPosition - from);
            caretPosition = from;
            changed = true;
        }

        if (input.GetKeyDown(KeyNames.Delete) && caretPosition < value.Length)
        {
            value = value.Remove(caretPosition, TextElements.Next(value, caretPosition) - caretPosition);
            changed = true;
        }

        if (input.GetKeyDown(KeyNames.Left)) caretPosition = TextElements.Previous(value, caretPosition);
        if (input.GetKeyDown(KeyNames.Right)) caretPosition = TextElements.Next(value, caretPosition);
        if (input.GetKeyDown(KeyNames.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyNames.End)) caretPosition = value.Length;
        if (changed) Sync();
        return changed;
    }

    /// <summary>The typed text without control characters, line breaks and lone halves of surrogate pairs.</summary>
    private static string Typable(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty) return string.Empty;
        var kept = new StringBuilder(typed.Length);
        for (int i = 0; i < typed.Length;)
        {
            var status = Rune.DecodeFromUtf16(typed[i..], out var rune, out int used);
            if (status == OperationStatus.Done && TextElements.IsTypable(rune)) kept.Append(typed.Slice(i, used));
            i += used;
        }

        return kept.ToString();
    }

    private void Sync()
    {
        if (textComponent is not null) textComponent.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }
}
