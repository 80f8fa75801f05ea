using System.Buffers.Binary;
using System.Net;

namespace Tessary.Backend.Services;

/// <summary>
/// Country by address, from a configured CSV table of "first address,last address,country code" lines (IPv4
/// or IPv6, "#" starts a comment). Addresses in no range, and every address when there is no table, get the
/// configured default. A broken line is logged and skipped; the rest of the table still serves.
/// </summary>
public sealed class GeoTable
{
    private readonly (UInt128 First, UInt128 Last, string Code)[] _ranges;
    private readonly string _defaultCode;

    public GeoTable(ServerOptions options, ILogger<GeoTable> log)
    {
        _defaultCode = options.DefaultCountryCode;
        _ranges = options.GeoTablePath is { } path ? Load(path, log) : [];
    }

    public string CountryOf(IPAddress? address)
    {
        if (address is null) return _defaultCode;
        var key = Key(address);
        foreach (var (first, last, code) in _ranges)
            if (key >= first && key <= last) return code;
        return _defaultCode;
    }

    private static (UInt128, UInt128, string)[] Load(string path, ILogger log)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (IOException e)
        {
            log.LogError("Geolocation table {Path} cannot be read ({Reason}); every address gets the default country.", path, e.Message);
            return [];
        }
        var ranges = new List<(UInt128, UInt128, string)>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length == 3 && IPAddress.TryParse(parts[0], out var first) && IPAddress.TryParse(parts[1], out var last)
                && parts[2].Length == 2 && parts[2].All(char.IsAsciiLetter) && Key(first) <= Key(last))
                ranges.Add((Key(first), Key(last), parts[2].ToUpperInvariant()));
            else
                log.LogWarning("Geolocation table {Path} line {Line} is not \"first,last,CC\"; skipped.", path, i + 1);
        }
        return ranges.ToArray();
    }

    // IPv4 addresses compare as their IPv6-mapped form, so one table holds both.
    private static UInt128 Key(IPAddress address) => BinaryPrimitives.ReadUInt128BigEndian(address.MapToIPv6().GetAddressBytes());
}
