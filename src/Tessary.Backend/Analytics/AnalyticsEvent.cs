/*
 * Carries one checked event to the store, its parameters already JSON text.
 */
namespace Tessary.Backend.Analytics;

public sealed record AnalyticsEvent(string Name, DateTimeOffset Time, string ParamsJson);
