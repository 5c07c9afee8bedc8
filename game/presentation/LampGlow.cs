using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Shows a lit lens exactly while its lamp's light is enabled, so a light's phase can be seen from afar.</summary>
public sealed class LampGlow : Component
{
    public Light? Lamp;

    private MeshRenderer? _lens;

    protected override void OnStart() => _lens = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        if (_lens != null && Lamp != null) _lens.Enabled = Lamp.Enabled;
    }
}
