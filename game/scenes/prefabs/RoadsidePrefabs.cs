using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;
using Rodovia.Shell;

namespace Rodovia.Scenes.Prefabs;

public sealed record SpeedCameraRig(CameraPlan Plan, SceneObject Root, SceneObject Volume);
public sealed record FuelStationRig(SceneObject Root, SceneObject Volume, SceneObject PanelZone);
public sealed record BusStopRig(StopPlan Plan, SceneObject Root, SceneObject NoticeZone);
public sealed record TerminalRig(SceneObject Root, SceneObject DoorLeft, SceneObject DoorRight, SceneObject OpenLeft, SceneObject OpenRight, SceneObject DoorZone, SceneObject PayZone, SceneObject Board);

/// <summary>The prefabs that stand beside a road, each given its road and distance along it: speed cameras, the fuel station, bus stops and the terminal.</summary>
public static class RoadsidePrefabs
{
    /// <summary>A camera on a pole with a posted limit 150 m before it and another at it; its volume spans the lane in the bus's direction.</summary>
    public static SpeedCameraRig SpeedCamera(Engine e, Palette pal, CameraPlan c)
    {
        var root = RoadProps.At(e, null, c.Name, c.Road.Path, c.S, 0f);
        float hw = c.Road.HalfWidth;
        var tex = RoadProps.LimitTexture(c.LimitKmh);
        RoadProps.Sign(e, root, "Limite", new Vector3(hw + 1.2f, 0, -150f), tex, new Vector2(1f, 1f), 2.2f, pal);
        RoadProps.Sign(e, root, "LimiteNoRadar", new Vector3(hw + 1.2f, 0, -2f), tex, new Vector2(0.8f, 0.8f), 2.2f, pal);
        var pole = new ShapeBuffer();
        pole.Box(new Vector3(hw + 1.2f, 3f, 0.5f), new Vector3(0.18f, 6f, 0.18f));
        pole.Box(new Vector3(hw + 0.3f, 6f, 0.5f), new Vector3(2f, 0.12f, 0.12f));
        HighwayScenery.Add(e, root, "Poste", pole, pal.Metal);
        var box = new ShapeBuffer();
        box.Box(new Vector3(hw - 0.6f, 5.7f, 0.5f), new Vector3(0.5f, 0.45f, 0.8f));
        HighwayScenery.Add(e, root, "Camera", box, Palette.Plain("Radar", new Color(0.95f, 0.95f, 0.95f)));
        var lens = new ShapeBuffer();
        lens.Box(new Vector3(hw - 0.6f, 5.7f, 0.08f), new Vector3(0.3f, 0.25f, 0.05f));
        HighwayScenery.Add(e, root, "Lente", lens, pal.Glass);
        var vol = Volumes.Box(e, root, "Volume", new Vector3(c.Road.LaneOffset, 1.5f, 0), new Vector3((hw - 1f), 3f, 3f), trigger: true);
        return new SpeedCameraRig(c, root, vol);
    }

    /// <summary>The fuel station on the right of its road: forecourt, canopy, pumps, shop, and the pump volume.</summary>
    public static FuelStationRig FuelStation(Engine e, Palette pal, PlacePlan at)
    {
        var root = RoadProps.At(e, null, "Posto", at.Road.Path, at.S, 0f);
        float x0 = at.Road.HalfWidth;
        var apron = new ShapeBuffer();
        apron.Quad(new Vector3(x0, 0.03f, -40f), new Vector3(x0, 0.03f, 40f), new Vector3(x0 + 22f, 0.03f, 40f), new Vector3(x0 + 22f, 0.03f, -40f), Vector2.Zero, new Vector2(4, 12));
        HighwayScenery.Add(e, root, "Patio", apron, pal.Concrete);
        var canopy = new ShapeBuffer();
        canopy.Box(new Vector3(x0 + 6f, 5.6f, 0), new Vector3(12f, 0.6f, 22f));
        foreach (float z in new[] { -8f, 8f }) canopy.Box(new Vector3(x0 + 6.8f, 2.7f, z), new Vector3(0.4f, 5.4f, 0.4f));
        HighwayScenery.Add(e, root, "Cobertura", canopy, Palette.Plain("Cobertura", new Color(0.9f, 0.9f, 0.92f)));
        var trim = new ShapeBuffer();
        trim.Box(new Vector3(x0 + 6f, 5.6f, 0), new Vector3(12.05f, 0.3f, 22.05f));
        HighwayScenery.Add(e, root, "Faixa", trim, Palette.Glow("Faixa Posto", new Color(0.1f, 0.5f, 0.9f), 0.3f));
        var pumps = new ShapeBuffer();
        foreach (float z in new[] { -4f, 4f })
        {
            pumps.Box(new Vector3(x0 + 6.8f, 0.15f, z), new Vector3(1.4f, 0.3f, 3f));
            pumps.Box(new Vector3(x0 + 6.8f, 1.0f, z), new Vector3(0.6f, 1.5f, 0.9f));
        }
        HighwayScenery.Add(e, root, "Bombas", pumps, Palette.Plain("Bomba", new Color(0.85f, 0.15f, 0.12f)));
        var shop = new ShapeBuffer();
        shop.Box(new Vector3(x0 + 19f, 2f, 22f), new Vector3(7f, 4f, 12f), 3f);
        HighwayScenery.Add(e, root, "Loja", shop, pal.Facades[3]);
        // The trailing cameras stop short of the canopy's roof and the shop; the pump lane stays free.
        CameraBlockers.Add(e, root, new Vector3(x0 + 6f, 5.6f, 0), new Vector3(12.05f, 0.6f, 22.05f));
        CameraBlockers.Add(e, root, new Vector3(x0 + 19f, 2f, 22f), new Vector3(7f, 4f, 12f));
        var sign = PixelFont.Sign(Texts.Get("world.sign.station"), 64, 16, new Color(0.1f, 0.4f, 0.85f), Color.White);
        RoadProps.Sign(e, root, "Placa", new Vector3(x0 + 1.5f, 0, -45f), sign, new Vector2(3f, 0.9f), 3.5f, pal);
        // The pump lane: the bus stands between the pump islands to fill up.
        var vol = Volumes.Box(e, root, "Bomba", new Vector3(x0 + 3.5f, 1.5f, 0), new Vector3(6f, 3f, 22f), trigger: true);
        var panel = Volumes.Box(e, root, "Painel", new Vector3(x0 + 3.5f, 1.5f, 0), new Vector3(6f, 3f, 26f), trigger: true);
        return new FuelStationRig(root, vol, panel);
    }

    /// <summary>A stop: a bay beside the lane, a shelter with a bench and a sign, and the notice zone over the bay.</summary>
    public static BusStopRig BusStop(Engine e, Palette pal, StopPlan plan)
    {
        var road = plan.Road.Path;
        var root = RoadProps.At(e, null, plan.Name, road, plan.S, 0f);
        float x0 = plan.Road.HalfWidth;
        var bay = new ShapeBuffer();
        bay.Ribbon(road, plan.S - Reach.Stop.Before, plan.S + Reach.Stop.After, x0, x0 + 3.2f, 0.021f);
        // The bay follows the road's curve, so it is laid in world space and then hung under the stop.
        HighwayScenery.Add(e, null, "Baia" + plan.Name, bay, pal.Asphalt).Transform.SetParent(root.Transform, keepWorldPose: true);
        var shelter = new ShapeBuffer();
        shelter.Box(new Vector3(x0 + 5.2f, 2.6f, 0), new Vector3(2.2f, 0.12f, 5f));
        foreach (float z in new[] { -2.3f, 2.3f }) shelter.Box(new Vector3(x0 + 6f, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f));
        shelter.Box(new Vector3(x0 + 5.6f, 0.5f, 0), new Vector3(0.5f, 0.08f, 3.5f));
        HighwayScenery.Add(e, root, "Abrigo", shelter, pal.Metal);
        var back = new ShapeBuffer();
        back.Box(new Vector3(x0 + 6.1f, 1.5f, 0), new Vector3(0.04f, 1.8f, 4.6f));
        HighwayScenery.Add(e, root, "Vidro", back, pal.Glass);
        var walk = new ShapeBuffer();
        walk.Box(new Vector3(x0 + 5f, 0.07f, 0), new Vector3(3.6f, 0.14f, 12f));
        HighwayScenery.Add(e, root, "Calcada", walk, pal.Sidewalk);
        RoadProps.Sign(e, root, "Placa", new Vector3(x0 + 3.6f, 0, 3f), PixelFont.Sign(Texts.Get("world.sign.stop"), 64, 16, new Color(0.1f, 0.3f, 0.7f), Color.White), new Vector2(1.4f, 0.5f), 2.4f, pal);
        var zone = Volumes.Box(e, root, "Aviso", new Vector3(x0 + 1.6f, 1.5f, -8f), new Vector3(3.2f, 3f, 8f), trigger: true);
        return new BusStopRig(plan, root, zone);
    }

    /// <summary>The terminal beside its road: a station building with sliding doors, a platform, a departures board, the door zone and the pay zone.</summary>
    public static TerminalRig Terminal(Engine e, Palette pal, TerminalPlan t)
    {
        var root = RoadProps.At(e, null, "Terminal", t.Road.Path, t.S, 0f);
        float x0 = t.Road.HalfWidth, front = x0 + 4f;
        var platform = new ShapeBuffer();
        platform.Box(new Vector3(x0 + 2f, 0.1f, 0), new Vector3(4f, 0.2f, 70f));
        HighwayScenery.Add(e, root, "Plataforma", platform, pal.Sidewalk);
        var walls = new ShapeBuffer();
        // The front wall leaves an opening of 4 m for the doors at the middle.
        walls.Box(new Vector3(front + 0.15f, 3.5f, -12f), new Vector3(0.3f, 7f, 20f), 3f);
        walls.Box(new Vector3(front + 0.15f, 3.5f, 12f), new Vector3(0.3f, 7f, 20f), 3f);
        walls.Box(new Vector3(front + 0.15f, 5.25f, 0), new Vector3(0.3f, 3.5f, 4f), 3f);
        walls.Box(new Vector3(front + 16f, 3.5f, 0), new Vector3(0.3f, 7f, 44f), 3f);
        walls.Box(new Vector3(front + 8f, 3.5f, -22f), new Vector3(16f, 7f, 0.3f), 3f);
        walls.Box(new Vector3(front + 8f, 3.5f, 22f), new Vector3(16f, 7f, 0.3f), 3f);
        HighwayScenery.Add(e, root, "Paredes", walls, pal.Facades[0]);
        var roof = new ShapeBuffer();
        roof.Box(new Vector3(front + 6f, 7.2f, 0), new Vector3(24f, 0.4f, 46f));
        roof.Box(new Vector3(x0 + 2f, 4.2f, 0), new Vector3(4.4f, 0.2f, 60f));
        foreach (float z in new[] { -25f, -10f, 10f, 25f }) roof.Box(new Vector3(x0 + 0.4f, 2.1f, z), new Vector3(0.2f, 4.2f, 0.2f));
        HighwayScenery.Add(e, root, "Cobertura", roof, pal.Concrete);
        // The hall (walls and roof as one block) and the platform's roof keep the trailing cameras out.
        CameraBlockers.Add(e, root, new Vector3(front + 8f, 3.7f, 0), new Vector3(16.3f, 7.4f, 46f));
        CameraBlockers.Add(e, root, new Vector3(x0 + 2f, 4.2f, 0), new Vector3(4.4f, 0.2f, 60f));
        var nameTex = PixelFont.Sign(Texts.Get("world.sign.terminal"), 256, 16, new Color(0.1f, 0.25f, 0.55f), Color.White);
        var nameBoard = new ShapeBuffer();
        // Facing the road (−X of the terminal's frame): seen from there −Z is on the right.
        nameBoard.Quad(new Vector3(front - 0.02f, 5.6f, -10f), new Vector3(front - 0.02f, 5.6f, 10f), new Vector3(front - 0.02f, 6.8f, 10f), new Vector3(front - 0.02f, 6.8f, -10f), new Vector2(1, 1), Vector2.Zero);
        HighwayScenery.Add(e, root, "Nome", nameBoard, new Material("Nome Terminal", Color.White) { MainTexture = nameTex, Emission = new Color(0.6f, 0.6f, 0.6f) });

        // A departures board whose text scrolls.
        var boardTex = PixelFont.Sign(Texts.Get("world.sign.departures"), 512, 16, new Color(0.02f, 0.02f, 0.05f), new Color(1f, 0.75f, 0.2f));
        var boardBuf = new ShapeBuffer();
        boardBuf.Quad(new Vector3(x0 + 3.8f, 3.3f, -6f), new Vector3(x0 + 3.8f, 3.3f, 6f), new Vector3(x0 + 3.8f, 3.9f, 6f), new Vector3(x0 + 3.8f, 3.9f, -6f), new Vector2(1, 1), Vector2.Zero);
        var boardMat = new Material("Painel Partidas", Color.White) { MainTexture = boardTex, Emission = Color.White, Unlit = true };
        var board = HighwayScenery.Add(e, root, "PainelPartidas", boardBuf, boardMat);

        // Sliding doors: each leaf glides sideways along the front to its open marker.
        var doors = e.CreateObject("Portas", root);
        doors.Transform.LocalPosition = new Vector3(front + 0.15f, 0, 0);
        SceneObject Leaf(string name, float z)
        {
            var leaf = e.CreateObject(name, doors);
            leaf.Transform.LocalPosition = new Vector3(0, 0, z);
            var g = new ShapeBuffer();
            g.Box(new Vector3(0, 1.75f, 0), new Vector3(0.06f, 3.5f, 1.95f));
            HighwayScenery.Add(e, leaf, "Vidro", g, pal.Glass);
            var f = new ShapeBuffer();
            f.Box(new Vector3(0, 1.75f, 0), new Vector3(0.08f, 3.5f, 0.08f) with { Z = 0.08f });
            f.Box(new Vector3(0, 3.45f, 0), new Vector3(0.08f, 0.1f, 1.95f));
            HighwayScenery.Add(e, leaf, "Moldura", f, pal.Metal);
            return leaf;
        }
        var left = Leaf("PortaEsquerda", -1f);
        var right = Leaf("PortaDireita", 1f);
        var openLeft = e.CreateObject("AbertaEsquerda", doors);
        openLeft.Transform.LocalPosition = new Vector3(0, 0, -2.9f);
        var openRight = e.CreateObject("AbertaDireita", doors);
        openRight.Transform.LocalPosition = new Vector3(0, 0, 2.9f);

        // The door zone covers the platform and the bay in front of the doors.
        var doorZone = Volumes.Box(e, root, "ZonaPortas", new Vector3(x0 - 1f, 1.5f, 0), new Vector3(8f, 3f, 10f), trigger: true);
        var (payFrom, payTo) = Reach.PayZone;
        var payZone = Volumes.Box(e, root, "ZonaPagamento", new Vector3(t.Road.LaneOffset, 1.5f, (payFrom + payTo) / 2f), new Vector3(t.Road.LaneOffset * 2f + 1f, 3f, payTo - payFrom), trigger: true);
        return new TerminalRig(root, left, right, openLeft, openRight, doorZone, payZone, board);
    }
}
