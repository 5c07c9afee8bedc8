using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>Presses an on-screen button when its action goes down, so keys and pads reach what the mouse does.</summary>
public sealed class ActionButton : Component
{
    public GameAction Acao;
    public Button Botao = null!;

    protected override void OnFrame()
    {
        // A hidden or locked button stays as unreachable by key as by mouse.
        if (Engine.Input.ActionDown(Acao)) Botao.Click();
    }
}

/// <summary>Shows and hides a set of objects when its action goes down (the camera's adjustment buttons).</summary>
public sealed class ActionToggle : Component
{
    public GameAction Acao;
    public List<SceneObject> Objetos = new();

    /// <summary>The panel the objects stand in, when it should fold to <see cref="FoldedHeight"/> while they are hidden.</summary>
    public UiElement? Frame;

    public float FoldedHeight;

    private float _openHeight;

    protected override void OnStart()
    {
        if (Frame != null) _openHeight = Frame.Size.Y;
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.ActionDown(Acao)) return;
        for (int i = 0; i < Objetos.Count; i++) Objetos[i].SetActive(!Objetos[i].ActiveSelf);
        if (Frame != null && Objetos.Count > 0) Frame.Size = Frame.Size with { Y = Objetos[0].ActiveSelf ? _openHeight : FoldedHeight };
    }
}
