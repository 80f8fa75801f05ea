namespace Tessary.Engine;

public sealed partial class Runtime
{
    /// <summary>The player's language: the process's chosen one, else the environment's locale's.</summary>
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguages.Override ?? SystemLanguages.FromEnvironment();
}
