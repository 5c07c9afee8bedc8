using System.Numerics;
using Rodovia.Content;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Scenes.World;

/// <summary>
/// Where the ground is paved: the roads with their shoulders, the toll plazas' aprons, the fuel station's yard
/// and the terminal's platform, rasterised once into one-metre cells, so a wheel's surface is one lookup.
/// </summary>
public sealed class SurfaceMap
{
    private const float Cell = 1f;
    private readonly float _minX, _minZ;
    private readonly int _nx, _nz;
    private readonly bool[] _paved;

    public SurfaceMap(Vector3 min, Vector3 max)
    {
        _minX = min.X;
        _minZ = min.Z;
        _nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
        _nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / Cell));
        _paved = new bool[_nx * _nz];
    }

    /// <summary>A route's paved places, over its ground.</summary>
    public static SurfaceMap For(Route route)
    {
        var map = new SurfaceMap(new Vector3(route.GroundMin.X, 0, route.GroundMin.Y), new Vector3(route.GroundMax.X, 0, route.GroundMax.Y));
        // Half a metre past the edge: a wheel on the painted edge line is still on the road.
        foreach (var road in route.Roads) map.Ribbon(road.Path, 0f, road.Path.Length, -road.HalfWidth - 0.5f, road.HalfWidth + 0.5f);
        foreach (var t in route.Tolls)
            map.Ribbon(t.Road.Path, t.S - Reach.Toll.Before, t.S + Reach.Toll.After, -t.Road.HalfWidth, TollPlaza.ApronRight(t) + 0.5f);
        // The station's yard and the terminal's platform, as their prefabs lay them beside the road.
        var fuel = route.Fuel;
        map.Yard(fuel.Road.Path.Sample(fuel.S), fuel.Road.HalfWidth, fuel.Road.HalfWidth + 22f, -40f, 40f);
        var terminal = route.Terminal;
        map.Yard(terminal.Road.Path.Sample(terminal.S), terminal.Road.HalfWidth, terminal.Road.HalfWidth + 4f, -35f, 35f);
        return map;
    }

    /// <summary>Whether the point stands on a paved place (outside the map: no).</summary>
    public bool IsPaved(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - _minX) / Cell), k = (int)MathF.Floor((p.Z - _minZ) / Cell);
        if ((uint)i >= (uint)_nx || (uint)k >= (uint)_nz) return false;
        return _paved[k * _nx + i];
    }

    /// <summary>Paves a strip of a path between two offsets (to the right positive), from one distance to another.</summary>
    public void Ribbon(RoadPath path, float from, float to, float left, float right)
    {
        for (float s = from; s <= to; s += Cell * 0.5f)
        {
            var pose = path.Sample(s);
            for (float o = left; o <= right; o += Cell * 0.5f) Mark(pose.Side(o));
            Mark(pose.Side(right));
        }
    }

    /// <summary>Paves a rectangle in a pose's frame: across from x0 to x1 (right positive), along from z0 to z1.</summary>
    public void Yard(PathPose pose, float x0, float x1, float z0, float z1)
    {
        for (float z = z0; z <= z1; z += Cell * 0.5f)
            for (float x = x0; x <= x1; x += Cell * 0.5f)
                Mark(pose.Position + pose.Right * x + pose.Forward * z);
    }

    private void Mark(Vector3 p)
    {
        int i = (int)MathF.Floor((p.X - _minX) / Cell), k = (int)MathF.Floor((p.Z - _minZ) / Cell);
        if ((uint)i < (uint)_nx && (uint)k < (uint)_nz) _paved[k * _nx + i] = true;
    }
}
