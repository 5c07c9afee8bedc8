using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// The sky's shader, in two programs: with the stars for the dark hours and without for the day, since the
/// software rasteriser would pay for the field of stars on every sky pixel behind a branch on a uniform.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private readonly Program _day = new(stars: false), _night = new(stars: true);

    /// <summary>Sets the sky's values on the program for the hour and returns it.</summary>
    public Shader For(in SkyState sky, Vector3 sunDir)
    {
        // Stars come out once the sun is well below the horizon (sunDir is the way its light travels: up at night).
        float stars = Math.Clamp((sunDir.Y - 0.05f) / 0.2f, 0f, 1f);
        var p = stars > 0f ? _night : _day;
        p.Set(sky, sunDir, stars);
        return p.Shader;
    }

    public void Dispose()
    {
        _day.Dispose();
        _night.Dispose();
    }

    private sealed class Program : IDisposable
    {
        public readonly Shader Shader;
        private readonly int _zenith, _horizon, _ground, _sunDir, _sunColor, _stars;

        public Program(bool stars)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragmentFor(stars));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the sky shader did not compile");
            _zenith = Raylib.GetShaderLocation(Shader, "zenith");
            _horizon = Raylib.GetShaderLocation(Shader, "horizon");
            _ground = Raylib.GetShaderLocation(Shader, "ground");
            _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _stars = Raylib.GetShaderLocation(Shader, "stars");
        }

        public void Set(in SkyState sky, Vector3 sunDir, float stars)
        {
            Gpu.Uniform(Shader, _zenith, Rgb(sky.Zenith));
            Gpu.Uniform(Shader, _horizon, Rgb(sky.Horizon));
            Gpu.Uniform(Shader, _ground, Rgb(sky.Ground));
            Gpu.Uniform(Shader, _sunDir, sunDir);
            Gpu.Uniform(Shader, _sunColor, Rgb(sky.SunLight));
            if (_stars >= 0) Gpu.Uniform(Shader, _stars, stars);
        }

        private static Vector3 Rgb(Rodovia.Platform.Maths.Color c) => new(c.R, c.G, c.B);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
