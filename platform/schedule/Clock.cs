namespace Rodovia.Platform.Schedule;

/// <summary>The engine's times: frame delta, fixed step delta and the game clock.</summary>
public sealed class Clock
{
    /// <summary>Longest frame delta that reaches the game; a longer frame counts as this long.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Seconds since the previous frame, capped at <see cref="MaxFrameDelta"/>.</summary>
    public float FrameDelta { get; internal set; }

    /// <summary>Length of the fixed physics step.</summary>
    public float StepDelta { get; set; } = 1f / 50f;

    /// <summary>Seconds since the game started, advanced by the frame delta.</summary>
    public double GameTimeExact { get; internal set; }

    public float GameTime => (float)GameTimeExact;

    /// <summary>Frames run so far; the current frame's number while a frame runs (the first is 1).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fraction of a step left in the accumulator after this frame's steps, for drawing between poses.</summary>
    public float StepAlpha { get; internal set; }

    /// <summary>Whether a physics step is running (handlers then see the step delta as their delta).</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The delta of whatever is running now: the step delta inside a physics step, else the frame delta.</summary>
    public float Delta => InPhysicsStep ? StepDelta : FrameDelta;
}
