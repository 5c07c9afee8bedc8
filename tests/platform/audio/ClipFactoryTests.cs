/*
 * Checks the clips that ClipFactory computes in code for length, loudness and repeatability, and
 * the engine hum for a smooth loop. Make turns each name from Clips into a fresh clip.
 */
using Rodovia.Platform.Audio;

namespace Rodovia.Tests.Platform.Audio;

public class ClipFactoryTests
{
    public static TheoryData<string> Clips => new() { "hum", "chime", "door", "alert" };

    private static AudioClip Make(string name) => name switch
    {
        "hum" => ClipFactory.EngineHum(),
        "chime" => ClipFactory.Chime(),
        "door" => ClipFactory.Door(),
        _ => ClipFactory.Alert(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_made_in_code_have_a_length_are_audible_and_never_clip(string name)
    {
        var clip = Make(name);
        Assert.InRange(clip.Length, 0.5f, 3f);
        float peak = 0;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        // The lower bound rules out a near-silent clip, the upper one samples beyond full scale.
        Assert.InRange(peak, 0.1f, 1f);
        Assert.Equal(clip.Samples, Make(name).Samples); // the same sound on every run
    }

    [Fact]
    public void The_engine_hum_loops_without_a_jump_at_the_seam()
    {
        var s = ClipFactory.EngineHum(2f, 46f).Samples;
        // When looping, the last sample is followed by the first, so this step may be no larger
        // than the largest one inside the clip.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typicalStep, $"seam jump {seam} is larger than any step inside the clip ({typicalStep})");
    }
}
