using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>The six graphics presets, lowest to highest; the settings file keeps the level chosen, as it keeps any other change of level.</summary>
// The scenes bind this class by its name, which has always been lower case.
#pragma warning disable CS8981
public sealed class graficos : Component
{
    public void Graficos1() => Engine.Quality.Level = 0;
    public void Graficos2() => Engine.Quality.Level = 1;
    public void Graficos3() => Engine.Quality.Level = 2;
    public void Graficos4() => Engine.Quality.Level = 3;
    public void Graficos5() => Engine.Quality.Level = 4;
    public void Graficos6() => Engine.Quality.Level = 5;
}
#pragma warning restore CS8981
