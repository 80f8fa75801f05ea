namespace Tessary.Engine;

/// <summary>
/// The runtime's audio: the device (silent until a host sets a real one), its per-frame update, and the
/// mixers whose group volumes it keeps the device told about.
/// </summary>
public sealed class AudioService : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly HashSet<AudioMixer> _boundMixers = new();
    private IAudioDevice _device = new SilentAudioDevice();

    internal AudioService(Runtime runtime) => _runtime = runtime;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public IAudioDevice Device
    {
        get => _device;
        set
        {
            _device = value;
            foreach (var mixer in _boundMixers) PushGroupVolumes(mixer);
        }
    }

    /// <summary>Starts a voice, first telling the device the volumes of the group's mixer if it has not heard of it.</summary>
    public int Play(AudioClip clip, AudioMixerGroup? group, float volume, float pitch, bool loop)
    {
        if (group is not null) Bind(group.Mixer);
        return _device.Play(clip, group, volume, pitch, loop);
    }

    /// <summary>Keeps the device's group volumes in step with the mixer's parameters from now on.</summary>
    public void Bind(AudioMixer mixer)
    {
        if (!_boundMixers.Add(mixer)) return;
        mixer.ParameterChanged += (changed, _) => PushGroupVolumes(changed);
        PushGroupVolumes(mixer);
    }

    public void Step() => _device.Update(_runtime.Clock.UnscaledDeltaTime);

    private void PushGroupVolumes(AudioMixer mixer)
    {
        foreach (var group in mixer.groups) _device.SetGroupVolume(group, group.EffectiveGain);
    }
}
