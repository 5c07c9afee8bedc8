using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// The sound of each money change reported to the <see cref="Ledger"/>, heard as its notice comes up: the
/// alert for a fine, the booth's beep and barrier for the toll, rising notes when money comes in and falling
/// ones when it goes out. Changes made before the scene was built are not heard again.
/// </summary>
public sealed class MoneySounds : Component
{
    public AudioSource Source = null!;
    public AudioClip? GainClip;
    public AudioClip? LossClip;
    public AudioClip? FineClip;
    public AudioClip? TollClip;

    private long _seen;

    protected override void OnCreate() => _seen = Ledger.Count;

    protected override void OnLateFrame()
    {
        if (_seen < Ledger.Count - Ledger.Capacity) _seen = Ledger.Count - Ledger.Capacity;
        for (; _seen < Ledger.Count; _seen++)
            if (Ledger.TryGet(_seen, out var change)) Tocar(change);
    }

    /// <summary>Plays the sound of one change; whatever shows a money notice may call it directly.</summary>
    public void Tocar(MoneyChange change)
    {
        var clip = change.Reason switch
        {
            MoneyReason.Fine => FineClip,
            MoneyReason.Toll => TollClip,
            _ => null,
        } ?? (change.Amount >= 0f ? GainClip : LossClip);
        if (clip != null) Source.PlayOneShot(clip);
    }
}
