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

    /// <summary>Every scene's name, in the order a player meets them.</summary>
    public static IEnumerable<string> Names => new[] { Menu, Garage }.Concat(Highways);

    public static void RegisterAll(Engine engine)
    {
        Register(engine, Menu, MenuScene.Build);
        Register(engine, Garage, GarageScene.Build);
        foreach (var m in BusModels.All)
        {
            var model = m;
            var route = GameContent.Default.RouteOf(model);
            Register(engine, model.Scene, e => HighwayScene.Build(e, model, route));
        }
    }

    /// <summary>Every scene is built the same way: the shared opening, its builder, then the check of its wiring.</summary>
    internal static void Register(Engine engine, string name, Action<Engine> build) =>
        engine.Scenes.Register(name, e =>
        {
            Shared.Open(e);
            build(e);
            SceneCheck.Run(e, name);
        });
}
