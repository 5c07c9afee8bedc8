using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Game.Shell;

/// <summary>
/// The game in a process of its own, made to fail in one place: <c>dotnet exec Rodovia.Tests.dll
/// game-crash-child WHERE GAME-OPTIONS...</c>, WHERE being frame, thread or task. The scene "Crash" writes the
/// record's money, then fails at frame 20.
/// </summary>
internal static class CrashChild
{
    public const string Mode = "game-crash-child";
    public const float Money = 4321f;
    public const string Message = "deliberate failure for the crash report";

    public static int Run(string where, string[] gameArgs)
    {
        var o = CommandLine.Parse(gameArgs, out var error, out _) ?? throw new ArgumentException(error);
        return GameApp.Run(o with { Scene = "Crash" }, new Log(), e => e.Scenes.Register("Crash", s =>
        {
            var f = s.CreateObject("Falha").AddComponent<Failing>();
            f.Where = where;
        }));
    }

    private sealed class Failing : Component
    {
        public string Where = "";
        private readonly ManualResetEventSlim _go = new();

        protected override void OnStart()
        {
            if (Where == "thread") new Thread(() => { _go.Wait(); throw new InvalidOperationException(Message); }) { IsBackground = true, Name = "worker" }.Start();
            if (Where == "task") StartFaultedTask();
        }

        protected override void OnFrame()
        {
            if (Engine.Clock.FrameCount != 20) return;
            Engine.Prefs.SetFloat("Dinheiro", Money);
            switch (Where)
            {
                case "frame":
                    // A scene whose building fails takes the frame thread down outside every handler.
                    Engine.Scenes.Register("Boom", _ => throw new InvalidOperationException(Message));
                    Engine.LoadScene("Boom");
                    break;
                case "thread":
                    _go.Set();
                    break;
                case "task":
                    // The faulted task is found by the collector; the game goes on and ends by itself.
                    SpinWait.SpinUntil(TaskOver);
                    for (int i = 0; i < 5; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
                    Engine.RequestQuit();
                    break;
            }
        }

        private WeakReference<Task>? _task;

        // Kept out of line so that no frame of the game holds the task: the collector must find it unobserved.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private void StartFaultedTask() => _task = new WeakReference<Task>(Task.Run(() => throw new InvalidOperationException(Message)));

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        private bool TaskOver() => _task == null || !_task.TryGetTarget(out var t) || t.IsCompleted;
    }
}
