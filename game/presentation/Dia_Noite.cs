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

    // PERF: the clock's text changes once a game minute; it is built only then, and every time of day
    // (00:00 to 24:59, as the clock can read 24 for an instant) is made once for all clocks.
    private static string[]? _times;
    private string? _text;
    private int _textHoras = int.MinValue;
    private int _textMinutos = int.MinValue;

    protected override void OnStart()
    {
        // −90° is midnight, 0° is 06:00, 90° noon: 15° per game hour.
        RotacaoAtual = TempoAtual * 360f / 24f - 90f;
        var e = Transform.EulerAngles;
        _heading = e.Y;
        _roll = e.Z;
        Transform.EulerAngles = new Vector3(RotacaoAtual, e.Y, e.Z);
    }

    private float _heading, _roll;

    protected override void OnFrame()
    {
        DuracaoDoDiaS = DuracaoHoraS + DuracaoHoraM * 60f + DuracaoHoraH * 3600f;
        // A day of no length (or a broken one) would turn the sun by an infinite or undefined angle and wreck its
        // rotation; the sun then stands still instead.
        Rotacao = DuracaoDoDiaS > 0f && float.IsFinite(DuracaoDoDiaS)
            ? Engine.Clock.FrameDelta * (360f / DuracaoDoDiaS)
            : 0f;
        RotacaoAtual += Rotacao;
        // The angle wraps at 360 (06:00) while the clock wraps at 24 (midnight).
        if (RotacaoAtual > 360f) RotacaoAtual -= 360f;
        // The sun is set from the angle, not turned by the step: a time of day set from outside (a scenario, a
        // test) moves the sun too, instead of leaving the clock at night under a noon sun.
        Transform.EulerAngles = new Vector3(RotacaoAtual, _heading, _roll);
        TempoAtual = (RotacaoAtual + 90f) * 24f / 360f;
        if (TempoAtual > 24f) TempoAtual -= 24f;
    }

    protected override void OnGui(Gui gui)
    {
        Horas = (int)MathF.Floor(TempoAtual);
        Minutos = (int)((TempoAtual - Horas) * 60f);
        if (_text == null || Horas != _textHoras || Minutos != _textMinutos)
        {
            _text = Horas is >= 0 and <= 24 && Minutos is >= 0 and <= 59 ? Times()[Horas * 60 + Minutos] : ClockText(Horas, Minutos);
            _textHoras = Horas;
            _textMinutos = Minutos;
        }
        // The clock is a button only for its look; a click does nothing.
        gui.Button(ClockRect, _text);
    }

    private static string ClockText(int h, int m) => string.Create(CultureInfo.InvariantCulture, $"{h}{(m <= 9 ? ":0" : ":")}{m}");

    private static string[] Times()
    {
        if (_times != null) return _times;
        var t = new string[25 * 60];
        for (int i = 0; i < t.Length; i++) t[i] = ClockText(i / 60, i % 60);
        return _times = t;
    }
}
