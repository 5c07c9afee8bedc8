using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>The back key leaves the game at once, without asking.</summary>
public class ExitApp : Component
{
    // Escape quits in every scene, paused or not.
    public override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        if (!Engine.Input.KeyDown(Key.Escape)) return;
        Engine.Device.Quit();
        Engine.Log.Line("Quit app");
    }
}
