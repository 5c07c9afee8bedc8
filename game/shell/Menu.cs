using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Loads another scene when a button calls it with the scene's name.</summary>
public class Menu : Component
{
    public void ChangeScene(string value) => Engine.LoadScene(value);
}
