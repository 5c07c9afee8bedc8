/*
 * Builds the game engine headless, loads the Highway1 scene, runs three frames and hands a test
 * the engine, the host and the object tagged Player, until Dispose closes the prefs and deletes
 * the folder.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Tests.Game.Road;

/// <summary>The first driving scene headless in a data folder of its own, removed with it.</summary>
internal sealed class HighwayFixture : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("rodovia-highway");

    public HighwayFixture(float frameDelta, Action<Engine>? beforeStart = null)
    {
        DataGame.ResetRecordForTests();
        Engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = _dir.FullName }, new Log(toStandardError: false));
        Engine.LoadSceneNow("Highway1");
        // Runs after the scene is loaded but before the first frame, so a test can alter it first.
        beforeStart?.Invoke(Engine);
        Host = new HeadlessHost(Engine, frameDelta);
        Host.Run(3);
        Bus = Engine.FindWithTag("Player")!;
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public SceneObject Bus { get; }

    public void Dispose()
    {
        Engine.Prefs.Dispose();
        _dir.Delete(recursive: true);
    }
}
