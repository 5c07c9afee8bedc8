using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>
/// The attract mode: with its setting on, a menu left alone for <see cref="Espera"/> seconds opens the first bus's
/// route with the autopilot at the wheel; in the driving scene (<see cref="Ativa"/>), any key, button or click ends the
/// show and goes back to the menu. What the show's bus earns or spends is not the player's: the money goes back to
/// what it was.
/// </summary>
public sealed class Demonstracao : Component
{
    /// <summary>Whether a show is running (set when the menu starts one).</summary>
    public static bool Ativa { get; private set; }

    /// <summary>The player's money when the show began.</summary>
    private static float _dinheiro;

    /// <summary>True on the menu (waits and starts the show), false in the driving scene (ends it).</summary>
    public bool NoMenu = true;

    public float Espera = 45f;
    public string Cena = "Highway1", Menu = "Menu";

    private float _parado;
    private Vector2 _pointer;
    private bool _ending;

    protected override void OnStart() => _pointer = Engine.Input.Pointer.Position;

    protected override void OnFrame()
    {
        bool touched = Touched();
        if (NoMenu)
        {
            if (Engine.Settings?.Current.AttractMode != true || touched) { _parado = 0f; return; }
            _parado += Engine.Clock.FrameDelta;
            if (_parado < Espera) return;
            _parado = 0f;
            Ativa = true;
            _dinheiro = DataGame.Result;
            Autopiloto.Ligado = true;
            Autopiloto.ViagensParaSair = 0;
            Engine.LoadScene(Cena);
        }
        else if (Ativa && touched && !_ending)
        {
            _ending = true;
            Engine.LoadScene(Menu);
        }
    }

    protected override void OnDestroyed()
    {
        // Leaving the show's scene, by a key or any other way, ends the show.
        if (NoMenu || !Ativa) return;
        Ativa = false;
        Autopiloto.Ligado = false;
        // The record's store too: the next scene's record holder reads the money from it.
        DataGame.Result = _dinheiro;
        Engine.Prefs.SetFloat("Dinheiro", _dinheiro);
    }

    private bool Touched()
    {
        var input = Engine.Input;
        var p = input.Pointer;
        bool moved = Vector2.DistanceSquared(p.Position, _pointer) > 4f;
        _pointer = p.Position;
        return moved || p.WentDown || input.PointerEventCount > 0 || input.FirstKeyDown() != Key.None || input.FirstPadDown() != PadButton.None
            || input.GetAxis(InputAxis.Vertical) != 0f && !Ativa || input.GetAxis(InputAxis.Horizontal) != 0f && !Ativa;
    }
}
