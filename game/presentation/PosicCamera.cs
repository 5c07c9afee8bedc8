using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// Six on-screen buttons shift the driving camera up and down and sideways and turn it about its vertical axis,
/// one step per press, never farther than a limit from the pose it had when the scene started.
/// </summary>
public sealed class PosicCamera : Component
{
    public Button botaoAlturaMais = null!;
    public Button botaoAlturaMenos = null!;
    public float maximoDeslocamentoY = 0.3f;
    public float deslocamentoYPorClick = 0.05f;
    public Button botaoAnguloMais = null!;
    public Button botaoAnguloMenos = null!;
    public float maximoAngulo = 25f;
    public float anguloPorClick = 3f;
    public Button botaoDistanciaMais = null!;
    public Button botaoDistanciaMenos = null!;
    public float maximoDeslocamentoX = 0.3f;
    public float deslocamentoXPorClick = 0.05f;

    private Vector3 startPosition;
    private Vector3 startEulerAngles;
    private float incAngle;

    protected override void OnStart()
    {
        Transform.LocalRotation = Quaternion.Identity;
        startPosition = Transform.LocalPosition;
        startEulerAngles = Transform.LocalEulerAngles;
        incAngle = 0f;

        // Fresh click events: whatever the scene wired to these buttons is dropped, each runs only its own step.
        botaoAlturaMais.OnClick = new ClickEvent();
        botaoAlturaMenos.OnClick = new ClickEvent();
        botaoAnguloMais.OnClick = new ClickEvent();
        botaoAnguloMenos.OnClick = new ClickEvent();
        botaoDistanciaMais.OnClick = new ClickEvent();
        botaoDistanciaMenos.OnClick = new ClickEvent();

        botaoAlturaMais.OnClick.AddListener(() => Deslocar(true, 1));
        botaoAlturaMenos.OnClick.AddListener(() => Deslocar(true, -1));
        botaoAnguloMais.OnClick.AddListener(() => AngleUpDown(1));
        botaoAnguloMenos.OnClick.AddListener(() => AngleUpDown(-1));
        botaoDistanciaMais.OnClick.AddListener(() => Deslocar(false, 1));
        botaoDistanciaMenos.OnClick.AddListener(() => Deslocar(false, -1));
    }

    private void Deslocar(bool moveY, int sinal)
    {
        var p = Transform.LocalPosition;
        // The world direction goes onto the local position as it is: under a turned parent, or sideways once the
        // camera is turned, a press also moves the other coordinates.
        var dir = moveY ? Transform.Up : Transform.Right;
        float step = moveY ? deslocamentoYPorClick : deslocamentoXPorClick;
        p += dir * step * sinal;
        // Both x and y are held in their box at every press; z is left free.
        Transform.LocalPosition = new Vector3(
            MathX.Clamp(p.X, startPosition.X - maximoDeslocamentoX, startPosition.X + maximoDeslocamentoX),
            MathX.Clamp(p.Y, startPosition.Y - maximoDeslocamentoY, startPosition.Y + maximoDeslocamentoY),
            p.Z);
    }

    private void AngleUpDown(int sinal)
    {
        incAngle -= sinal * anguloPorClick;
        incAngle = MathX.Clamp(incAngle, -maximoAngulo, maximoAngulo);
        Transform.LocalEulerAngles = new Vector3(startEulerAngles.X, startEulerAngles.Y + incAngle, startEulerAngles.Z);
    }
}
