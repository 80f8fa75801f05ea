namespace Tessary;

/// <summary>Booster type → date-time text of the use that started its cooldown.</summary>
public class BoosterUsedDictionary : SerializableDictionary<BoosterType, string>;
