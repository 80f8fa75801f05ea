using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The events and user properties handed over for the server's collector, kept until a batch carrying them
/// has been accepted. Calls made while the public host's check is still running wait for its answer. The
/// manager polls it once per frame; nothing here waits.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string CollectorPath = "/api/analytics";
    public const int BatchSize = 50;
    public const float SendIntervalSeconds = 20f;
    public const float RequestTimeoutSeconds = 10f;
    /// <summary>The collector's answer to a batch that is not well formed.</summary>
    private const int RefusedStatus = 400;

    private readonly List<(ReachabilityCheck check, Action<AnalyticsOutbox> handOver)> _waiting = new();
    private WebRequest? _sending;
    private int _sendingCount;
    private JsonObject? _sendingProperties;
    // The first batch waits a full interval, so start-up frames carry no serialising and sending.
    private double? _lastSendAt;

    /// <summary>Handed-over events not yet accepted by the collector, oldest first.</summary>
    public JsonArray Events { get; private set; } = new();

    /// <summary>User properties set since the last accepted batch, by name.</summary>
    public JsonObject Properties { get; private set; } = new();

    /// <summary>Something changed since the last <see cref="MarkSaved"/>.</summary>
    public bool Dirty { get; private set; }

    public int WaitingCount => _waiting.Count;

    public void AfterCheck(ReachabilityCheck check, Action<AnalyticsOutbox> handOver)
    {
        if (check.IsDone)
        {
            if (check.Reachable) handOver(this);
            return;
        }
        _waiting.Add((check, handOver));
    }

    public void SetProperty(string name, object? value)
    {
        Properties[name] = ToNode(value);
        Dirty = true;
    }

    public void AddEvent(string name, DateTime utcTime, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var values = new JsonObject();
        foreach (var (key, value) in parameters) values[key] = ToNode(value);
        Events.Add((JsonNode)new JsonObject
        {
            ["name"] = name,
            ["time"] = utcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["params"] = values,
        });
        Dirty = true;
    }

    /// <summary>Takes over answered checks and, at most one at a time, sends a batch when one is due.</summary>
    public void Poll(string deviceId, double realSeconds)
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var (check, handOver) = _waiting[i];
            if (!check.IsDone) continue;
            _waiting.RemoveAt(i);
            if (check.Reachable) handOver(this);
        }
        if (_sending is { } sending)
        {
            if (!sending.IsDone) return;
            Finish(sending);
        }
        _lastSendAt ??= realSeconds;
        var due = Events.Count >= BatchSize || realSeconds - _lastSendAt >= SendIntervalSeconds;
        if (!due || (Events.Count == 0 && Properties.Count == 0)) return;
        _lastSendAt = realSeconds;
        Send(deviceId);
    }

    public void MarkSaved() => Dirty = false;

    /// <summary>The outbox as stored beside the analytics record.</summary>
    public JsonObject ToJson() => new() { ["events"] = Events.DeepClone(), ["user_properties"] = Properties.DeepClone() };

    /// <summary>Takes back what a previous run kept; members that do not read are dropped.</summary>
    public void Restore(JsonNode? stored)
    {
        if (stored is not JsonObject saved) return;
        if (saved["events"] is JsonArray events) Events = (JsonArray)events.DeepClone();
        if (saved["user_properties"] is JsonObject properties) Properties = (JsonObject)properties.DeepClone();
    }

    private void Send(string deviceId)
    {
        _sendingCount = Math.Min(Events.Count, BatchSize);
        var batch = new JsonArray();
        for (var i = 0; i < _sendingCount; i++) batch.Add(Events[i]!.DeepClone());
        _sendingProperties = (JsonObject)Properties.DeepClone();
        var body = new JsonObject { ["device_id"] = deviceId, ["user_properties"] = _sendingProperties.DeepClone(), ["events"] = batch };
        _sending = WebRequest.Post(ServerSettings.Current.ServerUrl + CollectorPath, Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json");
        _sending.Timeout = RequestTimeoutSeconds;
        _sending.Send();
    }

    private void Finish(WebRequest sent)
    {
        _sending = null;
        if (sent.StatusCode == RefusedStatus)
        {
            // The collector refuses a malformed batch whole, and would refuse it again: sent again and again, it
            // would hold back every later event for good.
            Log.Warning($"Analytics batch of {_sendingCount} events refused by the collector ({OnlineRequests.Shorten(sent.Text)}); it is dropped.");
        }
        else if (!sent.Succeeded)
        {
            Log.Info($"Analytics batch not sent ({sent.Error}); it is kept for later.");
            return;
        }
        for (var i = 0; i < _sendingCount && Events.Count > 0; i++) Events.RemoveAt(0);
        // A property set again while the batch was out keeps its newer value for the next one.
        foreach (var (name, value) in _sendingProperties!)
            if (JsonNode.DeepEquals(Properties[name], value)) Properties.Remove(name);
        Dirty = true;
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number => JsonValue.Create(number),
        double number => JsonValue.Create(number),
        ObscuredInt number => JsonValue.Create((int)number),
        _ => JsonValue.Create(value.ToString()),
    };
}
