namespace Tessary.Engine;

/// <summary>
/// A device that makes no sound but keeps time: a voice plays for its clip's length divided by its pitch, then
/// ends; a looping voice plays until stopped; a voice of unknown length ends at the next update.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioMixerGroup, float> _groupGains = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private double _time;

    public void LoadClip(AudioClip clip) { }

    public int Play(AudioClip clip, AudioMixerGroup? group, float volume, float pitch, bool loop)
    {
        var voice = _nextVoice++;
        _voices[voice] = new Voice(clip, group, volume, pitch, loop, _time);
        return voice;
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume, Pitch = pitch, Loop = loop };
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetGroupVolume(AudioMixerGroup group, float gain) => _groupGains[group] = gain;

    /// <summary>The gain last set for a group (1 when never set): what a real device would apply.</summary>
    public float GroupVolume(AudioMixerGroup group) => _groupGains.GetValueOrDefault(group, 1f);

    /// <summary>Voices now playing, with the clip, group and settings each was last given.</summary>
    public IEnumerable<(AudioClip Clip, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop)> PlayingVoices =>
        _voices.Values.Select(static v => (v.Clip, v.Group, v.Volume, v.Pitch, v.Loop));

    public void Update(float unscaledDeltaSeconds)
    {
        _time += unscaledDeltaSeconds;
        foreach (var (id, voice) in _voices)
            if (!voice.Loop && _time - voice.StartTime >= voice.Duration - 1e-6) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
        _finished.Clear();
    }

    private readonly record struct Voice(AudioClip Clip, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop, double StartTime)
    {
        public double Duration => Clip.Length > 0f && Pitch > 0f ? Clip.Length / Pitch : 0d;
    }
}
