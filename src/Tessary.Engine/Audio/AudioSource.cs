namespace Tessary.Engine;

/// <summary>
/// Plays clips through the runtime's audio device, routed to a mixer group. <see cref="Play"/> runs the source's
/// own clip (restarting it); <see cref="PlayOneShot"/> layers a clip over it. <see cref="IsPlaying"/> holds while
/// either sounds; <see cref="Stop"/> and disabling the source silence both.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private int _voice;

    public AudioClip? Clip { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); UpdateVoice(); }
    }

    /// <summary>Playback speed; 1 is normal, 2 an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; UpdateVoice(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; UpdateVoice(); }
    }

    public bool IsPlaying
    {
        get
        {
            if (_voice != 0 && Audio.Device.IsPlaying(_voice)) return true;
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    public void Play()
    {
        if (Clip is null) return;
        StopVoice(ref _voice);
        _voice = Audio.Play(Clip, OutputAudioMixerGroup, _volume, _pitch, _loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        PruneOneShots();
        _oneShots.Add(Audio.Play(clip, OutputAudioMixerGroup, Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch, loop: false));
    }

    public void Stop()
    {
        StopVoice(ref _voice);
        foreach (var voice in _oneShots) Audio.Device.Stop(voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    private AudioService Audio => GameObject.Runtime.Audio;

    private void UpdateVoice()
    {
        if (_voice != 0 && GameObject is not null) Audio.Device.SetVoice(_voice, _volume, _pitch, _loop);
    }

    // A loop rather than RemoveAll: IsPlaying is polled every frame and must not allocate.
    private void PruneOneShots()
    {
        var device = Audio.Device;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!device.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
    }

    private void StopVoice(ref int voice)
    {
        if (voice != 0) Audio.Device.Stop(voice);
        voice = 0;
    }
}
