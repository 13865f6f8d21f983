using System.Text.Json;

namespace Quorbit.Tracking;

/// <summary>One typed parameter of an analytics event: a text, a 64-bit integer or a double.</summary>
public sealed class AnalyticsParameter
{
    public readonly string name;
    readonly string _text;
    readonly long _integer;
    readonly double _number;
    readonly int _kind; // 0 text, 1 integer, 2 number

    public AnalyticsParameter(string name, string value) { this.name = name ?? ""; _text = value ?? ""; _kind = 0; }
    public AnalyticsParameter(string name, long value) { this.name = name ?? ""; _integer = value; _kind = 1; }
    public AnalyticsParameter(string name, double value) { this.name = name ?? ""; _number = value; _kind = 2; }

    internal void Write(Utf8JsonWriter w)
    {
        switch (_kind)
        {
            case 0: w.WriteString(name, _text); break;
            case 1: w.WriteNumber(name, _integer); break;
            default:
                if (double.IsFinite(_number)) w.WriteNumber(name, _number);
                else w.WriteString(name, _number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>The analytics client: events with optional typed parameters and user properties, kept in the event log.</summary>
public static class Analytics
{
    /// <summary>The standard event sent once per start.</summary>
    public const string EventAppOpen = "app_open";

    public static void LogEvent(string name) => EventLog.Append("event", name);

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (parameters == null || parameters.Length == 0) { LogEvent(name); return; }
        EventLog.Append("event", name, w =>
        {
            w.WriteStartObject("parameters");
            foreach (var p in parameters) p?.Write(w);
            w.WriteEndObject();
        });
    }

    public static void SetUserProperty(string name, string value) =>
        EventLog.Append("user_property", name, w => w.WriteString("value", value ?? ""));
}
