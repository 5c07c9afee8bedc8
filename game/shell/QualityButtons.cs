using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Shell;

/// <summary>
/// Shows which of a row of quality buttons is the level drawn now, whichever way the level was chosen (these buttons,
/// the settings panel or a stored setting).
/// </summary>
public sealed class QualityButtons : Component
{
    /// <summary>One button a level, the lowest first.</summary>
    public Button[] Buttons = Array.Empty<Button>();

    /// <summary>The colours of the chosen level's button and of the others, those of the settings panel's choices.</summary>
    public Color Chosen = Game.SettingsPanel.Marked, Other = Game.SettingsPanel.Unmarked;

    private Action<int>? _changed;

    protected override void OnStart()
    {
        _changed = Show;
        Engine.Quality.Changed += _changed;
        Show(Engine.Quality.Level);
    }

    protected override void OnDestroyed()
    {
        if (_changed != null) Engine.Quality.Changed -= _changed;
    }

    private void Show(int level)
    {
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].Color = i == level ? Chosen : Other;
    }
}
