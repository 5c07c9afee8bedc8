using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// What the link buttons share: each operation opens one address of the build configuration ("links.*"
/// in build.json), so a build can point its buttons elsewhere without touching the scenes.
/// </summary>
public abstract class LinkButtons : Component
{
    protected void Open(string key) => Engine.Device.OpenAddress(Engine.Config.GetString(key));
}

/// <summary>Store pages of the studio's other apps.</summary>
public class WebAPPS : LinkButtons
{
    public void btnRUVANTE() => Open("links.webapps.btnRUVANTE");
    public void btnPELQ() => Open("links.webapps.btnPELQ");
    public void btnDORSA() => Open("links.webapps.btnDORSA");
}

/// <summary>A partner store, with our referral code.</summary>
public class WebLojaGj : LinkButtons
{
    public void btnOne() => Open("links.weblojagj.btnOne");
    public void btnTwo() => Open("links.weblojagj.btnOne");
}

/// <summary>Another partner store's discount page.</summary>
#pragma warning disable CS8981 // the scenes bind this class by its lower-case name
public class linklojaone : LinkButtons
{
    public void btnOne() => Open("links.linklojaone.btnOne");
    public void btnTwo() => Open("links.linklojaone.btnOne");
}
#pragma warning restore CS8981

/// <summary>Store page of the app that shares skin images by link.</summary>
public class Webappupload : LinkButtons
{
    public void btnOne() => Open("links.webappupload.btnOne");
    public void btnTwo() => Open("links.webappupload.btnOne");
}

/// <summary>The tutorial on making bus skins.</summary>
public class Webtutorial : LinkButtons
{
    public void btnOne() => Open("links.webtutorial.btnOne");
    public void btnTwo() => Open("links.webtutorial.btnOne");
}

/// <summary>Skin template of the G7 body.</summary>
public class Webbaseg7 : LinkButtons
{
    public void btnOne() => Open("links.webbaseg7.btnOne");
    public void btnTwo() => Open("links.webbaseg7.btnOne");
}

/// <summary>Skin template of the Senior body.</summary>
public class Webbasesenior : LinkButtons
{
    public void btnOne() => Open("links.webbasesenior.btnOne");
    public void btnTwo() => Open("links.webbasesenior.btnOne");
}

/// <summary>Skin template of the Viaggio body, luggage bays included.</summary>
public class Webviaggio : LinkButtons
{
    public void btnOne() => Open("links.webviaggio.btnOne");
    public void btnTwo() => Open("links.webviaggio.btnOne");
}

/// <summary>Skin templates of the GV1000, the Volare and the Comil.</summary>
public class Webgv1000 : LinkButtons
{
    public void btnOne() => Open("links.webgv1000.btnOne");
    public void volare() => Open("links.webgv1000.volare");
    public void COMIL() => Open("links.webgv1000.COMIL");
}

/// <summary>The game's page on a social network.</summary>
public class Webfacenew : LinkButtons
{
    public void btnOne() => Open("links.webfacenew.btnOne");
    public void btnTwo() => Open("links.webfacenew.btnOne");
}

/// <summary>The game's page on a photo-sharing network.</summary>
public class Webinstanew : LinkButtons
{
    public void btnOne() => Open("links.webinstanew.btnOne");
    public void btnTwo() => Open("links.webinstanew.btnOne");
}

/// <summary>The game's video channel.</summary>
public class Webyoutube : LinkButtons
{
    public void btnOne() => Open("links.webyoutube.btnOne");
    public void btnTwo() => Open("links.webyoutube.btnOne");
}
