using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The outbound link buttons: skin templates and the tutorial on a panel, apps, stores and social pages in the online strip.</summary>
public static class LinkPanels
{
    /// <summary>
    /// Templates, the tutorial and the site (its button at the panel's foot, returned for a panel that has another
    /// place for it); the menu binds the first operation of each link, the garage the second.
    /// </summary>
    public static Button Templates(Engine e, SceneObject panel, bool useFirst)
    {
        Label(e, panel, "Titulo", Texts.Get("links.title"), Top, new Vector2(0, 24), new Vector2(520, 34), 24f, color: Accent);
        var holder = e.CreateObject(useFirst ? "LinksMoldes" : "LinksMoldesGaragem");
        string one = useFirst ? "btnOne" : "btnTwo";
        var items = new List<(string Name, string Text, Component Target, string Op)>
        {
            ("Tutorial", Texts.Get("links.tutorial"), holder.AddComponent<Webtutorial>(), one),
            ("MoldeG7", Texts.Get("links.templateG7"), holder.AddComponent<Webbaseg7>(), one),
            ("MoldeSenior", Texts.Get("links.templateSenior"), holder.AddComponent<Webbasesenior>(), one),
            ("MoldeViaggio", Texts.Get("links.templateViaggio"), holder.AddComponent<Webviaggio>(), one),
            ("AppSkins", Texts.Get("links.skinApp"), holder.AddComponent<Webappupload>(), one),
        };
        if (useFirst)
        {
            var gv = holder.AddComponent<Webgv1000>();
            items.Add(("MoldeGV1000", Texts.Get("links.templateGV1000"), gv, "btnOne"));
            items.Add(("MoldeVolare", Texts.Get("links.templateVolare"), gv, "volare"));
            items.Add(("MoldeComil", Texts.Get("links.templateComil"), gv, "COMIL"));
        }
        for (int i = 0; i < items.Count; i++)
        {
            var (name, text, target, op) = items[i];
            var b = Button(e, panel, name, text, Top, new Vector2(i % 2 == 0 ? -130 : 130, 80 + (i / 2) * 62), new Vector2(240, 52), ButtonBlue, 20f);
            b.OnClick.Bind(target, op);
        }
        var site = e.CreateObject(useFirst ? "Site" : "SiteGaragem").AddComponent<OpenBrowser>();
        var siteUrl = e.Config.GetString("scenes.siteUrl", "https://rodovia.example/");
        var sb = Button(e, panel, "Site", Texts.Get("links.site"), Bottom, new Vector2(0, -30), new Vector2(200, 48), ButtonGrey, 20f);
        sb.OnClick.Bind(site, nameof(OpenBrowser.OpenHTML), siteUrl);
        return sb;
    }

    /// <summary>The strip shown only while online: other apps, partner stores and social pages.</summary>
    public static void Online(Engine e, SceneObject strip)
    {
        var holder = e.CreateObject("LinksOnline", strip);
        var apps = holder.AddComponent<WebAPPS>();
        var items = new (string Name, string Text, Component Target, string Op)[]
        {
            ("Ruvante", Texts.Get("links.appRuvante"), apps, nameof(WebAPPS.btnRUVANTE)),
            ("Pelq", Texts.Get("links.appPelq"), apps, nameof(WebAPPS.btnPELQ)),
            ("Dorsa", Texts.Get("links.appDorsa"), apps, nameof(WebAPPS.btnDORSA)),
            ("Loja", Texts.Get("links.store"), holder.AddComponent<WebLojaGj>(), "btnOne"),
            ("Desconto", Texts.Get("links.coupon"), holder.AddComponent<linklojaone>(), "btnOne"),
            ("Facebook", Texts.Get("links.social"), holder.AddComponent<Webfacenew>(), "btnOne"),
            ("Instagram", Texts.Get("links.photos"), holder.AddComponent<Webinstanew>(), "btnOne"),
            ("Youtube", Texts.Get("links.videos"), holder.AddComponent<Webyoutube>(), "btnOne"),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (name, text, target, op) = items[i];
            var b = Button(e, strip, name, text, Left, new Vector2(10 + i * 145, 0), new Vector2(136, 48), ButtonGrey, 18f);
            b.Pivot = new Vector2(0, 0.5f);
            b.OnClick.Bind(target, op);
        }
    }

    /// <summary>The garage's second buttons of the stores and social pages, in a grid whose last cell takes the site's button.</summary>
    public static void GarageExtras(Engine e, SceneObject panel, Button site)
    {
        var holder = e.CreateObject("LinksGaragem");
        var items = new (string Name, string Text, Component Target)[]
        {
            ("Loja", Texts.Get("links.store"), holder.AddComponent<WebLojaGj>()),
            ("Desconto", Texts.Get("links.coupon"), holder.AddComponent<linklojaone>()),
            ("Facebook", Texts.Get("links.social"), holder.AddComponent<Webfacenew>()),
            ("Instagram", Texts.Get("links.photos"), holder.AddComponent<Webinstanew>()),
            ("Youtube", Texts.Get("links.videos"), holder.AddComponent<Webyoutube>()),
        };
        var size = new Vector2(240, 48);
        for (int i = 0; i < items.Length; i++)
        {
            var b = Button(e, panel, items[i].Name, items[i].Text, Top, Cell(i), size, ButtonGrey, 20f);
            b.OnClick.Bind(items[i].Target, "btnTwo");
        }
        // At the panel's foot it would stand over the grid's last row.
        site.Place(Top, Cell(items.Length), size);
    }

    private static Vector2 Cell(int i) => new(i % 2 == 0 ? -130 : 130, 270 + (i / 2) * 56);
}
