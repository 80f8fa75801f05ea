using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// Named groups and exposed parameters in decibels, loaded as a data item (the game's "Mixer").
/// Setting a parameter raises <see cref="ParameterChanged"/>, which the audio service turns into group volumes.
/// </summary>
public sealed class AudioMixer : IJsonOnDeserialized
{
    public List<AudioMixerGroup> groups = new();

    /// <summary>Exposed parameters and their authored values, in dB.</summary>
    public Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public event Action<AudioMixer, string>? ParameterChanged;

    /// <summary>Sets an exposed parameter; false (and no change) when the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = decibels;
        ParameterChanged?.Invoke(this, name);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>Groups whose name or path is <paramref name="subPath"/>, or whose path ends with "/" + it, in authored order.</summary>
    public List<AudioMixerGroup> FindMatchingGroups(string subPath) =>
        groups.Where(g => g.name == subPath || g.Path == subPath || g.Path.EndsWith("/" + subPath, StringComparison.Ordinal)).ToList();

    /// <summary>Adds a group under the group named <paramref name="parent"/> (empty for a root) for mixers built in code.</summary>
    public AudioMixerGroup AddGroup(string name, string parent = "", string volumeParameter = "")
    {
        var group = new AudioMixerGroup { name = name, parent = parent, volumeParameter = volumeParameter };
        groups.Add(group);
        OnDeserialized();
        return group;
    }

    /// <summary>Exposes a parameter with its authored value, for mixers built in code.</summary>
    public void ExposeParameter(string name, float decibels) => parameters[name] = decibels;

    /// <summary>Links groups to their parents by name; a group naming an unknown parent becomes a root.</summary>
    public void OnDeserialized()
    {
        foreach (var group in groups)
        {
            group.Mixer = this;
            group.Parent = groups.FirstOrDefault(g => g.name == group.parent && g != group);
        }
        foreach (var group in groups) group.Path = PathOf(group);
    }

    private static string PathOf(AudioMixerGroup group)
    {
        var names = new List<string>();
        // Guards against a designer's cycle of parents.
        for (var g = group; g is not null && names.Count <= group.Mixer.groups.Count; g = g.Parent) names.Add(g.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
