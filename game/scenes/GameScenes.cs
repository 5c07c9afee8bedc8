using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Scenes;

/// <summary>Every scene of the game, registered by name: the menu, the garage, and one highway per bus of the garage.</summary>
public static class GameScenes
{
    public const string Menu = "Menu";
    public const string Garage = "Garage";
    public const string First = Menu;

    public static IEnumerable<string> Highways => BusModels.All.Select(m => m.Scene);

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Menu, MenuScene.Build);
        engine.Scenes.Register(Garage, GarageScene.Build);
        foreach (var m in BusModels.All)
        {
            var model = m;
            engine.Scenes.Register(model.Scene, e => HighwayScene.Build(e, model, GameContent.Default.RouteOf(model)));
        }
    }
}
