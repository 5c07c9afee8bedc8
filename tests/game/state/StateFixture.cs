using System.Globalization;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Game.State;

/// <summary>Worlds for the record's tests: a shared preference store (one per "install"), a fixed culture.</summary>
internal static class StateFixture
{
    public static PreferenceStore NewStore() => PreferenceStore.InMemory(new Log(toStandardError: false));

    /// <summary>A fresh launch: the record back to a new run's zeros, an engine on the given store.</summary>
    public static TestWorld Launch(PreferenceStore? store = null, string culture = "en-US")
    {
        DataGame.ResetRecordForTests();
        Nome.NomePlayer = "";
        return World(store, culture);
    }

    /// <summary>Another engine on the same store without touching the record (a scene of the same run).</summary>
    public static TestWorld World(PreferenceStore? store, string culture = "en-US")
    {
        var log = new Log(toStandardError: false);
        var w = new TestWorld(options: new EngineOptions { Log = log, Prefs = store ?? PreferenceStore.InMemory(log) });
        w.Engine.Device.Culture = CultureInfo.GetCultureInfo(culture);
        return w;
    }

    public static DataGame AddData(TestWorld w)
    {
        var o = w.Create("DATA");
        o.Tag = DataGame.HolderTag;
        return o.AddComponent<DataGame>();
    }

    /// <summary>Text as shown, with the culture's non-breaking spaces read as plain ones.</summary>
    public static string Plain(string s) => s.Replace('\u00A0', ' ').Replace('\u202F', ' ');
}

/// <summary>Keys pressed and held frame by frame, as a keyboard would give them.</summary>
internal sealed class KeyScript : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _press = new();

    /// <summary>The key goes down in the next frame and stays held until released.</summary>
    public void Press(Key key) => _press.Add(key);

    public void Release(Key key) => _held.Remove(key);

    void IInputSource.Sample(InputFrame frame)
    {
        foreach (var k in _held) frame.KeyHeld(k);
        foreach (var k in _press)
        {
            frame.KeyDown(k);
            _held.Add(k);
        }
        _press.Clear();
    }
}
