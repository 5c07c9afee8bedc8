using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

public enum IndicatorMode
{
    Off,
    Left,
    Right,
    Hazard,
}

/// <summary>
/// The indicators: Z and C blink the left or right side, X both (the hazard lights). Pressing the control
/// of the side that blinks turns it off; the other side's control switches over; the hazard lights come back
/// to what blinked before them. The lamps on the bus, on the dashboard and on the driving screen blink
/// together, and the relay ticks as they come on and tocks as they go off. A side's indicator stops by itself
/// when the wheel comes back from the turn it was set for.
/// </summary>
public sealed class Indicators : Component
{
    /// <summary>Seconds of one blink, lit for the first half.</summary>
    public float Period = 0.7f;

    public IndicatorMode Mode = IndicatorMode.Off;

    /// <summary>
    /// A side's indicator goes off by itself once the wheel, turned that way past <see cref="TurnedAt"/> of
    /// its lock, comes back within <see cref="CentredAt"/> of the middle, as a column switch does.
    /// </summary>
    public bool SelfCancel = true;
    public float TurnedAt = 0.5f;
    public float CentredAt = 0.1f;

    /// <summary>Lamps on the left and right: the bus's corner lamps and the dashboard's arrows.</summary>
    public MeshRenderer[] LeftLamps = Array.Empty<MeshRenderer>();
    public MeshRenderer[] RightLamps = Array.Empty<MeshRenderer>();

    /// <summary>The driving screen's arrows, shown while lit.</summary>
    public SceneObject? LeftScreen;
    public SceneObject? RightScreen;

    public AudioSource? Relay;
    public AudioClip? TickClip;
    public AudioClip? TockClip;

    private IndicatorMode _beforeHazard;
    private IndicatorMode _shown;
    private double _since;
    private bool _lit, _left, _right, _turned;
    private IndicatorMode _turnFor;

    /// <summary>Whether the blinking lamps are lit at this moment.</summary>
    public bool Lit => _lit;

    public void ToggleLeft() => Set(Side == IndicatorMode.Left ? IndicatorMode.Off : IndicatorMode.Left, fromHazard: false);

    public void ToggleRight() => Set(Side == IndicatorMode.Right ? IndicatorMode.Off : IndicatorMode.Right, fromHazard: false);

    /// <summary>The side chosen: what blinks, or under the hazard lights what will blink after them.</summary>
    private IndicatorMode Side => Mode == IndicatorMode.Hazard ? _beforeHazard : Mode;

    public void ToggleHazard()
    {
        if (Mode == IndicatorMode.Hazard) Set(_beforeHazard, fromHazard: true);
        else
        {
            _beforeHazard = Mode;
            Set(IndicatorMode.Hazard, fromHazard: true);
        }
    }

    private void Set(IndicatorMode mode, bool fromHazard)
    {
        // A side's control under the hazard lights chooses what they return to.
        if (Mode == IndicatorMode.Hazard && !fromHazard) { _beforeHazard = mode; return; }
        Mode = mode;
    }

    protected override void OnFrame()
    {
        if (CabInput.Pressed(Engine, GameAction.IndicatorLeft)) ToggleLeft();
        if (CabInput.Pressed(Engine, GameAction.IndicatorRight)) ToggleRight();
        if (CabInput.Pressed(Engine, GameAction.Hazard)) ToggleHazard();
        if (SelfCancel) CancelAfterTurn(Engine.Input.GetAxis("Horizontal"));
    }

    private void CancelAfterTurn(float steer)
    {
        // A new choice has not been turned for yet.
        if (Mode != _turnFor) { _turnFor = Mode; _turned = false; }
        if (Mode is not (IndicatorMode.Left or IndicatorMode.Right)) return;
        float toward = Mode == IndicatorMode.Left ? -steer : steer;
        if (toward > TurnedAt) _turned = true;
        else if (_turned && MathF.Abs(steer) < CentredAt)
        {
            _turned = false;
            Mode = IndicatorMode.Off;
        }
    }

    protected override void OnStart() => Apply(false, false);

    protected override void OnLateFrame()
    {
        double now = Engine.Clock.GameTimeExact;
        // A new choice starts lit, as the relay closes at once.
        if (Mode != _shown) { _shown = Mode; _since = now; }
        bool lit = Mode != IndicatorMode.Off && (now - _since) % Period < Period / 2f;
        bool left = lit && Mode is IndicatorMode.Left or IndicatorMode.Hazard;
        bool right = lit && Mode is IndicatorMode.Right or IndicatorMode.Hazard;
        _lit = lit;
        if (left == _left && right == _right) return;
        Apply(left, right);
        var clip = lit ? TickClip : TockClip;
        if (Relay != null && clip != null) Relay.PlayOneShot(clip);
    }

    private void Apply(bool left, bool right)
    {
        _left = left;
        _right = right;
        for (int i = 0; i < LeftLamps.Length; i++) LeftLamps[i].Enabled = left;
        for (int i = 0; i < RightLamps.Length; i++) RightLamps[i].Enabled = right;
        LeftScreen?.SetActive(left);
        RightScreen?.SetActive(right);
    }
}
