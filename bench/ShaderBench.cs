using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Window;

namespace Rodovia.Bench;

/// <summary>
/// What the lit shader costs a pixel for each kind of material: layers covering the whole window drawn with the
/// shader that reads the material's features from uniforms and with the variant compiled for that kind, the frame
/// time less that of an empty frame, per layer. Environment: SHADER_SIZE (WxH, default 1920x1080), SHADER_LAYERS
/// (layers a frame, default 6). Run under the shared lock:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- shaders</c>.
/// </summary>
public static unsafe class ShaderBench
{
    private const int Frames = 15, Rounds = 5;

    public static void Run()
    {
        var size = (Environment.GetEnvironmentVariable("SHADER_SIZE") ?? "1920x1080").Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        int layers = int.TryParse(Environment.GetEnvironmentVariable("SHADER_LAYERS"), out var l) ? l : 6;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "shaders");
        try { Measure(w, h, layers); }
        finally { Raylib.CloseWindow(); }
    }

    private static void Measure(int w, int h, int layers)
    {
        using var programs = new LitPrograms();
        var noise = Raylib.GenImagePerlinNoise(1024, 1024, 0, 0, 4f);
        var texture = Raylib.LoadTextureFromImage(noise);
        Raylib.UnloadImage(noise);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var shadow = Raylib.LoadTextureFromImage(Raylib.GenImageWhiteNoise(1024, 1024, 0.5f));
        var quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        // The unit plane turned to face the viewer and stretched over the clip square: the whole window.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateScale(2f, 2f, 1f));
        var frame = programs.Frame;
        frame.SunDir = Vector3.Normalize(new Vector3(0.3f, 0.3f, 0.9f));
        frame.SunColor = new Vector3(1f, 0.95f, 0.9f);
        frame.Ambient = new Vector3(0.3f);
        frame.ViewPos = new Vector3(0, 0, -3);
        frame.FogColor = new Vector3(0.7f, 0.8f, 0.9f);
        frame.FogRange = new Vector2(2f, 6f);
        frame.ShadowTexel = 1f / 1024;
        frame.LightVP = Matrix4x4.Identity;
        frame.MaxLamps = Shaders.MaxLamps;
        // Four lamps over the plane, for the kind that has them.
        for (int i = 0; i < 4; i++)
        {
            frame.LampPos[i] = new Vector4(i * 0.5f - 0.75f, 0.2f, -0.3f, 1.5f);
            frame.LampColor[i] = new Vector4(1f, 0.8f, 0.5f, 1f);
            frame.LampDir[i] = new Vector4(0, -1, 0, -2f);
        }

        double empty = Time(() => { });
        Console.WriteLine(FormattableString.Invariant($"{w}x{h}, {layers} layers a frame over the whole window, {Rounds} alternating rounds of {Frames} frames each (load average {Bench.Measure.LoadAverage()}); empty frame {empty:F2} ms"));
        Console.WriteLine("  per layer, ms: any-material shader / compiled variant");
        var kinds = new (string name, LitVariant v, int lampCount)[]
        {
            ("plain", new(false, false, false, false, 0, LampSlots: 0), 0),
            ("textured", new(true, false, false, false, 0, LampSlots: 0), 0),
            ("textured, glossy", new(true, false, true, false, 0, LampSlots: 0), 0),
            ("textured, 4 lamps", new(true, false, false, false, 0, LampSlots: 4), 4),
            ("emission map", new(true, true, false, false, 0, LampSlots: 0), 0),
            ("unlit", new(true, false, false, true, 0, LampSlots: 0), 0),
        };
        foreach (var (name, kind, lampCount) in kinds)
            foreach (int kernel in kind.Unlit ? new[] { 0 } : new[] { 0, 1, 2 })
            {
                var v = kind with { Kernel = kernel };
                programs.Prepare(v, instanced: false);
                // Alternating rounds, so a change in the machine's load falls on both alike.
                var anyTimes = new List<double>();
                var ownTimes = new List<double>();
                for (int round = 0; round < Rounds; round++)
                {
                    anyTimes.Add(Layer(programs.Any, v, lampCount));
                    ownTimes.Add(Layer(programs.For(v, false), v, lampCount));
                }
                anyTimes.Sort();
                ownTimes.Sort();
                double any = anyTimes[Rounds / 2], own = ownTimes[Rounds / 2];
                Console.WriteLine(FormattableString.Invariant($"  {name}, shadow kernel {kernel}: {any:F2} / {own:F2}  ({any / own:F2}x)"));
            }

        Smoothing(w, h, layers, texture, empty, Time);

        double Layer(LitShader lit, LitVariant v, int lampCount)
        {
            frame.ShadowKernel = v.Kernel;
            frame.LampCount = lampCount;
            frame.Stamp++;
            material.Shader = lit.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Emission].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadow;
            var slot = new Rodovia.Platform.Rendering.TextureSlot();
            double t = Time(() =>
            {
                lit.Use();
                lit.SetLamps(lampCount == 0 ? 0 : (1 << lampCount) - 1);
                lit.SetMaterial(v.MainTex ? slot : null, v.EmissionMap ? slot : null, v.EmissionMap, new Vector3(0.1f), v.Gloss ? 0.5f : 0f, v.Unlit);
                for (int i = 0; i < layers; i++) Raylib.DrawMesh(quad, material, model);
            });
            return (t - empty) / layers;
        }

        static double Time(Action draw)
        {
            var times = new double[Frames];
            var sw = new Stopwatch();
            for (int f = -5; f < Frames; f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Rlgl.DisableBackfaceCulling();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                draw();
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableColorBlend();
                Raylib.EndDrawing();
                if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            return times[Frames / 2];
        }
    }

    /// <summary>
    /// The edge smoothing of a finished picture (noise with hard-edged boxes over it) as one pass, and as a plain copy
    /// with an edges-only pass over it.
    /// </summary>
    private static void Smoothing(int w, int h, int layers, Texture2D noise, double empty, Func<Action, double> time)
    {
        var picture = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(picture);
        Raylib.DrawTexturePro(noise, new Rectangle(0, 0, noise.Width, noise.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        for (int i = 0; i < 40; i++) Raylib.DrawRectanglePro(new Rectangle(w * (i % 8) / 8f + 30, h * (i / 8) / 5f + 20, 90, 50), Vector2.Zero, i * 7f, i % 2 == 0 ? Color.Black : Color.White);
        Raylib.EndTextureMode();
        var one = Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        var edges = Raylib.LoadShaderFromMemory(null, Shaders.SmoothEdgesFragment);
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(one, Raylib.GetShaderLocation(one, "texel"), texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(edges, Raylib.GetShaderLocation(edges, "texel"), texel, ShaderUniformDataType.Vec2);
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(0, 0, w, h);
        void Copy(Shader? s)
        {
            // The timed frame draws in clip space; the copy is in pixels.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            if (s is { } sh) Raylib.BeginShaderMode(sh);
            Raylib.DrawTexturePro(picture.Texture, src, dst, Vector2.Zero, 0, Color.White);
            if (s != null) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        var onePass = new List<double>();
        var twoPass = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            onePass.Add((time(() => { for (int i = 0; i < layers; i++) Copy(one); }) - empty) / layers);
            twoPass.Add((time(() => { for (int i = 0; i < layers; i++) { Copy(null); Copy(edges); } }) - empty) / layers);
        }
        onePass.Sort();
        twoPass.Sort();
        Console.WriteLine(FormattableString.Invariant($"  edge smoothing, ms a pass: one pass {onePass[Rounds / 2]:F2}, plain copy and edges-only pass {twoPass[Rounds / 2]:F2}"));
        Raylib.UnloadShader(one);
        Raylib.UnloadShader(edges);
        Raylib.UnloadRenderTexture(picture);
    }
}
