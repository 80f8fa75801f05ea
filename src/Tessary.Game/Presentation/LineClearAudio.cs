using System.Collections;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// One clear sound per move: the line and bomb clears of a frame add up, and the number of whole board lines'
/// worth of blocks they made picks a larger clip from <see cref="clips"/> (ordered small to large).
/// </summary>
public sealed class LineClearAudio : BaseAudio
{
    public Board board = null!;
    public AudioClip[] clips = [];
    public int lineClearAmount;
    public bool isPlayingLineClearCoroutine;
    public AudioSource? audioSource;

    protected override void OnCreate()
    {
        audioSource ??= CreateSndFxSource();
        board.OnLineCleared += AddClearedBlocks;
        board.OnSpecialCleared += AddClearedBlocks;
    }

    protected override void OnDestroy()
    {
        board.OnLineCleared -= AddClearedBlocks;
        board.OnSpecialCleared -= AddClearedBlocks;
    }

    // Its wait dies with a hidden object; the next clear must still be heard.
    protected override void OnDisable()
    {
        isPlayingLineClearCoroutine = false;
        lineClearAmount = 0;
    }

    private void AddClearedBlocks(int amount)
    {
        lineClearAmount += amount;
        if (isPlayingLineClearCoroutine) return;
        isPlayingLineClearCoroutine = true;
        StartCoroutine(PlayLineClear());
    }

    private IEnumerator PlayLineClear()
    {
        yield return null;
        if (ClipIndex(lineClearAmount, board.Size, clips.Length) is { } index) audioSource?.PlayOneShot(clips[index]);
        lineClearAmount = 0;
        isPlayingLineClearCoroutine = false;
    }

    /// <summary>Whole lines of a board of <paramref name="boardSize"/>, capped at the clips; none without clips.</summary>
    internal static int? ClipIndex(int clearedBlocks, int boardSize, int clipCount)
    {
        if (clipCount == 0) return null;
        var lines = boardSize == 0 ? 0 : Math.Min(clearedBlocks / boardSize, clipCount);
        return Math.Max(lines - 1, 0);
    }
}
