/*
 * Checks that bombs exploding at the same moment share one sound, while a later bomb sounds again.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class BombAudioTests
{
    [Fact]
    public void Bombs_going_off_together_sound_once_and_a_later_bomb_is_heard_again()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.On(host);
        var template = TileContentTemplates.Load()[TileContent.TileType.Bomb];
        BombTile Bomb() => template.Instantiate().GetComponent<BombTile>()!;

        var together = new[] { Bomb(), Bomb(), Bomb() };
        // A sound longer than the blast: the bomb's object goes while it plays.
        foreach (var bomb in together) bomb.GetComponent<BombAudio>()!.clip = new AudioClip("Audio/Bomb.wav", 5f);
        foreach (var bomb in together) bomb.PlayRemoveAnimation();
        host.StepSeconds(0.5f);
        Assert.Equal(1, device.Starts("Bomb"));

        // The bombs are gone by now, yet their five-second clip has not run out, so the later bomb
        // must be heard even while the shared sound is still playing.
        host.StepSeconds(2f);
        Assert.False(together[0].IsAlive());
        Bomb().PlayRemoveAnimation();
        host.StepSeconds(0.5f);
        Assert.Equal(2, device.Starts("Bomb"));
    }
}
