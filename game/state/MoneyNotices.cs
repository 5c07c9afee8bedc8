using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// Shows each money change reported to the <see cref="Ledger"/> for a few seconds: its reason, its detail and
/// the signed amount in the device's currency format, the newest on the first row; changes of one reason and
/// detail in a row (the tickets sold at a stop) add up on one row with their count. Changes made before the
/// scene was built belong to the scene that made them and are not shown again.
/// </summary>
public sealed class MoneyNotices : Component
{
    /// <summary>One panel per row, first row on top; each holds its reason label and its amount label.</summary>
    public SceneObject[] Linhas = null!;
    public Label[] Motivos = null!;
    public Label[] Valores = null!;

    /// <summary>Seconds a notice stays.</summary>
    public float Duracao = 4f;

    public Color CorGanho = new(0.45f, 1f, 0.5f);
    public Color CorGasto = new(1f, 0.5f, 0.42f);

    private long _seen;
    private double[] _until = [];
    // Each row's parts, so its texts can be written again in another language or culture. The first row sums changes
    // of one reason and detail in a row (a stop's tickets).
    private MoneyReason[] _reasons = [];
    private string[] _details = [];
    private MoneyDetail[] _parts = [];
    private float[] _amounts = [];
    private int[] _counts = [];
    // PERF: the rows' texts are written in place into their labels from these buffers: a fare, a toll, a fine at a
    // speed never seen, a stop's run of tickets, none makes a string.
    private readonly TextBuffer _part = new(RowRoom), _line = new(RowRoom), _amount = new(), _detail = new(RowRoom), _figure = new();
    private int _language;
    private CultureInfo? _culture;

    protected override void OnCreate() => _seen = Ledger.Count;

    protected override void OnStart()
    {
        int n = Linhas.Length;
        _until = new double[n];
        _reasons = new MoneyReason[n];
        _details = new string[n];
        Array.Fill(_details, "");
        _parts = new MoneyDetail[n];
        _amounts = new float[n];
        _counts = new int[n];
        for (int i = 0; i < n; i++)
        {
            Linhas[i].SetActive(false);
            Motivos[i].Reserve(RowRoom);
            Valores[i].Reserve(RowRoom);
        }
        Prepare();
        _culture = Engine.Device.Culture;
    }

    // Characters a row's texts are given room for when the scene starts (a reason, a long stop name and a count).
    private const int RowRoom = 96;

    // The texts a row is written from, read ahead in the language in force, so the first change shown makes nothing.
    private void Prepare()
    {
        _language = Texts.Version;
        TextBuffer.Prepare("screens.money.withDetail");
        TextBuffer.Prepare("screens.money.repeated");
    }

    protected override void OnLateFrame()
    {
        double now = Engine.Clock.GameTimeExact;
        if (_language != Texts.Version || !ReferenceEquals(_culture, Engine.Device.Culture)) Rewrite();
        // A reader that fell behind by more than the ledger keeps starts at the oldest change still there.
        if (_seen < Ledger.Count - Ledger.Capacity) _seen = Ledger.Count - Ledger.Capacity;
        for (; _seen < Ledger.Count; _seen++)
            if (Ledger.TryGet(_seen, out var change)) Push(change, now);
        for (int i = 0; i < Linhas.Length; i++)
            if (Linhas[i].ActiveSelf && now >= _until[i]) Linhas[i].SetActive(false);
    }

    private void Push(MoneyChange change, double now)
    {
        if (Linhas[0].ActiveSelf && _counts[0] > 0 && change.Reason == _reasons[0] && change.Detail == _details[0]
            && MoneyDetail.Same(change.Parts, _parts[0]) && (change.Amount >= 0) == (_amounts[0] >= 0))
        {
            _counts[0]++;
            _amounts[0] += change.Amount;
            Write(0);
            _until[0] = now + Duracao;
            return;
        }
        // Older rows move down one; the last one falls off.
        for (int i = Linhas.Length - 1; i > 0; i--)
        {
            _reasons[i] = _reasons[i - 1];
            _details[i] = _details[i - 1];
            _parts[i] = _parts[i - 1];
            _amounts[i] = _amounts[i - 1];
            _counts[i] = _counts[i - 1];
            Motivos[i].SetText(Motivos[i - 1].Chars);
            Valores[i].SetText(Valores[i - 1].Chars);
            Valores[i].Color = Valores[i - 1].Color;
            _until[i] = _until[i - 1];
            Linhas[i].SetActive(Linhas[i - 1].ActiveSelf);
        }
        _reasons[0] = change.Reason;
        _details[0] = change.Detail;
        _parts[0] = change.Parts;
        _amounts[0] = change.Amount;
        _counts[0] = 1;
        Write(0);
        Valores[0].Color = change.Amount >= 0 ? CorGanho : CorGasto;
        _until[0] = now + Duracao;
        Linhas[0].SetActive(true);
    }

    private void Write(int row)
    {
        // A detail given as parts is written here, then stands as the detail's text.
        var detail = _parts[row].IsEmpty ? _details[row].AsSpan() : _parts[row].WriteTo(_detail, _figure).Chars;
        Motivos[row].SetText(Reason(_reasons[row], detail, _counts[row]));
        Valores[row].SetText(WriteAmount(_amount, _amounts[row], Engine.Device.Culture).Chars);
    }

    // The rows on screen in the language and culture now in force; a detail that came from the tables is made again.
    private void Rewrite()
    {
        Prepare();
        _culture = Engine.Device.Culture;
        for (int i = 0; i < Linhas.Length; i++)
        {
            if (_counts[i] == 0) continue;
            _details[i] = Texts.Refresh(_details[i]);
            Write(i);
        }
    }

    // The reason, with its detail when there is one, and the count of a run of changes summed on one row.
    private ReadOnlySpan<char> Reason(MoneyReason reason, ReadOnlySpan<char> detail, int count)
    {
        string text = Texts.Get(ReasonKey(reason));
        if (detail.Length == 0)
            return count == 1 ? text : _line.Format("screens.money.repeated", text, count).Chars;
        _part.Format("screens.money.withDetail", text, detail);
        return count == 1 ? _part.Chars : _line.Format("screens.money.repeated", _part.Chars, count).Chars;
    }

    /// <summary>The reason in the language in force, with its detail when there is one.</summary>
    public static string Text(MoneyChange change)
    {
        string reason = Texts.Get(ReasonKey(change.Reason));
        string detail = change.DetailText;
        return detail.Length == 0 ? reason : Texts.Format("screens.money.withDetail", reason, detail);
    }

    // Whole keys, not joined from parts: a row written while driving makes no string.
    public static string ReasonKey(MoneyReason reason) => reason switch
    {
        MoneyReason.Fare => "passengers.money.fare",
        MoneyReason.Fine => "screens.money.fine",
        MoneyReason.Toll => "screens.money.toll",
        MoneyReason.Refuel => "screens.money.refuel",
        MoneyReason.Tow => "screens.money.tow",
        MoneyReason.Trip => "screens.money.trip",
        MoneyReason.Purchase => "screens.money.purchase",
        MoneyReason.Advert => "screens.money.advert",
        MoneyReason.Water => "screens.money.water",
        MoneyReason.Expense => "screens.money.expense",
        MoneyReason.Income => "screens.money.income",
        _ => "screens.money.tester",
    };

    /// <summary>A signed amount in the culture's currency format: a gain with a plus sign, a cost in the culture's negative pattern.</summary>
    public static string Amount(float amount, CultureInfo culture) => WriteAmount(new TextBuffer(), amount, culture).ToString();

    /// <summary>The signed amount as <see cref="Amount"/> gives it, written into a buffer.</summary>
    internal static TextBuffer WriteAmount(TextBuffer into, float amount, CultureInfo culture)
    {
        if (amount == 0f) amount = 0f; // a free purchase is no cost: never "-0"
        return into.Number(amount > 0 ? culture.NumberFormat.PositiveSign : "", amount, "C0", culture);
    }
}
