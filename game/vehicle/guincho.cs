using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Game;

/// <summary>The tow service: a button puts this object (the bus) back at a fixed place and charges the tow.</summary>
// The scenes bind this class by its name, which has always been lower case.
#pragma warning disable CS8981
public class guincho : Component
{
    public Vector3 posiinicial;
    public Vector3 rotacaoinicial;
    public float valorguincho;

    /// <summary>Given by the scene; nothing reads it.</summary>
    public SceneObject? player;

    /// <summary>Bound to the tow button. The velocity is left as it is, and every call charges again.</summary>
    public void Setguinchar()
    {
        Transform.Position = posiinicial;
        Transform.Rotation = Euler.ToRotation(rotacaoinicial);
        Ledger.Add(-valorguincho, MoneyReason.Tow);
    }
}
#pragma warning restore CS8981
