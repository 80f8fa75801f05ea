using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The engine's audio device on Raylib's: each clip's samples are loaded once, and each voice is an alias
/// of them, so one clip can sound several times at once. Voices take the linear gain of their mixer group
/// (the engine turns the mixer's decibels into it). Looping voices restart when they run out.
/// A clip whose file is missing or unreadable is logged once and plays silently.
/// </summary>
internal sealed class RaylibAudioDevice(ResourceStore resources, Logger logger) : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioMixerGroup, float> _groupGains = new();
    private readonly List<int> _ended = new();
    private int _nextVoice = 1;

    /// <summary>Opens the system's audio output; null (after one log line) where there is none, for example under Xvfb.</summary>
    public static RaylibAudioDevice? TryOpen(ResourceStore resources, Logger logger)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        using (new QuietStandardError()) InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady()) return new RaylibAudioDevice(resources, logger);
        logger.Warning("No audio device could be opened; the game runs silently.");
        return null;
    }

    public void LoadClip(AudioClip clip)
    {
        if (_sounds.ContainsKey(clip)) return;
        var file = Path.Combine(resources.RootFolder, clip.Path);
        Sound? sound = null;
        if (File.Exists(file))
        {
            var loaded = LoadSound(file);
            if (IsSoundValid(loaded)) sound = loaded;
        }
        if (sound is null) logger.Warning($"Sound '{clip.Path}' could not be loaded from {file}; it plays silently.");
        _sounds[clip] = sound;
    }

    public int Play(AudioClip clip, AudioMixerGroup? group, float volume, float pitch, bool loop)
    {
        LoadClip(clip);
        var id = _nextVoice++;
        if (_sounds[clip] is not { } sound) return id;
        var voice = new Voice(LoadSoundAlias(sound), group, volume, pitch, loop);
        Apply(voice);
        PlaySound(voice.Sound);
        _voices[id] = voice;
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v = v with { Volume = volume, Pitch = pitch, Loop = loop };
        _voices[voice] = v;
        Apply(v);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetGroupVolume(AudioMixerGroup group, float gain)
    {
        _groupGains[group] = gain;
        foreach (var voice in _voices.Values)
            if (voice.Group == group) Apply(voice);
    }

    public void Update(float unscaledDeltaSeconds)
    {
        foreach (var (id, voice) in _voices)
        {
            if (IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop) PlaySound(voice.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    private void Apply(in Voice voice)
    {
        var gain = voice.Group is { } group ? _groupGains.GetValueOrDefault(group, 1f) : 1f;
        SetSoundVolume(voice.Sound, voice.Volume * gain);
        SetSoundPitch(voice.Sound, voice.Pitch);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) UnloadSoundAlias(voice.Sound);
        _voices.Clear();
        foreach (var sound in _sounds.Values)
            if (sound is { } s) UnloadSound(s);
        _sounds.Clear();
        CloseAudioDevice();
    }

    private readonly record struct Voice(Sound Sound, AudioMixerGroup? Group, float Volume, float Pitch, bool Loop);
}
