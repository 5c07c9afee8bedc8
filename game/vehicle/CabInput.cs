using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>The cab's own controls, besides driving.</summary>
public enum CabAction
{
    Horn,
    IndicatorLeft,
    IndicatorRight,
    Hazard,
    Headlights,
}

/// <summary>
/// Reads the cab's controls. The one place that knows their keys: H horn, Z and C the indicators, X the
/// hazard lights, L the headlights (E and T stay the money display's).
/// </summary>
public static class CabInput
{
    public static Key DefaultKey(CabAction action) => action switch
    {
        CabAction.Horn => Key.H,
        CabAction.IndicatorLeft => Key.Z,
        CabAction.IndicatorRight => Key.C,
        CabAction.Hazard => Key.X,
        CabAction.Headlights => Key.L,
        _ => Key.None,
    };

    /// <summary>Whether the control was pressed in this frame.</summary>
    public static bool Pressed(Engine engine, CabAction action) => engine.Input.KeyDown(DefaultKey(action));

    /// <summary>Whether the control is held in this frame.</summary>
    public static bool Held(Engine engine, CabAction action) => engine.Input.KeyHeld(DefaultKey(action));
}
