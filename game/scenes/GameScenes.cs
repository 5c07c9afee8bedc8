using Rodovia.Platform.Core;

namespace Rodovia.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public const string Menu = "Menu";
    public const string First = Menu;

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Menu, BuildMenu);
    }

    private static void BuildMenu(Engine e)
    {
        var data = e.CreateObject("DATA");
        data.Tag = "DATA";
    }
}
