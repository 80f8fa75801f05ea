/*
 * Drives the controls help of the play scene with scripted key and gamepad presses and reads back
 * the text it shows. Each test loads its own PlayScene, presses through ScriptedKeys and then
 * checks the ControlsHelp found in that scene. Covered are the swap between key and button names,
 * the help giving way to a popup, and a language change while it is open.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class ControlsHelpTests
{
    [Fact]
    public void F1_shows_the_keys_and_the_gamepad_s_buttons_take_their_place_once_the_pad_is_used()
    {
        using var scene = new PlayScene();
        var keys = new ScriptedKeys(scene.Host);
        var help = scene.Find<ControlsHelp>()!;
        // Queries the panel anew on each call, so a list read after a device change holds the
        // current names; the order found is what the index checks rely on.
        List<string> Shown() => help.panel.GetComponentsInChildren<Text>().Where(t => t.Name == "Keys").Select(t => t.Value).ToList();

        Assert.False(help.IsShown);
        keys.Press(Key.F1);
        Assert.True(help.IsShown);
        Assert.Equal("1 2 3 / Tab", Shown()[0]);
        Assert.Equal("4 5 6", Shown()[1]);
        Assert.Contains("W", Shown());
        Assert.Equal("F1: controls", help.hint.Value);

        scene.Host.Input.GamepadConnected = true;
        keys.Press(GamepadButton.DPadUp);
        Assert.Equal(["X", "Y", "D-pad / left stick", "A", "B", "LT / RT", "LB / RB", "Start", "Back"], Shown());
        Assert.Equal("Back: controls", help.hint.Value);

        keys.Press(GamepadButton.Back);
        Assert.False(help.IsShown);
        // Shift stays held, so Slash arrives as Shift+Slash; it opens the help like F1 and brings
        // the key names back after the pad's.
        scene.Host.Input.HoldKey(Key.LeftShift);
        keys.Press(Key.Slash);
        Assert.True(help.IsShown);
        Assert.Equal("1 2 3 / Tab", Shown()[0]);
    }

    [Fact]
    public void The_help_gives_way_to_a_popup_and_stays_shut_while_one_is_up()
    {
        using var scene = new PlayScene();
        var keys = new ScriptedKeys(scene.Host);
        var help = scene.Find<ControlsHelp>()!;

        keys.Press(Key.F1);
        keys.Press(Key.Escape);
        // Steps just past the popup's animation, so the second F1 meets a popup that has finished
        // opening.
        scene.Host.StepSeconds(PopupView.AnimationSeconds + 0.05f);
        Assert.True(PopupView.AnyOpen);
        Assert.False(help.IsShown);

        keys.Press(Key.F1);
        Assert.False(help.IsShown);
    }

    [Fact]
    public void A_language_chosen_during_the_game_shows_in_the_help_its_hint_and_the_stage_label()
    {
        using var scene = new PlayScene();
        var keys = new ScriptedKeys(scene.Host);
        var help = scene.Find<ControlsHelp>()!;
        // Opened before the language changes, so text already on show has to be replaced.
        keys.Press(Key.F1);

        Localization.ChangeLanguage(SystemLanguage.German);
        scene.Host.Step();

        Assert.Equal("F1: Steuerung", help.hint.Value);
        Assert.Contains("Teil aufnehmen", help.panel.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Equal("Stufe 1", scene.Find<StageManager>()!.currentStageText!.Value);
    }
}
