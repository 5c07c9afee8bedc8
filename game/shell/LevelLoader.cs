using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>The same as <see cref="Menu"/>: the older screens bind this one.</summary>
public class LevelLoader : Component
{
    public void LoadLevel(string levelName) => Engine.LoadScene(levelName);
}
