/*
 * Checks that the link components open the addresses held in the build configuration. A table
 * pairs each component type and method name with its configuration key, and one test compares that
 * table with the methods found by reflection. The worlds get an opener that only records, so no
 * browser starts and the recorded list shows what was asked for and how often. Some tests use the
 * game's own configuration and others an empty one, to separate addresses that come from the
 * configuration from those a button passes in.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;

namespace Rodovia.Tests.Game.Shell;

public class LinkTests
{
    /// <summary>
    /// Reports success for any address, so the components behave as if the page had opened.
    /// </summary>
    private sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// Read from the path the game itself uses, so the tests see the addresses the game would open.
    /// </summary>
    private static readonly BuildConfig GameConfig = BuildConfig.Load(Rodovia.GameApp.ConfigPath);

    /// <summary>
    /// Columns are component type, method name and configuration key. The key need not carry the
    /// method's own name: most btnTwo methods share the key of btnOne, as WebLojaGj.btnTwo does
    /// with links.weblojagj.btnOne, while the three methods of Webgv1000 have a key each.
    /// </summary>
    public static TheoryData<Type, string, string> Operations => new()
    {
        { typeof(WebAPPS), "btnRUVANTE", "links.webapps.btnRUVANTE" },
        { typeof(WebAPPS), "btnPELQ", "links.webapps.btnPELQ" },
        { typeof(WebAPPS), "btnDORSA", "links.webapps.btnDORSA" },
        { typeof(WebLojaGj), "btnOne", "links.weblojagj.btnOne" },
        { typeof(WebLojaGj), "btnTwo", "links.weblojagj.btnOne" },
        { typeof(linklojaone), "btnOne", "links.linklojaone.btnOne" },
        { typeof(linklojaone), "btnTwo", "links.linklojaone.btnOne" },
        { typeof(Webappupload), "btnOne", "links.webappupload.btnOne" },
        { typeof(Webappupload), "btnTwo", "links.webappupload.btnOne" },
        { typeof(Webtutorial), "btnOne", "links.webtutorial.btnOne" },
        { typeof(Webtutorial), "btnTwo", "links.webtutorial.btnOne" },
        { typeof(Webbaseg7), "btnOne", "links.webbaseg7.btnOne" },
        { typeof(Webbaseg7), "btnTwo", "links.webbaseg7.btnOne" },
        { typeof(Webbasesenior), "btnOne", "links.webbasesenior.btnOne" },
        { typeof(Webbasesenior), "btnTwo", "links.webbasesenior.btnOne" },
        { typeof(Webviaggio), "btnOne", "links.webviaggio.btnOne" },
        { typeof(Webviaggio), "btnTwo", "links.webviaggio.btnOne" },
        { typeof(Webgv1000), "btnOne", "links.webgv1000.btnOne" },
        { typeof(Webgv1000), "volare", "links.webgv1000.volare" },
        { typeof(Webgv1000), "COMIL", "links.webgv1000.COMIL" },
        { typeof(Webfacenew), "btnOne", "links.webfacenew.btnOne" },
        { typeof(Webfacenew), "btnTwo", "links.webfacenew.btnOne" },
        { typeof(Webinstanew), "btnOne", "links.webinstanew.btnOne" },
        { typeof(Webinstanew), "btnTwo", "links.webinstanew.btnOne" },
        { typeof(Webyoutube), "btnOne", "links.webyoutube.btnOne" },
        { typeof(Webyoutube), "btnTwo", "links.webyoutube.btnOne" },
    };

    /// <summary>
    /// The opener is replaced before any component exists, so no call from a test can reach the
    /// real one.
    /// </summary>
    private static (TestWorld w, RecordingOpener opener) World(BuildConfig config)
    {
        var log = new Log(toStandardError: false);
        var w = new TestWorld(options: new EngineOptions { Log = log, Config = config });
        var opener = new RecordingOpener();
        w.Engine.Device.Opener = opener;
        return (w, opener);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_opens_its_configured_address_once(Type type, string operation, string key)
    {
        var (w, opener) = World(GameConfig);
        var link = w.Create("Links").AddComponent(type);
        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable; // no test precedes the call
        // The full name is needed because Operations alone means the table in this class.
        Rodovia.Platform.Core.Operations.Invoke(link, operation);
        // Comparing the whole list checks the count too: a second opening would add an element and
        // fail.
        Assert.Equal(new[] { GameConfig.GetString(key) }, opener.Opened);
    }

    [Fact]
    public void Every_operation_of_the_link_classes_is_in_the_table()
    {
        // Entries take the form "WebAPPS.btnPELQ", matching the names built from reflection below.
        var listed = Operations.Select(r => ((Type)r[0]).Name + "." + r[1]).ToHashSet();
        // DeclaredOnly leaves out what is inherited from LinkButtons and object. Any other public
        // instance method on a subclass counts as an operation, including a property's accessors,
        // so adding one without a table row fails here.
        var found = typeof(LinkButtons).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(LinkButtons)))
            .SelectMany(t => t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
                .Select(m => t.Name + "." + m.Name));
        Assert.Equal(listed.Order(), found.Order());
    }

    [Fact]
    public void The_builds_addresses_are_the_games_own_pages_or_store_pages()
    {
        foreach (var key in GameConfig.Keys.Where(k => k.StartsWith("links.", StringComparison.Ordinal)))
        {
            var uri = new Uri(GameConfig.GetString(key));
            // The leading dot asks for a subdomain: shop.example.com passes, while example.com and
            // notexample.com do not.
            bool own = uri.Scheme == "https" && (uri.Host == "rodovia.example" || uri.Host.EndsWith(".example.com", StringComparison.Ordinal));
            // The query has to begin with id, so a store address with another parameter in front
            // of it is rejected.
            bool store = uri.Scheme == "market" && uri.Query.StartsWith("?id=com.example.rodovia.", StringComparison.Ordinal);
            Assert.True(own || store, $"{key}: {uri}");
        }
    }

    [Fact]
    public void OpenHTML_opens_the_address_the_button_gives()
    {
        // With an empty configuration the address can only have come from the argument bound to
        // the button.
        var (w, opener) = World(new BuildConfig());
        var browser = w.Create("Browser").AddComponent<OpenBrowser>();
        var button = w.Create("Help").AddComponent<Rodovia.Platform.UI.Button>();
        button.OnClick.Bind(browser, "OpenHTML", "https://rodovia.example/ajuda");
        button.Click();
        Assert.Equal(new[] { "https://rodovia.example/ajuda" }, opener.Opened);
    }

    [Fact]
    public void A_build_without_the_address_fails_clearly_and_opens_nothing()
    {
        var (w, opener) = World(new BuildConfig());
        var link = w.Create("Links").AddComponent<Webtutorial>();
        var button = w.Create("Tutorial").AddComponent<Rodovia.Platform.UI.Button>();
        button.OnClick.Bind(link, "btnOne");
        // The failure does not escape from Click; it ends up in the log as an error line naming
        // the missing key, which is what a maintainer would search for.
        button.Click();
        Assert.Empty(opener.Opened);
        Assert.Contains(w.Captured.Lines, l => l.StartsWith("error: ") && l.Contains("'links.webtutorial.btnOne'"));
    }
}
