using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A press of the button it sits on sounds <see cref="buttonAudio"/>. The source sits on its own object, so a
/// button that closes its popup is still heard; that object goes once the button is gone and the sound is over.
/// </summary>
public sealed class ButtonAudio : BaseAudio
{
    public AudioClip? buttonAudio;
    public AudioSource? audioSource;

    private Button? _button;

    protected override void OnCreate()
    {
        audioSource ??= CreateSndFxSource(asNewGO: true);
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Play);
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(Play);
        if (!audioSource.IsAlive()) return;
        var playing = audioSource.IsPlaying;
        Destroy(audioSource.GameObject, playing ? buttonAudio?.Length ?? 0f : 0f);
    }

    private void Play()
    {
        if (audioSource.IsAlive()) audioSource.PlayOneShot(buttonAudio);
    }
}
