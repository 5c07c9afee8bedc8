using System.Numerics;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Game;

/// <summary>
/// The hum of passing traffic: as loud as the nearest vehicles are close, its pitch rising with the speed at
/// which they pass the bus.
/// </summary>
public sealed class TrafficHum : Component
{
    public TrafficSystem Traffic = null!;
    public SceneObject Bus = null!;

    /// <summary>A looping source with the traffic's clip.</summary>
    public AudioSource Source = null!;

    /// <summary>Metres within which a vehicle is heard, loudest at <see cref="Near"/> and closer.</summary>
    public float Range = 45f;
    public float Near = 5f;
    public float MaxVolume = 0.55f;

    protected override void OnStart()
    {
        Source.Loop = true;
        Source.Volume = 0f;
        Source.Play();
    }

    protected override void OnLateFrame()
    {
        var sim = Traffic.Simulation;
        float loud = 0f, pitch = 1f;
        if (sim != null)
        {
            var at = Bus.Transform.Position;
            var vehicles = sim.Vehicles;
            float best = 0f;
            for (int i = 0; i < vehicles.Count; i++)
            {
                var v = vehicles[i];
                if (!v.Alive) continue;
                float d = Vector3.Distance(v.Position, at);
                if (d > Range) continue;
                float k = 1f - Math.Clamp((d - Near) / (Range - Near), 0f, 1f);
                float l = k * k * (0.4f + 0.6f * Math.Clamp(v.Speed / 25f, 0f, 1f));
                loud += l * l; // powers add
                if (l > best) { best = l; pitch = 0.8f + 0.5f * Math.Clamp(v.Speed / 30f, 0f, 1f); }
            }
            loud = MathF.Sqrt(loud);
        }
        Source.Volume = Math.Clamp(loud, 0f, 1f) * MaxVolume;
        Source.Pitch = pitch;
    }
}
