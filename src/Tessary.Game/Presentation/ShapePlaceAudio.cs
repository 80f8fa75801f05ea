using Tessary.Engine;

namespace Tessary;

/// <summary>A placed piece sounds one of its clips, picked at random so repeated drops do not drone.</summary>
public sealed class ShapePlaceAudio : BaseAudio
{
    public Board board = null!;
    public AudioClip[] clips = [];
    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        audioSource ??= CreateSndFxSource();
        board.OnShapePlaced += Play;
    }

    protected override void OnDestroy() => board.OnShapePlaced -= Play;

    private void Play(Shape shape)
    {
        if (clips.Length > 0) audioSource?.PlayOneShot(clips[Random.Shared.Next(clips.Length)]);
    }
}
