using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// Draws a persistent canvas only in the scenes named, so a gate's buttons that live on across scene
/// changes stay out of the driving screen.
/// </summary>
public sealed class SceneFilter : Component
{
    public string[] Cenas = System.Array.Empty<string>();

    private Canvas? _canvas;

    protected override void OnStart() => _canvas = GetComponent<Canvas>();

    protected override void OnFrame()
    {
        if (_canvas == null) return;
        bool show = false;
        var current = Engine.CurrentScene;
        for (int i = 0; i < Cenas.Length; i++)
            if (Cenas[i] == current) { show = true; break; }
        _canvas.Enabled = show;
    }
}
