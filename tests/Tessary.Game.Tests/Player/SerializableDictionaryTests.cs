/*
 * Checks the maps that are stored as two parallel lists, keys and values, and looked up by key
 * once loaded. Entries at the same position belong together, so each change has to keep the lists
 * aligned. The tests edit a map, or load a damaged text, and compare the exact JSON with what
 * lookups return.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Player;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void The_json_form_is_exactly_the_two_lists_and_reads_back_as_the_same_map()
    {
        var map = new UserAnalyticData.BoosterDictionary();
        map.Add("a", 1);
        map["b"] = 2;
        // Assigning to a present key replaces its value in place, so a keeps the first position
        // and the values become 3, 2.
        map["a"] = 3;

        var json = JsonUtility.ToJson(map);
        var read = JsonUtility.FromJson<UserAnalyticData.BoosterDictionary>(json);

        Assert.Equal("""{"keys":["a","b"],"values":[3,2]}""", json);
        Assert.Equal(3, read["a"]);
        Assert.Equal(2, read["b"]);
        Assert.Throws<KeyNotFoundException>(() => read["c"]);
    }

    [Fact]
    public void Removing_a_key_keeps_every_other_key_with_its_own_value_when_values_repeat()
    {
        var map = new BoosterUsedDictionary();
        map.Add(BoosterType.Drill, "same");
        map.Add(BoosterType.Detonator, "other");
        // Shares its value with Drill on purpose. Removing Undo by searching for its value would
        // hit position 0 and leave Detonator paired with the wrong text.
        map.Add(BoosterType.Undo, "same");

        map.Remove(BoosterType.Undo);
        var read = JsonUtility.FromJson<BoosterUsedDictionary>(JsonUtility.ToJson(map));

        Assert.Equal("""{"keys":[0,1],"values":["same","other"]}""", JsonUtility.ToJson(map));
        Assert.Equal([BoosterType.Drill, BoosterType.Detonator], read.Dictionary.Keys);
        Assert.Equal("same", read[BoosterType.Drill]);
        Assert.Equal("other", read[BoosterType.Detonator]);
    }

    [Fact]
    public void Adding_a_present_key_or_removing_a_missing_one_logs_and_changes_nothing()
    {
        // The map reports through the logger of the current run, so a host is needed to catch its
        // errors.
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Logger.Output = null;
        host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var map = new BoosterUsedDictionary();
        map.Add(BoosterType.Drill, "first");

        map.Add(BoosterType.Drill, "second");
        map.Remove(BoosterType.Undo);

        Assert.Equal(["Dictionary already has key : Drill", "Dictionary doesn't have key : Undo"], errors);
        Assert.Equal("""{"keys":[0],"values":["first"]}""", JsonUtility.ToJson(map));
    }

    [Fact]
    public void A_damaged_stored_form_loads_as_a_consistent_map()
    {
        using var host = new HeadlessHost();
        host.Runtime.Logger.Output = null;

        var repeated = JsonUtility.FromJson<UserAnalyticData.BoosterDictionary>("""{"keys":["a","b","a"],"values":[1,2,3]}""");
        // For a repeated key the last stored value wins.
        Assert.Equal(3, repeated["a"]);
        // Writes to both stored entries of a; updating just one would leave the lists disagreeing
        // with the lookup.
        repeated["a"] = 4;
        repeated.Remove("b");
        Assert.Equal("""{"keys":["a","a"],"values":[4,4]}""", JsonUtility.ToJson(repeated));
        repeated.Remove("a");
        Assert.Equal("""{"keys":[],"values":[]}""", JsonUtility.ToJson(repeated));

        // Key b has no value and is dropped at load. If it stayed, the added 3 would land beside b
        // instead of c.
        var unpaired = JsonUtility.FromJson<UserAnalyticData.BoosterDictionary>("""{"keys":["a","b"],"values":[1]}""");
        unpaired.Add("c", 3);
        Assert.Equal("""{"keys":["a","c"],"values":[1,3]}""", JsonUtility.ToJson(unpaired));

        // Null keys and absent values must load as empty lists, so that adding works.
        var missing = JsonUtility.FromJson<UserAnalyticData.BoosterDictionary>("""{"keys":null}""");
        missing.Add("a", 1);
        Assert.Equal(1, missing["a"]);
    }
}
