using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Moves a texture of the object's material with the game clock (water, belts, screens).</summary>
public class UVScroller_C : Component
{
    public float scrollSpeed = 1f;
    public float MainoffsetX = 0f;
    public float MainoffsetY = 0f;
    public bool UseCustomTex = false;
    public string CustomTexName = "";

    protected override void OnFrame()
    {
        float s = Engine.Clock.GameTime * scrollSpeed;
        var offset = new Vector2(s * MainoffsetX, s * MainoffsetY);
        var material = GetComponent<Renderer>()!.Material!;
        material.SetTextureOffset(UseCustomTex ? CustomTexName : Material.MainTex, offset);
    }
}
