namespace Rodovia.Platform.Audio;

/// <summary>Which volume setting a sound follows besides the master volume.</summary>
public enum AudioChannel
{
    Effects,
    Engine,
}

/// <summary>The player's volumes, 0..1 each: the master volume over everything, and one per channel.</summary>
public sealed class AudioVolumes
{
    private float _master = 1f, _effects = 1f, _engine = 1f;

    public float Master { get => _master; set => _master = Clamp(value); }
    public float Effects { get => _effects; set => _effects = Clamp(value); }
    public float Engine { get => _engine; set => _engine = Clamp(value); }

    /// <summary>The channel's volume without the master one (the mixer multiplies the two).</summary>
    public float Of(AudioChannel channel) => channel == AudioChannel.Engine ? _engine : _effects;

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
