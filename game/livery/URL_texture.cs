using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;
using Rodovia.Platform.Web;
using Rodovia.Shell;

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

    /// <summary>Where the player reads what became of the request; optional.</summary>
    public Label? Mensagem;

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
        if (!Engine.Device.IsReachable)
        {
            Tell("screens.skin.offline");
            yield break;
        }
        if (string.IsNullOrEmpty(url))
        {
            Tell("screens.skin.noUrl");
            Engine.Log.Line("No url");
            yield return Wait.NextFrame;
            yield break;
        }
        _running?.Cancel();
        // The address is taken now, so editing the field during the download changes nothing for this request.
        var www = WebDownloads.For(Engine).DownloadImage(url);
        _running = www;
        Tell("screens.skin.loading");
        yield return Wait.For(www);
        // A newer press took over; this one was cancelled and shows nothing.
        if (_running != www) yield break;
        _running = null;
        _skin ??= new Texture(4, 4, TextureFormat.Dxt1);
        www.LoadInto(_skin, Engine.Log);
        GetComponent<Renderer>()!.Material!.MainTexture = _skin;
        if (www.HasImage) Tell("screens.skin.done");
        else if (www.StatusCode >= 400) Tell("screens.skin.failedStatus", www.StatusCode);
        else Tell("screens.skin.failed");
    }

    private void Tell(string key, object? arg = null)
    {
        if (Mensagem != null) Mensagem.Text = arg == null ? Texts.Get(key) : Texts.Format(key, arg);
    }

    protected override void OnDestroyed()
    {
        _running?.Cancel();
        _running = null;
    }
}
