using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Keeps exactly one of three views active, chosen by an index that a button steps.</summary>
public sealed class TrocaCam : Component
{
    public SceneObject Camera1 = null!;
    public SceneObject Camera2 = null!;
    public SceneObject Camera3 = null!;
    public int CamAtiva;

    /// <summary>Steps the view index by the button's step, unbounded; the next frame applies it.</summary>
    public void TrocarCam(int Um) => CamAtiva += Um;

    protected override void OnFrame()
    {
        // Three or more goes back to the first view; a negative index matches no view and stays as it is.
        if (CamAtiva >= 3) CamAtiva = 0;
        // Written every frame, so the views cannot drift from the index.
        if (CamAtiva == 0)
        {
            Camera1.SetActive(true);
            Camera2.SetActive(false);
            Camera3.SetActive(false);
        }
        if (CamAtiva == 1)
        {
            Camera1.SetActive(false);
            Camera2.SetActive(true);
            Camera3.SetActive(false);
        }
        if (CamAtiva == 2)
        {
            Camera1.SetActive(false);
            Camera2.SetActive(false);
            Camera3.SetActive(true);
        }
    }
}
