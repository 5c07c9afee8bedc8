using System.Numerics;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>A hinged part toggled by a button: it swings toward the open or closed pose and its sound's volume follows.</summary>
// The scenes bind this class by its name, which has always been lower case.
#pragma warning disable CS8981
public class botaotest : Component
{
    public bool aberto1;
    public SceneObject yourButton = null!;
    public Vector3 rotacAberto;
    public Vector3 rotacFechado;
    public AudioSource som = null!;
    public float volumeFechado;
    public float volumeAberto;

    protected override void OnStart()
    {
        yourButton.GetComponent<Button>()!.OnClick.AddListener(TaskOnClick);
        aberto1 = false;
    }

    private void TaskOnClick() => aberto1 = !aberto1;

    protected override void OnFrame()
    {
        var alvo = Euler.ToRotation(aberto1 ? rotacAberto : rotacFechado);
        Transform.LocalRotation = MathX.Nlerp(Transform.LocalRotation, alvo, Engine.Clock.FrameDelta);
        if (som != null) som.Volume = aberto1 ? volumeAberto : volumeFechado;
    }
}
#pragma warning restore CS8981
