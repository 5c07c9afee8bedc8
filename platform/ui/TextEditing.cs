using System.Globalization;
using System.Numerics;
using System.Text;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.UI;

/// <summary>
/// Text as the player sees it: characters that show as one (an emoji, a flag, a letter with its accent) are one text
/// element, however many UTF-16 units they take. Limits, cuts, deletes and caret moves go by them, so none is split.
/// </summary>
public static class TextElements
{
    public static int Count(ReadOnlySpan<char> s)
    {
        int n = 0;
        for (int pos = 0; pos < s.Length; n++) pos += StringInfo.GetNextTextElementLength(s[pos..]);
        return n;
    }

    /// <summary>The first <paramref name="max"/> text elements of the text (all of it when it has no more).</summary>
    public static string Cut(string s, int max)
    {
        int pos = 0;
        for (int n = 0; n < max && pos < s.Length; n++) pos += StringInfo.GetNextTextElementLength(s.AsSpan(pos));
        return pos >= s.Length ? s : s[..pos];
    }

    /// <summary>The start of the text element that ends at or holds the position before <paramref name="index"/>.</summary>
    public static int Previous(ReadOnlySpan<char> s, int index)
    {
        int pos = 0;
        while (pos < s.Length)
        {
            int len = StringInfo.GetNextTextElementLength(s[pos..]);
            if (pos + len >= index) return pos;
            pos += len;
        }
        return pos;
    }

    /// <summary>The first boundary between text elements after <paramref name="index"/>.</summary>
    public static int Next(ReadOnlySpan<char> s, int index)
    {
        int pos = 0;
        while (pos <= index && pos < s.Length) pos += StringInfo.GetNextTextElementLength(s[pos..]);
        return Math.Min(pos, s.Length);
    }
}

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
        // Only the gaps between text elements: the caret never lands inside an emoji or an accented letter.
        for (int start = 0; start < text.Length;)
        {
            int end = TextElements.Next(text, start);
            float w = _ui.Measurer.Width(text[..end], px);
            if (x < (prev + w) / 2) { best = start; break; }
            prev = w;
            start = end;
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

    /// <summary>
    /// Inserts the queued text at the caret, a text element at a time, up to the field's limit in text elements;
    /// true when anything went in.
    /// </summary>
    private bool Insert(TextInput f, ref int caret)
    {
        for (int i = 0; i < _queue.Length; i++)
        {
            char c = _queue[i];
            if (c == '\r' || c == '\n') _queue[i] = ' '; // one line: a pasted line break becomes a space
            else if (char.IsControl(c)) _queue.Remove(i--, 1);
        }
        var text = _queue.ToString();
        bool changed = false;
        for (int pos = 0; pos < text.Length;)
        {
            int len = StringInfo.GetNextTextElementLength(text.AsSpan(pos));
            _edit.Insert(caret, text.AsSpan(pos, len));
            if (f.CharacterLimit > 0 && TextElements.Count(_edit.ToString()) > f.CharacterLimit)
            {
                _edit.Remove(caret, len);
                break;
            }
            caret += len;
            pos += len;
            changed = true;
        }
        return changed;
    }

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
        if (_queue.Length > 0)
        {
            changed = Insert(f, ref caret);
            _queue.Clear();
        }
        if (input.RawKeyDown(Key.Backspace) && caret > 0)
        {
            int start = TextElements.Previous(_edit.ToString(), caret);
            _edit.Remove(start, caret - start);
            caret = start;
            changed = true;
        }
        if (input.RawKeyDown(Key.Delete) && caret < _edit.Length)
        {
            _edit.Remove(caret, TextElements.Next(_edit.ToString(), caret) - caret);
            changed = true;
        }
        if (input.RawKeyDown(Key.Left) && caret > 0) caret = TextElements.Previous(_edit.ToString(), caret);
        if (input.RawKeyDown(Key.Right)) caret = TextElements.Next(_edit.ToString(), caret);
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
