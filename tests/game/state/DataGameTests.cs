/*
 * Tests how DataGame moves the saved record between the preference store and its static fields.
 * Most cases prepare a store, launch a world on it, add the holder object and run one frame,
 * because the record is loaded when the holder starts and not when it is added. The later cases
 * build whole scenes, to check the load against components created earlier and against a second
 * holder arriving with a scene load. The fields are static and so outlive any one world.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Storage;
using static Rodovia.Tests.Game.State.StateFixture;

namespace Rodovia.Tests.Game.State;

/// <summary>
/// Test classes in one collection do not run in parallel. The money tests share this name because
/// they change the same static fields.
/// </summary>
[Collection("GameRecord")]
public class DataGameTests
{
    /// <summary>
    /// The stored type is part of the record: these two keys are integers and the 25 below are
    /// floats, 27 in all.
    /// </summary>
    private static readonly string[] IntKeys = ["WheelTransform", "SomObject"];

    private static readonly string[] FloatKeys =
    [
        "Suspension", "Dinheiro",
        "Carro1", "Carro2", "Carro3", "Carro4", "Carro5", "Carro6", "Carro7", "Carro8",
        "Carro9", "Carro10", "Carro11", "Carro12", "Carro13", "Carro14", "Carro15",
        "SuspFixa", "SuspMedia", "SuspBaixa", "SuspOriginal", "UsarFixa", "UsarBaixa", "UsarMedia", "UsarOriginal",
    ];

    [Fact]
    public void A_fresh_install_seeds_all_27_keys_with_zero_in_their_stored_types()
    {
        var store = NewStore();
        var w = Launch(store);
        AddData(w);
        Assert.False(store.HasKey("Dinheiro")); // nothing before the start
        w.Frame();

        Assert.Equal(27, IntKeys.Length + FloatKeys.Length);
        foreach (var key in IntKeys)
        {
            // The fallback of -1, like NaN for the floats below, differs from the seed, so a
            // missing key cannot pass for a stored zero.
            Assert.Equal(0, store.GetInt(key, -1));
            Assert.True(store.TypeOf(key) == PrefType.Int, $"{key} must be stored as an int");
        }
        foreach (var key in FloatKeys)
        {
            Assert.Equal(0f, store.GetFloat(key, float.NaN));
            Assert.True(store.TypeOf(key) == PrefType.Float, $"{key} must be stored as a float");
        }
        Assert.Equal(0f, DataGame.Result);
        for (int n = 1; n <= 15; n++) Assert.Equal(0f, DataGame.CarroFloat(n));
    }

    /// <summary>
    /// The last column is a function because the field must be read after the load, not when the
    /// table is built. Only the row's own key is stored, so a value loaded into the wrong field
    /// leaves the expected one without it.
    /// </summary>
    public static TheoryData<string, object, Func<object>> StoredValues => new()
    {
        { "WheelTransform", 7, () => DataGame.RodasIndex },
        { "SomObject", -3, () => DataGame.IndexCaixas },
        { "Dinheiro", -1234.5f, () => DataGame.Result },
        { "Carro1", 1f, () => DataGame.Carro1Float },
        { "Carro9", 0.5f, () => DataGame.Carro9Float },
        { "Carro15", 2f, () => DataGame.Carro15Float },
        { "SuspFixa", 11f, () => DataGame.FixaFloat },
        { "SuspMedia", 12f, () => DataGame.MediaFloat },
        { "SuspBaixa", 13f, () => DataGame.BaixaFloat },
        { "SuspOriginal", 14f, () => DataGame.OriginalFloat },
        { "UsarFixa", 21f, () => DataGame.UsarFixaFloat },
        { "UsarMedia", 22f, () => DataGame.UsarMediaFloat },
        { "UsarBaixa", 23f, () => DataGame.UsarBaixaFloat },
        { "UsarOriginal", 24f, () => DataGame.UsarOriginalFloat },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_stored_value_is_loaded_unchanged_into_its_own_field(string key, object stored, Func<object> field)
    {
        var store = NewStore();
        // The boxed value's type picks the setter: 7 is stored as an int, 0.5f as a float.
        if (stored is int i) store.SetInt(key, i);
        else store.SetFloat(key, (float)stored);
        var w = Launch(store);
        AddData(w);
        w.Frame();
        Assert.Equal(stored, field());
        // A present key is only read, never rewritten.
        if (stored is int) Assert.Equal(stored, store.GetInt(key));
        else Assert.Equal(stored, store.GetFloat(key));
    }

    [Fact]
    public void Suspension_loads_into_both_fields_and_when_absent_is_seeded_with_the_front_value()
    {
        var store = NewStore();
        store.SetFloat("Suspension", 2.5f);
        var w = Launch(store);
        AddData(w);
        w.Frame();
        Assert.Equal(2.5f, DataGame.SuspensionRear);
        Assert.Equal(2.5f, DataGame.SuspensionFront);

        var fresh = NewStore();
        w = Launch(fresh);
        // Set after the launch and before the frame that loads. With no stored key these values
        // stay, and the front one, 3, is written rather than the rear's 1.
        DataGame.SuspensionRear = 1f;
        DataGame.SuspensionFront = 3f;
        AddData(w);
        w.Frame();
        Assert.Equal(3f, fresh.GetFloat("Suspension"));
        Assert.Equal(1f, DataGame.SuspensionRear);
    }

    [Fact]
    public void The_record_is_loaded_before_the_first_frame_of_a_money_display_built_ahead_of_it()
    {
        var store = NewStore();
        store.SetFloat("Dinheiro", -250f);
        store.SetFloat("Carro2", 1f);
        var w = Launch(store);
        w.Engine.Scenes.Register("Garage", e =>
        {
            // The display and the garage come before the "DATA" object, so their creation and start run first.
            var label = e.CreateObject("Money").AddComponent<Label>();
            e.CreateObject("Display").AddComponent<Dinheiro>().MoneyUI = label;
            GarageFixture.Build(e, prices: [10, 20, 30, 40]);
            var data = e.CreateObject("DATA");
            data.Tag = DataGame.HolderTag;
            data.AddComponent<DataGame>();
        });
        w.Engine.LoadSceneNow("Garage");
        w.Frame();
        // A running display stores the balance it finds. Had it run before the load, it would have
        // replaced the stored -250, so this value shows the order as much as the label does.
        Assert.Equal(-250f, store.GetFloat("Dinheiro"));
        Assert.Equal(1f, store.GetFloat("Carro2"));
        Assert.Equal("-$250", w.Engine.Find("Money")!.GetComponent<Label>()!.Text);
        Assert.True(DataGame.Carro2);
    }

    [Fact]
    public void A_second_holder_after_a_scene_load_leaves_one_that_survives_the_next_load()
    {
        var store = NewStore();
        store.SetFloat("Dinheiro", 500f);
        var w = Launch(store);
        w.Engine.Scenes.Register("Menu", e =>
        {
            var data = e.CreateObject("DATA");
            data.Tag = DataGame.HolderTag;
            data.AddComponent<DataGame>();
        });
        w.Engine.Scenes.Register("Road", _ => { });

        w.Engine.LoadSceneNow("Menu");
        w.Frame();
        var first = w.Engine.FindWithTag("DATA");
        DataGame.Result = 900f; // changed in memory, not stored

        // Unlike LoadSceneNow, this load is carried out by the frame that follows, which also
        // starts the new holder.
        w.Engine.LoadScene("Menu");
        w.Frame();
        var holders = w.Engine.FindAllWithTag("DATA");
        var survivor = Assert.Single(holders);
        Assert.NotSame(first, survivor);
        Assert.True(first!.IsDestroyed);
        // The survivor's array has both holders that met, although only one is left in the scene.
        Assert.Equal(2, survivor.GetComponent<DataGame>()!.Datas.Length);
        // The new holder's start loads the record again: the unstored change is replaced by the stored money.
        Assert.Equal(500f, DataGame.Result);

        // This scene creates nothing, so a holder found afterwards must be the same object carried
        // across, not a new one.
        w.Engine.LoadScene("Road");
        w.Frame(2);
        Assert.Same(survivor, Assert.Single(w.Engine.FindAllWithTag("DATA")));
        Assert.False(survivor.IsDestroyed);
    }
}
