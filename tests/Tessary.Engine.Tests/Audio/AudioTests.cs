/*
 * Checks the decibel conversion, the mixer's group volumes and the life of playing sources, using
 * the headless host's silent device in place of real sound. Mixer tests set exposed parameters in
 * decibels and read the resulting linear gain, which is multiplied down the chain of parent
 * groups. Source tests step frames and read IsPlaying, or look at the voices the device reports.
 */
using Tessary.Engine;

namespace Tessary.Engine.Tests.AudioTests;

public sealed class AudioTests
{
    /// <summary>
    /// The gain is 10^(dB/20), so -20 gives 10^-1 = 0.1 and 6.0206 gives 2. From -80 down the gain
    /// is zero; -79.9 lies just above that floor and still follows the formula.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-10000f, 0f)]
    public void DecibelsBecomeLinearGainWithMinus80AsSilence(float decibels, float linear)
    {
        Assert.Equal(linear, Decibels.ToLinear(decibels), 1e-4f);
        // Zero gain is left out of the way back, because -80 and -10000 both end there and the
        // original value cannot be recovered.
        if (linear > 0f) Assert.Equal(decibels, Decibels.FromLinear(linear), 1e-2f);
    }

    /// <summary>Master (exposed "masterVol") over Music ("musicVol") and SFX ("sndFxVol").</summary>
    private static AudioMixer MakeMixer()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter("masterVol", 0f);
        mixer.ExposeParameter("musicVol", -6.0206f);
        mixer.ExposeParameter("sndFxVol", 0f);
        // The parent group is added before the groups that name it, and each group takes its
        // volume from the parameter named last.
        mixer.AddGroup("Master", volumeParameter: "masterVol");
        mixer.AddGroup("Music", "Master", "musicVol");
        mixer.AddGroup("SFX", "Master", "sndFxVol");
        return mixer;
    }

    [Fact]
    public void MixerParametersDriveTheDevicesGroupVolumesThroughTheirParents()
    {
        using var host = new HeadlessHost();
        var device = (SilentAudioDevice)host.Runtime.Audio.Device;
        var mixer = MakeMixer();
        var music = Assert.Single(mixer.FindMatchingGroups("Music"));
        Assert.Equal("Master/Music", music.Path);
        // A bare name and a full path find the same group object, and a name that matches nothing
        // gives an empty result.
        Assert.Same(music, Assert.Single(mixer.FindMatchingGroups("Master/Music")));
        Assert.Empty(mixer.FindMatchingGroups("Voice"));

        var source = new GameObject("Radio").AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = music;
        source.Clip = new AudioClip("Audio/Theme.ogg", 30f);
        source.Play();
        // Master at 0 dB is 1 and Music at -6.0206 dB is 0.5, so the product is 0.5. With Master
        // at -20 dB below, it becomes 0.1 × 0.5 = 0.05 while the source plays on, without a frame
        // being stepped.
        Assert.Equal(0.5f, device.GroupVolume(music), 1e-4f);

        Assert.True(mixer.SetFloat("masterVol", -20f));
        Assert.Equal(0.05f, device.GroupVolume(music), 1e-4f);
        Assert.True(mixer.GetFloat("masterVol", out var master));
        Assert.Equal(-20f, master);

        Assert.True(mixer.SetFloat("musicVol", -80f));
        // Compared without a tolerance, since -80 dB must give exactly zero and not just a very
        // small gain.
        Assert.Equal(0f, device.GroupVolume(music));

        Assert.False(mixer.SetFloat("ambience", 0f));
        Assert.False(mixer.GetFloat("ambience", out _));
    }

    [Fact]
    public void AMixerLoadsAsADataItemWithItsGroupsLinked()
    {
        // The data names each parent by string, so loading has to link the groups. The path and
        // the gain of 1 × 0.1 below both depend on that link.
        var mixer = DataJson.Deserialize<AudioMixer>("""
            {
              "groups": [
                { "name": "Master", "volumeParameter": "masterVol" },
                { "name": "SndFx", "parent": "Master", "volumeParameter": "sndFxVol" }
              ],
              "parameters": { "masterVol": 0, "sndFxVol": -20 }
            }
            """)!;
        var sfx = Assert.Single(mixer.FindMatchingGroups("SndFx"));
        Assert.Equal("Master/SndFx", sfx.Path);
        Assert.Equal(0.1f, sfx.EffectiveGain, 1e-4f);
    }

    [Fact]
    public void ASilentSourcePlaysForItsClipsLengthAtItsPitch()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var source = new GameObject("Bomb").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Audio/Bomb.wav", 1f);
        // Double pitch plays the one-second clip in half a second, which is five frames: still
        // playing after four, over after the fifth.
        source.Pitch = 2f;

        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(4);
        Assert.True(source.IsPlaying);
        host.Step(1);
        Assert.False(source.IsPlaying);

        // A one-shot of unknown length is over by the next frame; a loop lasts until stopped.
        source.PlayOneShot(new AudioClip("Audio/Click.wav"));
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Fifty frames are five seconds, ten times the clip's playing time, so only looping can
        // keep the source going.
        host.Step(50);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingASourceSilencesItAndVolumeStaysInRange()
    {
        using var host = new HeadlessHost();
        var device = (SilentAudioDevice)host.Runtime.Audio.Device;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("Audio/Theme.ogg", 60f);
        source.Play();
        source.Volume = 1.5f;
        // The volume is held between 0 and 1, and the change reaches the voice that is already
        // playing.
        Assert.Equal(1f, Assert.Single(device.PlayingVoices).Volume);
        source.Volume = -1f;
        Assert.Equal(0f, Assert.Single(device.PlayingVoices).Volume);

        // Adds a voice beside the main one, so that disabling the object has to end both.
        source.PlayOneShot(source.Clip);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.PlayingVoices);
    }
}
