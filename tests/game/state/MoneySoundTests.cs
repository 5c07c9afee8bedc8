/*
 * Plays each kind of money change through a MoneySounds component with four named clips and checks
 * by play count and clip name that exactly one sound, the right one, was heard.
 */
using Rodovia.Game;
using Rodovia.Platform.Audio;

namespace Rodovia.Tests.Game.State;

[Collection("GameRecord")]
public class MoneySoundTests
{
    private static AudioClip Clip(string name) => new(name, new float[10], 22050);

    /// <summary>
    /// Fines and tolls have clips of their own; the other reasons go by sign, which the two Tester
    /// rows show: 10000 plays "in" and -1 plays "out".
    /// </summary>
    [Theory]
    [InlineData(MoneyReason.Fine, -520f, "fine")]
    [InlineData(MoneyReason.Toll, -130f, "toll")]
    [InlineData(MoneyReason.Trip, 4200f, "in")]
    [InlineData(MoneyReason.Refuel, -60f, "out")]
    [InlineData(MoneyReason.Tester, 10000f, "in")]
    [InlineData(MoneyReason.Tester, -1f, "out")]
    public void Each_money_change_is_heard_with_the_sound_of_its_reason(MoneyReason reason, float amount, string heard)
    {
        DataGame.ResetRecordForTests();
        Ledger.Reset();
        Ledger.Add(50f, MoneyReason.Income); // before the scene: not heard again
        var w = new TestWorld();
        w.Engine.Audio = new Mixer(w.Engine.Volumes);
        var sounds = w.Create("Sons").AddComponent<MoneySounds>();
        sounds.Source = w.Create("Fonte").AddComponent<AudioSource>();
        sounds.GainClip = Clip("in");
        sounds.LossClip = Clip("out");
        sounds.FineClip = Clip("fine");
        sounds.TollClip = Clip("toll");
        // Frames pass before the tested change, so that a count of 0 shows the earlier income
        // stayed silent and the later count of 1 belongs to the tested change alone.
        w.Frame(2);
        Assert.Equal(0, sounds.Source.PlayCount);
        Ledger.Add(amount, reason);
        w.Frame(2);
        Assert.Equal(1, sounds.Source.PlayCount);
        Assert.Equal(heard, sounds.Source.LastPlayed!.Name);
    }
}
