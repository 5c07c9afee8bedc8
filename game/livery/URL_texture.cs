using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;
using Rodovia.Platform.Web;

namespace Rodovia.Game;

/// <summary>
/// Dresses the bus with an image from the web: the player types the address and presses the button. One download
/// per bus at a time: a new press cancels the one under way. Every skin goes into the bus's one skin texture, so
/// the skin it replaces is let go (its pixels, and its copy on the GPU at the next upload).
/// </summary>
public class URL_texture : Component
{
    public string url = "";
    public TextInput? inputText;

    private ImageDownload? _running;
    private Texture? _skin;

    /// <summary>The download under way, if any.</summary>
    public ImageDownload? Downloading => _running;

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
        _running?.Cancel();
        // The address is taken now, so editing the field during the download changes nothing for this request.
        var www = WebDownloads.For(Engine).DownloadImage(url);
        _running = www;
        yield return Wait.For(www);
        // A newer press took over; this one was cancelled and shows nothing.
        if (_running != www) yield break;
        _running = null;
        _skin ??= new Texture(4, 4, TextureFormat.Dxt1);
        www.LoadInto(_skin, Engine.Log);
        GetComponent<Renderer>()!.Material!.MainTexture = _skin;
    }

    protected override void OnDestroyed()
    {
        _running?.Cancel();
        _running = null;
    }
}
