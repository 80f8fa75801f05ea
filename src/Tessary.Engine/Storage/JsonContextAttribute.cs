using System.Diagnostics.CodeAnalysis;

namespace Tessary.Engine;

/// <summary>
/// Names the source-generated JSON context (with <c>IncludeFields</c>) that holds the metadata of this assembly's
/// stored records and data items. <see cref="JsonUtility"/> and <see cref="DataJson"/> find it in the assemblies a
/// type is made of, so there is no start-up step to forget and the serializer never builds metadata by reflection.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class JsonContextAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type contextType) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type ContextType { get; } = contextType;
}
