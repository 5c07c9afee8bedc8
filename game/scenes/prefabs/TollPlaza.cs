using System.Numerics;
using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;
using Rodovia.Shell;

namespace Rodovia.Scenes.Prefabs;

/// <summary>One toll lane: the lane object, its arm, the blocking object, and its entry and exit volumes.</summary>
public sealed record TollLaneRig(SceneObject Lane, SceneObject Arm, SceneObject Blocker, SceneObject Entry, SceneObject Exit, float Offset);

/// <summary>
/// A toll plaza on its road: its lanes in the road's direction between islands with booths under a canopy,
/// each with a barrier arm that lifts about its local X axis, a blocking object (a lane-occupied
/// lamp that traffic waits behind), an entry volume before the booth and an exit volume after.
/// </summary>
public static class TollPlaza
{
    public const float LaneWidth = 3.8f;

    /// <summary>Offset of the lane's centre from the road's centreline, metres to the right.</summary>
    public static float LaneCentre(TollPlan t, int i) => t.Road.LaneOffset + LaneWidth * i;

    /// <summary>The apron's right edge: the last lane, its island and a shoulder.</summary>
    public static float ApronRight(TollPlan t) => LaneCentre(t, t.Lanes - 1) + LaneWidth / 2f + 0.85f;

    /// <summary>The toll sign's texture size in pixels.</summary>
    public static readonly (int Width, int Height) TollSignSize = (640, 32);

    /// <summary>
    /// The sign's material: lit from within, it shows its own colours whatever falls on it, the white letters on
    /// green as clear under a noon sun as in the headlights at night.
    /// </summary>
    public static Material TollSignMaterial(Texture tex) => new("Placa Pedagio", Color.White) { MainTexture = tex, Unlit = true };

    public static List<TollLaneRig> Build(Engine e, Palette pal, TollPlan toll)
    {
        int laneCount = toll.Lanes;
        float apronRight = ApronRight(toll), roadHalf = toll.Road.HalfWidth;
        float LaneCentre(int i) => TollPlaza.LaneCentre(toll, i);
        var root = RoadProps.At(e, null, toll.Name, toll.Road.Path, toll.S, 0f);
        var concrete = new ShapeBuffer();
        var booths = new ShapeBuffer();
        var glass = new ShapeBuffer();
        var stripes = new ShapeBuffer();
        // Islands at the lane boundaries, a booth on each island but the leftmost.
        for (int i = 0; i <= laneCount; i++)
        {
            float x = LaneCentre(i) - LaneWidth / 2f;
            concrete.Box(new Vector3(x, 0.12f, 0), new Vector3(0.9f, 0.24f, 14f));
            stripes.Box(new Vector3(x, 0.3f, -7.2f), new Vector3(0.9f, 0.6f, 0.4f));
            if (i == 0) continue;
            booths.Box(new Vector3(x, 1.45f, 1.5f), new Vector3(0.85f, 2.4f, 2.6f));
            glass.Box(new Vector3(x, 1.8f, 1.5f), new Vector3(0.9f, 1.0f, 2.2f));
            concrete.Box(new Vector3(x, 3f, 0), new Vector3(0.5f, 6f, 0.5f));
        }
        // The canopy over the whole plaza with its sign.
        concrete.Box(new Vector3((apronRight - roadHalf) / 2f, 6.2f, 0), new Vector3(apronRight + roadHalf + 1f, 0.5f, 12f));
        HighwayScenery.Add(e, root, "Ilhas", concrete, pal.Concrete);
        HighwayScenery.Add(e, root, "Cabines", booths, Palette.Plain("Cabine", new Color(0.95f, 0.75f, 0.15f)));
        HighwayScenery.Add(e, root, "Vidros", glass, pal.Glass);
        HighwayScenery.Add(e, root, "Zebrado", stripes, Palette.Plain("Zebrado", new Color(0.1f, 0.1f, 0.1f)));
        // The board is 10 m by 0.5 m: a texture of the same shape keeps the letters' pixels square, and 32 rows let
        // them stand 28 pixels (44 cm) tall.
        var signTex = PixelFont.Sign(Texts.Get("world.sign.toll"), TollSignSize.Width, TollSignSize.Height, new Color(0.1f, 0.35f, 0.15f), Color.White, "placa pedagio");
        var sign = new ShapeBuffer();
        float sx = 5f, cx = (apronRight - roadHalf) / 2f;
        sign.Quad(new Vector3(cx + sx, 5.95f, -6.05f), new Vector3(cx - sx, 5.95f, -6.05f), new Vector3(cx - sx, 6.45f, -6.05f), new Vector3(cx + sx, 6.45f, -6.05f), new Vector2(1, 1), Vector2.Zero);
        HighwayScenery.Add(e, root, "Placa", sign, TollSignMaterial(signTex));

        var lanes = new List<TollLaneRig>();
        for (int i = 0; i < laneCount; i++)
        {
            float x = LaneCentre(i);
            var lane = e.CreateObject("Cabine" + (i + 1), root);
            lane.Transform.LocalPosition = new Vector3(x, 0, 0);
            // The arm's base stands on the island to the right of the lane and points left across it;
            // the arm itself keeps an identity rotation when closed and lifts about its local X axis.
            var armBase = e.CreateObject("BaseCancela", lane);
            armBase.Transform.LocalPosition = new Vector3(LaneWidth / 2f - 0.1f, 1.05f, -2.5f);
            armBase.Transform.LocalEulerAngles = new Vector3(0, 90f, 0);
            var post = new ShapeBuffer();
            post.Box(new Vector3(0, -0.45f, 0), new Vector3(0.35f, 1.1f, 0.35f));
            HighwayScenery.Add(e, armBase, "Suporte", post, Palette.Plain("Suporte", new Color(0.9f, 0.75f, 0.1f)));
            var arm = e.CreateObject("Cancela", armBase);
            var armRed = new ShapeBuffer();
            var armWhite = new ShapeBuffer();
            float armLen = LaneWidth - 0.4f;
            for (int k = 0; k < 6; k++)
                (k % 2 == 0 ? armRed : armWhite).Box(new Vector3(0, 0, -(k + 0.5f) * armLen / 6f), new Vector3(0.1f, 0.1f, armLen / 6f));
            HighwayScenery.Add(e, arm, "Vermelho", armRed, Palette.Plain("Cancela Vermelha", new Color(0.85f, 0.1f, 0.1f)));
            HighwayScenery.Add(e, arm, "Branco", armWhite, Palette.Plain("Cancela Branca", Color.White));

            // The blocking object: a red "lane occupied" lamp on the canopy; traffic in the lane waits before it.
            var blocker = e.CreateObject("Bloqueio", lane);
            blocker.Transform.LocalPosition = new Vector3(0, 0, -9f);
            var lamp = new ShapeBuffer();
            lamp.Box(new Vector3(0, 5.7f, 3f), new Vector3(0.6f, 0.4f, 0.1f));
            HighwayScenery.Add(e, blocker, "Luz", lamp, Palette.Glow("Ocupado", new Color(1f, 0.1f, 0.05f)));

            var entry = Volumes.Box(e, lane, "Entrada", new Vector3(0, 1.5f, -6f), new Vector3(LaneWidth - 0.6f, 3f, 5f), trigger: true);
            var exit = Volumes.Box(e, lane, "Saida", new Vector3(0, 1.5f, 3f), new Vector3(LaneWidth - 0.6f, 3f, 5f), trigger: true);
            lanes.Add(new TollLaneRig(lane, arm, blocker, entry, exit, x));
        }
        return lanes;
    }
}
