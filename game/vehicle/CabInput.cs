using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>
/// Reads the cab's controls through the player's bindings (by default H the horn, Z and C the indicators, X
/// the hazard lights, L the headlights; E and T stay the money display's).
/// </summary>
public static class CabInput
{
    /// <summary>Whether the control was pressed in this frame.</summary>
    public static bool Pressed(Engine engine, GameAction action) => engine.Input.ActionDown(action);

    /// <summary>Whether the control is held in this frame.</summary>
    public static bool Held(Engine engine, GameAction action) => engine.Input.ActionHeld(action);

    /// <summary>The key bound to a control, as the help shows it.</summary>
    public static string KeyName(Engine engine, GameAction action)
    {
        var key = engine.Input.Bindings[action].Key;
        return key == Key.None ? "—" : key.ToString();
    }
}
