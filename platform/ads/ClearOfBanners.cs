using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Ads;

/// <summary>
/// Keeps a user-interface element clear of the banners at the top of the window: a banner has a fixed size
/// in pixels, so in a small window it would cover what lies under the top edge. Where one would, the element
/// and the elements that go with it move down below the banner by the same amount, and back when it goes.
/// </summary>
public sealed class ClearOfBanners : Component
{
    /// <summary>Window pixels kept between the banner and the element.</summary>
    public float Margin = 4f;

    /// <summary>
    /// Whether the element moves down no further than the window's bottom edge: a tall panel in a small window
    /// then stays whole, and the banner covers as little of it as the window allows.
    /// </summary>
    public bool StayInWindow;

    /// <summary>Elements that keep their place beside this one (a title's subtitle).</summary>
    public UiElement[] Grupo = [];

    // The banner stays up in the pause, over the pause's own panels.
    public override bool RunsWhilePaused => true;

    private UiElement? _element;
    private Vector2[] _bases = [];
    private float _push; // element units the element and its group are moved down by

    protected override void OnStart()
    {
        _element = GetComponent<UiElement>();
        _bases = new Vector2[Grupo.Length + 1];
        if (_element != null) _bases[0] = _element.Position;
        for (int i = 0; i < Grupo.Length; i++) _bases[i + 1] = Grupo[i].Position;
    }

    protected override void OnLateFrame()
    {
        if (_element == null || _element.Size.Y <= 0f) return;
        var r = _element.ScreenRect;
        if (r.Height <= 0f) return;
        float scale = r.Height / _element.Size.Y; // window pixels per element unit
        var unmoved = r with { Y = r.Y - _push * scale };
        var ads = Engine.FindService<AdNetwork>();
        float need = ads == null ? 0f : ads.Screens.ClearanceUnderTopBanners(unmoved, Margin) / scale;
        if (StayInWindow) need = MathF.Min(need, MathF.Max(0f, (Engine.Screen.Height - (unmoved.Y + unmoved.Height)) / scale));
        if (MathF.Abs(need - _push) < 0.01f) return;
        _push = need;
        _element.Position = _bases[0] + new Vector2(0, need);
        for (int i = 0; i < Grupo.Length; i++) Grupo[i].Position = _bases[i + 1] + new Vector2(0, need);
    }
}
