using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The game's mixer, loaded from the resource "Mixer", and the player's two volume settings on it: sound
/// effects and music, each kept as a plain float of the preferences under its parameter's name. A muted
/// channel sits at exactly −80 dB; unmuting restores the volume authored in the mixer.
/// </summary>
public static class AudioManager
{
    public const string MIXER_RESOURCE = "Mixer";
    public const string SNDFX_VOLUME = "sndFxVol";
    public const string MUSIC_VOLUME = "musicVol";
    public const string GAME_OVER_REVERB = "ambInGameRoom";

    public const float MutedVolume = -80f;
    public const float ReverbOn = 0f;
    public const float ReverbOff = -10000f;

    /// <summary>Louder than this is not a setting a player made; a stored value above it is brought down to it.</summary>
    private const float LoudestVolume = 20f;

    private sealed class State(AudioMixer audioMixer)
    {
        public readonly AudioMixer audioMixer = audioMixer;
        public float sndfxOriginalVolume;
        public float musicOriginalVolume;
        public bool isSndFxMuted;
        public bool isMusicMuted;
    }

    // One per run of the game, so headless runs side by side each have their own mixer and preferences.
    private static readonly RunLocal<State> state = new();

    public static bool isInitialized => state.Value is not null;

    public static AudioMixer audioMixer => Current.audioMixer;
    public static float sndfxOriginalVolume => Current.sndfxOriginalVolume;
    public static float musicOriginalVolume => Current.musicOriginalVolume;

    public static bool SndfxMuted => Current.isSndFxMuted;
    public static bool MusicMuted => Current.isMusicMuted;

    private static State Current
    {
        get
        {
            Initialize();
            return state.Value!;
        }
    }

    /// <summary>Loads the mixer and applies the stored settings; once per run, later calls do nothing.</summary>
    public static void Initialize()
    {
        if (state.Value is not null) return;
        var mixer = Resources.Load<AudioMixer>(MIXER_RESOURCE) ?? BuiltInMixer();
        var loaded = new State(mixer)
        {
            sndfxOriginalVolume = Read(mixer, SNDFX_VOLUME),
            musicOriginalVolume = Read(mixer, MUSIC_VOLUME),
        };
        ApplyStoredVolume(mixer, SNDFX_VOLUME);
        ApplyStoredVolume(mixer, MUSIC_VOLUME);
        loaded.isSndFxMuted = Read(mixer, SNDFX_VOLUME) == MutedVolume;
        loaded.isMusicMuted = Read(mixer, MUSIC_VOLUME) == MutedVolume;
        state.Value = loaded;
    }

    public static void ToggleMusicVolume()
    {
        var current = Current;
        SetAndSaveVolume(MUSIC_VOLUME, current.isMusicMuted ? current.musicOriginalVolume : MutedVolume);
        current.isMusicMuted = !current.isMusicMuted;
    }

    public static void ToggleSndfxVolume()
    {
        var current = Current;
        SetAndSaveVolume(SNDFX_VOLUME, current.isSndFxMuted ? current.sndfxOriginalVolume : MutedVolume);
        current.isSndFxMuted = !current.isSndFxMuted;
    }

    /// <summary>The first group whose path matches <paramref name="mixerGroup"/>, or null (logged).</summary>
    public static AudioMixerGroup? GetAudioMixerGroup(string mixerGroup)
    {
        var found = audioMixer.FindMatchingGroups(mixerGroup);
        if (found.Count > 0) return found[0];
        Log.Error("Couldn't find AudioMixerGroup named " + mixerGroup);
        return null;
    }

    public static void TurnOnGameOverReverb() => SetVolume(GAME_OVER_REVERB, ReverbOn);

    public static void TurnOffGameOverReverb() => SetVolume(GAME_OVER_REVERB, ReverbOff);

    /// <summary>The mixer parameter in dB; 0 when the mixer does not expose it.</summary>
    public static float GetVolume(string parameter) => Read(audioMixer, parameter);

    public static void SetVolume(string parameter, float volume) => audioMixer.SetFloat(parameter, volume);

    /// <summary>Stores the volume under the parameter's name, then applies it.</summary>
    public static void SetAndSaveVolume(string parameter, float volume)
    {
        Preferences.SetFloat(parameter, volume);
        Preferences.Save();
        SetVolume(parameter, volume);
    }

    private static float Read(AudioMixer mixer, string parameter) => mixer.GetFloat(parameter, out var decibels) ? decibels : 0f;

    private static void ApplyStoredVolume(AudioMixer mixer, string parameter)
    {
        if (!Preferences.HasKey(parameter)) return;
        var stored = Preferences.GetFloat(parameter, float.NaN);
        if (!float.IsFinite(stored))
        {
            Log.Error($"The stored volume \"{parameter}\" is not a number; the mixer's own volume is kept.");
            return;
        }
        // Anything quieter than the mute level is muted.
        mixer.SetFloat(parameter, Math.Clamp(stored, MutedVolume, LoudestVolume));
    }

    /// <summary>The shipped mixer's layout at 0 dB, so the game keeps its sound and settings when the data item is broken.</summary>
    private static AudioMixer BuiltInMixer()
    {
        Log.Error($"The mixer \"{MIXER_RESOURCE}\" could not be loaded; using the built-in one.");
        var mixer = new AudioMixer();
        mixer.ExposeParameter(MUSIC_VOLUME, 0f);
        mixer.ExposeParameter(SNDFX_VOLUME, 0f);
        mixer.ExposeParameter(GAME_OVER_REVERB, ReverbOff);
        const string master = "Master";
        mixer.AddGroup(master);
        mixer.AddGroup(nameof(BaseAudio.AudioChannel.Music), master, MUSIC_VOLUME);
        mixer.AddGroup(nameof(BaseAudio.AudioChannel.AmbInGame), master);
        mixer.AddGroup(nameof(BaseAudio.AudioChannel.AmbMenu), master);
        mixer.AddGroup(nameof(BaseAudio.AudioChannel.SndFx), master, SNDFX_VOLUME);
        return mixer;
    }
}
