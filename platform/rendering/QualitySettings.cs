namespace Rodovia.Platform.Rendering;

/// <summary>The game's six quality levels, 0 (lowest) to 5 (highest); a change applies at once.</summary>
public sealed class QualitySettings
{
    public const int LevelCount = 6;
    private int _level = 3;

    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, 0, LevelCount - 1);
            if (v == _level) return;
            _level = v;
            Changed?.Invoke(v);
        }
    }

    public event Action<int>? Changed;
}
