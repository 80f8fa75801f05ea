/*
 * Checks what the booster slots tell the player: a note when a booster cannot be used, and the
 * number of uses left. Each test loads a PlayScene, acts on the booster tray and reads the result
 * from BoosterSlotStatus, which follows the tray.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class BoosterSlotStatusTests
{
    [Theory]
    [InlineData(BoosterType.Undo, "Nothing to undo")]
    [InlineData(BoosterType.Detonator, "No bombs on the board")]
    public void Pressing_a_booster_that_cannot_be_used_says_why_once_a_press(BoosterType type, string note)
    {
        using var scene = new PlayScene();
        scene.Host.Runtime.SystemLanguage = SystemLanguage.English;
        var status = scene.Find<BoosterSlotStatus>()!;
        var refused = 0;
        scene.BoosterTray.OnBoosterRefused += _ => refused++;

        scene.Pointer.Press(ScriptedPointer.ScreenOf(scene.Booster(type).Transform.Position));
        // The press is held for ten frames; a refusal raised per frame instead of per press would
        // make the count ten or so.
        scene.Host.Step(10);
        scene.Pointer.Release();

        Assert.Equal(1, refused);
        Assert.True(status.IsHinting);
        Assert.Equal(note, status.hintText.Value);
    }

    [Fact]
    public void A_usable_booster_is_picked_up_without_a_note()
    {
        using var scene = new PlayScene();
        var status = scene.Find<BoosterSlotStatus>()!;

        scene.Pointer.Press(ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Drill).Transform.Position));

        Assert.True(scene.BoosterTray.IsDraggingBooster);
        Assert.False(status.IsHinting);
    }

    [Fact]
    public void A_spent_drill_shows_0_on_its_faded_slot_and_the_detonator_its_use_left()
    {
        using var scene = new PlayScene();
        var status = scene.Find<BoosterSlotStatus>()!;
        var drill = scene.Booster(BoosterType.Drill);
        var slot = scene.BoosterTray.SlotBackgroundOf(drill)!;
        // Taken before the drill is spent, since the faded alpha is expected as a share of the
        // slot's own starting alpha.
        var opaque = slot.Color.a;
        Assert.Equal("1", status.CountShown(BoosterType.Drill));

        scene.BoosterTray.OverrideBoosterAmount(BoosterType.Drill, 0);
        // The status picks up the new amount during a frame, so the count and fading are read
        // after a step.
        scene.Host.Step();

        Assert.Equal("0", status.CountShown(BoosterType.Drill));
        Assert.Equal(opaque * BoosterSlotStatus.SpentAlpha, slot.Color.a, 3);
        Assert.Equal("1", status.CountShown(BoosterType.Detonator));
        // Undo has no count on its slot, which shows as null rather than as "0".
        Assert.Null(status.CountShown(BoosterType.Undo));
    }
}
