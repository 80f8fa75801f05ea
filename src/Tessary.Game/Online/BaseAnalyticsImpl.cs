namespace Tessary;

/// <summary>What an analytics implementation offers: user properties and events.</summary>
public abstract class BaseAnalyticsImpl
{
    public abstract void LogUserData(string propertyName, object? value);

    public abstract void LogEvent(string eventName, List<AnalyticsParameter>? parameters);
}
