/*
 * Times quads that cover the whole window and prints how many milliseconds each layer costs under
 * different lit shaders. Run reads the size and layer count and owns the window, while Measure
 * builds the mesh, textures and frame values once and then loops over material kinds and shadow
 * kernels. Measure's two local functions share that state: Time returns the median time of a frame
 * around a draw callback, and Layer sets up one shader and turns Time's result into a cost per
 * layer. Layer subtracts the empty frame, so that frame has to be timed before the first call to
 * Layer.
 */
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
    /// <summary>
    /// Both counts are odd, so index n / 2 of a sorted array is the true median: 15 / 2 is 7 and 5
    /// / 2 is 2.
    /// </summary>
    private const int Frames = 15, Rounds = 5;

    public static void Run()
    {
        // A size that is not integers around a lower-case x throws here, before a window exists; a
        // layer count that does not parse falls back to 6.
        var size = (Environment.GetEnvironmentVariable("SHADER_SIZE") ?? "1920x1080").Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        int layers = int.TryParse(Environment.GetEnvironmentVariable("SHADER_LAYERS"), out var l) ? l : 6;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "shaders");
        // Measure disposes its shaders as it returns, while the window's graphics context is still
        // there; closing the window first would pull the context from under them.
        try { Measure(w, h, layers); }
        finally { Raylib.CloseWindow(); }
    }

    private static void Measure(int w, int h, int layers)
    {
        using var programs = new LitPrograms();
        var noise = Raylib.GenImagePerlinNoise(1024, 1024, 0, 0, 4f);
        var texture = Raylib.LoadTextureFromImage(noise);
        Raylib.UnloadImage(noise);
        // Trilinear filtering blends between mipmap levels, so the levels are generated before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // A depth texture sampled with its comparison, as the game's shadow map is.
        var shadow = new Texture2D { Id = Rlgl.LoadTextureDepth(1024, 1024, false), Width = 1024, Height = 1024, Mipmaps = 1, Format = (PixelFormat)19 };
        ShadowSampling.Compare(shadow.Id);
        var quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        // The unit plane turned to face the viewer and stretched over the clip square: the whole window.
        var model = Matrix4x4.Transpose(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateScale(2f, 2f, 1f));
        // One frame object serves every shader in this method. The values set here stay fixed for
        // the whole run; Layer changes only the shadow kernel, lamp count and stamp.
        var frame = programs.Frame;
        frame.SunDir = Vector3.Normalize(new Vector3(0.3f, 0.3f, 0.9f));
        frame.SunColor = new Vector3(1f, 0.95f, 0.9f);
        frame.Ambient = new Vector3(0.3f);
        frame.ViewPos = new Vector3(0, 0, -3);
        frame.FogColor = new Vector3(0.7f, 0.8f, 0.9f);
        frame.FogRange = new Vector2(2f, 6f);
        // One texel of the 1024-wide shadow texture above; the two sizes must change together.
        frame.ShadowTexel = 1f / 1024;
        frame.LightVP = Matrix4x4.Identity;
        frame.MaxLamps = Shaders.MaxLamps;
        // Four lamps over the plane, for the kind that has them.
        for (int i = 0; i < 4; i++)
        {
            // The lamps stand in a row at x = -0.75, -0.25, 0.25 and 0.75.
            frame.LampPos[i] = new Vector4(i * 0.5f - 0.75f, 0.2f, -0.3f, 1.5f);
            frame.LampColor[i] = new Vector4(1f, 0.8f, 0.5f, 1f);
            frame.LampDir[i] = new Vector4(0, -1, 0, -2f);
        }

        double empty = Time(() => { });
        Console.WriteLine(FormattableString.Invariant($"{w}x{h}, {layers} layers a frame over the whole window, {Rounds} alternating rounds of {Frames} frames each (load average {Bench.Measure.LoadAverage()}); empty frame {empty:F2} ms"));
        Console.WriteLine("  per layer, ms: any-material shader / compiled variant");
        // The 0 before LampSlots is the kernel, which the loop below replaces. The last number is
        // the lamp count given at run time, kept equal to the LampSlots the variant is built with.
        var kinds = new (string name, LitVariant v, int lampCount)[]
        {
            ("plain", new(false, false, false, false, 0, LampSlots: 0), 0),
            ("textured", new(true, false, false, false, 0, LampSlots: 0), 0),
            ("textured, glossy", new(true, false, true, false, 0, LampSlots: 0), 0),
            ("textured, 4 lamps", new(true, false, false, false, 0, LampSlots: 4), 4),
            ("emission map", new(true, true, false, false, 0, LampSlots: 0), 0),
            ("unlit", new(true, false, false, true, 0, LampSlots: 0), 0),
        };
        // Lit kinds run under kernels 0, 1 and 2 and the unlit kind under 0 alone, so six kinds
        // print 5 x 3 + 1 = 16 lines.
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
                    // For is evaluated as an argument, before Layer starts timing, so finding the
                    // variant is not part of the result.
                    ownTimes.Add(Layer(programs.For(v, false), v, lampCount));
                }
                anyTimes.Sort();
                ownTimes.Sort();
                // The median drops a round or two upset by other load. A printed ratio above 1
                // means the variant is cheaper: 0.60 / 0.40 prints 1.50x.
                double any = anyTimes[Rounds / 2], own = ownTimes[Rounds / 2];
                Console.WriteLine(FormattableString.Invariant($"  {name}, shadow kernel {kernel}: {any:F2} / {own:F2}  ({any / own:F2}x)"));
            }

        // Soft shadows from four gathers against the nine filtered lookups they stand for, each compiled for it.
        foreach (bool textured in new[] { false, true })
        {
            var v = new LitVariant(textured, false, false, false, 2, LampSlots: 0);
            // The flag is static and is set before each constructor, so one variant yields two
            // different shaders. Moving either assignment past its constructor would make the
            // comparison meaningless.
            Shaders.ShadowGathers = false;
            using var nine = new LitShader(frame, false, v);
            Shaders.ShadowGathers = true;
            using var four = new LitShader(frame, false, v);
            var nineTimes = new List<double>();
            var fourTimes = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                nineTimes.Add(Layer(nine, v, 0));
                fourTimes.Add(Layer(four, v, 0));
            }
            nineTimes.Sort();
            fourTimes.Sort();
            Console.WriteLine(FormattableString.Invariant($"  {(textured ? "textured" : "plain")}, soft shadows, nine lookups / four gathers: {nineTimes[Rounds / 2]:F2} / {fourTimes[Rounds / 2]:F2}"));
        }

        // Gives the milliseconds one layer adds. With an empty frame of 1 ms, a drawn frame of 4
        // ms and 6 layers, it returns 0.5. Timing noise can push a very cheap layer slightly below
        // zero.
        double Layer(LitShader lit, LitVariant v, int lampCount)
        {
            frame.ShadowKernel = v.Kernel;
            frame.LampCount = lampCount;
            frame.Stamp++;
            material.Shader = lit.Shader;
            // The same textures are bound whatever the kind, so kinds differ in what the shader
            // does and not in what is bound.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Emission].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadow;
            // The slot only tells SetMaterial that a map is present; the pixels come from the
            // material's maps, which DrawMesh binds.
            var slot = new Rodovia.Platform.Rendering.TextureSlot();
            double t = Time(() =>
            {
                lit.Use();
                // Sets one bit for each lamp in use: 4 lamps give (1 << 4) - 1 = 15.
                lit.SetLamps(lampCount == 0 ? 0 : (1 << lampCount) - 1);
                lit.SetMaterial(v.MainTex ? slot : null, v.EmissionMap ? slot : null, v.EmissionMap, new Vector3(0.1f), v.Gloss ? 0.5f : 0f, v.Unlit);
                for (int i = 0; i < layers; i++) Raylib.DrawMesh(quad, material, model);
            });
            return (t - empty) / layers;
        }

        // Returns the median of 15 frames, each timed from before BeginDrawing until EndDrawing
        // returns, so clearing and presenting are included. That shared part is what the empty
        // frame measures.
        double Time(Action draw)
        {
            var times = new double[Frames];
            var sw = new Stopwatch();
            // The frames numbered -5 to -1 are drawn but not recorded, so first-use costs stay out
            // of the median.
            for (int f = -5; f < Frames; f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // Flushes whatever raylib has batched, so it is drawn under the old state and not
                // the state set below.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Rlgl.DisableBackfaceCulling();
                // With projection and view both identity, the model matrix alone places the quad
                // in clip space.
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                draw();
                // Each pop acts on the current matrix mode, so the order mirrors the pushes and
                // ends in model-view mode; culling and blending are then switched back on for
                // raylib's own drawing.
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
}
