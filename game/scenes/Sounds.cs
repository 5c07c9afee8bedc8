using Rodovia.Platform.Audio;

namespace Rodovia.Scenes;

/// <summary>The scenes' sounds, made in code: a two-tone chime for notices and a soft hiss for open doors.</summary>
public static class Sounds
{
    private const int Rate = 22050;

    public static AudioClip Chime(string name = "aviso")
    {
        var s = new float[(int)(Rate * 1.6f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = t < 0.5f ? 880f : 660f;
            float local = t < 0.5f ? t : t - 0.5f;
            float env = MathF.Exp(-local * 3.5f);
            s[i] = 0.35f * env * MathF.Sin(2f * MathF.PI * f * t);
        }
        return new AudioClip(name, s, Rate);
    }

    public static AudioClip Hiss(string name = "porta")
    {
        var rnd = new Random(3);
        var s = new float[Rate * 2];
        float last = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Filtered noise, a little louder in the middle of each second so the loop breathes.
            last = last * 0.9f + ((float)rnd.NextDouble() * 2f - 1f) * 0.1f;
            s[i] = last * (0.6f + 0.4f * MathF.Sin(MathF.PI * (i % Rate) / Rate));
        }
        return new AudioClip(name, s, Rate);
    }
}
