using Rodovia.Platform.Core;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>Tells the player when a link could not be opened on this system, naming the page, for a few seconds.</summary>
public sealed class AddressNotice : Component
{
    public TimedNotice Aviso = null!;

    private Action<string>? _show;

    protected override void OnStart()
    {
        _show = page => Aviso.Show(page.Length > 0 ? Texts.Format("links.notOpened", page) : Texts.Get("links.notOpenedPlain"));
        Engine.Device.NotOpened += _show;
    }

    protected override void OnDestroyed()
    {
        if (_show != null) Engine.Device.NotOpened -= _show;
    }
}
