/*
 * Builds the scene's materials in one constructor run, giving some of them small textures that
 * private helpers paint pixel by pixel. Noise speckles the ground and water, Tiles draws the
 * pavement, and Facade pairs a painted window with a map of lit windows from LitWindows. The
 * painting has no outside input beyond seeds, colours and names, so the order of calls on a shared
 * random generator affects the result. Plain and Glow stand apart: they make a new material at
 * each call and keep no reference to it.
 */
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Scenes.World;

/// <summary>The shared materials and the textures painted in code for them, made once per scene build.</summary>
public sealed class Palette
{
    /// <summary>
    /// The fields are readonly but the materials are not: setting a property on one changes it for
    /// everything drawn with it.
    /// </summary>
    public readonly Material Grass, Sand, Water, Asphalt, Paint, YellowPaint, Sidewalk, Concrete, Trunk, Leaves, LeavesDark, Roof, Glass, Metal, DarkMetal, Rubber, Hub, Lamp;
    /// <summary>White: for merged meshes whose vertices carry the colours of their parts.</summary>
    public readonly Material Painted;
    /// <summary>
    /// Order is fixed by the constructor: cream, blue, brick, white. LitWindows switches the glow
    /// of such materials through their Emission.
    /// </summary>
    public readonly Material[] Facades;

    public Palette()
    {
        // Grass and Asphalt draw from this one generator in turn. Grass takes 64 × 64 = 4096
        // numbers first, so another Noise call on it placed before Asphalt would change the
        // asphalt's speckle; Sand and Water have seeds of their own.
        var rnd = new Random(7);
        Grass = new Material("Grama", new Color(0.36f, 0.55f, 0.24f)) { MainTexture = Noise(rnd, 64, new Color(0.32f, 0.5f, 0.2f), new Color(0.42f, 0.62f, 0.28f), "grama") };
        Sand = new Material("Areia", new Color(0.86f, 0.79f, 0.6f)) { MainTexture = Noise(new Random(11), 64, new Color(0.82f, 0.75f, 0.56f), new Color(0.9f, 0.84f, 0.66f), "areia") };
        Water = new Material("Agua", new Color(0.12f, 0.36f, 0.55f)) { MainTexture = Noise(new Random(12), 64, new Color(0.1f, 0.32f, 0.5f), new Color(0.16f, 0.42f, 0.6f), "agua"), Gloss = 80f };
        Asphalt = new Material("Asfalto", new Color(0.28f, 0.28f, 0.3f)) { MainTexture = Noise(rnd, 64, new Color(0.24f, 0.24f, 0.26f), new Color(0.33f, 0.33f, 0.35f), "asfalto"), Gloss = 4f };
        Paint = new Material("Faixa", new Color(0.95f, 0.95f, 0.92f)) { Emission = new Color(0.08f, 0.08f, 0.08f) };
        YellowPaint = new Material("FaixaAmarela", new Color(0.98f, 0.8f, 0.1f)) { Emission = new Color(0.08f, 0.06f, 0f) };
        Sidewalk = new Material("Calcada", new Color(0.7f, 0.68f, 0.64f)) { MainTexture = Tiles("calcada") };
        Concrete = new Material("Concreto", new Color(0.78f, 0.78f, 0.76f));
        Trunk = new Material("Tronco", new Color(0.4f, 0.27f, 0.15f));
        Leaves = new Material("Copa", new Color(0.2f, 0.48f, 0.18f));
        LeavesDark = new Material("CopaEscura", new Color(0.13f, 0.36f, 0.16f));
        // White is 1 in every channel, so multiplying by it leaves the vertex colours unchanged.
        Painted = new Material("Pintado", Color.White);
        Roof = new Material("Telhado", new Color(0.55f, 0.25f, 0.18f));
        Glass = new Material("Vidro", new Color(0.12f, 0.18f, 0.24f, 0.55f)) { Gloss = 60f, Transparent = true };
        Metal = new Material("Metal", new Color(0.75f, 0.77f, 0.8f)) { Gloss = 30f };
        DarkMetal = new Material("MetalEscuro", new Color(0.2f, 0.2f, 0.22f)) { Gloss = 10f };
        Rubber = new Material("Pneu", new Color(0.07f, 0.07f, 0.08f));
        Hub = new Material("Calota", new Color(0.82f, 0.83f, 0.85f)) { Gloss = 40f };
        Lamp = new Material("Farol", new Color(1f, 0.98f, 0.85f)) { Emission = new Color(0.9f, 0.88f, 0.7f) };
        Facades = new[]
        {
            Facade("FachadaCreme", new Color(0.9f, 0.84f, 0.7f)),
            Facade("FachadaAzul", new Color(0.55f, 0.68f, 0.82f)),
            Facade("FachadaTijolo", new Color(0.72f, 0.42f, 0.32f)),
            Facade("FachadaBranca", new Color(0.93f, 0.93f, 0.9f)),
        };
    }

    /// <summary>
    /// The material stays white because the wall colour is already in the texture. The name also
    /// seeds the lit map: the mask keeps the seed within 0 to 32767, and since .NET randomises
    /// string hashes per process, the lit windows can differ between runs.
    /// </summary>
    private static Material Facade(string name, Color wall)
    {
        var m = new Material(name, Color.White) { MainTexture = WindowGrid(wall, name) };
        // Lit windows after dark: the emission (black by day) shows through this map of which windows are lit.
        m.SetTexture(Material.EmissionMap, LitWindows.Map(name.GetHashCode(StringComparison.Ordinal) & 0x7fff));
        // One facade tile is one window, while the map holds 4 × 4 of them; a scale of 1/4 makes
        // each tile cover 32 of the map's 128 pixels, so lit panes fall on painted glass.
        m.SetTextureScale(Material.EmissionMap, new System.Numerics.Vector2(1f / LitWindows.TilesAcross));
        return m;
    }

    /// <summary>A wall with one window per texture tile (a tile is a storey of 3 m by 3 m).</summary>
    private static Texture WindowGrid(Color wall, string name)
    {
        var t = new Texture(32, 32) { Name = name };
        t.Fill(wall);
        var glass = new Color(0.16f, 0.22f, 0.3f);
        var frame = wall * 0.8f;
        // The frame is the outer ring (x 7 and 24, y 9 and 24) plus the bar at x 16, leaving glass
        // at x 8 to 23 and y 10 to 23. LitWindows.Map lights exactly those pixels, so change both
        // together.
        for (int y = 9; y < 25; y++)
            for (int x = 7; x < 25; x++)
                t.SetPixel(x, y, x == 7 || x == 24 || y == 9 || y == 24 || x == 16 ? frame : glass);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Each pixel is an independent random blend between a and b, one draw per pixel, row by row;
    /// the generator is left size × size draws further on.
    /// </summary>
    private static Texture Noise(Random rnd, int size, Color a, Color b, string name)
    {
        var t = new Texture(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Color.Lerp(a, b, (float)rnd.NextDouble()));
        t.Apply();
        return t;
    }

    private static Texture Tiles(string name)
    {
        var t = new Texture(16, 16) { Name = name };
        t.Fill(new Color(0.8f, 0.78f, 0.74f));
        // The joint is drawn on only two edges; when the texture repeats, the next tile supplies
        // the other two, keeping joints one pixel wide.
        for (int i = 0; i < 16; i++) { t.SetPixel(i, 0, new Color(0.55f, 0.54f, 0.5f)); t.SetPixel(0, i, new Color(0.55f, 0.54f, 0.5f)); }
        t.Apply();
        return t;
    }

    /// <summary>A plain material of a colour.</summary>
    public static Material Plain(string name, Color c, float gloss = 0f) => new(name, c) { Gloss = gloss };

    /// <summary>A glowing material for lamps and lit signs.</summary>
    public static Material Glow(string name, Color c, float strength = 1f) => new(name, c) { Emission = c * strength };
}
