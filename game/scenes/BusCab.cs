using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Traffic;
using Rodovia.Platform.UI;
using Rodovia.Scenes.Prefabs;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>
/// The cab's controls and the drive's sounds: indicators, horn and headlights with their lamps on the bus,
/// the dashboard and the driving screen; the engine, the chassis, the money changes' (fines and the toll
/// among them) and the passing traffic's.
/// </summary>
public static class BusCab
{
    public static void Build(HighwayContext c)
    {
        var e = c.Engine;
        var root = c.Bus.Root;
        var lamps = BusLamps.Build(e, c.Bus);
        var screen = ScreenLamps(e, c.Hud.Canvas, c.Hud.Speed.Owner.Parent?.GetComponent<UiElement>());

        var sounds = e.CreateObject("Sons", root);
        AudioSource Source(string name, float volume = 1f)
        {
            var s = e.CreateObject(name, sounds).AddComponent<AudioSource>();
            s.Volume = volume;
            return s;
        }

        var engine = sounds.AddComponent<EngineSound>();
        engine.Vehicle = c.Controller;
        engine.Source = Source("Motor", 0.85f);
        engine.Starter = Source("Partida", 0.8f);
        engine.StarterClip = ClipFactory.Starter();

        var indicators = root.AddComponent<Indicators>();
        indicators.LeftLamps = lamps.LeftIndicators;
        indicators.RightLamps = lamps.RightIndicators;
        indicators.LeftScreen = screen.Left;
        indicators.RightScreen = screen.Right;
        indicators.Relay = Source("Rele", 0.5f);
        indicators.TickClip = ClipFactory.Tick(on: true);
        indicators.TockClip = ClipFactory.Tick(on: false);

        var horn = root.AddComponent<Horn>();
        horn.Source = Source("Buzina", 0.7f);
        horn.Source.Clip = ClipFactory.Horn();

        var heads = root.AddComponent<Headlights>();
        heads.Day = c.Sun.GetComponent<Dia_Noite>();
        heads.Beams = new[] { root.Find("LuzFarois")!.GetComponent<Light>()! };
        heads.Lamps = lamps.Headlamps;
        heads.Screen = screen.Headlights;

        var chassis = sounds.AddComponent<ChassisSounds>();
        chassis.Body = root.GetComponent<RigidBody>()!;
        chassis.Effects = Source("Chassi");
        chassis.AirRelease = ClipFactory.AirRelease();
        chassis.HandBrake = ClipFactory.HandBrake();
        chassis.ImpactClip = ClipFactory.Impact();
        chassis.Tyres = Source("Pneus", 0f);
        chassis.Tyres.Clip = ClipFactory.TyreSqueal();

        // A door's air as it is opened or closed, over the hiss that the door's own part keeps while open.
        var door = Source("Portas", 0.6f);
        var doorCue = door.Owner.AddComponent<ClipCue>();
        doorCue.Source = door;
        doorCue.Clip = ClipFactory.Door();
        c.Hud.DoorButton.OnClick.Bind(doorCue, nameof(ClipCue.Tocar));

        var money = sounds.AddComponent<MoneySounds>();
        money.Source = Source("Dinheiro", 0.7f);
        money.GainClip = ClipFactory.Money(gain: true);
        money.LossClip = ClipFactory.Money(gain: false);
        money.FineClip = ClipFactory.Alert();
        money.TollClip = ClipFactory.Toll();

        var traffic = e.FindComponent<TrafficSystem>();
        if (traffic != null)
        {
            var hum = sounds.AddComponent<TrafficHum>();
            hum.Traffic = traffic;
            hum.Bus = root;
            hum.Source = Source("Trafego");
            hum.Source.Clip = ClipFactory.TrafficHum();
        }
    }

    /// <summary>The help's lines for the cab's controls, with the keys bound to them.</summary>
    public static string Help(Engine e) => Texts.Format("cab.help",
        CabInput.KeyName(e, GameAction.IndicatorLeft), CabInput.KeyName(e, GameAction.IndicatorRight), CabInput.KeyName(e, GameAction.Hazard),
        CabInput.KeyName(e, GameAction.Horn), CabInput.KeyName(e, GameAction.Headlights));

    /// <summary>The driving screen's lamps: an arrow each side of the speed, the headlights' lamp above it; each lit over a dark one.</summary>
    private static (SceneObject Left, SceneObject Right, SceneObject Headlights) ScreenLamps(Engine e, SceneObject canvas, UiElement? speedPanel)
    {
        // Either side of the speed's panel at the bottom centre, whatever its width.
        float half = (speedPanel?.Size.X ?? 200f) / 2f;
        float bottom = speedPanel != null ? speedPanel.Position.Y - speedPanel.Size.Y / 2f + 24f : -40f;
        var group = e.CreateObject("LuzesCabine", canvas);
        SceneObject Lamp(string name, Texture tex, Vector2 pos, Vector2 size, Color lit)
        {
            var dark = e.CreateObject(name, group).AddComponent<Image>();
            dark.Texture = tex;
            dark.Color = new Color(0.25f, 0.27f, 0.3f, 0.75f);
            dark.Place(Bottom, pos, size, new Vector2(0.5f, 1f));
            var on = e.CreateObject("Aceso", dark.Owner).AddComponent<Image>();
            on.Texture = tex;
            on.Color = lit;
            on.Place(TopLeft, Vector2.Zero, size, Vector2.Zero);
            on.Owner.SetActive(false);
            return on.Owner;
        }
        var green = new Color(0.25f, 1f, 0.35f);
        var left = Lamp("SetaEsquerda", LampIcons.Arrow(-1), new Vector2(-half - 34, bottom), new Vector2(48, 48), green);
        var right = Lamp("SetaDireita", LampIcons.Arrow(1), new Vector2(half + 34, bottom), new Vector2(48, 48), green);
        var heads = Lamp("Farol", LampIcons.Headlamp(), new Vector2(-half - 98, bottom - 7), new Vector2(52, 34), new Color(0.35f, 0.65f, 1f));
        return (left, right, heads);
    }
}

/// <summary>Plays one clip when a button calls it.</summary>
public sealed class ClipCue : Component
{
    public AudioSource Source = null!;
    public AudioClip? Clip;

    public void Tocar()
    {
        if (Clip != null) Source.PlayOneShot(Clip);
    }
}

/// <summary>The driving screen's lamp symbols, drawn in white so an image's colour tints them.</summary>
public static class LampIcons
{
    /// <summary>An arrow pointing left (−1) or right (+1).</summary>
    public static Texture Arrow(int side)
    {
        const int n = 32;
        var t = new Texture(n, n) { Name = side < 0 ? "seta esquerda" : "seta direita", Repeat = false };
        t.Fill(new Color(1, 1, 1, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int u = side < 0 ? n - 1 - x : x;          // distance along the arrow, tip at u = n − 1
                float dy = MathF.Abs(y - (n - 1) / 2f);
                bool head = u >= 14 && dy <= (n - 1 - u) * 0.9f + 0.5f;
                bool shaft = u >= 3 && u < 16 && dy <= 4.5f;
                if (head || shaft) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }

    /// <summary>A headlamp: a rounded lens on the left with beams to the right.</summary>
    public static Texture Headlamp()
    {
        const int w = 40, h = 26;
        var t = new Texture(w, h) { Name = "farol", Repeat = false };
        t.Fill(new Color(1, 1, 1, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cy = y - (h - 1) / 2f;
                bool lens = x >= 2 && x <= 16 && (x - 16f) * (x - 16f) / 196f + cy * cy / 144f <= 1f;
                bool beam = x >= 20 && x <= 37 && ((y - 2) % 6 is 0 or 1) && y >= 2 && y <= h - 3;
                if (lens || beam) t.SetPixel(x, y, Color.White);
            }
        t.Apply();
        return t;
    }
}
