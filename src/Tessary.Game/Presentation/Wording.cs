using System.Globalization;
using Tessary.Engine;

namespace Tessary;

/// <summary>Designer wordings with one number in them, such as "Streak {0}".</summary>
public static class Wording
{
    /// <summary>The wording with the number put in; a wording that is no such format shows the number alone.</summary>
    public static string WithNumber(string wording, int number)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, wording, number);
        }
        catch (FormatException)
        {
            Log.Error($"Wording \"{wording}\" is not a format for one number; showing the number alone.");
            return number.ToString(CultureInfo.InvariantCulture);
        }
    }
}
