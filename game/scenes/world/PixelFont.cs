/*
 * Turns short texts into pixels on textures by stamping glyphs from a built-in table. Sign creates
 * a texture, has Paint fill it and fit the words, then remembers the words and colours against
 * that texture. Repaint looks that record up, asks for the words in the current language and
 * paints over the same texture, so whatever already uses it needs no new reference. Draw can also
 * be called alone, but its text is not remembered for Repaint, and the caller must call Apply
 * afterwards.
 */
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Scenes.World;

/// <summary>
/// A 5 × 7 pixel font for the words painted on scenery (signs, destination boards), so the textures can be
/// made in code at scene build time without any font file.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Each glyph is seven strings of five characters, top row first, with '#' for ink. Draw
    /// indexes all 7 × 5 cells without checking, so a shorter row would throw. Keys are capitals
    /// because Draw raises the text to upper case before looking it up.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
        ['/'] = new[] { "....#", "....#", "...#.", "..#..", ".#...", "#....", "#...." },
        ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
        ['$'] = new[] { "..#..", ".####", "#.#..", ".###.", "..#.#", "####.", "..#.." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>Width in font pixels of a text (6 per character: 5 and a space).</summary>
    public static int Width(string text) => text.Length * 6 - 1;

    /// <summary>Paints the text into the texture at a font-pixel scale, from the top-left corner (x, y).</summary>
    public static void Draw(Texture t, string text, int x, int y, int scale, Color color)
    {
        // Left edge of the current character's cell, in texture pixels.
        int cx = x;
        foreach (var raw in text.ToUpperInvariant())
        {
            // Accented capitals share the plain letter's glyph: 'ã' is first raised to 'Ã', then
            // drawn as 'A'. An accented letter not listed here passes through unchanged and finds
            // no glyph.
            var ch = raw switch { 'Á' or 'Ã' or 'Â' => 'A', 'É' or 'Ê' => 'E', 'Í' => 'I', 'Ó' or 'Õ' or 'Ô' => 'O', 'Ú' => 'U', 'Ç' => 'C', _ => raw };
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 7; r++)
                    for (int c = 0; c < 5; c++)
                        if (rows[r][c] == '#')
                            for (int dy = 0; dy < scale; dy++)
                                for (int dx = 0; dx < scale; dx++)
                                {
                                    // Each font pixel becomes a scale × scale block: with x 10 and
                                    // scale 3, column 2 covers px 16 to 18.
                                    int px = cx + c * scale + dx, py = y + r * scale + dy;
                                    // Clips pixel by pixel, so text may start at a negative
                                    // position or run past an edge and only the part inside is
                                    // painted.
                                    if (px >= 0 && py >= 0 && px < t.Width && py < t.Height) t.SetPixel(px, py, color);
                                }
            }
            // Advances for characters without a glyph too, leaving a blank cell. This keeps the
            // drawn length equal to what Width counts, which centring in Paint relies on.
            cx += 6 * scale;
        }
    }

    /// <summary>A texture of the given size with the text centred on a background.</summary>
    public static Texture Sign(string text, int width, int height, Color background, Color ink, string name = "")
    {
        // With no name given, the texture is named after its first text; Repaint does not rename
        // it.
        var t = new Texture(width, height) { Name = name == "" ? text : name };
        Paint(t, text, background, ink);
        Painted.AddOrUpdate(t, new SignText(text, background, ink));
        return t;
    }

    /// <summary>
    /// Paints a sign again in the language in force when its words came from the language tables (see
    /// <see cref="Rodovia.Shell.Texts.Refresh"/>); false when it is not a sign or its words stay as they are.
    /// </summary>
    public static bool Repaint(Texture t)
    {
        // Only textures made by Sign have a record, so any other ends here untouched.
        if (!Painted.TryGetValue(t, out var sign)) return false;
        var now = Rodovia.Shell.Texts.Refresh(sign.Text);
        if (now == sign.Text) return false;
        Paint(t, now, sign.Background, sign.Ink);
        // The record must follow the words now on the texture, because the next call refreshes
        // from sign.Text and compares against it.
        Painted.AddOrUpdate(t, sign with { Text = now });
        return true;
    }

    /// <summary>
    /// Holds all that Paint needs besides the texture. The table below keys it weakly, so a record
    /// does not keep its texture alive.
    /// </summary>
    private sealed record SignText(string Text, Color Background, Color Ink);

    // The words each sign was painted with, so a change of language can paint it again in place.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, SignText> Painted = new();

    /// <summary>
    /// Filling first wipes the earlier words, which is what lets Repaint reuse the texture.
    /// </summary>
    private static void Paint(Texture t, string text, Color background, Color ink)
    {
        t.Fill(background);
        // Takes the largest whole scale that fits with 2 pixels free on each side. "CENTRO" is 35
        // wide, so on 128 × 32 it is min(124 / 35, 28 / 7) = min(3, 4) = 3. The inner Max covers
        // empty text, whose Width is -1; the outer one keeps the scale at 1 when the words do not
        // fit.
        int scale = Math.Max(1, Math.Min((t.Width - 4) / Math.Max(1, Width(text)), (t.Height - 4) / 7));
        // Continuing that example, x = (128 - 105) / 2 = 11 and y = (32 - 21) / 2 = 5. Text too
        // long at scale 1 gets a negative x, so Draw cuts it at both ends.
        int x = (t.Width - Width(text) * scale) / 2, y = (t.Height - 7 * scale) / 2;
        Draw(t, text, x, y, scale, ink);
        t.Apply();
    }
}
