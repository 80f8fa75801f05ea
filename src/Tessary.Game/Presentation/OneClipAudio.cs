using Tessary.Engine;

namespace Tessary;

/// <summary>A listener that sounds one clip each time the event it follows is raised.</summary>
public abstract class OneClipAudio : BaseAudio
{
    public AudioClip? clip;
    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        audioSource ??= CreateSndFxSource();
        Listen(true);
    }

    protected override void OnDestroy() => Listen(false);

    /// <summary>Subscribes <see cref="Play"/> to the event, or with false unsubscribes it.</summary>
    protected abstract void Listen(bool subscribe);

    protected void Play() => audioSource?.PlayOneShot(clip);
}
