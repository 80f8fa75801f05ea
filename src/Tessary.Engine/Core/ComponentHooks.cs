namespace Tessary.Engine;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
