using System.Globalization;

namespace Tessary;

/// <summary>
/// Compares version texts as version numbers: dot-separated parts compare as numbers (1.0.10 is newer than
/// 1.0.9), missing parts count as 0 (1.0 equals 1.0.0), and a pre-release ("1.1.0-beta") comes before its
/// release. A part that is not a number compares as text after the numbers.
/// </summary>
public static class VersionNumber
{
    public static int Compare(string a, string b)
    {
        var (coreA, preA) = Split(a);
        var (coreB, preB) = Split(b);
        var partsA = coreA.Split('.');
        var partsB = coreB.Split('.');
        for (var i = 0; i < Math.Max(partsA.Length, partsB.Length); i++)
        {
            var order = ComparePart(i < partsA.Length ? partsA[i] : "0", i < partsB.Length ? partsB[i] : "0");
            if (order != 0) return order;
        }
        if (preA.Length == 0 && preB.Length == 0) return 0;
        if (preA.Length == 0) return 1;
        if (preB.Length == 0) return -1;
        return Math.Sign(string.CompareOrdinal(preA, preB));
    }

    /// <summary>True when <paramref name="version"/> is newer than <paramref name="than"/>.</summary>
    public static bool IsNewer(string version, string than) => Compare(version, than) > 0;

    private static (string core, string preRelease) Split(string version)
    {
        var text = version.Trim();
        var plus = text.IndexOf('+');
        if (plus >= 0) text = text[..plus];
        if (text.StartsWith('v') || text.StartsWith('V')) text = text[1..];
        var dash = text.IndexOf('-');
        return dash < 0 ? (text, "") : (text[..dash], text[(dash + 1)..]);
    }

    private static int ComparePart(string a, string b)
    {
        var numberA = long.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var x);
        var numberB = long.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var y);
        if (numberA && numberB) return x.CompareTo(y);
        if (numberA != numberB) return numberA ? -1 : 1;
        return Math.Sign(string.CompareOrdinal(a, b));
    }
}
