using System.Numerics;
using System.Text;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.UI;

/// <summary>The focused text input: characters typed or pasted, backspace and delete, the caret keys.</summary>
internal sealed class TextEditing
{
    private readonly UiSystem _ui;
    private readonly StringBuilder _queue = new();
    private readonly StringBuilder _edit = new();

    public TextEditing(UiSystem ui) => _ui = ui;

    public TextInput? Focused { get; private set; }

    /// <summary>Whether Enter or Escape ended the focus in this frame: that key still belongs to the field.</summary>
    public bool EndedByKey { get; private set; }

    public void Enqueue(string text)
    {
        if (text != null) _queue.Append(text);
    }

    public void Enqueue(char c) => _queue.Append(c);

    public void Focus(TextInput? input, Vector2 pointer)
    {
        if (Focused == input) { if (input != null) PlaceCaret(input, pointer); return; }
        if (Focused != null) Focused.IsFocused = false;
        Focused = input;
        if (input == null) return;
        input.IsFocused = true;
        PlaceCaret(input, pointer);
    }

    private void PlaceCaret(TextInput input, Vector2 pointer)
    {
        // The caret goes to the gap nearest the pointer, measured with the font that draws the text.
        var r = input.ScreenRect;
        float px = input.FontSize * ScaleOf(input);
        float x = pointer.X - (r.X + TextInsetPx(input));
        var text = input.Text.AsSpan();
        int best = text.Length;
        float prev = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            float w = _ui.Measurer.Width(text[..i], px);
            if (x < (prev + w) / 2) { best = i - 1; break; }
            prev = w;
        }
        input.Caret = x <= 0 ? 0 : best;
    }

    internal float ScaleOf(UiElement e)
    {
        var canvas = e.Owner.GetComponentInParent<Canvas>();
        return canvas?.Scale ?? 1f;
    }

    /// <summary>Left inset of the text inside an input, in pixels.</summary>
    internal float TextInsetPx(TextInput input) => 8f * ScaleOf(input);

    public void Run(InputState input)
    {
        EndedByKey = false;
        var f = Focused;
        if (f != null && (f.IsDestroyed || !f.IsActiveAndEnabled || !f.Interactable))
        {
            f.IsFocused = false;
            Focused = f = null;
        }
        if (f == null)
        {
            _queue.Clear();
            return;
        }
        bool changed = false;
        _edit.Clear().Append(f.Text);
        int caret = Math.Clamp(f.Caret, 0, _edit.Length);
        for (int i = 0; i < _queue.Length; i++)
        {
            char c = _queue[i];
            if (c == '\r' || c == '\n') c = ' '; // one line: a pasted line break becomes a space
            if (char.IsControl(c)) continue;
            if (f.CharacterLimit > 0 && _edit.Length >= f.CharacterLimit) break;
            _edit.Insert(caret++, c);
            changed = true;
        }
        _queue.Clear();
        if (input.RawKeyDown(Key.Backspace) && caret > 0) { _edit.Remove(--caret, 1); changed = true; }
        if (input.RawKeyDown(Key.Delete) && caret < _edit.Length) { _edit.Remove(caret, 1); changed = true; }
        if (input.RawKeyDown(Key.Left)) caret = Math.Max(0, caret - 1);
        if (input.RawKeyDown(Key.Right)) caret = Math.Min(_edit.Length, caret + 1);
        if (input.RawKeyDown(Key.Home)) caret = 0;
        if (input.RawKeyDown(Key.End)) caret = _edit.Length;
        if (changed) f.Text = _edit.ToString();
        f.Caret = Math.Min(caret, f.Text.Length);
        // Enter confirms and Escape leaves the field; either key stays the field's, and the game has the keys again from the next frame.
        if (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.Escape))
        {
            f.IsFocused = false;
            Focused = null;
            EndedByKey = true;
            if (input.RawKeyDown(Key.Enter)) f.OnSubmit.Invoke(_ui.Engine.Log);
        }
    }
}
