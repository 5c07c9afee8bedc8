using Rodovia.Platform.Rendering;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Window;

/// <summary>
/// What one compiled lit shader draws: a kind of material (textured, with an emission map, glossy, unlit) under
/// one shadow kernel (0 none, 1 the 2 x 2 filter, 2 the 4 x 4 one), with room for a number of lamps (0, 2 or 8: the
/// lamps that reach the object, the rest of the room filled with lamps that give no light). Few rooms, since each
/// program costs the software rasteriser tens of milliseconds to turn into machine code as the scene loads.
/// </summary>
internal readonly record struct LitVariant(bool MainTex, bool EmissionMap, bool Gloss, bool Unlit, int Kernel, int LampSlots = 0)
{
    /// <summary>
    /// The variant drawing a material (on a lamp's object, with the lamp's <paramref name="glow"/> added to its own)
    /// under a kernel; an unlit surface takes neither sun, shadow nor highlight. A map of where a surface glows shows
    /// nothing while the glow is off (the town's windows by day), so it is not sampled then.
    /// </summary>
    public static LitVariant Of(Material m, int kernel, int lamps, Color glow = default)
    {
        bool main = m.Slots.TryGetValue(Material.MainTex, out var ms) && ms.Texture != null;
        var e = m.Emission;
        bool glows = e.R + glow.R > 0f || e.G + glow.G > 0f || e.B + glow.B > 0f;
        return new LitVariant(main, HasEmissionMap(m) && glows, m.Gloss > 0f, m.Unlit, kernel, SlotsFor(lamps)).Normalized();
    }

    /// <summary>Whether a material has a map of where it glows: it is drawn by two variants, glowing and not.</summary>
    public static bool HasEmissionMap(Material m) => m.Slots.TryGetValue(Material.EmissionMap, out var es) && es.Texture != null;

    /// <summary>
    /// Every variant a material may be drawn with under a kernel and a room for lamps: its own now and, for one with a
    /// map of its glow, the other form too, since the glow may come or go (dusk, a lamp switched on).
    /// </summary>
    public static LitVariant[] FormsOf(Material m, int kernel, int lamps)
    {
        var v = Of(m, kernel, lamps);
        return HasEmissionMap(m) ? new[] { v, v with { EmissionMap = !v.EmissionMap } } : new[] { v };
    }

    /// <summary>The same picture with the features that change nothing left out (unlit ignores gloss, shadows and lamps).</summary>
    public LitVariant Normalized() => Unlit ? this with { Gloss = false, Kernel = 0, LampSlots = 0 } : this;

    /// <summary>The room a variant has for a number of lamps: the next of 0, 2 and 8.</summary>
    public static int SlotsFor(int lamps) => lamps <= 0 ? 0 : lamps <= 2 ? 2 : Shaders.MaxLamps;

    /// <summary>Every room for lamps a variant may have.</summary>
    public static readonly int[] Slots = { 0, 2, Shaders.MaxLamps };

    /// <summary>A small number for each variant, for lookups that allocate nothing.</summary>
    public int Key => (MainTex ? 1 : 0) | (EmissionMap ? 2 : 0) | (Gloss ? 4 : 0) | (Unlit ? 8 : 0) | (SlotIndex << 4) | (Kernel << 6);

    private int SlotIndex => LampSlots <= 0 ? 0 : LampSlots <= 2 ? 1 : 2;

    public const int KeyCount = 3 << 6;
}
