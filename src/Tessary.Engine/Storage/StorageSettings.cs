namespace Tessary.Engine;

/// <summary>Settings of the stores. The obscuring key only deters casual edits of the saved files; it is no secret.</summary>
public sealed record StorageSettings(string ObscuringKey)
{
    public const string ObscuringKeyVariable = "TESSARY_OBSCURING_KEY";
    public const string DefaultObscuringKey = "tessary-prefs-v1";

    /// <summary>The key from <see cref="ObscuringKeyVariable"/> when set, else the default.</summary>
    public static StorageSettings FromEnvironment() =>
        new(Environment.GetEnvironmentVariable(ObscuringKeyVariable) is { Length: > 0 } key ? key : DefaultObscuringKey);
}
