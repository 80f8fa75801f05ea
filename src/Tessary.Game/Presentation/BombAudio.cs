using System.Collections;
using System.Runtime.CompilerServices;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The blast of the bomb block it sits on. Bombs going off together sound once: while one bomb sound plays,
/// the others keep quiet.
/// </summary>
public sealed class BombAudio : BaseAudio
{
    private static readonly RunLocal<StrongBox<bool>> _isPlayingAudio = new();

    /// <summary>Shared by every bomb of the run.</summary>
    public static bool isPlayingAudio
    {
        get => (_isPlayingAudio.Value ??= new()).Value;
        set => (_isPlayingAudio.Value ??= new()).Value = value;
    }

    public AudioClip? clip;
    public AudioSource? audioSource;

    private BombTile? _bomb;
    private bool _holdsFlag;

    protected override void OnCreate()
    {
        audioSource ??= CreateSndFxSource();
        _bomb = GetComponent<BombTile>();
        if (_bomb is not null) _bomb.OnAnimationStart += Play;
    }

    // The bomb's object goes when its blast ends, maybe before the sound; the next bomb must still be heard.
    protected override void OnDisable() => ReleaseFlag();

    protected override void OnDestroy()
    {
        if (_bomb is not null) _bomb.OnAnimationStart -= Play;
    }

    private void Play()
    {
        if (isPlayingAudio || audioSource is null || clip is null) return;
        isPlayingAudio = true;
        _holdsFlag = true;
        audioSource.PlayOneShot(clip);
        StartCoroutine(ReleaseWhenDone(audioSource));
    }

    private IEnumerator ReleaseWhenDone(AudioSource source)
    {
        while (source.IsPlaying) yield return null;
        ReleaseFlag();
    }

    private void ReleaseFlag()
    {
        if (!_holdsFlag) return;
        _holdsFlag = false;
        isPlayingAudio = false;
    }
}
