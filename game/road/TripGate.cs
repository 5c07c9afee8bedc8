using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// A trip must be driven: the terminal's pay button stays hidden until the bus has passed the route's
/// checkpoints in order (the toll, the stops, the far end); a checkpoint passed out of turn counts for nothing.
/// Paying starts the next trip. Meanwhile a hint names the next checkpoint.
/// </summary>
public sealed class TripGate : Component
{
    public SceneObject Botao = null!;
    public SceneObject Aviso = null!;

    /// <summary>The hint's label, when it has one: it names the next checkpoint.</summary>
    public Label? Texto;

    /// <summary>The text keys of the checkpoints' names, in route order.</summary>
    public string[] Pontos = System.Array.Empty<string>();

    /// <summary>The checkpoint the bus must pass next; equal to the count once the trip is complete.</summary>
    public int Proximo;

    public bool Liberado => Pontos.Length > 0 && Proximo >= Pontos.Length;

    private int _language = -1;
    // PERF: the hint for each checkpoint is made once (in each language), not at every passage.
    private readonly TextCache<int> _hints = new();
    private Func<int, string>? _makeHint;

    protected override void OnStart()
    {
        if (Botao == null || Aviso == null) throw new InvalidOperationException($"{Owner.Path}: TripGate needs Botao and Aviso");
        Show();
    }

    // The hint is made from a pattern: it is written again when the language changes.
    protected override void OnFrame()
    {
        if (_language != Texts.Version) Show();
    }

    /// <summary>A checkpoint's volume reports the bus passing it.</summary>
    public void Passou(int indice)
    {
        if (indice != Proximo || Liberado) return;
        Proximo++;
        Show();
    }

    /// <summary>The pay button's last listener: the fare is paid, the next trip starts from the first checkpoint.</summary>
    public void Concluir()
    {
        if (!Liberado) return;
        Proximo = 0;
        Show();
    }

    private void Show()
    {
        if (_language != Texts.Version)
        {
            // PERF: every hint of the route is made now (at the start, or in the new language), not as the bus passes.
            _language = Texts.Version;
            if (Texto != null) for (int i = 0; i < Pontos.Length; i++) _hints.Get(i, _makeHint ??= Hint);
        }
        bool open = Liberado;
        Botao.SetActive(open);
        Aviso.SetActive(!open);
        if (Texto != null && !open && Pontos.Length > 0)
            Texto.Text = _hints.Get(Proximo, _makeHint ??= Hint);
    }

    private string Hint(int next) => Texts.Format("road.trip.next", Texts.Get(Pontos[next]), next + 1, Pontos.Length);
}
