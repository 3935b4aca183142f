/*
 * Records analytics calls in memory and as lines in a JSON file. Each public operation passes Gate
 * first, then updates the state that the properties expose, then writes its line. Events and user
 * properties stop at the collection switch between those steps, while the user id, the screen and
 * the switch itself are recorded whatever its setting. The typed parameters of an event become
 * members of a nested "params" object.
 */
using System.Text.Json;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// The analytics SDK: events with typed parameters, user properties, the user id, the current screen and the
/// collection switch. While collection is off, events and properties are dropped as the real service drops them.
/// </summary>
public sealed class AnalyticsService : SdkStandIn
{
    public const string SERVICE = "analytics";

    /// <summary>
    /// Guards only the user property dictionary; the other state is not read or written under it.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly BoundedList<AnalyticsEventRecord> _events;

    internal AnalyticsService(AnalyticsSdk sdk)
        : base(sdk, SERVICE, "analytics_events.jsonl", SERVICE)
    {
        _events = new BoundedList<AnalyticsEventRecord>(sdk.Options.RecordLimit);
    }

    public bool CollectionEnabled { get; private set; } = true;

    public string? UserId { get; private set; }

    public (string Name, string Class)? CurrentScreen { get; private set; }

    public IReadOnlyList<AnalyticsEventRecord> Events => _events.ToList();

    public IReadOnlyDictionary<string, string> UserProperties
    {
        get
        {
            lock (_gate)
            {
                // Hands out a copy made under the lock, so a caller can enumerate it while
                // SetUserProperty goes on changing the dictionary.
                return new Dictionary<string, string>(_userProperties, StringComparer.Ordinal);
            }
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        Gate("set_collection_enabled");
        CollectionEnabled = enabled;
        File.Write("set_collection_enabled", w => w.WriteBoolean("enabled", enabled));
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // Comes before the collection check, so the call reaches Gate even when the event is then
        // dropped.
        Gate("log_event");
        if (!CollectionEnabled)
        {
            return;
        }

        _events.Add(new AnalyticsEventRecord(name, parameters));
        File.Write("log_event", w =>
        {
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (AnalyticsParameter p in parameters)
            {
                // The kind decides the JSON type: a Long of 3 is written as 3, a String of "3" as
                // "3" in quotes.
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Long:
                        w.WriteNumber(p.Name, p.LongValue);
                        break;
                    case AnalyticsParameterKind.Double:
                        WriteDouble(w, p.Name, p.DoubleValue);
                        break;
                    default:
                        w.WriteString(p.Name, p.StringValue);
                        break;
                }
            }

            // Closes the "params" object opened above; the writer needs the two balanced.
            w.WriteEndObject();
        });
    }

    public void SetUserProperty(string name, string value)
    {
        Gate("set_user_property");
        if (!CollectionEnabled)
        {
            return;
        }

        lock (_gate)
        {
            // A repeated name replaces the earlier value in memory, while the file gains a line
            // for each call.
            _userProperties[name] = value;
        }

        File.Write("set_user_property", w =>
        {
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
    }

    public void SetUserId(string userId)
    {
        Gate("set_user_id");
        // Not subject to CollectionEnabled: the id is kept and written even while collection is
        // off.
        UserId = userId;
        File.Write("set_user_id", w => w.WriteString("user_id", userId));
    }

    public void SetCurrentScreen(string screenName, string screenClass)
    {
        Gate("set_current_screen");
        CurrentScreen = (screenName, screenClass);
        File.Write("set_current_screen", w =>
        {
            w.WriteString("screen_name", screenName);
            w.WriteString("screen_class", screenClass);
        });
    }

    // JSON has no NaN or infinity; the file must stay readable whatever a caller passes.
    private static void WriteDouble(Utf8JsonWriter writer, string name, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumber(name, value);
        }
        else
        {
            // WriteNumber throws for such values, so they go out as text: 1.5 is written as a
            // number but NaN as the string "NaN", and a reader has to accept both types under one
            // name.
            writer.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
