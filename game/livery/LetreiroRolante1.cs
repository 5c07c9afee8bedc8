using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Scrolls a destination sign's text: the main texture of one material moves at a steady rate.</summary>
public class LetreiroRolante1 : Component
{
    public Vector2 uvAnimationRate = new(0.05f, 0f);
    private Vector2 uvOffset = Vector2.Zero;
    public int materialIndex = 0;
    private MeshRenderer? renderer;

    protected override void OnCreate() => renderer = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        // Keeps counting while the sign is hidden, so it comes back where it would have been.
        uvOffset += uvAnimationRate * Engine.Clock.FrameDelta;
        if (renderer != null && renderer.Enabled)
            renderer.Materials[materialIndex].SetTextureOffset(Material.MainTex, uvOffset);
    }
}
