using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// Asks the player once for a name and keeps it, with the flag that it was given, in the preference store.
/// The name is loaded and stored only while the device has a network route.
/// </summary>
public sealed class Nome : Component
{
    public TextInput nome = null!;
    public SceneObject Erro = null!;
    public SceneObject Nomi = null!;

    /// <summary>The player's name, shared by every name panel.</summary>
    public static string NomePlayer = "";

    /// <summary>1 once a name has been given.</summary>
    public int Id;

    public Label NomeTxt = null!;

    protected override void OnStart()
    {
        if (Engine.Device.IsReachable)
        {
            NomePlayer = Engine.Prefs.GetString("NomePlayer", "");
            Id = Engine.Prefs.GetInt("id", 0);
            NomeTxt.Text = NomePlayer;
        }
        Nomi.SetActive(Id != 1);
    }

    protected override void OnFrame()
    {
        if (!Engine.Device.IsReachable) return;
        Engine.Prefs.SetInt("id", Id);
        Engine.Prefs.SetString("NomePlayer", NomePlayer);
    }

    /// <summary>The panel's confirm button: an empty field is refused, anything else (spaces too) is the name.</summary>
    public void Ok()
    {
        string typed = nome.Text;
        if (typed.Length == 0)
        {
            Erro.SetActive(true);
        }
        else
        {
            Id = 1;
            NomePlayer = typed;
            NomeTxt.Text = NomePlayer;
        }
        Nomi.SetActive(Id != 1);
    }
}
