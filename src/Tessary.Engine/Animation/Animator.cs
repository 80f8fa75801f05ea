namespace Tessary.Engine;

/// <summary>
/// A small animation controller: named boolean parameters and triggers. It plays nothing itself; views on
/// the object or below it (<see cref="AnimatorBoolTween"/>, <see cref="AnimatorTriggerTween"/>) listen to
/// <see cref="ParameterChanged"/> and answer with tweens. A trigger stays set until a view consumes it or it
/// is reset, so a view that becomes active later still plays it once.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Raised with the parameter's name when a boolean changes its value or a trigger is set.</summary>
    public event Action<string>? ParameterChanged;

    /// <summary>False for a parameter never set.</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Setting the value it already has changes nothing and raises nothing.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GetBool(name) == value) return;
        _bools[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Add(name);
        ParameterChanged?.Invoke(name);
    }

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Clears the trigger; true when it was set, so one setting plays once.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
