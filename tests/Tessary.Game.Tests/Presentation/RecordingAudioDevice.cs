/*
 * Wraps a silent audio device and passes every call on to it, adding only a list of the clip names
 * started. On installs it on a host; tests then ask Plays for what is sounding now and Starts for
 * how often a clip was begun.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

/// <summary>A silent device that also remembers every clip it was asked to start, so a restart shows.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _silent = new();

    /// <summary>
    /// Grows with each start and is not reduced when a voice stops, so it also shows sounds that
    /// have already ended.
    /// </summary>
    public List<string> Started { get; } = new();

    public IEnumerable<(AudioClip Clip, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop)> PlayingVoices => _silent.PlayingVoices;

    public int Starts(string clipName) => Started.Count(name => name == clipName);

    public bool Plays(string clipName, string groupPath) =>
        PlayingVoices.Any(v => v.Clip.Name == clipName && v.Group?.Path == groupPath);

    public void LoadClip(AudioClip clip) => _silent.LoadClip(clip);

    public int Play(AudioClip clip, AudioMixerGroup? group, float volume, float pitch, bool loop)
    {
        // Noted before the call is passed on; the voice number returned is the silent device's
        // own, so SetVoice, Stop and IsPlaying can pass it straight back.
        Started.Add(clip.Name);
        return _silent.Play(clip, group, volume, pitch, loop);
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop) => _silent.SetVoice(voice, volume, pitch, loop);
    public void Stop(int voice) => _silent.Stop(voice);
    public bool IsPlaying(int voice) => _silent.IsPlaying(voice);
    public void SetGroupVolume(AudioMixerGroup group, float gain) => _silent.SetGroupVolume(group, gain);
    public float GroupVolume(AudioMixerGroup group) => _silent.GroupVolume(group);
    public void Update(float unscaledDeltaSeconds) => _silent.Update(unscaledDeltaSeconds);

    /// <summary>
    /// Replaces the host's device, so clips started before this call are missing from Started.
    /// </summary>
    public static RecordingAudioDevice On(HeadlessHost host)
    {
        var device = new RecordingAudioDevice();
        host.Runtime.Audio.Device = device;
        return device;
    }
}
