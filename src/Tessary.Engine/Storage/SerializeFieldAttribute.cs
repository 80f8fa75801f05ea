namespace Tessary.Engine;

/// <summary>Marks a private field that <see cref="JsonUtility"/> writes and reads.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
