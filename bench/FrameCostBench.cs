/*
 * Times small drawing steps in a raylib window and prints a median for each. Run opens the window
 * and hands over to Measure, which builds the images, shaders and meshes the steps share, gathers
 * the steps as named delegates and passes them to Time, round after round. Time wraps a step in a
 * whole frame, so a figure includes presenting, and a step's own cost is its figure less that of
 * "shown only". The GL objects need the window's context, so the work has to stay between
 * InitWindow and CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Window;

namespace Rodovia.Bench;

/// <summary>
/// What a window frame costs before any scene is drawn: showing it, clearing it, clearing an off-screen image of its
/// size and copying that image onto it, plainly and through the edge smoothing, each step added to the last.
/// Environment: FRAME_SIZE (WxH, default 1920x1080). Run under the shared lock:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- frame</c>.
/// </summary>
public static class FrameCostBench
{
    /// <summary>
    /// Rounds is odd, so index Rounds / 2 (2 of 0 to 4) is the true middle of a step's sorted
    /// results.
    /// </summary>
    private const int Frames = 40, Rounds = 5;

    public static void Run()
    {
        // "1280x720" splits into 1280 and 720. A value that does not parse throws here, before
        // there is a window to close.
        var size = (Environment.GetEnvironmentVariable("FRAME_SIZE") ?? "1920x1080").Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "frame");
        try { Measure(w, h); }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Every step reads or draws into images of the window's size, so w and h must match what
    /// InitWindow was given.
    /// </summary>
    private static void Measure(int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        var flat = Raylib.LoadRenderTexture(w, h);
        // The copies read a picture with edges all over it (worse than a scene: every pixel is near one).
        var cells = Raylib.GenImageChecked(w, h, 6, 5, Color.DarkGreen, Color.LightGray);
        var picture = Raylib.LoadTextureFromImage(cells);
        Raylib.UnloadImage(cells);
        Raylib.BeginTextureMode(target);
        Raylib.DrawTexture(picture, 0, 0, Color.White);
        // Ending texture mode flushes raylib's batch, so the picture is already drawn into the
        // target when its texture is unloaded on the next line.
        Raylib.EndTextureMode();
        Raylib.UnloadTexture(picture);
        var smooth = Raylib.LoadShaderFromMemory(null, Shaders.SmoothFragment);
        int texel = Raylib.GetShaderLocation(smooth, "texel");
        // One pixel's step in texture coordinates, 1/1920 by 1/1080 at the default size. The value
        // stays with the shader program, so setting it once serves every frame.
        Raylib.SetShaderValue(smooth, texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // Render textures are stored bottom row first; the negative height flips the image upright
        // as it is copied.
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(0, 0, w, h);
        var fetch = Raylib.LoadShaderFromMemory(null, FetchCopy);
        // The delegates only run inside Time, between BeginDrawing and EndDrawing. Their order
        // here is the order of the printed lines.
        var steps = new (string what, Action draw)[]
        {
            ("shown only", () => { }),
            ("window cleared", () => Raylib.ClearBackground(Color.Black)),
            ("image cleared", () => { Raylib.BeginTextureMode(flat); Raylib.ClearBackground(Color.SkyBlue); Raylib.EndTextureMode(); }),
            ("image copied", () => Copy(false)),
            ("image copied, smoothed", () => Copy(true)),
            ("image blitted", () => { Rlgl.DrawRenderBatchActive(); Gl.Blit(target.Id, w, h); }),
            ("image depth cleared", () => { Raylib.BeginTextureMode(flat); GlCalls.ClearDepth(); Raylib.EndTextureMode(); }),
            ("image copied, whole-texel reads", () => CopyWith(fetch)),
            ("window cleared, image cleared and smoothed", () =>
            {
                Raylib.ClearBackground(Color.Black);
                Raylib.BeginTextureMode(flat); Raylib.ClearBackground(Color.SkyBlue); Raylib.EndTextureMode();
                Copy(true);
            }),
        };
        void CopyWith(Shader sh)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(sh);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        void Copy(bool smoothed)
        {
            // raylib queues quads and draws them later with whatever state is then set. Flushing
            // here keeps earlier quads blended, and the flush after the copy draws it before
            // blending returns.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (smoothed) Raylib.BeginShaderMode(smooth);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
            if (smoothed) Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Draws and their triangles: boxes with the lit shader into one pixel (a scissor), as many draws of one box
        // each against one draw of the same boxes merged, so what a draw costs besides its triangles shows.
        using var programs = new LitPrograms();
        var variant = new LitVariant(false, false, false, false, 1, LampSlots: 0);
        programs.Prepare(variant, instanced: false);
        var lit = programs.For(variant, false);
        var box = Raylib.GenMeshCube(1, 1, 1);
        var boxes = Raylib.GenMeshCube(1, 1, 1); // drawn 200 times over in one call below
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        var camera = new Camera3D(new Vector3(0, 5, -20), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        var many = new Matrix4x4[200];
        // Lays the boxes out in 10 rows of 20: i = 45 gives x = 5 - 10 = -5 and z = 2. The
        // transpose puts the translation where raylib's matrix layout expects it.
        for (int i = 0; i < many.Length; i++) many[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 20 - 10, 0, i / 20));
        var depthOnly = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        var plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = depthOnly;
        // The bare flag matters only for separate draws; the merged path uses the lit material
        // whatever it says.
        void Boxes(bool merged, bool bare = false)
        {
            // Queued quads go out before the scissor is on, or they would be clipped to its single
            // pixel too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            Raylib.BeginMode3D(camera);
            lit.Use();
            if (merged) Raylib.DrawMeshInstanced(boxes, material, many, many.Length);
            else foreach (var m in many) Raylib.DrawMesh(box, bare ? plainMaterial : material, m);
            Raylib.EndMode3D();
            Rlgl.DisableScissorTest();
        }
        // The sun's map at the highest levels, cleared: its size, not its bytes, sets what a clear costs.
        var map = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // The framebuffer has no colour texture, but BeginTextureMode takes its viewport from
        // these fields, so they must carry the depth map's size.
        map.Texture.Width = map.Texture.Height = 2048;
        Rlgl.EnableFramebuffer(map.Id);
        map.Depth.Id = Rlgl.LoadTextureDepth(2048, 2048, false);
        Rlgl.FramebufferAttach(map.Id, map.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        // These steps are appended because they use objects built after the first list; the arrays
        // of times are sized from the final length.
        steps = [.. steps, ("2048 x 2048 depth map cleared", () => { Raylib.BeginTextureMode(map); Raylib.ClearBackground(Color.White); Raylib.EndTextureMode(); })];
        steps = [.. steps, ("200 draws of a box into a pixel", () => Boxes(false)), ("the 200 boxes in one instanced draw", () => Boxes(true)), ("200 draws of a box into a pixel, depth-only shader", () => Boxes(false, bare: true))];
        var times = new List<double>[steps.Length];
        for (int s = 0; s < steps.Length; s++) times[s] = new List<double>();
        // Each round runs every step once, so a drift in the machine's load is spread over the
        // steps instead of falling on one.
        for (int round = 0; round < Rounds; round++)
            for (int s = 0; s < steps.Length; s++) times[s].Add(Time(steps[s].draw));
        // The class name is qualified because plain Measure means this class's own method here.
        Console.WriteLine(FormattableString.Invariant($"{w}x{h}, {Rounds} alternating rounds of {Frames} frames (load average {Bench.Measure.LoadAverage()}), median ms a frame:"));
        for (int s = 0; s < steps.Length; s++)
        {
            times[s].Sort();
            Console.WriteLine(FormattableString.Invariant($"  {steps[s].what}: {times[s][Rounds / 2]:F2}"));
        }
        Raylib.UnloadShader(smooth);
        Raylib.UnloadShader(fetch);
        Raylib.UnloadRenderTexture(flat);
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Reads the texel at the fragment's own window position, ignoring texture coordinates, so
    /// there is no filtering and the flipped source rectangle has no effect. It relies on image and
    /// window being the same size.
    /// </summary>
    private const string FetchCopy = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }
        """;

    private static unsafe class Gl
    {
        private static delegate* unmanaged[Cdecl]<int, uint, void> _bind;
        private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> _blit;

        /// <summary>
        /// Runs on the first use of Blit, when the library is loaded and both entry points are
        /// looked up; a missing one throws there.
        /// </summary>
        static Gl()
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("libGL.so.1");
            _bind = (delegate* unmanaged[Cdecl]<int, uint, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "glBindFramebuffer");
            _blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)System.Runtime.InteropServices.NativeLibrary.GetExport(lib, "glBlitFramebuffer");
        }

        /// <summary>
        /// Bypasses raylib's batch, so the caller flushes first. Both rectangles are the same,
        /// making a one-to-one copy, and the last bind leaves the window as the target for later
        /// drawing.
        /// </summary>
        public static void Blit(uint from, int w, int h)
        {
            _bind(0x8CA8, from); // read
            _bind(0x8CA9, 0); // draw
            _blit(0, 0, w, h, 0, 0, w, h, 0x4000, 0x2600);
            _bind(0x8D40, 0);
        }
    }

    private static double Time(Action draw)
    {
        var times = new double[Frames];
        var sw = new Stopwatch();
        // Frames -5 to -1 run but are not recorded, so first-use costs stay out of the 40 samples.
        for (int f = -5; f < Frames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With 40 sorted samples this is index 20, the upper of the two middle ones.
        return times[Frames / 2];
    }
}
