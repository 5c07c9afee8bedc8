using System.Globalization;
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// The day passing: turns the sun object about its own x axis once per game day and shows the game time, taken
/// from the sun's angle, as a small clock in the top-left corner. The renderer lights the scene and colours the
/// sky from this object's directional light, so turning it is all it takes.
/// </summary>
public sealed class Dia_Noite : Component
{
    public float DuracaoHoraH;
    public float DuracaoHoraM;
    public float DuracaoHoraS;
    public float DuracaoDoDiaS;
    public float Rotacao;
    public float TempoAtual;
    public float RotacaoAtual;
    public int Horas;
    public int Minutos;

    private static readonly Rect ClockRect = new(0, 0, 50, 30);

    // PERF: the clock's text changes once a game minute; it is built only then.
    private string? _text;
    private int _textHoras = int.MinValue;
    private int _textMinutos = int.MinValue;

    protected override void OnStart()
    {
        // −90° is midnight, 0° is 06:00, 90° noon: 15° per game hour.
        RotacaoAtual = TempoAtual * 360f / 24f - 90f;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(RotacaoAtual, e.Y, e.Z);
    }

    protected override void OnFrame()
    {
        DuracaoDoDiaS = DuracaoHoraS + DuracaoHoraM * 60f + DuracaoHoraH * 3600f;
        // A day of no length (or a broken one) would turn the sun by an infinite or undefined angle and wreck its
        // rotation; the sun then stands still instead.
        Rotacao = DuracaoDoDiaS > 0f && float.IsFinite(DuracaoDoDiaS)
            ? Engine.Clock.FrameDelta * (360f / DuracaoDoDiaS)
            : 0f;
        RotacaoAtual += Rotacao;
        Transform.Rotate(Vector3.UnitX, Rotacao);
        // The angle wraps at 360 (06:00) while the clock wraps at 24 (midnight).
        if (RotacaoAtual > 360f) RotacaoAtual -= 360f;
        TempoAtual = (RotacaoAtual + 90f) * 24f / 360f;
        if (TempoAtual > 24f) TempoAtual -= 24f;
    }

    protected override void OnGui(Gui gui)
    {
        Horas = (int)MathF.Floor(TempoAtual);
        Minutos = (int)((TempoAtual - Horas) * 60f);
        if (_text == null || Horas != _textHoras || Minutos != _textMinutos)
        {
            _text = string.Create(CultureInfo.InvariantCulture, $"{Horas}{(Minutos <= 9 ? ":0" : ":")}{Minutos}");
            _textHoras = Horas;
            _textMinutos = Minutos;
        }
        // The clock is a button only for its look; a click does nothing.
        gui.Button(ClockRect, _text);
    }
}
