/*
 * Checks how the player's name moves between the input field, the Nome component's memory and the
 * preference store. Build sets up the scene on a given store with the network on or off, and the
 * first frame then decides whether anything is loaded. Ok changes only memory, label and panel;
 * the store is written by a later frame, and only while online. The stored "id" is 0 until a name
 * has been confirmed and 1 after that.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;
using static Rodovia.Tests.Game.State.StateFixture;

namespace Rodovia.Tests.Game.State;

[Collection("GameRecord")]
public class NomeTests
{
    private sealed class NameScene
    {
        public TestWorld W = null!;
        public Nome Name = null!;
        public TextInput Input = null!;
        public Label Shown = null!;
        public SceneObject Panel = null!;
        public PreferenceStore Store => W.Engine.Prefs;
    }

    /// <summary>
    /// The network state is set before any frame runs, because what Nome does at its start depends
    /// on it.
    /// </summary>
    private static NameScene Build(PreferenceStore store, bool online)
    {
        var w = Launch(store);
        w.Engine.Device.ReachabilityOverride = online ? NetworkReachability.ViaCarrierData : NetworkReachability.NotReachable;
        var p = new NameScene { W = w };
        p.Input = w.Create("Input").AddComponent<TextInput>();
        p.Shown = w.Create("NameLabel").AddComponent<Label>();
        // A text no test stores as a name, so an untouched label can be recognised.
        p.Shown.Text = "scene text";
        var error = w.Create("Erro");
        error.SetActive(false);
        p.Panel = w.Create("Nomi");
        p.Name = w.Create("Name").AddComponent<Nome>();
        p.Name.nome = p.Input;
        p.Name.Erro = error;
        p.Name.Nomi = p.Panel;
        p.Name.NomeTxt = p.Shown;
        return p;
    }

    /// <summary>
    /// A store as an earlier run leaves it after a confirmed name: both the name and id 1 are
    /// needed for the panel to stay hidden.
    /// </summary>
    private static PreferenceStore StoredAna()
    {
        var store = NewStore();
        store.SetString("NomePlayer", "Ana");
        store.SetInt("id", 1);
        return store;
    }

    [Fact]
    public void Online_first_launch_shows_the_panel_and_stores_the_empty_name_from_the_first_frame()
    {
        var p = Build(NewStore(), online: true);
        p.W.Frame();
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal("", p.Shown.Text);
        // The fallback -1 tells a stored 0 from a missing key; "absent" does the same for the
        // empty name below.
        Assert.Equal(0, p.Store.GetInt("id", -1));
        Assert.True(p.Store.HasKey("NomePlayer"));
        Assert.Equal("", p.Store.GetString("NomePlayer", "absent"));
    }

    [Fact]
    public void Online_with_a_stored_name_the_panel_stays_hidden_and_the_label_shows_it()
    {
        var p = Build(StoredAna(), online: true);
        p.W.Frame();
        Assert.False(p.Panel.ActiveSelf);
        Assert.Equal("Ana", p.Shown.Text);
        Assert.Equal("Ana", Nome.NomePlayer);
        Assert.Equal(1, p.Name.Id);
    }

    [Fact]
    public void Offline_at_start_nothing_is_loaded_or_stored_and_going_online_later_stores_what_memory_holds()
    {
        var p = Build(StoredAna(), online: false);
        // Several frames, to show that being offline holds back loading and storing in each frame
        // and not just in the first.
        p.W.Frame(3);
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal("scene text", p.Shown.Text);
        Assert.Equal(0, p.Name.Id);
        Assert.Equal("Ana", p.Store.GetString("NomePlayer"));
        Assert.Equal(1, p.Store.GetInt("id"));

        // A different kind of connection than Build uses; the component goes by being reachable,
        // not by the way.
        p.W.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        p.W.Frame();
        // The unanswered panel overwrites the name of the earlier run.
        Assert.Equal(0, p.Store.GetInt("id", -1));
        Assert.Equal("", p.Store.GetString("NomePlayer", "absent"));
    }

    [Fact]
    public void Confirming_a_name_hides_the_panel_and_an_empty_field_shows_the_error()
    {
        var p = Build(NewStore(), online: true);
        p.W.Frame();
        p.Input.Text = "";
        // Nothing has been confirmed yet, so an empty field raises the error and leaves id at 0
        // and the panel open.
        p.Name.Ok();
        Assert.True(p.Name.Erro.ActiveSelf);
        Assert.Equal(0, p.Name.Id);
        Assert.True(p.Panel.ActiveSelf);

        p.Input.Text = "  ";
        p.Name.Ok(); // spaces are a name
        Assert.Equal(1, p.Name.Id);
        Assert.Equal("  ", p.Shown.Text);
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.Name.Erro.ActiveSelf); // nothing hides the error again

        p.Name.Erro.SetActive(false); // as the scene might hide it
        p.Input.Text = "";
        // An empty field after a confirmed name raises the error again but takes nothing back: id,
        // name and hidden panel stay as they were.
        p.Name.Ok();
        Assert.True(p.Name.Erro.ActiveSelf);
        Assert.Equal(1, p.Name.Id);
        Assert.Equal("  ", Nome.NomePlayer);
        Assert.False(p.Panel.ActiveSelf);
    }

    [Fact]
    public void A_confirmed_name_is_stored_at_the_next_frame_while_online()
    {
        var p = Build(NewStore(), online: true);
        p.W.Frame();
        p.Input.Text = "Bia";
        p.Name.Ok();
        // Ok alone does not write: the store still holds the empty name from the first frame until
        // the next frame runs.
        Assert.Equal("", p.Store.GetString("NomePlayer", "absent"));
        p.W.Frame();
        Assert.Equal("Bia", p.Store.GetString("NomePlayer"));
        Assert.Equal(1, p.Store.GetInt("id"));
    }
}
