using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>Scales the drag threshold with the screen, so a tap on a large screen is not taken for a drag.</summary>
public class DragSensitivity : Component
{
    public float screenPercent = 1.5f;

    protected override void OnStart()
    {
        var dispatcher = Engine.Find("EventSystem")?.GetComponent<EventDispatcher>();
        if (dispatcher == null) return;
        dispatcher.DragThreshold = (int)MathF.Ceiling(Engine.Screen.Width * (screenPercent / 100f));
    }
}
