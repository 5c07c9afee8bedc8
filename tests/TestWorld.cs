/*
 * Builds an engine around one log and steps it through a headless host, so a test can create
 * objects, advance frames and read the game clock without a window.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Tests;

/// <summary>A small engine with a headless host, for fixtures of scene objects stepped frame by frame.</summary>
public sealed class TestWorld
{
    public TestWorld(float frameDelta = 1f / 60f, EngineOptions? options = null)
    {
        // The log is settled first, because the default options and the capture below both take
        // it.
        Log = options?.Log ?? new Log(toStandardError: false);
        Engine = new Engine(options ?? new EngineOptions { Log = Log });
        Captured = new LogCapture(Log);
        Host = new HeadlessHost(Engine, frameDelta);
    }

    public Engine Engine { get; }
    public Log Log { get; }
    public LogCapture Captured { get; }
    public HeadlessHost Host { get; }

    public SceneObject Create(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public double Now => Engine.Clock.GameTimeExact;
}
