/*
 * Drives a TripGate in a bare TestWorld, with no scene loaded, and reads back its hint text, the
 * index of the checkpoint due and which of its two objects is active. Gate() wires a gate with
 * three checkpoints; the tests then call Passou and Concluir directly, where a real trip would
 * have the bus do it. The language is static state in Texts, so Gate() sets Portuguese before
 * building and the language test puts it back in a finally.
 */
using Rodovia.Game;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Road;

[Collection("GameRecord")]
public class TripGateTests
{
    private static (TestWorld w, TripGate gate, Label hint) Gate()
    {
        Texts.SetLanguage(Texts.Portuguese);
        var w = new TestWorld();
        var root = w.Create("Viagem");
        var gate = root.AddComponent<TripGate>();
        gate.Botao = w.Create("Receber");
        gate.Aviso = w.Create("Bloqueado");
        gate.Texto = gate.Aviso.AddComponent<Label>();
        gate.Pontos = ["road.trip.toll", "road.trip.stop.east", "road.trip.far"];
        // The fields are all set before this first frame, so the gate has its checkpoints and
        // label when it starts.
        w.Frame();
        return (w, gate, gate.Texto);
    }

    [Fact]
    public void The_hint_names_each_checkpoint_in_turn_and_passing_them_allocates_nothing()
    {
        var (w, gate, hint) = Gate();
        Assert.Equal("Próximo ponto da viagem:\npedágio (1/3)", hint.Text);
        gate.Passou(2); // out of turn: counts for nothing
        Assert.Equal(0, gate.Proximo);
        // The hints were all made when the trip started: passing the checkpoints makes no text.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gate.Passou(0);
        // Only the reference is kept, so the text can be compared later without allocating inside
        // the measured stretch.
        var second = hint.Text;
        gate.Passou(1);
        // Taken before the asserts, whose own work on this thread could add to the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal("Próximo ponto da viagem:\nponto leste (2/3)", second);
        Assert.Equal("Próximo ponto da viagem:\nfim da linha (3/3)", hint.Text);
        gate.Passou(2);
        Assert.True(gate.Liberado);
        Assert.True(gate.Botao.ActiveSelf);
        Assert.False(gate.Aviso.ActiveSelf);
        gate.Concluir();
        Assert.Equal("Próximo ponto da viagem:\npedágio (1/3)", hint.Text);
        Assert.False(gate.Botao.ActiveSelf);
    }

    [Fact]
    public void A_new_language_writes_the_hint_again_in_it()
    {
        var (w, gate, hint) = Gate();
        try
        {
            gate.Passou(0);
            Texts.SetLanguage(Texts.English);
            w.Frame();
            // After checkpoint 0 the one due is index 1, shown counting from one: 2 of 3.
            Assert.Equal(Texts.Format("road.trip.next", Texts.Get("road.trip.stop.east"), 2, 3), hint.Text);
            Assert.DoesNotContain("Próximo", hint.Text);
        }
        finally { Texts.SetLanguage(Texts.Portuguese); }
    }
}
