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
    // What the first row sums: changes of one reason and detail in a row (a stop's tickets) share it.
    private MoneyReason _topReason;
    private string _topDetail = "";
    private float _topAmount;
    private int _topCount;
    // PERF: a fare, a toll or a fine seen before (and a stop's run of tickets) is the same text again, not a new one.
    // Room for every stop's run of tickets of a route as well as the tolls and fines.
    private readonly TextCache<(MoneyReason, string, int)> _motivos = new(2048);
    private readonly TextCache<(float, CultureInfo)> _valores = new(1024);

    // Runs of changes the scene expects (a stop's tickets), made ahead; made again in a new language or culture.
    private readonly List<(MoneyReason Reason, string DetailKey, float Amount, int Most)> _expected = new();
    private int _preparedLanguage = -1;
    private CultureInfo? _preparedCulture;

    protected override void OnCreate() => _seen = Ledger.Count;

    /// <summary>
    /// Makes ahead the texts of a run of up to <paramref name="most"/> changes of one amount, reason and detail (the
    /// text key of the detail: a stop's tickets), as they will show summed on the first row, so the run shows
    /// without making any text then.
    /// </summary>
    public void Expect(MoneyReason reason, string detailKey, float amount, int most)
    {
        _expected.Add((reason, detailKey, amount, Math.Max(0, most)));
        _preparedLanguage = -1;
    }

    private void Prepare()
    {
        var culture = Engine.Device.Culture;
        if (_preparedLanguage == Texts.Version && ReferenceEquals(_preparedCulture, culture)) return;
        _preparedLanguage = Texts.Version;
        _preparedCulture = culture;
        foreach (var (reason, key, amount, most) in _expected)
        {
            var change = new MoneyChange(0, reason, amount, Texts.Get(key));
            // Summed as Push sums them, so each sum is the very number that will be shown.
            float sum = 0f;
            for (int n = 1; n <= most; n++)
            {
                sum = n == 1 ? amount : sum + amount;
                Reason(change, n);
                AmountText(sum);
            }
        }
    }

    protected override void OnStart()
    {
        _until = new double[Linhas.Length];
        for (int i = 0; i < Linhas.Length; i++) Linhas[i].SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (_expected.Count > 0) Prepare();
        double now = Engine.Clock.GameTimeExact;
        // A reader that fell behind by more than the ledger keeps starts at the oldest change still there.
        if (_seen < Ledger.Count - Ledger.Capacity) _seen = Ledger.Count - Ledger.Capacity;
        for (; _seen < Ledger.Count; _seen++)
            if (Ledger.TryGet(_seen, out var change)) Push(change, now);
        for (int i = 0; i < Linhas.Length; i++)
            if (Linhas[i].ActiveSelf && now >= _until[i]) Linhas[i].SetActive(false);
    }

    private void Push(MoneyChange change, double now)
    {
        if (Linhas[0].ActiveSelf && _topCount > 0 && change.Reason == _topReason && change.Detail == _topDetail
            && (change.Amount >= 0) == (_topAmount >= 0))
        {
            _topCount++;
            _topAmount += change.Amount;
            Motivos[0].Text = Reason(change, _topCount);
            Valores[0].Text = AmountText(_topAmount);
            _until[0] = now + Duracao;
            return;
        }
        // Older rows move down one; the last one falls off.
        for (int i = Linhas.Length - 1; i > 0; i--)
        {
            Motivos[i].Text = Motivos[i - 1].Text;
            Valores[i].Text = Valores[i - 1].Text;
            Valores[i].Color = Valores[i - 1].Color;
            _until[i] = _until[i - 1];
            Linhas[i].SetActive(Linhas[i - 1].ActiveSelf);
        }
        _topReason = change.Reason;
        _topDetail = change.Detail;
        _topAmount = change.Amount;
        _topCount = 1;
        Motivos[0].Text = Reason(change, 1);
        Valores[0].Text = AmountText(change.Amount);
        Valores[0].Color = change.Amount >= 0 ? CorGanho : CorGasto;
        _until[0] = now + Duracao;
        Linhas[0].SetActive(true);
    }

    private string Reason(MoneyChange change, int count) => _motivos.Get((change.Reason, change.Detail, count), static k =>
    {
        string text = Text(new MoneyChange(0, k.Item1, 0f, k.Item2));
        return k.Item3 == 1 ? text : Texts.Format("screens.money.repeated", text, k.Item3);
    });

    private string AmountText(float amount) => _valores.Get((amount, Engine.Device.Culture), static k => Amount(k.Item1, k.Item2));

    /// <summary>The reason in the language in force, with its detail when there is one.</summary>
    public static string Text(MoneyChange change)
    {
        string reason = Texts.Get(ReasonKey(change.Reason));
        return change.Detail.Length == 0 ? reason : Texts.Format("screens.money.withDetail", reason, change.Detail);
    }

    public static string ReasonKey(MoneyReason reason) => reason == MoneyReason.Fare ? "passengers.money.fare" : "screens.money." + reason switch
    {
        MoneyReason.Fine => "fine",
        MoneyReason.Toll => "toll",
        MoneyReason.Refuel => "refuel",
        MoneyReason.Tow => "tow",
        MoneyReason.Trip => "trip",
        MoneyReason.Purchase => "purchase",
        MoneyReason.Advert => "advert",
        MoneyReason.Water => "water",
        MoneyReason.Expense => "expense",
        MoneyReason.Income => "income",
        _ => "tester",
    };

    /// <summary>A signed amount in the culture's currency format: a gain with a plus sign, a cost in the culture's negative pattern.</summary>
    public static string Amount(float amount, CultureInfo culture)
    {
        if (amount == 0f) amount = 0f; // a free purchase is no cost: never "-0"
        string text = amount.ToString("C0", culture);
        return amount > 0 ? culture.NumberFormat.PositiveSign + text : text;
    }
}
