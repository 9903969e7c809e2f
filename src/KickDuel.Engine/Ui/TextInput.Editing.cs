/*
 * Turns one frame of keyboard input into text edits and caret moves. HandleKeyboard works in a
 * fixed order: Tab leaves at once, then come shortcuts or typed text, deletes, caret moves and
 * last Enter, so a submit carries the text as edited in this frame. Insert, cut and both deletes
 * build a whole new string and hand it to SetEdited, which collapses the selection and notifies.
 * The selection lies between _caret and _anchor, two UTF-16 indices that are equal when nothing is
 * selected.
 */
using System.Text;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Ui;

public sealed partial class TextInput
{
    /// <summary>Applies this frame's keys and typed text (the canvas calls it for the focused field only).</summary>
    internal void HandleKeyboard(IInputSource input)
    {
        var ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        var alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if (input.WasKeyPressed(Key.Tab))
        {
            FocusNext(shift ? -1 : 1);
            return;
        }

        // Ctrl together with Alt counts as typing, because Windows reports AltGr as that pair and
        // some layouts need AltGr for characters such as @.
        if (ctrl && !alt)
        {
            HandleShortcuts(input);
        }
        else if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }

        if (input.WasKeyPressed(Key.Backspace))
        {
            DeleteBack();
        }

        if (input.WasKeyPressed(Key.Delete))
        {
            DeleteForward();
        }

        MoveCaret(input, shift);
        if (input.WasKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(_text);
        }
    }

    /// <summary>Replaces the selection with the text, less control characters, as far as the length limit allows.</summary>
    public void Insert(string typed)
    {
        var clean = new StringBuilder(typed.Length);
        foreach (var ch in typed)
        {
            if (!char.IsControl(ch))
            {
                clean.Append(ch);
            }
        }

        var start = SelectionStart;
        var rest = _text.Remove(start, SelectionLength);
        // Measured after the selection is taken out, so replaced characters free their room: with
        // a limit of 10, 9 characters and 3 of them selected, 4 may be added.
        var room = MaxLength > 0 ? Math.Max(0, MaxLength - rest.Length) : int.MaxValue;
        var add = clean.Length > room ? clean.ToString(0, room) : clean.ToString();
        // Cutting at the limit can split a surrogate pair; the orphaned first half is dropped.
        if (add.Length > 0 && char.IsHighSurrogate(add[^1]))
        {
            add = add[..^1];
        }

        if (add.Length == 0 && SelectionLength == 0)
        {
            return;
        }

        SetEdited(rest.Insert(start, add), start + add.Length);
    }

    private void HandleShortcuts(IInputSource input)
    {
        if (input.WasKeyPressed(Key.A))
        {
            SelectAll();
        }

        if (input.WasKeyPressed(Key.C) && !IsPassword && SelectionLength > 0)
        {
            input.SetClipboard(_text.Substring(SelectionStart, SelectionLength));
        }

        if (input.WasKeyPressed(Key.X) && !IsPassword && SelectionLength > 0)
        {
            input.SetClipboard(_text.Substring(SelectionStart, SelectionLength));
            SetEdited(_text.Remove(SelectionStart, SelectionLength), SelectionStart);
        }

        if (input.WasKeyPressed(Key.V))
        {
            Insert(input.GetClipboard() ?? string.Empty);
        }
    }

    private void DeleteBack()
    {
        if (SelectionLength > 0)
        {
            SetEdited(_text.Remove(SelectionStart, SelectionLength), SelectionStart);
        }
        else if (_caret > 0)
        {
            // A character outside the basic plane, such as an emoji, takes two chars; both go at
            // once so that no half is left in the text.
            var n = _caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
            SetEdited(_text.Remove(_caret - n, n), _caret - n);
        }
    }

    private void DeleteForward()
    {
        if (SelectionLength > 0)
        {
            SetEdited(_text.Remove(SelectionStart, SelectionLength), SelectionStart);
        }
        else if (_caret < _text.Length)
        {
            var n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
            SetEdited(_text.Remove(_caret, n), _caret);
        }
    }

    private void MoveCaret(IInputSource input, bool extend)
    {
        // The checks run in turn and a later one overwrites this, so End wins over Home, Right and
        // Left pressed in the same frame.
        int? to = null;
        if (input.WasKeyPressed(Key.Left))
        {
            // Without Shift a selection collapses to its edge instead of stepping: with anchor 2
            // and caret 5, Left goes to 2 and Right to 5.
            to = !extend && SelectionLength > 0 ? SelectionStart : Math.Max(0, _caret - 1);
        }

        if (input.WasKeyPressed(Key.Right))
        {
            to = !extend && SelectionLength > 0 ? SelectionStart + SelectionLength : Math.Min(_text.Length, _caret + 1);
        }

        if (input.WasKeyPressed(Key.Home))
        {
            to = 0;
        }

        if (input.WasKeyPressed(Key.End))
        {
            to = _text.Length;
        }

        if (to is { } t)
        {
            _caret = t;
            if (!extend)
            {
                _anchor = t;
            }

            RestartBlink();
        }
    }

    /// <summary>
    /// Stores text and caret before notifying, so listeners read the new state. Replacing a
    /// selection with the same text moves the caret but notifies nobody.
    /// </summary>
    private void SetEdited(string text, int caret)
    {
        var old = _text;
        _text = text;
        _caret = _anchor = Math.Clamp(caret, 0, text.Length);
        RestartBlink();
        if (old != text)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void FocusNext(int direction)
    {
        var nodes = Canvas.Tree;
        Canvas.RebuildTree();
        var inputs = new List<TextInput>();
        foreach (var node in nodes.Nodes)
        {
            // Checks both the field's own Interactable and the node's, which is inherited from the
            // alpha groups around it.
            if (node.Widget is TextInput { Interactable: true, IsActiveAndEnabled: true } t && node.Interactable)
            {
                inputs.Add(t);
            }
        }

        var at = inputs.IndexOf(this);
        if (inputs.Count == 0 || at < 0)
        {
            return;
        }

        // The remainder of a negative number is negative in C#, hence the second wrap: from field
        // 0 of 3 going back, -1 becomes 2.
        var next = inputs[((at + direction) % inputs.Count + inputs.Count) % inputs.Count];
        next.Focus();
        // Must follow Focus, since gaining focus collapses the selection (see FocusChanged).
        next.SelectAll();
    }
}
