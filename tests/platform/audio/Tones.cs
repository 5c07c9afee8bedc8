namespace Rodovia.Tests.Platform.Audio;

/// <summary>What a test needs to hear in a stream of samples: the strength of a frequency and the loudest one in a band.</summary>
internal static class Tones
{
    /// <summary>The amplitude of one frequency over a Hann-windowed stretch (a sine of amplitude a reads about a).</summary>
    public static double Amplitude(ReadOnlySpan<float> s, double rate, double frequency)
    {
        int n = s.Length;
        double w = 2 * Math.PI * frequency / rate, coeff = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0, windowSum = 0;
        for (int i = 0; i < n; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            windowSum += hann;
            double q0 = coeff * q1 - q2 + s[i] * hann;
            q2 = q1;
            q1 = q0;
        }
        double power = q1 * q1 + q2 * q2 - coeff * q1 * q2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / windowSum;
    }

    /// <summary>The loudest frequency between two bounds, to a step of <paramref name="step"/> Hz.</summary>
    public static double Peak(ReadOnlySpan<float> s, double rate, double from, double to, double step = 0.5)
    {
        double best = 0, at = from;
        for (double f = from; f <= to; f += step)
        {
            double a = Amplitude(s, rate, f);
            if (a > best) { best = a; at = f; }
        }
        return at;
    }

    /// <summary>Averages each run of <paramref name="factor"/> samples: a cheap low-pass before looking at low frequencies.</summary>
    public static float[] Decimate(ReadOnlySpan<short> pcm, int factor)
    {
        var o = new float[pcm.Length / factor];
        for (int i = 0; i < o.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < factor; k++) sum += pcm[i * factor + k];
            o[i] = sum / factor / 32768f;
        }
        return o;
    }

    public static float[] ToFloat(ReadOnlySpan<short> pcm)
    {
        var o = new float[pcm.Length];
        for (int i = 0; i < o.Length; i++) o[i] = pcm[i] / 32768f;
        return o;
    }

    /// <summary>The longest run of samples at full scale (either end).</summary>
    public static int LongestFullScaleRun(ReadOnlySpan<short> pcm)
    {
        int run = 0, longest = 0;
        foreach (var v in pcm)
        {
            run = v is >= short.MaxValue or <= short.MinValue ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }
}
