using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>A notice on the driving screen that shows a text for a few seconds.</summary>
public sealed class TimedNotice : Component
{
    public Label Texto = null!;
    public float Duracao = 4f;

    private double _hideAt = double.NegativeInfinity;

    // PERF: a notice of a number and a place is written in place into its label: a count never shown before makes no
    // string. Its parts are kept, so a change of language while it shows writes it again.
    private readonly TextBuffer _text = new(128);
    private string _key = "", _placeKey = "";
    private int _number, _language;

    public void Show(string text)
    {
        _key = "";
        Texto.Text = text;
        Open();
    }

    /// <summary>The text of <paramref name="key"/> with a number and, as its second value, the text of <paramref name="placeKey"/>.</summary>
    public void Show(string key, int number, string placeKey)
    {
        _key = key;
        _number = number;
        _placeKey = placeKey;
        Write();
        Open();
    }

    private void Write()
    {
        _language = Texts.Version;
        Texto.SetText(_text.Format(_key, _number, Texts.Get(_placeKey)).Chars);
    }

    private void Open()
    {
        Owner.SetActive(true);
        _hideAt = Engine.Clock.GameTimeExact + Duracao;
    }

    protected override void OnFrame()
    {
        if (Engine.Clock.GameTimeExact >= _hideAt) Owner.SetActive(false);
        else if (_key.Length > 0 && _language != Texts.Version) Write();
    }
}
