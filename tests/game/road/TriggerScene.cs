using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Game.Road;

/// <summary>
/// Fixtures for trigger-driven road pieces: box trigger volumes, and vehicles as real bodies without gravity
/// that glide at a set velocity, with tagged box colliders on children.
/// </summary>
internal static class TriggerScene
{
    /// <summary>A box trigger volume at <paramref name="position"/>; the zone's components go on its object.</summary>
    public static SceneObject Zone(TestWorld w, string name, Vector3 position, Vector3 size)
    {
        var o = w.Create(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A body with one 1 m box collider per offset (along Z, on child objects), every collider and the body
    /// tagged <paramref name="tag"/>.
    /// </summary>
    public static RigidBody Vehicle(TestWorld w, string name, string tag, Vector3 position, params float[] colliderOffsetsZ)
    {
        var o = w.Create(name);
        o.Tag = tag;
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        if (colliderOffsetsZ.Length == 0) colliderOffsetsZ = [0f];
        for (int i = 0; i < colliderOffsetsZ.Length; i++)
        {
            var c = w.Create("Shell" + i, o);
            c.Tag = tag;
            c.Transform.LocalPosition = new Vector3(0, 0, colliderOffsetsZ[i]);
            c.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        return rb;
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public static int FramesUntil(TestWorld w, Func<bool> condition, int maxFrames = 2000)
    {
        for (int n = 0; n < maxFrames; n++)
        {
            if (condition()) return n;
            w.Frame();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }
}

/// <summary>Input held by a test: the two axes, and a Space press for the next frame only.</summary>
internal sealed class HeldInput : IInputSource
{
    public float Horizontal { get; set; }
    public float Vertical { get; set; }
    public bool PressSpace;

    public static HeldInput On(TestWorld w)
    {
        var input = new HeldInput();
        w.Engine.Input.AddSource(input);
        return input;
    }

    public void Sample(InputFrame frame)
    {
        frame.Axis(InputAxis.Horizontal, Horizontal);
        frame.Axis(InputAxis.Vertical, Vertical);
        if (PressSpace) frame.KeyDown(Key.Space);
        PressSpace = false;
    }
}
