using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes.Prefabs;

/// <summary>Small roadside pieces shared by the prefabs: posts, signs and placing an object on the road.</summary>
public static class RoadProps
{
    /// <summary>An object at a pose of a path, offset to the side, facing along the path (or against it).</summary>
    public static SceneObject At(Engine e, SceneObject? parent, string name, RoadPath path, float s, float offset, bool facingBack = false)
    {
        var pose = path.Sample(s);
        var o = e.CreateObject(name, parent);
        o.Transform.Position = pose.Side(offset);
        o.Transform.EulerAngles = new Vector3(0, pose.Yaw + (facingBack ? 180f : 0f), 0);
        return o;
    }

    /// <summary>A sign on a post: a board of the texture facing the traffic coming towards it (local −Z).</summary>
    public static SceneObject Sign(Engine e, SceneObject parent, string name, Vector3 localPos, Texture tex, Vector2 size, float height, Palette pal)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPos;
        var post = new ShapeBuffer();
        post.Box(new Vector3(0, height / 2f, 0.03f), new Vector3(0.08f, height, 0.08f));
        HighwayScenery.Add(e, o, "Poste", post, pal.Metal);
        var board = new ShapeBuffer();
        float x = size.X / 2, y0 = height, y1 = height + size.Y;
        // Seen from −Z (the oncoming driver) +X is on the right, so u runs from −X to +X.
        board.Quad(new Vector3(x, y0, -0.02f), new Vector3(-x, y0, -0.02f), new Vector3(-x, y1, -0.02f), new Vector3(x, y1, -0.02f), new Vector2(1, 1), Vector2.Zero);
        var mat = new Material("Placa " + name, Color.White) { MainTexture = tex, Emission = new Color(0.25f, 0.25f, 0.25f) };
        HighwayScenery.Add(e, o, "Placa", board, mat);
        var back = new ShapeBuffer();
        back.Box(new Vector3(0, (y0 + y1) / 2f, 0.01f), new Vector3(size.X, size.Y, 0.03f));
        HighwayScenery.Add(e, o, "Verso", back, pal.Metal);
        return o;
    }

    /// <summary>A speed-limit plate: a red ring around the number on white.</summary>
    public static Texture LimitTexture(float limit)
    {
        var t = new Texture(64, 64) { Name = "limite " + limit };
        t.Fill(new Color(0, 0, 0, 0));
        var red = new Color(0.85f, 0.1f, 0.1f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
                if (d < 24f) t.SetPixel(x, y, Color.White);
                else if (d < 31.5f) t.SetPixel(x, y, red);
                else t.SetPixel(x, y, new Color(0.6f, 0.6f, 0.6f));
            }
        var text = ((int)limit).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int scale = 4;
        PixelFont.Draw(t, text, (64 - PixelFont.Width(text) * scale) / 2, (64 - 7 * scale) / 2, scale, Color.Black);
        t.Apply();
        return t;
    }
}
