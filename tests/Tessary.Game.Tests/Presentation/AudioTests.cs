/*
 * Checks the game's audio through its observable results: stored preferences, mixer volumes, and
 * the clips a device is asked to start. Each test builds a headless host, or a scene or popup
 * world holding one, and those that listen for clips install a RecordingAudioDevice on it before
 * the action under test. Tests then step frames by hand, so fades, scene changes and sound endings
 * happen only as far as the test advances time. AudioManager and MusicController are reached
 * through static members, so a test acts on whichever host it has just set up.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class AudioTests
{
    /// <summary>
    /// Full mixer paths, compared with the Path of the group a voice plays in. The theory data
    /// below carries only the short group name, which GetAudioMixerGroup resolves.
    /// </summary>
    private const string SfxGroup = "Master/SndFx";
    private const string MusicGroup = "Master/Music";

    public static TheoryData<string, string> Channels => new()
    {
        { AudioManager.MUSIC_VOLUME, "Music" },
        { AudioManager.SNDFX_VOLUME, "SndFx" },
    };

    /// <summary>
    /// Any parameter other than the music one is treated as sound effects, here and in Muted, so a
    /// third channel in Channels would need its own branch in both.
    /// </summary>
    private static void Toggle(string parameter)
    {
        if (parameter == AudioManager.MUSIC_VOLUME) AudioManager.ToggleMusicVolume();
        else AudioManager.ToggleSndfxVolume();
    }

    private static bool Muted(string parameter) => parameter == AudioManager.MUSIC_VOLUME ? AudioManager.MusicMuted : AudioManager.SndfxMuted;

    /// <summary>
    /// Two hosts run one after the other on one data folder, standing for two runs of the game. The
    /// first is disposed before the second is built, and the second is never told about the mute,
    /// so it has to come back from the stored preferences.
    /// </summary>
    [Theory]
    [MemberData(nameof(Channels))]
    public void A_muted_channel_stays_muted_next_run_and_unmutes_to_the_authored_volume(string parameter, string group)
    {
        // A fresh folder name per case keeps the music and sound effects cases from reading each
        // other's stored volumes.
        var data = Path.Combine(Path.GetTempPath(), "tessary-audio-" + Guid.NewGuid().ToString("N"));
        var other = parameter == AudioManager.MUSIC_VOLUME ? AudioManager.SNDFX_VOLUME : AudioManager.MUSIC_VOLUME;
        try
        {
            using (var host = new HeadlessHost(dataPath: data))
            {
                var device = RecordingAudioDevice.On(host);
                host.Runtime.Audio.Bind(AudioManager.audioMixer);
                // A level set before muting is not what unmuting brings back.
                AudioManager.SetAndSaveVolume(parameter, -12f);
                Toggle(parameter);
                Assert.True(Muted(parameter));
                // Reads through a new store on the same folder, so the value must have reached the
                // disk while the first host is still running, not only its memory.
                Assert.Equal(AudioManager.MutedVolume, new PreferencesStore(data, host.Runtime.Logger).GetFloat(parameter, 0f));
                // Zero here is the device's gain, which is silence. The zero expected after
                // unmuting is a mixer volume, the authored level.
                Assert.Equal(0f, device.GroupVolume(AudioManager.GetAudioMixerGroup(group)!));
            }

            using (var host = new HeadlessHost(dataPath: data))
            {
                Assert.True(Muted(parameter));
                // The other channel was not touched in the first run, so a mute stored under the
                // wrong key would show here.
                Assert.False(Muted(other));
                Assert.Equal(AudioManager.MutedVolume, AudioManager.GetVolume(parameter));

                Toggle(parameter);
                Assert.False(Muted(parameter));
                Assert.Equal(0f, AudioManager.GetVolume(parameter));
                // The fallback of 99 tells a stored 0 from a missing key: had unmuting only
                // removed the entry, this would read 99 and fail.
                Assert.Equal(0f, new PreferencesStore(data, host.Runtime.Logger).GetFloat(parameter, 99f));
            }
        }
        finally
        {
            // Runs after both hosts have been disposed, also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_stored_volume_that_is_not_a_number_leaves_the_authored_volume_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Logger.Output = null;
        // Subscribed before the bad value is stored, so an error logged at any later point is
        // caught.
        host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        Preferences.SetFloat(AudioManager.MUSIC_VOLUME, float.NaN);

        Assert.False(AudioManager.MusicMuted);
        Assert.Equal(0f, AudioManager.GetVolume(AudioManager.MUSIC_VOLUME));
        // Exactly one error may name the key, although the volume has been asked for in two ways
        // by now.
        Assert.Single(errors, e => e.Contains(AudioManager.MUSIC_VOLUME));
    }

    /// <summary>
    /// The index is the number of whole lines less one, held between 0 and the last clip. 16 blocks
    /// on a board of 8 are two lines, giving 1; 5 blocks are no whole line and still give 0; 100
    /// blocks are 12 lines, capped at 3 for four clips. A board size of 0 must give 0 rather than
    /// divide by zero.
    /// </summary>
    [Theory]
    [InlineData(16, 8, 4, 1)]
    [InlineData(8, 8, 4, 0)]
    [InlineData(5, 8, 4, 0)]
    [InlineData(100, 8, 4, 3)]
    [InlineData(16, 0, 4, 0)]
    public void The_cleared_blocks_of_a_move_pick_the_clip_by_whole_board_lines(int blocks, int boardSize, int clips, int index)
    {
        Assert.Equal(index, LineClearAudio.ClipIndex(blocks, boardSize, clips));
    }

    [Fact]
    public void Two_lines_cleared_in_one_move_play_the_second_clear_sound_once_through_the_sound_effects()
    {
        using var scene = new PlayScene();
        var device = RecordingAudioDevice.On(scene.Host);
        // Leaves rows 0 and 1 filled except at x = 0, and everything from row 2 up empty. The
        // vertical two-block piece dropped at (0, 0) then completes both rows at once.
        var vacant = new List<(int, int)> { (0, 0), (0, 1) };
        for (var x = 0; x < scene.Board.Size; x++)
            for (var y = 2; y < scene.Board.Size; y++)
                vacant.Add((x, y));
        scene.Fill(scene.AllCellsExcept([.. vacant]));
        scene.Deal(PlayScene.Piece("Line2Vertical", (0, 0), (0, 1)), PlayScene.OneBlock, PlayScene.OneBlock);

        scene.DropPiece(0, 0, 0);

        // Looks at every start rather than at the voices still playing, so a first clear sound
        // that was started and then replaced would also fail.
        Assert.Equal(["Clear2"], device.Started.Where(name => name.StartsWith("Clear", StringComparison.Ordinal)));
        Assert.True(device.Plays("Clear2", SfxGroup));
        Assert.Contains(device.PlayingVoices, v => v.Clip.Name.StartsWith("Place", StringComparison.Ordinal) && v.Group?.Path == SfxGroup);
    }

    [Fact]
    public void One_music_controller_carries_across_scenes_switching_tunes_and_a_new_game_keeps_the_game_tune_going()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.On(host);
        GameScenes.Register(host.Runtime);
        host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        host.Step();
        // Kept from the first scene so that later checks can prove it is the same object, not an
        // equal replacement.
        var controller = MusicController.instance!;
        Assert.True(device.Plays("MenuMusic", MusicGroup));

        host.Runtime.LoadScene(GameScenes.GameplayIso);
        host.Step(2);
        Assert.Same(controller, MusicController.instance);
        // The instance check alone would miss a second controller brought by the new scene and
        // left beside the first, so the whole object tree is searched.
        Assert.Single(host.Runtime.RootObjects.SelectMany(root => root.GetComponentsInChildren<MusicController>()));
        Assert.True(device.Plays("GameMusic", MusicGroup));
        Assert.DoesNotContain(device.PlayingVoices, v => v.Clip.Name == "MenuMusic");

        host.Runtime.LoadScene(GameScenes.GameplayIso);
        host.Step(2);
        // Counting starts is what proves the tune kept going: a tune restarted by the reloaded
        // scene would be playing too, but with a count of 2.
        Assert.Equal(1, device.Starts("GameMusic"));
        Assert.Equal(AudioManager.ReverbOff, AudioManager.GetVolume(AudioManager.GAME_OVER_REVERB));

        host.Runtime.LoadScene(GameScenes.MainMenu);
        host.Step(2);
        Assert.Same(controller, MusicController.instance);
        // One start from the first visit to the menu and one from this return.
        Assert.Equal(2, device.Starts("MenuMusic"));
        Assert.Equal(["MenuMusic"], device.PlayingVoices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Game_over_sounds_and_fades_the_game_tune_into_the_menu_tune_under_the_reverb()
    {
        using var scene = new PlayScene();
        var device = RecordingAudioDevice.On(scene.Host);
        var music = MusicController.instance!;
        scene.Host.Step();
        scene.UseUpBoosters();
        scene.Manager.DebugNoMoreMoves();
        scene.Host.Step();
        // Stops just as the game over delay has passed, so the checks below see the start of the
        // fade: the game tune is already below full volume and the menu tune is still at 0.
        scene.Host.StepSeconds(scene.Manager.gameOverDelay);

        Assert.True(device.Plays("GameOver", SfxGroup));
        Assert.Equal(AudioManager.ReverbOn, AudioManager.GetVolume(AudioManager.GAME_OVER_REVERB));
        Assert.Equal(0f, music.menuMusicSource!.Volume);
        Assert.True(music.gameplayMusicSource!.Volume < 1f);

        scene.Host.StepSeconds(music.fadeOutDuration);
        Assert.False(music.gameplayMusicSource.IsPlaying);
        // The faded source is stopped and its volume put back to 1, so the next game does not
        // start its tune silent.
        Assert.Equal(1f, music.gameplayMusicSource.Volume);
        Assert.True(music.menuMusicSource.IsPlaying);
        // The menu tune only starts rising once the game tune has gone, so it must still be in the
        // lower half of its fade here.
        Assert.InRange(music.menuMusicSource.Volume, 0f, 0.5f);

        scene.Host.StepSeconds(music.fadeInDuration);
        Assert.Equal(1f, music.menuMusicSource.Volume);

        // Playing again brings the game tune back without the reverb.
        scene.Manager.Restart();
        scene.Host.Step(2);
        Assert.True(device.Plays("GameMusic", MusicGroup));
        Assert.False(music.menuMusicSource.IsPlaying);
        Assert.Equal(AudioManager.ReverbOff, AudioManager.GetVolume(AudioManager.GAME_OVER_REVERB));
    }

    [Fact]
    public void The_settings_buttons_flip_the_two_channels_and_show_each_muted_one_with_its_crossed_icon()
    {
        using var world = new PopupWorld();
        // Settles before returning, so the entrance has finished and taps land on a popup at rest.
        SettingsPopup Open()
        {
            var popup = SettingsPopup.GetInstance()!;
            popup.Transform.SetParent(world.Hud.Transform, keepWorldPlacement: false);
            popup.Init(null);
            world.Settle();
            return popup;
        }

        var first = Open();
        Assert.Equal((SettingsPopup.MusicSprite, SettingsPopup.SoundSprite), (first.musicIcon!.Sprite, first.sndfxIcon!.Sprite));
        world.Tap(first.musicButton!);
        Assert.True(AudioManager.MusicMuted);
        Assert.False(AudioManager.SndfxMuted);
        Assert.Equal((SettingsPopup.MutedMusicSprite, SettingsPopup.SoundSprite), (first.musicIcon.Sprite, first.sndfxIcon.Sprite));
        first.closeButton!.OnClick.Invoke();
        world.Settle();

        // The popup is opened again after closing, so its icon has to be drawn from the current
        // mute state and not from the default look.
        var second = Open();
        Assert.Equal(SettingsPopup.MutedMusicSprite, second.musicIcon!.Sprite);
        world.Tap(second.musicButton!);
        world.Tap(second.sndfxButton!);
        Assert.False(AudioManager.MusicMuted);
        Assert.True(AudioManager.SndfxMuted);
        Assert.Equal((SettingsPopup.MusicSprite, SettingsPopup.MutedSoundSprite), (second.musicIcon.Sprite, second.sndfxIcon!.Sprite));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_pressed_button_is_heard_to_the_end_after_it_goes_and_an_unpressed_one_leaves_nothing_behind()
    {
        using var world = new PopupWorld();
        var device = RecordingAudioDevice.On(world.Host);
        var pressed = ViewKit.Button(world.Hud, "Pressed", "", ButtonStyle.Primary, new System.Numerics.Vector2(0f, 300f));
        var untouched = ViewKit.Button(world.Hud, "Untouched", "", ButtonStyle.Primary, new System.Numerics.Vector2(0f, -300f));
        var pressedSound = pressed.GetComponent<ButtonAudio>()!.audioSource!;
        var untouchedSound = untouched.GetComponent<ButtonAudio>()!.audioSource!;
        Assert.Equal("PressedAudio", pressedSound.Name);

        world.Host.Input.Press(pressed.RectTransform.ScreenRect.center);
        world.Host.Step();
        // Released and destroyed before the next frame is stepped, so the button is gone before it
        // could handle the release. The sound must therefore come from the press and outlive its
        // button.
        world.Host.Input.Release();
        EngineObject.Destroy(pressed.GameObject);
        EngineObject.Destroy(untouched.GameObject);
        world.Host.Step();

        Assert.True(device.Plays("Button", SfxGroup));
        Assert.True(pressedSound.IsAlive());
        Assert.False(untouchedSound.IsAlive());
        // The clip's own length plus a small margin: the sound's object has to remove itself once
        // the clip has ended.
        world.Host.StepSeconds(GameSounds.Button.Length + 0.05f);
        Assert.False(pressedSound.IsAlive());
    }
}
