using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// The road's cues for the player's bus: the alert when a fine's notice comes up, and the toll booth's beep
/// and barrier when a lane near the bus lets it through.
/// </summary>
public sealed class RoadSounds : Component
{
    public AudioSource Source = null!;
    public SceneObject? FineNotice;
    public AudioClip? FineClip;
    public MepPedagio[] TollLanes = Array.Empty<MepPedagio>();
    public AudioClip? TollClip;

    /// <summary>The bus; a lane farther from it than <see cref="TollRange"/> metres is not heard.</summary>
    public SceneObject? Bus;
    public float TollRange = 40f;

    private bool _fineShown;
    private bool[] _opening = Array.Empty<bool>();

    /// <summary>The frame in which the fine's alert last started, so other cues can give way to it.</summary>
    public long FineFrame { get; private set; } = -1;

    protected override void OnStart()
    {
        _opening = new bool[TollLanes.Length];
        for (int i = 0; i < TollLanes.Length; i++) _opening[i] = TollLanes[i].ehPraLiberar;
        _fineShown = FineNotice?.ActiveSelf ?? false;
    }

    protected override void OnLateFrame()
    {
        bool shown = FineNotice?.ActiveSelf ?? false;
        if (shown && !_fineShown && FineClip != null)
        {
            Source.PlayOneShot(FineClip);
            FineFrame = Engine.Clock.FrameCount;
        }
        _fineShown = shown;
        for (int i = 0; i < TollLanes.Length; i++)
        {
            bool open = TollLanes[i].ehPraLiberar;
            if (open && !_opening[i] && TollClip != null && Near(TollLanes[i].Owner)) Source.PlayOneShot(TollClip);
            _opening[i] = open;
        }
    }

    private bool Near(SceneObject lane) =>
        Bus == null || (lane.Transform.Position - Bus.Transform.Position).Length() <= TollRange;
}
