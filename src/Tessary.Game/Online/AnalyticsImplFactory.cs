/*
 * Settles which analytics implementation is used: each call builds a new FirebaseImpl.
 */
namespace Tessary;

public static class AnalyticsImplFactory
{
    public static BaseAnalyticsImpl GetImplementation() => new FirebaseImpl();
}
