using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rodovia.Platform.Window;

/// <summary>What one recorded drawing call does.</summary>
internal enum DrawKind
{
    BeginTexture, EndTexture, Viewport, Clear, ClearDepth, ClipPlanes, BeginMode3D, EndMode3D, FlushBatch, Flush,
    Culling, CullFace, ColorBlend, DepthMask,
    Uniform, UniformArray, UniformMatrix,
    Mesh, MeshInstanced,
    BeginShader, EndShader, TexturePro,
    Rect, RoundedRect, RoundedLines, Circle, CircleLines, Triangle, Ring, Text, BeginScissor, EndScissor, Line3D,
    Blend,
}

/// <summary>How a drawing call is laid over the target's pixels.</summary>
internal enum BlendKind
{
    /// <summary>By the colour's alpha (the library's default).</summary>
    Alpha,
    /// <summary>Into an image kept with its colours multiplied by their alpha.</summary>
    IntoPremultiplied,
    /// <summary>An image whose colours are multiplied by their alpha, laid over the target.</summary>
    Premultiplied,
}

/// <summary>One drawing call as the window made it: the call and the values it was given.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public Shader Shader;
    public int Location, Count, Int;
    public ShaderUniformDataType UniformType;
    public Vector4 Value;
    public Matrix4x4 Matrix;
    public Raylib_cs.Mesh Mesh;
    public Texture2D Texture, Emission, ShadowMap;
    public RlColor Color;
    public Matrix4x4[]? Instances;
    public Vector4[]? Array;
    public RenderTexture2D Target;
    public Camera3D Camera;
    public Rectangle Rect, Source;
    public Vector2 P0, P1, P2;
    public float F0, F1, F2, F3;
    public bool Flag;
    public Font Font;
    public byte[]? Text;
}

/// <summary>The drawing calls of one frame, in order: meshes, textures, shaders and their values.</summary>
internal sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new();

    /// <summary>Where the user interface's calls begin (the scene's calls come before), or -1.</summary>
    public int UiStart = -1;
}

/// <summary>
/// The window's drawing calls into the library, each one also written to <see cref="Recording"/> while a frame is
/// recorded (for replaying the same frame without the game around it); otherwise a plain call.
/// </summary>
internal static unsafe class Gpu
{
    public static DrawList? Recording;

    /// <summary>
    /// While set, the user interface's drawing calls are kept here instead of made (the interface's cache decides
    /// what to do with them, and plays them with <see cref="Play"/>).
    /// </summary>
    public static List<DrawCommand>? Capture;

    private static void Add(in DrawCommand c) => Recording!.Commands.Add(c);

    // A user interface call: kept when captured (true: not to be made now), else recorded when a frame is.
    private static bool Take(in DrawCommand c)
    {
        if (Capture != null)
        {
            Capture.Add(c);
            return true;
        }
        if (Recording == null) return false;
        var kept = c;
        if (kept.Text != null) kept.Text = (byte[])kept.Text.Clone(); // the text's buffer is reused when it changes
        Add(kept);
        return false;
    }

    /// <summary>Makes a captured user interface call.</summary>
    public static void Play(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.TexturePro: TexturePro(c.Texture, c.Source, c.Rect, c.Color); break;
            case DrawKind.Rect: Rect(c.Rect, c.Color); break;
            case DrawKind.RoundedRect: RoundedRect(c.Rect, c.F0, c.Int, c.Color); break;
            case DrawKind.RoundedLines: RoundedLines(c.Rect, c.F0, c.Int, c.F1, c.Color); break;
            case DrawKind.Circle: Circle(c.P0, c.F0, c.Color); break;
            case DrawKind.CircleLines: CircleLines(c.P0, c.F0, c.Color); break;
            case DrawKind.Triangle: Triangle(c.P0, c.P1, c.P2, c.Color); break;
            case DrawKind.Ring: Ring(c.P0, c.F0, c.F1, c.F2, c.F3, c.Int, c.Color); break;
            case DrawKind.Text: Text(c.Font, c.Text!, c.P0, c.F0, c.F1, c.Color); break;
            case DrawKind.BeginScissor: BeginScissor((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height); break;
            case DrawKind.EndScissor: EndScissor(); break;
            default: throw new ArgumentException($"not a user interface call: {c.Kind}", nameof(c));
        }
    }

    /// <summary>How what is drawn next is laid over what is there.</summary>
    public static void Blend(BlendKind kind)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Blend, Int = (int)kind });
        ApplyBlend(kind);
    }

    internal static void ApplyBlend(BlendKind kind)
    {
        const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
        switch (kind)
        {
            case BlendKind.IntoPremultiplied:
                // Colour weighted by its alpha as usual, the alpha summed as coverage: the image holds the layers
                // already multiplied by how much they cover, to be laid over anything later in one step.
                Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                break;
            case BlendKind.Premultiplied: Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); break;
            default: Raylib.EndBlendMode(); break;
        }
    }

    /// <summary>Notes that the user interface's calls begin here.</summary>
    public static void MarkUi()
    {
        if (Recording != null) Recording.UiStart = Recording.Commands.Count;
    }

    public static void BeginTexture(RenderTexture2D t)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.BeginTexture, Target = t });
        Raylib.BeginTextureMode(t);
    }

    public static void EndTexture()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.EndTexture });
        Raylib.EndTextureMode();
    }

    public static void Viewport(int w, int h)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Viewport, Int = w, Count = h });
        Rlgl.Viewport(0, 0, w, h);
    }

    public static void Clear(RlColor c)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Clear, Color = c });
        Raylib.ClearBackground(c);
    }

    /// <summary>Clears only the depth of the bound target; its colours stay as they were.</summary>
    public static void ClearDepth()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.ClearDepth });
        Rlgl.DrawRenderBatchActive();
        GlCalls.ClearDepth();
    }

    public static void ClipPlanes(double near, double far)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.ClipPlanes, F0 = (float)near, F1 = (float)far });
        Rlgl.SetClipPlanes(near, far);
    }

    public static void BeginMode3D(Camera3D c)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.BeginMode3D, Camera = c });
        Raylib.BeginMode3D(c);
    }

    public static void EndMode3D()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.EndMode3D });
        Raylib.EndMode3D();
    }

    public static void FlushBatch()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.FlushBatch });
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Hands every call so far to the GL to carry out now rather than when the frame is shown: a software GL then
    /// draws on its own threads while this one goes on with other work.
    /// </summary>
    public static void Flush()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Flush });
        Rlgl.DrawRenderBatchActive();
        GlCalls.Flush();
    }

    public static void Culling(bool on)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Culling, Flag = on });
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    public static void CullFace(int face)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.CullFace, Int = face });
        Rlgl.SetCullFace(face);
    }

    public static void ColorBlend(bool on)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.ColorBlend, Flag = on });
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    public static void DepthMask(bool on)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.DepthMask, Flag = on });
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    public static void Uniform(Shader s, int loc, float v) => Uniform(s, loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float);
    public static void Uniform(Shader s, int loc, Vector2 v) => Uniform(s, loc, new Vector4(v, 0, 0), ShaderUniformDataType.Vec2);
    public static void Uniform(Shader s, int loc, Vector3 v) => Uniform(s, loc, new Vector4(v, 0), ShaderUniformDataType.Vec3);
    public static void Uniform(Shader s, int loc, Vector4 v) => Uniform(s, loc, v, ShaderUniformDataType.Vec4);

    public static void Uniform(Shader s, int loc, int v)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Uniform, Shader = s, Location = loc, Int = v, UniformType = ShaderUniformDataType.Int });
        Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int);
    }

    private static void Uniform(Shader s, int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Uniform, Shader = s, Location = loc, Value = v, UniformType = type });
        Raylib.SetShaderValue(s, loc, &v, type);
    }

    public static void UniformArray(Shader s, int loc, Vector4[] values, int count)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.UniformArray, Shader = s, Location = loc, Array = values[..count], Count = count });
        fixed (Vector4* p = values) Raylib.SetShaderValueV(s, loc, p, ShaderUniformDataType.Vec4, count);
    }

    public static void UniformMatrix(Shader s, int loc, Matrix4x4 m)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.UniformMatrix, Shader = s, Location = loc, Matrix = m });
        Raylib.SetShaderValueMatrix(s, loc, m);
    }

    /// <summary>A mesh with a material's shader and its albedo, emission and shadow-map textures.</summary>
    public static void Mesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 model)
    {
        if (Recording != null) Add(Of(DrawKind.Mesh, mesh, material, model));
        Raylib.DrawMesh(mesh, material, model);
    }

    /// <summary>An instanced draw that leaves the mesh's vertex array as it found it.</summary>
    public static void MeshInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        if (Recording != null)
        {
            var c = Of(DrawKind.MeshInstanced, mesh, material, default);
            c.Instances = transforms[..count];
            c.Count = count;
            Add(c);
        }
        Instanced(mesh, material, transforms, count);
    }

    public static void Instanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* t = transforms) Raylib.DrawMeshInstanced(mesh, material, t, count);
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(Shaders.InstanceLocation + i));
        Rlgl.DisableVertexArray();
    }

    private static DrawCommand Of(DrawKind kind, Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 model) => new()
    {
        Kind = kind,
        Mesh = mesh,
        Shader = material.Shader,
        Texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture,
        Color = material.Maps[(int)MaterialMapIndex.Albedo].Color,
        Emission = material.Maps[(int)MaterialMapIndex.Emission].Texture,
        ShadowMap = material.Maps[(int)MaterialMapIndex.Brdf].Texture,
        Matrix = model,
    };

    public static void BeginShader(Shader s)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.BeginShader, Shader = s });
        Raylib.BeginShaderMode(s);
    }

    public static void EndShader()
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.EndShader });
        Raylib.EndShaderMode();
    }

    public static void TexturePro(Texture2D t, Rectangle src, Rectangle dst, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.TexturePro, Texture = t, Source = src, Rect = dst, Color = c })) return;
        Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, c);
    }

    public static void Rect(Rectangle r, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = c })) return;
        Raylib.DrawRectangleRec(r, c);
    }

    public static void RoundedRect(Rectangle r, float roundness, int segments, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.RoundedRect, Rect = r, F0 = roundness, Int = segments, Color = c })) return;
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RoundedLines(Rectangle r, float roundness, int segments, float thickness, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.RoundedLines, Rect = r, F0 = roundness, Int = segments, F1 = thickness, Color = c })) return;
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, c);
    }

    public static void Circle(Vector2 centre, float radius, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.Circle, P0 = centre, F0 = radius, Color = c })) return;
        Raylib.DrawCircleV(centre, radius, c);
    }

    public static void CircleLines(Vector2 centre, float radius, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.CircleLines, P0 = centre, F0 = radius, Color = c })) return;
        Raylib.DrawCircleLinesV(centre, radius, c);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        if (Take(new DrawCommand { Kind = DrawKind.Triangle, P0 = a, P1 = b, P2 = c, Color = col })) return;
        Raylib.DrawTriangle(a, b, c, col);
    }

    public static void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.Ring, P0 = centre, F0 = inner, F1 = outer, F2 = start, F3 = end, Int = segments, Color = c })) return;
        Raylib.DrawRing(centre, inner, outer, start, end, segments, c);
    }

    /// <summary>UTF-8 text (zero-terminated bytes).</summary>
    public static void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, RlColor c)
    {
        if (Take(new DrawCommand { Kind = DrawKind.Text, Font = font, Text = utf8, P0 = at, F0 = size, F1 = spacing, Color = c })) return;
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, c);
    }

    public static void BeginScissor(int x, int y, int w, int h)
    {
        if (Take(new DrawCommand { Kind = DrawKind.BeginScissor, Rect = new Rectangle(x, y, w, h) })) return;
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissor()
    {
        if (Take(new DrawCommand { Kind = DrawKind.EndScissor })) return;
        Raylib.EndScissorMode();
    }

    public static void Line3D(Vector3 a, Vector3 b, RlColor c)
    {
        if (Recording != null) Add(new DrawCommand { Kind = DrawKind.Line3D, Value = new Vector4(a, 0), Matrix = new Matrix4x4 { M11 = b.X, M12 = b.Y, M13 = b.Z }, Color = c });
        Raylib.DrawLine3D(a, b, c);
    }
}
