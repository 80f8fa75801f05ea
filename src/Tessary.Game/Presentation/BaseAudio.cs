using Tessary.Engine;

namespace Tessary;

/// <summary>What every sound component shares: making its audio sources, routed to a group of the game's mixer.</summary>
public abstract class BaseAudio : Component
{
    /// <summary>The name of each is the name of the mixer group its sources play through.</summary>
    public enum AudioChannel
    {
        Music = 0,
        AmbInGame = 1,
        AmbMenu = 2,
        SndFx = 3,
    }

    /// <summary>
    /// A new source for <paramref name="clip"/> on the group named after <paramref name="channel"/> (none, logged,
    /// when the mixer lacks it). With <paramref name="asNewGO"/> it sits on a separate object at the scene root,
    /// named after this one followed by "Audio", so it can outlive this object; otherwise on this object.
    /// </summary>
    public AudioSource CreateAudioSource(AudioClip? clip, AudioChannel channel, bool playOnAwake = false, bool loop = false, bool asNewGO = false)
    {
        var owner = asNewGO ? new GameObject(GameObject.Runtime, Name + "Audio") : GameObject;
        var source = new AudioSource
        {
            Clip = clip,
            PlayOnAwake = playOnAwake,
            Loop = loop,
            OutputAudioMixerGroup = AudioManager.GetAudioMixerGroup(channel.ToString()),
        };
        return owner.AddComponent(source);
    }

    /// <summary>The sound effect source every listener plays through.</summary>
    protected AudioSource CreateSndFxSource(bool asNewGO = false) => CreateAudioSource(null, AudioChannel.SndFx, asNewGO: asNewGO);
}
