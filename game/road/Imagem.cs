using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// A notice zone: the first thing to enter shows an image for a while and plays a sound once; the zone then
/// switches its colliders off and removes itself once both the image time and the sound are over.
/// </summary>
public class Imagem : Component
{
    private readonly List<Collider> Colisores = new();
    private AudioSource emissorSom = null!;
    public float TempoDaImagem = 1f;
    public AudioClip AudioImagem = null!;
    public Image _Imagem = null!;

    protected override void OnStart()
    {
        _Imagem.Enabled = false;
        emissorSom = GetComponent<AudioSource>()!;
        emissorSom.Clip = AudioImagem;
        Colisores.Clear();
        Owner.GetComponentsInChildren(Colisores);
    }

    // Any collider fires the zone, whatever its tag.
    protected override void OnTriggerEnter(Collider other)
    {
        _Imagem.Enabled = true;
        var clip = emissorSom.Clip;
        if (clip != null) emissorSom.PlayOneShot(clip);
        for (int i = 0; i < Colisores.Count; i++) Colisores[i].Enabled = false;
        _tempo = TempoDaImagem;
        StartSequence(Wait.Seconds(_tempo), Esconder);
    }

    // The image time as it was when the zone fired.
    private float _tempo;

    // PERF: one wait then one call, not an iterator.
    private static readonly Action<Component> Esconder = static c => ((Imagem)c).FimDaImagem();

    private void FimDaImagem()
    {
        _Imagem.Enabled = false;
        // The object lives on until the sound has finished, so it is not cut off.
        float comprimento = emissorSom.Clip?.Length ?? 0f;
        Engine.Destroy(Owner, comprimento - _tempo);
    }
}
