using System.Globalization;
using System.Text;

namespace Sorvell.Engine.Controls;

/// <summary>
/// The editing state of an input field, apart from any drawing: text, caret, selection and the IME's composition.
/// Positions are UTF-16 offsets that always stand between characters as a reader sees them, so a surrogate pair or
/// a combining sequence is never split; <see cref="CharacterLimit"/> counts such characters too.
/// </summary>
public sealed class TextEditor
{
    string _text = "";
    int _caret;
    int _anchor;

    public string Text => _text;

    /// <summary>Where typing goes.</summary>
    public int Caret => _caret;

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor => _anchor;

    public bool HasSelection => _caret != _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>The IME's text being composed, shown at the caret but not yet part of the text.</summary>
    public string Composition { get; private set; } = "";

    /// <summary>The IME's cursor inside the composition, in characters.</summary>
    public int CompositionCursor { get; private set; }

    public bool IsComposing => Composition.Length > 0;

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public bool MultiLine { get; set; }

    /// <summary>Keeps or drops each typed or pasted character (digits only, no emoji...).</summary>
    public Func<string, bool>? Accepts { get; set; }

    /// <summary>Raised after every change of <see cref="Text"/>.</summary>
    public event Action? Changed;

    /// <summary>Replaces the whole text (limit and line rules applied) and puts the caret at its end.</summary>
    public void SetText(string? text)
    {
        var clean = Clean(text ?? "", CharacterLimit > 0 ? CharacterLimit : int.MaxValue);
        Composition = "";
        _caret = _anchor = clean.Length;
        if (clean == _text) return;
        _text = clean;
        Changed?.Invoke();
    }

    public static int CountCharacters(string s) => new StringInfo(s).LengthInTextElements;

    string Clean(string input, int room)
    {
        var sb = new StringBuilder(input.Length);
        var count = 0;
        var e = StringInfo.GetTextElementEnumerator(input);
        while (e.MoveNext() && count < room)
        {
            var c = (string)e.Current;
            if (c == "\r\n" || c == "\r") c = "\n";
            if (c == "\n" && !MultiLine) continue;
            if (c.Length == 1 && char.IsControl(c[0]) && c != "\n" && c != "\t") continue;
            if (Accepts != null && !Accepts(c)) continue;
            sb.Append(c);
            count++;
        }
        return sb.ToString();
    }

    /// <summary>Types or pastes <paramref name="input"/> over the selection, as much as the limit leaves room for.</summary>
    public void Insert(string input)
    {
        var before = _text[..SelectionStart];
        var after = _text[SelectionEnd..];
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - CountCharacters(before) - CountCharacters(after)) : int.MaxValue;
        var clean = Clean(input, room);
        if (clean.Length == 0 && !HasSelection) return;
        _text = before + clean + after;
        _caret = _anchor = before.Length + clean.Length;
        Changed?.Invoke();
    }

    /// <summary>Backspace: the selection, else the character before the caret.</summary>
    public void DeleteBackward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_caret == 0) return;
        var from = Previous(_caret);
        _text = _text[..from] + _text[_caret..];
        _caret = _anchor = from;
        Changed?.Invoke();
    }

    /// <summary>Delete: the selection, else the character after the caret.</summary>
    public void DeleteForward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_caret >= _text.Length) return;
        var to = Next(_caret);
        _text = _text[.._caret] + _text[to..];
        Changed?.Invoke();
    }

    /// <summary>Moves the caret to <paramref name="position"/> (snapped to a character boundary); with <paramref name="extend"/> the selection follows.</summary>
    public void MoveTo(int position, bool extend = false)
    {
        _caret = Snap(Math.Clamp(position, 0, _text.Length));
        if (!extend) _anchor = _caret;
    }

    public void MoveLeft(bool extend = false)
    {
        if (HasSelection && !extend) { MoveTo(SelectionStart); return; }
        MoveTo(Previous(_caret), extend);
    }

    public void MoveRight(bool extend = false)
    {
        if (HasSelection && !extend) { MoveTo(SelectionEnd); return; }
        MoveTo(Next(_caret), extend);
    }

    /// <summary>To the start of the caret's line (of the whole text when single-line).</summary>
    public void MoveHome(bool extend = false)
    {
        var lineStart = _caret == 0 ? 0 : _text.LastIndexOf('\n', _caret - 1) + 1;
        MoveTo(lineStart, extend);
    }

    public void MoveEnd(bool extend = false)
    {
        var lineEnd = _text.IndexOf('\n', _caret);
        MoveTo(lineEnd < 0 ? _text.Length : lineEnd, extend);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    /// <summary>The IME's composition changed; a selection is replaced when composing starts.</summary>
    public void Compose(string text, int cursor)
    {
        if (text.Length > 0 && !IsComposing && HasSelection) Insert("");
        Composition = text;
        CompositionCursor = Math.Clamp(cursor, 0, CountCharacters(text));
    }

    /// <summary>The IME committed <paramref name="text"/>: the composition ends and the text is typed.</summary>
    public void Commit(string text)
    {
        Composition = "";
        CompositionCursor = 0;
        Insert(text);
    }

    int Previous(int at)
    {
        if (at <= 0) return 0;
        var last = 0;
        foreach (var b in Boundaries())
        {
            if (b >= at) break;
            last = b;
        }
        return last;
    }

    int Next(int at)
    {
        foreach (var b in Boundaries())
            if (b > at) return b;
        return _text.Length;
    }

    int Snap(int at)
    {
        var last = 0;
        foreach (var b in Boundaries())
        {
            if (b == at) return at;
            if (b > at) return last;
            last = b;
        }
        return _text.Length;
    }

    IEnumerable<int> Boundaries()
    {
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext()) yield return e.ElementIndex;
        yield return _text.Length;
    }

    /// <summary>The character index (as a reader counts) of a UTF-16 position.</summary>
    public int CharacterIndexOf(int position) => CountCharacters(_text[..Math.Clamp(position, 0, _text.Length)]);

    /// <summary>The UTF-16 position of the character with index <paramref name="index"/>.</summary>
    public int PositionOfCharacter(int index)
    {
        var i = 0;
        foreach (var b in Boundaries())
        {
            if (i == index) return b;
            i++;
        }
        return _text.Length;
    }
}
