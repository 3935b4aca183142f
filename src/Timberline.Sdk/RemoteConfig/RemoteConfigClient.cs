using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>
/// The remote-configuration stand-in: registered defaults, a fetch from a source with cache expiry, the fetched
/// and the activated values kept in the settings store across launches, activation, the last fetch's status and
/// reason, and typed readings. Used on the main thread only; fetch completions are called there, on a later frame.
/// A document that does not read leaves every value as it was, with a warning.
/// </summary>
public sealed class RemoteConfigClient : IHostedStandIn
{
    public const string KEY_FETCHED = "REMOTE_VALUES_FETCHED";
    public const string KEY_ACTIVE = "REMOTE_VALUES_ACTIVE";
    public const int HTTP_TOO_MANY_REQUESTS = 429;

    /// <summary>Documents up to this length are read within the frame that receives them.</summary>
    public const int INLINE_PARSE_CHARS = 64 * 1024;

    private readonly IRemoteConfigSource _source;
    private readonly ISettingsStore _store;
    private readonly IClock _clock;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly List<Action?> _waiting = [];
    private Snapshot? _fetched;
    private Snapshot? _active;
    private bool _fetching;
    private EngineHost? _host;

    public RemoteConfigClient(IRemoteConfigSource source, ISettingsStore store, IClock clock)
    {
        _source = source;
        _store = store;
        _clock = clock;
        _fetched = Restore(KEY_FETCHED);
        _active = Restore(KEY_ACTIVE);
    }

    /// <summary>The local ops server's document, used when nothing else is configured.</summary>
    public static string DefaultUrl { get; set; } = "http://127.0.0.1:5280/api/remote-values";

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    public FetchFailureReason LastFetchFailureReason { get; private set; } = FetchFailureReason.Invalid;

    /// <summary>When the values now fetched were fetched, UTC; <see cref="DateTime.MinValue"/> before any.</summary>
    public DateTime FetchTime => _fetched?.Time ?? DateTime.MinValue;

    public bool IsFetching => _fetching;

    public IRemoteConfigSource Source => _source;

    /// <summary>A client on the host's settings store and clock, answering on its main thread.</summary>
    public static RemoteConfigClient ForHost(EngineHost host, IRemoteConfigSource source)
    {
        var client = new RemoteConfigClient(source, host.Services.Settings, host.Clock);
        client.Attach(host);
        return client;
    }

    public void Attach(EngineHost host) => _host = host;

    private EngineHost Host => _host ?? throw new InvalidOperationException("The remote-configuration client answers on a host's main thread; give it to one first.");

    /// <summary>A source for an address: http(s) or file; a plain path is a file.</summary>
    public static IRemoteConfigSource SourceFor(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.IsFile)
        {
            return new FileRemoteConfigSource(uri.LocalPath);
        }

        if (uri != null && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return new HttpRemoteConfigSource(address);
        }

        return new FileRemoteConfigSource(address);
    }

    /// <summary>Replaces the defaults. Values may be bool, whole numbers, floating numbers or strings.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        _defaults.Clear();
        foreach (KeyValuePair<string, object> entry in defaults)
        {
            _defaults[entry.Key] = entry.Value switch
            {
                bool b => b ? "true" : "false",
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                double d => d.ToString("R", CultureInfo.InvariantCulture),
                IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                null => string.Empty,
                _ => entry.Value.ToString() ?? string.Empty,
            };
        }
    }

    /// <summary>
    /// Fetches unless the values fetched last are younger than <paramref name="cacheExpiration"/>, in which case
    /// the fetch succeeds at once from the cache. <paramref name="onComplete"/> runs on the main thread on a later
    /// frame, when <see cref="LastFetchStatus"/> tells how it went.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action? onComplete)
    {
        if (_fetching)
        {
            _waiting.Add(onComplete);
            return;
        }

        if (_fetched != null && _clock.UtcNow - _fetched.Time < cacheExpiration && _clock.UtcNow >= _fetched.Time)
        {
            LastFetchStatus = LastFetchStatus.Success;
            LastFetchFailureReason = FetchFailureReason.Invalid;
            Host.RunOnMainThread(() => onComplete?.Invoke());
            return;
        }

        _fetching = true;
        _waiting.Add(onComplete);
        LastFetchStatus = LastFetchStatus.Pending;
        try
        {
            _source.Fetch(Host, Complete);
        }
        catch
        {
            _fetching = false;
            _waiting.Clear();
            LastFetchStatus = LastFetchStatus.Failure;
            LastFetchFailureReason = FetchFailureReason.Error;
            throw;
        }
    }

    /// <summary>Makes the fetched values the active ones; false when they already were, or none were fetched.</summary>
    public bool Activate()
    {
        if (_fetched == null || ReferenceEquals(_fetched, _active) || (_active != null && _active.Id == _fetched.Id))
        {
            return false;
        }

        _active = _fetched;
        _store.SetString(KEY_ACTIVE, _active.ToJson());
        _store.Flush();
        return true;
    }

    public RemoteConfigValue GetValue(string key)
    {
        string? defaultText = _defaults.GetValueOrDefault(key);
        if (_active != null && _active.Values.TryGetValue(key, out string? remote))
        {
            return new RemoteConfigValue(key, remote, ValueSource.RemoteValue, defaultText);
        }

        return defaultText != null
            ? new RemoteConfigValue(key, defaultText, ValueSource.DefaultValue, defaultText)
            : new RemoteConfigValue(key, null, ValueSource.StaticValue, null);
    }

    /// <summary>Every key with an active or a default value.</summary>
    public IEnumerable<string> Keys => _defaults.Keys.Union(_active?.Values.Keys ?? Enumerable.Empty<string>(), StringComparer.Ordinal);

    [SuppressMessage("ApiDesign", "RS0030", Justification = "A document near the size cap is parsed off the main thread")]
    private void Complete(RemoteFetchResponse response)
    {
        if (response.IsSuccess && response.Body.Length > INLINE_PARSE_CHARS && response.Body.Length <= RemoteValuesPayload.MAX_CHARS && !Host.Services.FrameExact)
        {
            // A document near the cap takes milliseconds to read: not on the main thread's frame.
            EngineHost host = Host;
            string body = response.Body;
            _ = Task.Run(() =>
            {
                bool ok;
                Dictionary<string, string> values;
                string error;
                try
                {
                    ok = RemoteValuesPayload.TryParse(body, out values, out error);
                }
                catch (Exception e)
                {
                    (ok, values, error) = (false, [], e.GetType().Name);
                }

                host.RunOnMainThread(() => Finish(() => Take(ok, values, error)));
            });
            return;
        }

        Finish(() => Settle(response));
    }

    private void Finish(Action settle)
    {
        try
        {
            settle();
        }
        catch (Exception e)
        {
            Log.Warning($"[RemoteValues] {e.GetType().Name} while taking the fetched values; they stay as they were");
            Fail(FetchFailureReason.Error);
        }
        finally
        {
            // Whatever happened above, the fetch is over and everyone waiting hears of it.
            _fetching = false;
            Action?[] waiting = [.. _waiting];
            _waiting.Clear();
            foreach (Action? callback in waiting)
            {
                callback?.Invoke();
            }
        }
    }

    private void Settle(RemoteFetchResponse response)
    {
        if (response.IsSuccess)
        {
            bool ok = RemoteValuesPayload.TryParse(response.Body, out Dictionary<string, string> values, out string error);
            Take(ok, values, error);
        }
        else if (response.StatusCode == HTTP_TOO_MANY_REQUESTS)
        {
            Log.Warning("[RemoteValues] The server throttled the fetch");
            Fail(FetchFailureReason.Throttled);
        }
        else
        {
            Log.Warning($"[RemoteValues] Fetch failed: {response.Error}");
            Fail(FetchFailureReason.Error);
        }
    }

    private void Take(bool ok, Dictionary<string, string> values, string error)
    {
        if (!ok)
        {
            Log.Warning($"[RemoteValues] The fetched document was refused ({error}); the values stay as they were");
            Fail(FetchFailureReason.Error);
            return;
        }

        _fetched = new Snapshot(Guid.NewGuid().ToString("N"), _clock.UtcNow, values);
        _store.SetString(KEY_FETCHED, _fetched.ToJson());
        _store.Flush();
        LastFetchStatus = LastFetchStatus.Success;
        LastFetchFailureReason = FetchFailureReason.Invalid;
    }

    private void Fail(FetchFailureReason reason)
    {
        LastFetchStatus = LastFetchStatus.Failure;
        LastFetchFailureReason = reason;
    }

    private Snapshot? Restore(string key)
    {
        string text = _store.GetString(key);
        if (text.Length == 0)
        {
            return null;
        }

        // Stored text is outside input: a lone surrogate or a date out of range throws more than JsonException.
        if (!StoredText.TryRead(() => Snapshot.FromJson(text), out Snapshot? snapshot, out string error) || snapshot == null)
        {
            string why = error.Length > 0 ? $" ({error})" : string.Empty;
            Log.Warning($"[RemoteValues] Stored values under {key} do not read{why}; they are dropped");
            _store.DeleteKey(key);
            return null;
        }

        return snapshot;
    }

    /// <summary>One fetched set of values, with an id so that activation can tell the same set from a new one.</summary>
    private sealed class Snapshot(string id, DateTime time, Dictionary<string, string> values)
    {
        public string Id { get; } = id;

        public DateTime Time { get; } = time;

        public Dictionary<string, string> Values { get; } = values;

        public static Snapshot? FromJson(string text)
        {
            try
            {
                using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
                JsonElement root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object
                    || !root.TryGetProperty("id", out JsonElement id) || id.ValueKind != JsonValueKind.String
                    || !root.TryGetProperty("time", out JsonElement time) || !time.TryGetInt64(out long unix)
                    || unix < 0 || unix > DateTimeOffset.MaxValue.ToUnixTimeSeconds()
                    || !root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
                {
                    return null;
                }

                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (JsonProperty entry in values.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.String)
                    {
                        return null;
                    }

                    map[entry.Name] = entry.Value.GetString()!;
                }

                return new Snapshot(id.GetString()!, DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime, map);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("id", Id);
                writer.WriteNumber("time", new DateTimeOffset(DateTime.SpecifyKind(Time, DateTimeKind.Utc)).ToUnixTimeSeconds());
                writer.WriteStartObject("values");
                foreach (KeyValuePair<string, string> entry in Values)
                {
                    writer.WriteString(entry.Key, entry.Value);
                }

                writer.WriteEndObject();
                writer.WriteEndObject();
            }

            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }
    }
}
