using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>A notice on the driving screen that shows a text for a few seconds.</summary>
public sealed class TimedNotice : Component
{
    public Label Texto = null!;
    public float Duracao = 4f;

    private double _hideAt = double.NegativeInfinity;

    public void Show(string text)
    {
        Texto.Text = text;
        Owner.SetActive(true);
        _hideAt = Engine.Clock.GameTimeExact + Duracao;
    }

    protected override void OnFrame()
    {
        if (Engine.Clock.GameTimeExact >= _hideAt) Owner.SetActive(false);
    }
}
