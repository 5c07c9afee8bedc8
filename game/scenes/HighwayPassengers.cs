using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Scenes.World;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>
/// The people of the route: the waiting figures and the count board at each stop, the passengers on the bus and
/// their lines on the driving screen, the red lights the bus runs, and the trip's account with its summary at the
/// terminal.
/// </summary>
public static class HighwayPassengers
{
    /// <summary>Figures drawn at a stop at most (more may wait; the board counts them all).</summary>
    public const int Figures = 14;

    public static ViagemResumo Build(HighwayContext c, Batida hits)
    {
        var e = c.Engine;
        var route = c.Route;
        var table = route.Timetable;
        var road = route.Terminal.Road;
        var body = c.Bus.Root.GetComponent<RigidBody>()!;
        var day = c.Sun.GetComponent<Dia_Noite>();

        var position = c.Bus.Root.AddComponent<RoadPosition>();
        position.Onibus = body;
        position.Estrada = road.Path;

        var stops = new PassengerStop[table.Stops.Count];
        var numbers = Numbers(PassengerStopMax);
        var blank = PixelFont.Sign("", 32, 16, new Color(0.05f, 0.05f, 0.08f), Color.White, "Placa Apagada");
        var people = new FigureKit(c.Palette);
        for (int i = 0; i < stops.Length; i++)
        {
            var rig = c.Stops.First(s => s.Plan == table.Stops[i]);
            stops[i] = Stop(e, people, rig.Root, road, i, numbers, blank);
            stops[i].Dia = day;
            stops[i].Onibus = c.Bus.Root.Transform;
        }

        var riders = c.Bus.Root.AddComponent<BusPassengers>();
        riders.Posicao = position;
        riders.Pontos = stops;
        riders.PontoS = table.Stops.Select(s => s.S).ToArray();
        riders.Nomes = table.Stops.Select(s => s.Title).ToArray();
        riders.Portas = c.Bus.DoorHinges.Select(h => h.GetComponent<botaotest>()!).ToArray();
        riders.LadoBaia = road.HalfWidth - 0.5f;
        riders.TerminalDe = route.Terminal.S + Reach.PayZone.From;
        riders.TerminalAte = route.Terminal.S + Reach.PayZone.To;
        riders.Capacidade = c.Model.Figures.Capacity;
        riders.Passagem = c.Model.Figures.Ticket;
        riders.Semente = route.Seed + e.Seed;

        var mood = c.Bus.Root.AddComponent<Satisfacao>();
        mood.Onibus = body;
        mood.Batidas = hits;

        RedLights(c, position, mood);
        Hud(c, riders, table);
        var left = Notice(e, c.Hud.Canvas, "Deixados", new Vector2(0, 300), new Color(0.75f, 0.4f, 0.05f, 0.92f));
        var leftNotice = left.Panel.AddComponent<TimedNotice>();
        leftNotice.Texto = left.Text;
        // PERF: the notice is written in place: room for it and its text read now, so a departure makes nothing.
        left.Text.Reserve(128);
        TextBuffer.Prepare("passengers.leftBehind");
        TextBuffer.Prepare("passengers.leftBehindOne");
        riders.Deixados += (k, n) => leftNotice.Show(n == 1 ? "passengers.leftBehindOne" : "passengers.leftBehind", n, table.Stops[k].Title);

        var account = e.CreateObject("Resumo").AddComponent<ViagemResumo>();
        account.Passageiros = riders;
        account.Satisfacao = mood;
        account.Horario = table;
        account.Rota = route.Name;
        // The attract mode's trips are not the player's.
        account.Livro = Demonstracao.Ativa ? TripBook.InMemory() : TripBook.Of(e);
        Summary(e, c.Hud.Canvas, account);
        c.Hud.PayButton.OnClick.Bind(account, nameof(ViagemResumo.Concluir));
        return account;
    }

    /// <summary>The most a stop's board counts; the stop keeps no more waiting than that.</summary>
    public const int PassengerStopMax = 24;

    private static Texture[] Numbers(int max)
    {
        var t = new Texture[max + 1];
        for (int i = 0; i <= max; i++)
            t[i] = PixelFont.Sign(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, 16, new Color(0.05f, 0.05f, 0.08f), new Color(1f, 0.75f, 0.2f), "Placa " + i);
        return t;
    }

    /// <summary>
    /// The figures' shapes, shared by every stop: one mesh for each shirt, a figure of unit height whose colours are
    /// in its vertices, scaled to each figure's height. Figures in the same shirt are then one draw of copies.
    /// </summary>
    private sealed class FigureKit
    {
        private static readonly Color Trousers = new(0.2f, 0.2f, 0.28f);
        private static readonly Color[] Shirts =
        {
            new(0.9f, 0.84f, 0.7f), new(0.55f, 0.68f, 0.82f), new(0.72f, 0.42f, 0.32f), new(0.93f, 0.93f, 0.9f),
        };

        public readonly Material Material;
        public readonly Mesh[] Meshes = new Mesh[Shirts.Length];

        public FigureKit(Palette pal)
        {
            Material = pal.Painted;
            for (int i = 0; i < Shirts.Length; i++)
            {
                var b = new ShapeBuffer();
                b.Paint(Trousers);
                b.Box(new Vector3(0, 0.22f, 0), new Vector3(0.36f, 0.44f, 0.22f));
                b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.22f, 0.16f, 0.22f));
                b.Paint(Shirts[i]);
                b.Box(new Vector3(0, 0.62f, 0), new Vector3(0.45f, 0.38f, 0.26f));
                Meshes[i] = b.ToMesh("Pessoa " + i);
            }
        }
    }

    /// <summary>A stop's people: figures on the sidewalk behind the bay, and a lit board with their number on the stop's post.</summary>
    private static PassengerStop Stop(Engine e, FigureKit kit, SceneObject root, RoadPlan road, int index, Texture[] numbers, Texture blank)
    {
        float x0 = road.HalfWidth;
        var group = e.CreateObject("Passageiros", root);
        var figures = new SceneObject[Figures];
        var rng = new Random(index * 7919 + 17);
        for (int i = 0; i < Figures; i++)
        {
            var f = e.CreateObject("Pessoa" + i, group);
            f.Transform.LocalPosition = new Vector3(x0 + 3.8f + (i % 2) * 0.8f + (float)rng.NextDouble() * 0.3f, 0.14f, -5.5f + (i / 2) * 1.6f);
            f.Transform.LocalEulerAngles = new Vector3(0, -90f + (float)rng.NextDouble() * 40f - 20f, 0);
            float h = 1.55f + (float)rng.NextDouble() * 0.3f;
            var body = e.CreateObject("Corpo", f);
            body.Transform.LocalScale = new Vector3(1f, h, 1f);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = kit.Meshes[i % kit.Meshes.Length];
            r.SharedMaterial = kit.Material;
            r.CastShadows = false;
            figures[i] = f;
        }
        var board = new ShapeBuffer();
        // Facing the road on the stop's post, under its sign.
        board.Quad(new Vector3(x0 + 3.55f, 1.55f, 3.4f), new Vector3(x0 + 3.55f, 1.55f, 2.6f), new Vector3(x0 + 3.55f, 1.95f, 2.6f), new Vector3(x0 + 3.55f, 1.95f, 3.4f), new Vector2(1, 1), Vector2.Zero);
        var mat = new Material("Placa Passageiros " + index, Color.White) { MainTexture = blank, Emission = Color.White, Unlit = true };
        HighwayScenery.Add(e, root, "PlacaPassageiros", board, mat, castShadows: false);
        var stop = group.AddComponent<PassengerStop>();
        stop.Figuras = figures;
        stop.Placa = mat;
        stop.Numeros = numbers;
        stop.Apagado = blank;
        stop.MaximoEsperando = PassengerStopMax;
        return stop;
    }

    private static void RedLights(HighwayContext c, RoadPosition position, Satisfacao mood)
    {
        var road = c.Route.Terminal.Road;
        var mine = c.Lights.Where(l => l.Road == road && !l.Reversed).ToList();
        var notice = Notice(c.Engine, c.Hud.Canvas, "Sinal", new Vector2(0, 230), new Color(0.75f, 0.05f, 0.05f, 0.92f));
        notice.Text.Text = Texts.Get("passengers.redLight");
        var watch = c.Bus.Root.AddComponent<AvancoSinal>();
        watch.Posicao = position;
        watch.Luzes = mine.Select(l => l.Light.GetComponent<Semaforos>()!).ToArray();
        watch.LinhaS = mine.Select(l => l.StopS).ToArray();
        watch.Satisfacao = mood;
        watch.Aviso = notice.Panel;
    }

    private static (SceneObject Panel, Label Text) Notice(Engine e, SceneObject canvas, string name, Vector2 at, Color colour)
    {
        var panel = Panel(e, canvas, name, Top, at, new Vector2(720, 56), colour);
        var text = Label(e, panel.Owner, "Texto", "", Top, new Vector2(0, 8), new Vector2(700, 40), 24f, bold: true);
        // It names a stop: a long name is drawn smaller, inside the panel.
        text.ShrinkToFit = true;
        panel.Owner.SetActive(false);
        return (panel.Owner, text);
    }

    private static void Hud(HighwayContext c, BusPassengers people, Timetable table)
    {
        var e = c.Engine;
        // Beside the money and the fuel, clear of the camera buttons below them and of the banner and readings above the road.
        var panel = Panel(e, c.Hud.Canvas, "Passageiros", TopLeft, new Vector2(258, HighwayHud.ClockClearance), new Vector2(420, 88));
        panel.Owner.AddComponent<ClearOfBanners>();
        panel.Pivot = Vector2.Zero;
        Label Line(string name, int row, float x, float width, TextAlign align, Color? colour = null)
        {
            var l = Label(e, panel.Owner, name, "", TopLeft, new Vector2(x, 4 + row * 28), new Vector2(width, 26), 17f, align, colour);
            l.Pivot = Vector2.Zero;
            return l;
        }
        var hud = panel.Owner.AddComponent<PassengerHud>();
        hud.Passageiros = people;
        hud.Horario = table;
        // The next stop's name takes most of its row: a long one must not run into the count of people waiting.
        hud.ABordo = Line("ABordo", 0, 12, 396, TextAlign.Left, Accent);
        hud.Proximo = Line("Proximo", 1, 12, 272, TextAlign.Left);
        hud.Esperando = Line("Esperando", 1, 288, 120, TextAlign.Right);
        hud.Hora = Line("Horario", 2, 12, 200, TextAlign.Left);
        hud.Falta = Line("Falta", 2, 212, 196, TextAlign.Right);
    }

    private static void Summary(Engine e, SceneObject canvas, ViagemResumo account)
    {
        const float Width = 680f, Margin = 24f;
        var panel = Panel(e, canvas, "ResumoViagem", Centre, new Vector2(0, -20), new Vector2(Width, 440), new Color(0.06f, 0.12f, 0.22f, 0.95f));
        Label(e, panel.Owner, "Titulo", Texts.Get("passengers.summary.title"), Top, new Vector2(0, 12), new Vector2(Width - 120f, 34), 24f, color: Accent, bold: true);
        var lines = new Label[12];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Label(e, panel.Owner, "Linha" + i, "", TopLeft, new Vector2(Margin, 54 + i * 30), new Vector2(Width - 2f * Margin, 28), 18f, TextAlign.Left);
            lines[i].Pivot = Vector2.Zero;
            // The counts and sums vary: a line they make too long is drawn smaller, inside the panel.
            lines[i].ShrinkToFit = true;
        }
        var close = Button(e, panel.Owner, "Fechar", "X", TopRight, new Vector2(-10, 10), new Vector2(44, 40), ButtonGrey, 22f);
        close.Pivot = new Vector2(1, 0);
        close.OnClick.Bind(account, nameof(ViagemResumo.Fechar));
        account.Painel = panel.Owner;
        account.Linhas = lines;
    }
}
