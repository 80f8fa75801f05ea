using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// A routing target for audio sources. Its gain is its own volume parameter's (if any) times its parent's;
/// its <see cref="Path"/> names it with its ancestors, e.g. "Master/Music".
/// </summary>
public sealed class AudioMixerGroup
{
    public string name = "";

    /// <summary>The parent group's name; empty for the root.</summary>
    public string parent = "";

    /// <summary>The exposed parameter carrying this group's volume in dB; empty for a fixed 0 dB.</summary>
    public string volumeParameter = "";

    [JsonIgnore] public AudioMixer Mixer { get; internal set; } = null!;
    [JsonIgnore] public AudioMixerGroup? Parent { get; internal set; }
    [JsonIgnore] public string Path { get; internal set; } = "";

    /// <summary>The linear gain the group applies, its parents' included.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                if (g.volumeParameter.Length > 0 && Mixer.GetFloat(g.volumeParameter, out var db)) gain *= Decibels.ToLinear(db);
            return gain;
        }
    }

    public override string ToString() => Path;
}
