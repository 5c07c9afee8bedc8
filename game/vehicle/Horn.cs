using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>The horn sounds exactly while its control is held.</summary>
public sealed class Horn : Component
{
    /// <summary>A looping source with the horn's clip.</summary>
    public AudioSource Source = null!;

    /// <summary>Whether the horn sounds now.</summary>
    public bool Sounding;

    protected override void OnFrame()
    {
        bool held = CabInput.Held(Engine, GameAction.Horn);
        if (held == Sounding) return;
        Sounding = held;
        if (held) { Source.Loop = true; Source.Play(); }
        else Source.Stop();
    }
}
