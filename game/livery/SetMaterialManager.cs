using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Paints the listed bus parts with one of the colour choices.</summary>
public class SetMaterialManager : Component
{
    public List<Material> matIndex = new();
    public List<SceneObject> busPart = new();

    public void SetColor(int num)
    {
        if (num < 0 || num >= matIndex.Count) return;
        var material = matIndex[num];
        for (int i = 0; i < busPart.Count; i++)
            busPart[i].GetComponent<MeshRenderer>()?.SetMaterial(material);
    }
}
