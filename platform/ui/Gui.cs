using Rodovia.Platform.Maths;

namespace Rodovia.Platform.UI;

/// <summary>A rectangle in GUI pixels: x to the right, y down from the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}

/// <summary>
/// The immediate-mode GUI of the GUI pass: each call draws a control now and says whether it was clicked.
/// The window host draws what was recorded; the headless host keeps only the record.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Pointer state for this pass, set by the host.</summary>
    public float PointerX, PointerY;
    public bool PointerReleased;

    /// <summary>A button at a rectangle; true when it was clicked in this frame.</summary>
    public bool Button(Rect rect, string text)
    {
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, Color.White));
        return PointerReleased && rect.Contains(PointerX, PointerY);
    }

    public void Label(Rect rect, string text, Color color)
    {
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, color));
    }

    public void Clear() => _commands.Clear();
}

public enum GuiCommandKind
{
    Button,
    Label,
}

public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color);
