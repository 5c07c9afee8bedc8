using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>The bus's mirrors: the glass on each arm and the rear view drawn onto it.</summary>
public static class MirrorViews
{
    /// <summary>Half the glass's width and height in metres.</summary>
    public static readonly Vector2 HalfGlass = new(0.1f, 0.18f);

    /// <summary>
    /// The rear view of the mirror at <paramref name="head"/> (side −1 left, +1 right): looking back and a little
    /// outwards, so the bus's flank just shows at the inner edge as in a real mirror.
    /// </summary>
    public static MirrorView Add(Engine e, SceneObject bus, Vector3 head, float side)
    {
        var eye = e.CreateObject(side < 0 ? "VistaEspelhoEsquerdo" : "VistaEspelhoDireito", bus);
        eye.Transform.LocalPosition = head;
        eye.Transform.LocalRotation = Euler.ToRotation(3f, 180f - side * 6f, 0f);
        var view = eye.AddComponent<MirrorView>();
        // The image keeps the glass's shape: tall and narrow.
        view.Width = 128;
        view.Height = (int)MathF.Round(128 * HalfGlass.Y / HalfGlass.X);
        return view;
    }

    /// <summary>
    /// The glass facing back. Its texture is mapped so the view is seen as a mirror shows it: what lies behind on
    /// the right (+X) shows on the right of the glass, the camera's image turned left for right; the view's image
    /// is stored bottom row first, so v runs up.
    /// </summary>
    public static ShapeBuffer Glass(Vector3 head)
    {
        var g = new ShapeBuffer();
        float x = HalfGlass.X, y = HalfGlass.Y, z = head.Z - 0.06f;
        g.Quad(new Vector3(head.X + x, head.Y - y, z), new Vector3(head.X - x, head.Y - y, z), new Vector3(head.X - x, head.Y + y, z), new Vector3(head.X + x, head.Y + y, z), Vector2.Zero, Vector2.One);
        return g;
    }

    /// <summary>The glass's own material: unlit, so the view shows as it was drawn, by day and by night.</summary>
    public static Material GlassMaterial(MirrorView view) => new("Espelho", Color.White) { MainTexture = view.Glass, Unlit = true };
}
