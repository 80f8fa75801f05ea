namespace Tessary;

/// <summary>Reaching a new stage sounds its clip.</summary>
public sealed class StageUpAudio : OneClipAudio
{
    public StageManager stageManager = null!;

    protected override void Listen(bool subscribe)
    {
        if (subscribe) stageManager.OnStageUp += Play;
        else stageManager.OnStageUp -= Play;
    }
}
