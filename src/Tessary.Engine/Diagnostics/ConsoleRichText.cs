using System.Globalization;
using System.Text;

namespace Tessary.Engine;

/// <summary>
/// The colour tags some log texts carry (&lt;color=magenta&gt; ... &lt;/color&gt;, names or #RRGGBB), as a console
/// shows them: terminal colours where it is a terminal, nothing where it is a file or a pipe. Bold and italic
/// tags go the same way. Any other text in angle brackets is left as it stands.
/// </summary>
public static class ConsoleRichText
{
    private const string Reset = "\u001b[0m";

    private static readonly Dictionary<string, (byte r, byte g, byte b)> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = (0, 255, 255), ["cyan"] = (0, 255, 255), ["black"] = (0, 0, 0), ["blue"] = (0, 0, 255),
        ["brown"] = (165, 42, 42), ["darkblue"] = (0, 0, 160), ["fuchsia"] = (255, 0, 255), ["magenta"] = (255, 0, 255),
        ["green"] = (0, 128, 0), ["grey"] = (128, 128, 128), ["gray"] = (128, 128, 128), ["lightblue"] = (173, 216, 230),
        ["lime"] = (0, 255, 0), ["maroon"] = (128, 0, 0), ["navy"] = (0, 0, 128), ["olive"] = (128, 128, 0),
        ["orange"] = (255, 165, 0), ["purple"] = (128, 0, 128), ["red"] = (255, 0, 0), ["silver"] = (192, 192, 192),
        ["teal"] = (0, 128, 128), ["white"] = (255, 255, 255), ["yellow"] = (255, 255, 0),
    };

    /// <summary><paramref name="text"/> with its tags drawn as terminal colours (<paramref name="colours"/>) or dropped.</summary>
    public static string Render(string text, bool colours)
    {
        if (!text.Contains('<')) return text;
        var output = new StringBuilder(text.Length);
        // What each open tag set, so a closing tag restores the style around it.
        var open = new List<string>();
        var at = 0;
        while (at < text.Length)
        {
            var start = text.IndexOf('<', at);
            var end = start < 0 ? -1 : text.IndexOf('>', start);
            if (end < 0)
            {
                output.Append(text, at, text.Length - at);
                break;
            }
            output.Append(text, at, start - at);
            var tag = text.AsSpan(start + 1, end - start - 1);
            if (Style(tag) is { } style)
            {
                open.Add(style);
                if (colours) output.Append(style);
            }
            else if (IsClosing(tag) && open.Count > 0)
            {
                open.RemoveAt(open.Count - 1);
                if (colours) output.Append(Reset).Append(string.Concat(open));
            }
            else output.Append(text, start, end - start + 1);
            at = end + 1;
        }
        if (colours && open.Count > 0) output.Append(Reset);
        return output.ToString();
    }

    private static bool IsClosing(ReadOnlySpan<char> tag) => tag is "/color" or "/b" or "/i";

    private static string? Style(ReadOnlySpan<char> tag)
    {
        if (tag is "b") return "\u001b[1m";
        if (tag is "i") return "\u001b[3m";
        if (!tag.StartsWith("color=")) return null;
        var value = tag["color=".Length..].Trim('"');
        (byte r, byte g, byte b) rgb;
        if (value.StartsWith('#') && value.Length is 7 or 9 &&
            uint.TryParse(value[1..7], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            rgb = ((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
        else if (!Names.TryGetValue(value.ToString(), out rgb)) return null;
        return $"\u001b[38;2;{rgb.r};{rgb.g};{rgb.b}m";
    }
}
