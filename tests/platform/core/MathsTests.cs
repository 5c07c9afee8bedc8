using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Tests.Platform.Core;

public class MathsTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 10, 20)]
    [InlineData(45, 0, 90)]
    [InlineData(0, 359, 1)]
    [InlineData(80, 120, 240)]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        var back = Euler.FromRotation(Euler.ToRotation(x, y, z));
        var again = Euler.ToRotation(back);
        Assert.True(MathX.Angle(Euler.ToRotation(x, y, z), again) < 0.01f, $"{back}");
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void Euler_angles_apply_about_z_then_x_then_y()
    {
        // Z 90 turns +X to +Y; then X 90 turns +Y to +Z; then Y 90 turns +Z to +X.
        var v = Vector3.Transform(Vector3.UnitX, Euler.ToRotation(90, 90, 90));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
        // Another order (Y, X, Z) would have sent +X elsewhere.
        var yxz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.NotEqual(1f, MathF.Round(Vector3.Transform(Vector3.UnitX, yxz).X, 3));
    }

    [Fact]
    public void Reported_angles_are_within_0_and_360()
    {
        var e = Euler.FromRotation(Euler.ToRotation(-10, -20, -30));
        Assert.Equal(new Vector3(350, 340, 330), e, new VecEq(0.01f));
    }

    [Theory]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(2f, 4f, 0.25f, 2.5f)]
    public void Lerp_clamps_its_fraction(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathX.Lerp(a, b, t), 5);

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(0f, -1f, 0.25f, -0.25f)]
    public void Move_towards_lands_on_the_target_when_nearer_than_a_step(float c, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(c, target, step), 5);

    [Fact]
    public void Children_follow_their_parent()
    {
        var w = new TestWorld();
        var parent = w.Create("p");
        var child = w.Create("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position, new VecEq(1e-4f));
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Forward, new VecEq(1e-4f));
        child.Transform.Position = new Vector3(10, 5, 0);
        Assert.Equal(new Vector3(0, 5, 0), child.Transform.LocalPosition, new VecEq(1e-4f));
        Assert.Equal("p/c", child.Path);
    }

    internal sealed class VecEq(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        public int GetHashCode(Vector3 v) => 0;
    }
}
