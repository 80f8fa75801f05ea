namespace Tessary.Engine;

/// <summary>A scene: a name, a build index and the builder that fills it with objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Runtime> Build);
