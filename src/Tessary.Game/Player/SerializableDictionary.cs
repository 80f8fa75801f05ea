using System.Text.Json.Serialization;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// A map stored as two parallel lists, "keys" and "values", so the JSON utility can write it; the map itself is
/// rebuilt from the lists on first use after loading and is never written.
/// </summary>
public class SerializableDictionary<Tk, Tv> where Tk : notnull
{
    [JsonInclude] internal List<Tk>? keys = new();
    [JsonInclude] internal List<Tv>? values = new();
    [NonSerialized] private Dictionary<Tk, Tv>? dictionary;

    /// <summary>The map itself; a missing key fails the lookup.</summary>
    public Dictionary<Tk, Tv> Dictionary
    {
        get
        {
            FillDictionary();
            return dictionary!;
        }
    }

    public Tv this[Tk key]
    {
        get => Dictionary[key];
        set
        {
            if (!Dictionary.ContainsKey(key))
            {
                Add(key, value);
                return;
            }
            dictionary![key] = value;
            // A hand-edited record may repeat a key; every copy follows so a reload finds the same value.
            for (var i = 0; i < keys!.Count; i++)
                if (EqualityComparer<Tk>.Default.Equals(keys[i], key)) values![i] = value;
        }
    }

    public bool ContainsKey(Tk key) => Dictionary.ContainsKey(key);

    public void Add(Tk key, Tv value)
    {
        if (Dictionary.ContainsKey(key))
        {
            Log.Error("Dictionary already has key : " + key);
            return;
        }
        keys!.Add(key);
        values!.Add(value);
        dictionary!.Add(key, value);
    }

    public void Remove(Tk key)
    {
        if (!Dictionary.ContainsKey(key))
        {
            Log.Error("Dictionary doesn't have key : " + key);
            return;
        }
        // By position, never by value: two keys may hold equal values. Every copy of a repeated key goes, or it
        // would come back on the next load.
        for (var i = keys!.Count - 1; i >= 0; i--)
        {
            if (!EqualityComparer<Tk>.Default.Equals(keys[i], key)) continue;
            keys.RemoveAt(i);
            values!.RemoveAt(i);
        }
        dictionary!.Remove(key);
    }

    public void FillDictionary()
    {
        if (dictionary is not null) return;
        keys ??= new();
        values ??= new();
        if (keys.Count != values.Count)
        {
            // Only a damaged record gets here; unpaired entries would shift every later pair.
            var count = Math.Min(keys.Count, values.Count);
            Log.Warning($"Dictionary has {keys.Count} keys and {values.Count} values; the {Math.Max(keys.Count, values.Count) - count} unpaired entries are dropped.");
            keys.RemoveRange(count, keys.Count - count);
            values.RemoveRange(count, values.Count - count);
        }
        dictionary = new Dictionary<Tk, Tv>();
        for (var i = 0; i < keys.Count; i++) dictionary[keys[i]] = values[i];
    }
}
