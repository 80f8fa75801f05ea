using Tessary.Engine;

namespace Tessary;

/// <summary>The stages of a game, in order: each sets the difficulty of new pieces and the odds of special top blocks.</summary>
[Serializable]
public class StageData
{
    /// <summary>Resource path of the game's stage list.</summary>
    public const string ResourcePath = "StageData";

    [Serializable]
    public class StageConfig
    {
        /// <summary>The stage begins once the score is above this; ignored for the first stage.</summary>
        public int scoreToReach;
        /// <summary>Inclusive range of the difficulty drawn for each new piece.</summary>
        public int minDifficulty;
        public int maxDifficulty;
        public List<TileContentChance> topTileTypesChance = new();
    }

    [Serializable]
    public class TileContentChance
    {
        public TileContent.TileType tileType;
        /// <summary>Entries of this kind in the top-block bag.</summary>
        public int appeareanceRate;
    }

    public List<StageConfig> stageConfigs = new();

    /// <summary>
    /// The shipped stage list. A missing, empty or inconsistent list is logged and replaced by one flat stage
    /// without bombs, so a game can always be played.
    /// </summary>
    public static StageData Load()
    {
        var data = Resources.Load<StageData>(ResourcePath);
        var problem = data is null ? "missing" : data.Problem();
        if (problem is null) return data!;
        Log.Error($"Stage data \"{ResourcePath}\" unusable ({problem}); playing one flat stage.");
        return Fallback();
    }

    /// <summary>What makes the list unplayable, or null.</summary>
    public string? Problem()
    {
        if (stageConfigs is not { Count: > 0 }) return "no stages";
        for (var i = 0; i < stageConfigs.Count; i++)
        {
            var stage = stageConfigs[i];
            if (stage is null) return $"stage {i} is empty";
            if (stage.minDifficulty > stage.maxDifficulty) return $"stage {i} has its difficulty range reversed";
            if (i > 0 && stage.scoreToReach < stageConfigs[i - 1].scoreToReach) return $"stage {i} needs less score than the one before";
        }
        return null;
    }

    private static StageData Fallback() => new()
    {
        stageConfigs = [new StageConfig { minDifficulty = 1, maxDifficulty = 9 }],
    };
}
