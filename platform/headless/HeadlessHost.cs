using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Headless;

/// <summary>Runs the game with a fixed frame delta and no window, renderer or sound device (sound can go to a file).</summary>
public sealed class HeadlessHost
{
    private readonly Engine _engine;
    private readonly Gui _gui = new();

    public HeadlessHost(Engine engine, float fixedDelta = 1f / 60f)
    {
        if (!(fixedDelta > 0f) || !float.IsFinite(fixedDelta)) throw new ArgumentOutOfRangeException(nameof(fixedDelta), "the frame delta must be a positive number of seconds");
        _engine = engine;
        FixedDelta = fixedDelta;
    }

    public float FixedDelta { get; }

    /// <summary>Where the mix goes, when a run writes its sound to a file.</summary>
    public AudioOutput? Audio { get; set; }

    /// <summary>One frame, the GUI pass included.</summary>
    public void Step()
    {
        // Nothing draws debug lines here: drop the last frame's before the next, so they never pile up.
        _engine.Debug.Clear();
        _engine.RunFrame(FixedDelta);
        Audio?.Pump(_engine.Clock.GameTimeExact);
        _gui.Clear();
        _engine.RunGuiPass(_gui);
    }

    /// <summary>Runs up to <paramref name="frames"/> frames (or until quit when null); returns the frames run.</summary>
    public long Run(long? frames)
    {
        long n = 0;
        while (!_engine.HasQuit && (frames == null || n < frames))
        {
            Step();
            n++;
        }
        return n;
    }

    /// <summary>Runs frames until the game clock has advanced by the given seconds, or the game pauses (its clock stands then).</summary>
    public void RunFor(double seconds)
    {
        double end = _engine.Clock.GameTimeExact + seconds - 1e-9;
        while (!_engine.HasQuit && _engine.Clock.GameTimeExact < end)
        {
            Step();
            if (_engine.Paused) return;
        }
    }
}
