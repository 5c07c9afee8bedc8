namespace Rodovia.Scenes.Prefabs;

/// <summary>
/// The measurements every part of a bus's model is placed by, from its figures and its shape: where the body
/// ends, the window line, the windscreen's foot and lean, the axles and their arches. Local to the bus's root
/// (on the ground midway between the axles, facing +Z).
/// </summary>
public readonly struct BusFrame
{
    public readonly float Front, Rear, Length, MidZ, HalfWidth;
    public readonly float Bottom, RoofY, WindowLow, WindowHigh;
    /// <summary>Where the windscreen stands on the body: its foot (z, height), and how far its top leans back.</summary>
    public readonly float ScreenZ, ScreenLow, Rake;
    public readonly float FrontAxle, RearAxle, ArchHalf, ArchTop, Pane;

    public BusFrame(BusModel m)
    {
        Front = m.WheelBase / 2f + m.FrontOverhang;
        Rear = -(m.WheelBase / 2f + m.RearOverhang);
        Length = Front - Rear;
        MidZ = (Front + Rear) / 2f;
        HalfWidth = m.Width / 2f;
        RoofY = m.Height - 0.22f;
        FrontAxle = m.WheelBase / 2f;
        RearAxle = -m.WheelBase / 2f;
        ArchHalf = m.WheelRadius * 1.25f;
        ArchTop = m.WheelRadius * 2f + 0.14f;
        (Bottom, WindowLow, float highBelowRoof, ScreenLow, Rake, float bonnet, Pane) = m.Shape switch
        {
            BusShape.Micro => (0.34f, 1.3f, 0.18f, 1.3f, 0.55f, 0.7f, 1.3f),
            BusShape.Coach => (0.4f, 1.55f, 0.3f, 0.95f, 0.55f, 0f, 1.9f),
            BusShape.HighDeck => (0.42f, 1.8f, 0.32f, 1.0f, 0.7f, 0f, 2.1f),
            _ => (0.34f, 1.25f, 0.35f, 0.9f, 0.1f, 0f, 1.45f),
        };
        WindowHigh = RoofY - highBelowRoof;
        ScreenZ = Front - bonnet;
    }

    /// <summary>The front of the body above the window line: the windscreen's top edge.</summary>
    public float UpperFront => ScreenZ - Rake;

    /// <summary>The driver's post, on the left, a little behind the windscreen's top.</summary>
    public float DriverX => -HalfWidth + 0.65f;

    public float CabZ => UpperFront - 0.95f;
}
