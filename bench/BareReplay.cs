using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Window;

namespace Rodovia.Bench;

/// <summary>
/// A bare raylib program: recorded frames of the game's window (every mesh with its textures, shader and
/// uniform values, the shadow map, the sky, the smoothing copy, the user interface's shapes and text, in the
/// game's order) drawn again with nothing of the game around it, in the same window and process. Several
/// consecutive frames are played in turn, as the game's passes that run every few frames (the mirrors) draw in some
/// frames and not others.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private readonly List<DrawList> _frames;
    private readonly Dictionary<uint, Material> _materials = new();
    private int _next;

    public BareReplay(IReadOnlyList<DrawList> frames) => _frames = new List<DrawList>(frames);

    /// <summary>Plays these frames from now on (the game's latest, as it drives on).</summary>
    public void Play(IReadOnlyList<DrawList> frames)
    {
        _frames.Clear();
        _frames.AddRange(frames);
        _next = 0;
    }

    public int Frames => _frames.Count;

    /// <summary>Recorded calls a frame, on average.</summary>
    public double Commands => _frames.Average(f => f.Commands.Count);

    /// <summary>Images other than the window that a frame draws into (shadow map, mirrors, the scaled scene), on average.</summary>
    public double Targets => _frames.Average(f => f.Commands.Count(c => c.Kind == DrawKind.BeginTexture));

    /// <summary>The meshes a frame draws, and how many of their copies are instanced, on average.</summary>
    public (double draws, double instanced) Meshes()
    {
        int draws = 0, instanced = 0;
        foreach (var f in _frames)
            foreach (var c in f.Commands)
            {
                if (c.Kind == DrawKind.Mesh) draws++;
                else if (c.Kind == DrawKind.MeshInstanced) { draws++; instanced += c.Count; }
            }
        return (draws / (double)_frames.Count, instanced / (double)_frames.Count);
    }

    /// <summary>
    /// Triangles a frame sends, on average, by pass: the shadow map (a target without colour), each other image target
    /// by its size (mirrors, the scaled scene), and the window itself.
    /// </summary>
    public string TrianglesByPass()
    {
        var sums = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var f in _frames)
        {
            string pass = "window";
            foreach (var c in f.Commands)
            {
                pass = PassAfter(c, pass);
                if (c.Kind == DrawKind.Mesh) sums[pass] = sums.GetValueOrDefault(pass) + c.Mesh.TriangleCount;
                else if (c.Kind == DrawKind.MeshInstanced) sums[pass] = sums.GetValueOrDefault(pass) + (long)c.Mesh.TriangleCount * c.Count;
            }
        }
        return string.Join(", ", sums.Select(kv => FormattableString.Invariant($"{kv.Key} {kv.Value / _frames.Count:N0}")));
    }

    /// <summary>
    /// The user interface's calls of the frames by kind: how many a frame, the pixels their rectangles cover, and how
    /// many of them draw nothing that shows (a colour with no alpha).
    /// </summary>
    public string UiByKind()
    {
        var sums = new SortedDictionary<string, (long count, double area, long invisible)>(StringComparer.Ordinal);
        foreach (var f in _frames)
        {
            if (f.UiStart < 0) continue;
            for (int i = f.UiStart; i < f.Commands.Count; i++)
            {
                var c = f.Commands[i];
                double area = c.Kind switch
                {
                    DrawKind.Rect or DrawKind.RoundedRect or DrawKind.RoundedLines or DrawKind.TexturePro => c.Rect.Width * c.Rect.Height,
                    DrawKind.Circle => MathF.PI * c.F0 * c.F0,
                    DrawKind.Ring => MathF.PI * (c.F1 * c.F1 - c.F0 * c.F0) * MathF.Abs(c.F3 - c.F2) / 360f,
                    DrawKind.Text => c.F0 * c.F0 * 0.5 * (c.Text?.Length ?? 0),
                    _ => -1,
                };
                if (area < 0) continue;
                var (n, a, inv) = sums.GetValueOrDefault(c.Kind.ToString());
                sums[c.Kind.ToString()] = (n + 1, a + area, inv + (c.Color.A == 0 ? 1 : 0));
            }
        }
        int frames = Math.Max(1, _frames.Count);
        return string.Join(", ", sums.Select(kv => FormattableString.Invariant(
            $"{kv.Key} {kv.Value.count / (double)frames:F0} ({kv.Value.area / frames / 1e6:F2} Mpx{(kv.Value.invisible > 0 ? $", {kv.Value.invisible / (double)frames:F0} invisible" : "")})")));
    }

    /// <summary>The passes the frames draw meshes in.</summary>
    public List<string> Passes()
    {
        var list = new List<string>();
        foreach (var f in _frames)
        {
            string pass = "window";
            foreach (var c in f.Commands)
            {
                pass = PassAfter(c, pass);
                if ((c.Kind == DrawKind.Mesh || c.Kind == DrawKind.MeshInstanced) && !list.Contains(pass)) list.Add(pass);
            }
        }
        return list;
    }

    private static string PassAfter(in DrawCommand c, string pass) => c.Kind switch
    {
        DrawKind.BeginTexture => c.Target.Texture.Id == 0 ? "shadow" : FormattableString.Invariant($"{c.Target.Texture.Width}x{c.Target.Texture.Height}"),
        DrawKind.EndTexture => "window",
        _ => pass,
    };

    /// <summary>With <see cref="Skip"/> naming a pass: only that pass's meshes drawn with this shader are left out.</summary>
    public uint SkipShader;

    /// <summary>The shaders a pass draws its meshes with: draws and triangles a frame of each, most triangles first.</summary>
    public List<(uint shader, double draws, double triangles)> ShadersOf(string passName)
    {
        var sums = new Dictionary<uint, (long draws, long tris)>();
        foreach (var f in _frames)
        {
            string pass = "window";
            foreach (var c in f.Commands)
            {
                pass = PassAfter(c, pass);
                if (pass != passName || (c.Kind != DrawKind.Mesh && c.Kind != DrawKind.MeshInstanced)) continue;
                var (d, t) = sums.GetValueOrDefault(c.Shader.Id);
                sums[c.Shader.Id] = (d + 1, t + (long)c.Mesh.TriangleCount * Math.Max(1, c.Kind == DrawKind.MeshInstanced ? c.Count : 1));
            }
        }
        int n = Math.Max(1, _frames.Count);
        return sums.Select(kv => (kv.Key, kv.Value.draws / (double)n, kv.Value.tris / (double)n)).OrderByDescending(x => x.Item3).ToList();
    }

    /// <summary>The pass whose meshes <see cref="Frame"/> leaves out (a name as <see cref="Passes"/> gives), or "all".</summary>
    public string? Skip;

    /// <summary>
    /// A pass drawn into one pixel (a scissor): its triangles are still shaded at their corners, clipped and sorted
    /// into tiles, but hardly a pixel is filled, so what it costs then is its geometry's share.
    /// </summary>
    public string? Squeeze;

    /// <summary>Milliseconds the last frame spent showing itself (the end of drawing, after every call was made).</summary>
    public double LastPresent { get; private set; }

    /// <summary>Whether the frames are played without the user interface's calls (what those cost the GL).</summary>
    public bool WithoutUi;

    public void Frame()
    {
        // No clear of the window, as in the game: the recorded scene covers all of it.
        Raylib.BeginDrawing();
        var frame = _frames[_next];
        _next = (_next + 1) % _frames.Count;
        var cmds = frame.Commands;
        int end = WithoutUi && frame.UiStart >= 0 ? frame.UiStart : cmds.Count;
        string pass = "window";
        for (int i = 0; i < end; i++)
        {
            var c = cmds[i];
            if (Skip != null || Squeeze != null)
            {
                string before = pass;
                pass = PassAfter(c, pass);
                if ((c.Kind == DrawKind.Mesh || c.Kind == DrawKind.MeshInstanced) && (Skip == "all" || (Skip == pass && (SkipShader == 0 || SkipShader == c.Shader.Id)))) continue;
                if (Squeeze != null && before == Squeeze && pass != before) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
                // The pass's own rectangles (lamps lit apart) stay inside its one pixel.
                if (Squeeze != null && pass == Squeeze && c.Kind is DrawKind.BeginScissor or DrawKind.EndScissor) continue;
                Do(c);
                if (Squeeze != null && pass == Squeeze && before != pass) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableScissorTest(); Rlgl.Scissor(0, 0, 1, 1); }
                continue;
            }
            Do(c);
        }
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresent = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private void Do(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.BeginTexture: Raylib.BeginTextureMode(c.Target); break;
            case DrawKind.EndTexture: Raylib.EndTextureMode(); break;
            case DrawKind.Viewport: Rlgl.Viewport(0, 0, c.Int, c.Count); break;
            case DrawKind.Clear: Raylib.ClearBackground(c.Color); break;
            case DrawKind.ClearDepth: Rlgl.DrawRenderBatchActive(); GlCalls.ClearDepth(); break;
            case DrawKind.ClipPlanes: Rlgl.SetClipPlanes(c.F0, c.F1); break;
            case DrawKind.BeginMode3D: Raylib.BeginMode3D(c.Camera); break;
            case DrawKind.EndMode3D: Raylib.EndMode3D(); break;
            case DrawKind.FlushBatch: Rlgl.DrawRenderBatchActive(); break;
            case DrawKind.Flush: Rlgl.DrawRenderBatchActive(); GlCalls.Flush(); break;
            case DrawKind.Culling: if (c.Flag) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
            case DrawKind.CullFace: Rlgl.SetCullFace(c.Int); break;
            case DrawKind.ColorBlend: if (c.Flag) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); break;
            case DrawKind.DepthMask: if (c.Flag) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); break;
            case DrawKind.Uniform:
                if (c.UniformType == ShaderUniformDataType.Int) Raylib.SetShaderValue(c.Shader, c.Location, c.Int, ShaderUniformDataType.Int);
                else { var v = c.Value; Raylib.SetShaderValue(c.Shader, c.Location, &v, c.UniformType); }
                break;
            case DrawKind.UniformArray:
                fixed (Vector4* p = c.Array) Raylib.SetShaderValueV(c.Shader, c.Location, p, ShaderUniformDataType.Vec4, c.Count);
                break;
            case DrawKind.UniformMatrix: Raylib.SetShaderValueMatrix(c.Shader, c.Location, c.Matrix); break;
            case DrawKind.Mesh: Raylib.DrawMesh(c.Mesh, MaterialFor(c), c.Matrix); break;
            case DrawKind.MeshInstanced:
            {
                var m = MaterialFor(c);
                fixed (Matrix4x4* t = c.Instances) Raylib.DrawMeshInstanced(c.Mesh, m, t, c.Count);
                Rlgl.EnableVertexArray(c.Mesh.VaoId);
                for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + i));
                Rlgl.DisableVertexArray();
                break;
            }
            case DrawKind.Blend: Gpu.ApplyBlend((BlendKind)c.Int); break;
            case DrawKind.BeginShader: Raylib.BeginShaderMode(c.Shader); break;
            case DrawKind.EndShader: Raylib.EndShaderMode(); break;
            case DrawKind.TexturePro: Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0, c.Color); break;
            case DrawKind.Rect: Raylib.DrawRectangleRec(c.Rect, c.Color); break;
            case DrawKind.RoundedRect: Raylib.DrawRectangleRounded(c.Rect, c.F0, c.Int, c.Color); break;
            case DrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.F0, c.Int, c.F1, c.Color); break;
            case DrawKind.Circle: Raylib.DrawCircleV(c.P0, c.F0, c.Color); break;
            case DrawKind.CircleLines: Raylib.DrawCircleLinesV(c.P0, c.F0, c.Color); break;
            case DrawKind.Triangle: Raylib.DrawTriangle(c.P0, c.P1, c.P2, c.Color); break;
            case DrawKind.Ring: Raylib.DrawRing(c.P0, c.F0, c.F1, c.F2, c.F3, c.Int, c.Color); break;
            case DrawKind.Text:
                fixed (byte* p = c.Text) Raylib.DrawTextEx(c.Font, (sbyte*)p, c.P0, c.F0, c.F1, c.Color);
                break;
            case DrawKind.BeginScissor: Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height); break;
            case DrawKind.EndScissor: Raylib.EndScissorMode(); break;
            case DrawKind.Line3D: Raylib.DrawLine3D(new Vector3(c.Value.X, c.Value.Y, c.Value.Z), new Vector3(c.Matrix.M11, c.Matrix.M12, c.Matrix.M13), c.Color); break;
        }
    }

    /// <summary>A material of the replay's own for the command's shader, with the command's textures.</summary>
    private Material MaterialFor(in DrawCommand c)
    {
        if (!_materials.TryGetValue(c.Shader.Id, out var m))
        {
            m = Raylib.LoadMaterialDefault();
            m.Shader = c.Shader;
            _materials.Add(c.Shader.Id, m);
        }
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = c.Texture;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
        m.Maps[(int)MaterialMapIndex.Emission].Texture = c.Emission;
        m.Maps[(int)MaterialMapIndex.Brdf].Texture = c.ShadowMap;
        return m;
    }

    public void Dispose()
    {
        // The shaders are the game's: only the replay's own map arrays go.
        foreach (var m in _materials.Values) Raylib.MemFree(m.Maps);
        _materials.Clear();
    }
}
