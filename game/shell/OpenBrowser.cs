using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Opens the address that the calling button carries.</summary>
public class OpenBrowser : Component
{
    public void OpenHTML(string url) => Engine.Device.OpenAddress(url);
}
