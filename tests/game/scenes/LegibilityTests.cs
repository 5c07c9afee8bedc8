/*
 * Loads the first highway headless, picks renderers by material name and works out how many screen
 * pixels they would fill at a given distance. Nothing is rendered: WorldSize gives an object's
 * size in metres, and Pixels turns metres and distance into pixels. The toll sign's letters are
 * also measured in its texture, row by row. The renderers are used after their engine's folder is
 * gone, since meshes and materials are read from memory.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>
/// What a driver can make out from afar in the real first route: the toll sign's letters and the traffic
/// lights' lenses, measured in pixels of a 1280 × 720 picture through the behind view's 60° lens.
/// </summary>
[Collection("GameRecord")]
public class LegibilityTests
{
    public LegibilityTests() => DataGame.ResetRecordForTests();

    private const float ScreenHeight = 720f, FieldOfView = 60f;

    /// <summary>
    /// The picture spans 2·distance·tan(30°) metres from top to bottom; dividing by 360 instead of
    /// 180 gives half the angle in radians. At 50 m that is 57.7 m, so 0.3 m is about 3.7 px and 5
    /// px needs about 0.4 m.
    /// </summary>
    private static float Pixels(float metres, float distance) =>
        metres / (2f * distance * MathF.Tan(FieldOfView * MathF.PI / 360f)) * ScreenHeight;

    private static List<MeshRenderer> Renderers(string material)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-legible");
        try
        {
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName, Scene = "Highway1" }, new Log(toStandardError: false));
            engine.LoadSceneNow("Highway1");
            var all = new List<MeshRenderer>();
            engine.FindComponents(all, includeInactive: true);
            engine.Prefs.Dispose();
            // Matched by the start of the name, so variants with a suffix count too. ToList runs
            // the query here, before the folder is deleted.
            return all.Where(r => r.DrawnMaterials.Any(m => m.Name.StartsWith(material, StringComparison.Ordinal))).ToList();
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Measures along the object's own axes, so a turned board keeps its true width. The length of
    /// each matrix row is the scale of that axis, parents included.
    /// </summary>
    private static Vector3 WorldSize(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        var size = r.Mesh!.BoundsMax - r.Mesh.BoundsMin;
        return new Vector3(size.X * sx, size.Y * sy, size.Z * sz);
    }

    [Fact]
    public void The_toll_sign_has_square_letter_pixels_tall_enough_to_read_from_50_m_and_a_light_of_its_own()
    {
        var signs = Renderers("Placa Pedagio");
        Assert.NotEmpty(signs);
        foreach (var sign in signs)
        {
            var mat = sign.DrawnMaterials[0];
            var tex = mat.MainTexture!;
            var board = WorldSize(sign);
            // The longer horizontal side is the board's width; the other is its thickness.
            float width = MathF.Max(board.X, board.Z), height = board.Y;
            // Rows and columns of the texture holding ink (white letters on green).
            int top = tex.Height, bottom = -1;
            // top starts below the last row and bottom above the first, so bottom stays less than
            // top when no pixel is ink.
            for (int y = 0; y < tex.Height; y++)
                for (int x = 0; x < tex.Width; x++)
                    if (tex.GetPixel(x, y).G > 0.9f) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            Assert.True(bottom >= top, "the sign has no letters");
            // Takes the texture as spread once over the whole board.
            float texelW = width / tex.Width, texelH = height / tex.Height;
            Assert.InRange(texelW / texelH, 0.75f, 1.33f); // letters not stretched
            // Both end rows hold ink, hence the + 1: rows 10 to 23 are 14 rows.
            float letterMetres = (bottom - top + 1) * texelH;
            Assert.True(letterMetres > 0.3f, $"letters {letterMetres:F2} m tall");
            Assert.True(Pixels(letterMetres, 50f) >= 5f, $"letters {Pixels(letterMetres, 50f):F1} px tall from 50 m");
            Assert.True(bottom - top + 1 >= 14, $"letters {bottom - top + 1} texels tall: too coarse to read up close");
            // Lit from within: its colours, and so the letters' contrast, do not change with the light on it.
            Assert.True(mat.Unlit);
            Assert.Equal(Color.Black, mat.Emission);
        }
    }

    /// <summary>
    /// At 100 m the picture is about 115 m high, so 3 px asks for a lens of about 0.48 m and 6 px
    /// for a halo of about 0.96 m.
    /// </summary>
    [Theory]
    [InlineData("Lampada Vermelho", 3f)]
    [InlineData("Lampada Verde", 3f)]
    [InlineData("Halo Vermelho", 6f)]
    [InlineData("Halo Verde", 6f)]
    public void Traffic_light_lenses_stand_out_from_100_m(string material, float minPixels)
    {
        var lenses = Renderers(material);
        Assert.NotEmpty(lenses);
        foreach (var lens in lenses)
        {
            var size = WorldSize(lens);
            // The thickness is dropped by taking the wider horizontal side; the smaller of that
            // and the height is what must still be visible.
            float across = MathF.Min(size.Y, MathF.Max(size.X, size.Z));
            Assert.True(Pixels(across, 100f) >= minPixels, $"{material}: {Pixels(across, 100f):F1} px across from 100 m");
        }
    }
}
