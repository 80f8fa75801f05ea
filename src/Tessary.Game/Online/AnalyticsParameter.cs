namespace Tessary;

/// <summary>One parameter of an analytics event; the value is written to the log as its text.</summary>
public readonly record struct AnalyticsParameter(string key, object? value);
