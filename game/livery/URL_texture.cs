using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;
using Rodovia.Platform.Web;

namespace Rodovia.Game;

/// <summary>Dresses the bus with an image from the web: the player types the address and presses the button.</summary>
public class URL_texture : Component
{
    public string url = "";
    public TextInput? inputText;

    public void skin()
    {
        url = inputText!.Text;
        StartSequence(CarregarTextura());
    }

    private IEnumerator<Wait> CarregarTextura()
    {
        if (!Engine.Device.IsReachable) yield break;
        if (string.IsNullOrEmpty(url))
        {
            Engine.Log.Line("No url");
            yield return Wait.NextFrame;
            yield break;
        }
        var texture = new Texture(4, 4, TextureFormat.Dxt1);
        // The address is taken now, so editing the field during the download changes nothing for this request.
        var www = WebDownloads.For(Engine).DownloadImage(url);
        yield return Wait.For(www);
        www.LoadInto(texture, Engine.Log);
        GetComponent<Renderer>()!.Material!.MainTexture = texture;
    }
}
