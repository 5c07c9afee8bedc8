using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Scenes.World;

/// <summary>
/// The town's windows by night: from dusk to dawn the facades glow through a map of their windows, about half of
/// them lit in warm light of varied brightness; by day the glow is off and the windows are plain glass.
/// </summary>
public sealed class LitWindows : Component
{
    /// <summary>Window tiles (storeys of 3 m by 3 m) across and up one map; the pattern repeats after that.</summary>
    public const int TilesAcross = 4;
    private const int Tile = 32;

    public Material[] Fachadas = System.Array.Empty<Material>();
    public Color Luz = new(1f, 0.82f, 0.5f);
    public float Acende = 18f;
    public float Apaga = 6.5f;

    private Dia_Noite? _day;
    private bool _lookedForDay;
    private int _lit = -1;

    /// <summary>The map of lit windows: white where a window's glass is lit, black elsewhere.</summary>
    public static Texture Map(int seed)
    {
        var t = new Texture(Tile * TilesAcross, Tile * TilesAcross) { Name = "janelas acesas " + seed };
        t.Fill(Color.Black);
        var rnd = new System.Random(seed);
        for (int ty = 0; ty < TilesAcross; ty++)
            for (int tx = 0; tx < TilesAcross; tx++)
            {
                if (rnd.NextDouble() < 0.45) continue;
                float v = 0.55f + (float)rnd.NextDouble() * 0.45f;
                var c = new Color(v, v, v);
                // The glass of the facade's window tile: x 8 to 23 and y 10 to 23 (inside its frame), split by its bar.
                for (int y = 10; y < 24; y++)
                    for (int x = 8; x < 24; x++)
                        if (x != 16) t.SetPixel(tx * Tile + x, ty * Tile + y, c);
            }
        t.Apply();
        return t;
    }

    protected override void OnLateFrame()
    {
        if (!_lookedForDay)
        {
            _day = Engine.FindComponent<Dia_Noite>();
            _lookedForDay = true;
        }
        int lit = _day != null && NightLights.IsNight(_day.TempoAtual, Acende, Apaga) ? 1 : 0;
        if (lit == _lit) return;
        _lit = lit;
        var glow = lit == 1 ? Luz : Color.Black;
        for (int i = 0; i < Fachadas.Length; i++) Fachadas[i].Emission = glow;
    }
}
