using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.UI;

/// <summary>
/// Moves a focus between the buttons and sliders on screen with the arrow keys and the gamepad's d-pad, and
/// presses the focused button with Enter or the pad's A; left and right move a focused slider. Only what a
/// click could reach takes the focus (an open panel's dimmed backdrop covers what lies under it).
/// </summary>
public sealed class FocusNavigation
{
    /// <summary>Part of a slider's range one step moves.</summary>
    public const float SliderStep = 0.1f;

    private readonly UiSystem _ui;
    private readonly List<UiElement> _candidates = new();
    private UiElement? _focused;

    internal FocusNavigation(UiSystem ui) => _ui = ui;

    /// <summary>
    /// Whether the keys navigate now; the game turns it off while the arrows drive. Null: always.
    /// </summary>
    public Func<bool>? Enabled;

    /// <summary>Set while a panel waits for a key or button of its own (a new binding): those presses are its.</summary>
    public bool Suspended;

    public UiElement? Focused => _focused is { } f && Reachable(f) ? f : null;

    internal void Run(InputState input, bool textFocused)
    {
        if (_focused != null && !Reachable(_focused)) SetFocus(null);
        // A text input being typed into keeps the keyboard's arrows and Enter; the pad still moves on.
        bool keys = !textFocused;
        int dx = 0, dy = 0;
        if (keys && input.RawKeyDown(Key.Up) || input.PadDown(PadButton.DpadUp)) dy = -1;
        else if (keys && input.RawKeyDown(Key.Down) || input.PadDown(PadButton.DpadDown)) dy = 1;
        else if (keys && input.RawKeyDown(Key.Left) || input.PadDown(PadButton.DpadLeft)) dx = -1;
        else if (keys && input.RawKeyDown(Key.Right) || input.PadDown(PadButton.DpadRight)) dx = 1;
        bool press = keys && input.RawKeyDown(Key.Enter) || input.PadDown(PadButton.A);
        if (dx == 0 && dy == 0 && !press) return;
        if (Suspended || Enabled != null && !Enabled()) return;

        if (press)
        {
            if (_focused is Button b && b.Interactable && b.IsActiveAndEnabled) b.OnClick.Invoke(_ui.Engine.Log);
            return;
        }
        if (_focused is Slider s && dx != 0)
        {
            s.Value += dx * SliderStep * (s.MaxValue - s.MinValue);
            return;
        }
        Gather();
        if (_candidates.Count == 0) return;
        SetFocus(_focused == null ? First() : Next(_focused, dx, dy) ?? _focused);
    }

    private void SetFocus(UiElement? e)
    {
        if (_focused != null) _focused.HasNavFocus = false;
        _focused = e;
        if (e != null) e.HasNavFocus = true;
    }

    private void Gather()
    {
        _candidates.Clear();
        var list = _ui.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button or Slider && Reachable(list[i])) _candidates.Add(list[i]);
    }

    private bool Reachable(UiElement e)
    {
        if (e.IsDestroyed || !e.IsActiveAndEnabled) return false;
        if (e is Button { Interactable: false } or Slider { Interactable: false }) return false;
        var r = e.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        return _ui.HitTest(Centre(e)) == e;
    }

    /// <summary>The first focus: the topmost, then leftmost element.</summary>
    private UiElement First()
    {
        var best = _candidates[0];
        foreach (var c in _candidates)
        {
            var a = c.ScreenRect;
            var b = best.ScreenRect;
            if (a.Y < b.Y - 1 || MathF.Abs(a.Y - b.Y) <= 1 && a.X < b.X) best = c;
        }
        return best;
    }

    /// <summary>The nearest element in the direction, favouring those in line with the focus.</summary>
    private UiElement? Next(UiElement from, int dx, int dy)
    {
        var o = Centre(from);
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = Centre(c) - o;
            float along = d.X * dx + d.Y * dy;
            if (along <= 1f) continue;
            float across = MathF.Abs(dx != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Centre(UiElement e)
    {
        var r = e.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
