namespace Tessary.Engine;

/// <summary>Where sound is made. Voices are numbered by the device; a stopped or finished voice number is dead.</summary>
public interface IAudioDevice
{
    /// <summary>Prepares a clip ahead of its first play (reads the file); playing an unloaded clip loads it.</summary>
    void LoadClip(AudioClip clip);

    /// <summary>Starts a voice at <paramref name="volume"/> (0..1, before the group's gain) and <paramref name="pitch"/>.</summary>
    int Play(AudioClip clip, AudioMixerGroup? group, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>The linear gain of a group, its parents' included.</summary>
    void SetGroupVolume(AudioMixerGroup group, float gain);

    /// <summary>Called once a frame with real (unscaled) time; devices stream and retire voices here.</summary>
    void Update(float unscaledDeltaSeconds);
}
