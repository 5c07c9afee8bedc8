using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Cycles a sign through its itinerary pictures; each picture is also the glow, so the sign lights up with it.</summary>
public class TrocaItinerario : Component
{
    public List<Texture> textures = new();
    public float changeInterval = 2.33f;
    private Renderer? rend;
    public bool Acender = true;

    protected override void OnStart() => rend = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        if (textures.Count == 0) return;
        // From the clock alone, so every sign with the same list changes at the same moment.
        int index = (int)MathF.Floor(Engine.Clock.GameTime / changeInterval);
        index %= textures.Count;
        var material = rend!.Material!;
        material.MainTexture = textures[index];
        material.SetTexture(Material.EmissionMap, textures[index]);
    }
}
