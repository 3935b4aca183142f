using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

/// <summary>
/// Everything the back end keeps: registered devices, feedback, events and the figures drawn from them, the
/// remote values with their history, the login cookie keys. One SQL text serves both engines wherever SQL
/// allows; an engine supplies its connections, its fast path for event batches and its lock for migrations.
/// </summary>
public abstract partial class OpsStore
{
    private string? _clientSalt;

    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Engine { get; }

    /// <summary>Applies the migrations a fresh or older database lacks; run once at start.</summary>
    public IReadOnlyList<string> Migrate()
    {
        using DbConnection connection = OpenConnection();
        using IDisposable? held = LockForMigrations(connection);
        IReadOnlyList<string> applied = Migrations.Apply(connection);
        TakeInEarlierData(connection);
        return applied;
    }

    /// <summary>The user id of a device: made on its first registration, the same one ever after.</summary>
    public string RegisterDevice(string deviceKey, string projectId, long now, int platform = 0) => Write((connection, transaction) =>
    {
        Execute(
            connection,
            transaction,
            """
            INSERT INTO users (device_key, tessra_id, project_id, created_at, last_seen_at, platform)
            VALUES (@device, @id, @project, @now, @now, @platform)
            ON CONFLICT (device_key) DO UPDATE SET last_seen_at = excluded.last_seen_at
            """,
            ("@device", deviceKey),
            ("@id", "tgs_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))),
            ("@project", projectId),
            ("@now", now),
            ("@platform", platform));
        using DbCommand select = Command(connection, transaction, "SELECT tessra_id FROM users WHERE device_key = @device", ("@device", deviceKey));
        return (string)select.ExecuteScalar()!;
    });

    public int UserCount() => Read(connection => (int)Long(connection, null, "SELECT COUNT(*) FROM users"));

    /// <summary>
    /// Keeps a feedback message unless its client has sent <paramref name="maxPerDay"/> today already; the client
    /// is kept as a keyed hash of its address, not the address.
    /// </summary>
    public bool AddFeedback(PlayerFeedback message, string clientAddress, long now, int maxPerDay)
    {
        string client = ClientKey(clientAddress);
        long day = now / 86_400;
        return Write((connection, transaction) =>
        {
            if (Long(connection, transaction, "SELECT COUNT(*) FROM feedback_messages WHERE client = @client AND day = @day", ("@client", client), ("@day", day)) >= maxPerDay)
            {
                return false;
            }

            Execute(
                connection,
                transaction,
                """
                INSERT INTO feedback_messages (id, received_at, day, client, email, message, version, sent_at, body, is_read)
                VALUES (@id, @now, @day, @client, @email, @message, @version, @sent, @body, 0)
                """,
                ("@id", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))),
                ("@now", now),
                ("@day", day),
                ("@client", client),
                ("@email", message.Email),
                ("@message", message.Message),
                ("@version", message.Version),
                ("@sent", message.SentAt),
                ("@body", message.Body));
            return true;
        });
    }

    /// <summary>Every stored feedback body, oldest first.</summary>
    public IReadOnlyList<string> Feedback() =>
        Read(connection => Rows(connection, null, "SELECT body FROM feedback_messages ORDER BY received_at, id", r => r.GetString(0)));

    public bool MarkFeedbackRead(string id, bool read) => Write((connection, transaction) =>
        Execute(connection, transaction, "UPDATE feedback_messages SET is_read = @read WHERE id = @id", ("@read", read ? 1 : 0), ("@id", id)) == 1);

    private static readonly Dictionary<string, string> _feedbackColumns = new(StringComparer.Ordinal)
    {
        ["received"] = "received_at",
        ["email"] = "email",
        ["version"] = "version",
        ["read"] = "is_read",
    };

    /// <summary>The inbox: newest first unless asked otherwise; the search matches message, e-mail and version.</summary>
    public Page<FeedbackItem> SearchFeedback(TableQuery query) => Read(connection =>
    {
        const string filter = """
            WHERE (@search = '' OR LOWER(message) LIKE @pattern ESCAPE '\' OR LOWER(email) LIKE @pattern ESCAPE '\' OR LOWER(version) LIKE @pattern ESCAPE '\')
              AND (@unread = 0 OR is_read = 0)
            """;
        (string, object?)[] parameters = [("@search", query.Search), ("@pattern", Contains(query.Search.ToLowerInvariant())), ("@unread", query.UnreadOnly ? 1 : 0)];
        long total = Long(connection, null, "SELECT COUNT(*) FROM feedback_messages " + filter, parameters);
        List<FeedbackItem> items = Rows(
            connection,
            null,
            $"SELECT id, received_at, email, message, version, sent_at, is_read FROM feedback_messages {filter} ORDER BY {query.OrderBy(_feedbackColumns, "received")}, id LIMIT {query.Limit} OFFSET {query.Offset}",
            r => new FeedbackItem(r.GetString(0), r.GetLong(1), r.GetText(2), r.GetText(3), r.GetText(4), r.GetText(5), r.GetLong(6) != 0),
            parameters);
        return new Page<FeedbackItem>(items, total, query.PageNumber, query.Limit);
    });

    public RemoteValuesVersion? LatestRemoteValues() => Read(connection =>
        Rows(connection, null, "SELECT version, published_at, document, source, note FROM remote_values ORDER BY version DESC LIMIT 1", ReadVersion).FirstOrDefault());

    public RemoteValuesVersion? RemoteValues(long version) => Read(connection =>
        Rows(connection, null, "SELECT version, published_at, document, source, note FROM remote_values WHERE version = @v", ReadVersion, ("@v", version)).FirstOrDefault());

    public Page<RemoteValuesVersion> RemoteValuesHistory(int pageNumber, int pageSize) => Read(connection =>
    {
        var query = new TableQuery(PageNumber: pageNumber, PageSize: pageSize);
        long total = Long(connection, null, "SELECT COUNT(*) FROM remote_values");
        List<RemoteValuesVersion> items = Rows(
            connection,
            null,
            $"SELECT version, published_at, document, source, note FROM remote_values ORDER BY version DESC LIMIT {query.Limit} OFFSET {query.Offset}",
            ReadVersion);
        return new Page<RemoteValuesVersion>(items, total, query.PageNumber, query.Limit);
    });

    /// <summary>Publishes a document as the next version; two publishers at once each get their own version.</summary>
    public RemoteValuesVersion PublishRemoteValues(string document, string source, string note, long now)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return Write((connection, transaction) =>
                {
                    SerializePublishing(connection, transaction);
                    long version = Long(connection, transaction, "SELECT COALESCE(MAX(version), 0) + 1 FROM remote_values");
                    Execute(
                        connection,
                        transaction,
                        "INSERT INTO remote_values (version, published_at, document, source, note) VALUES (@v, @now, @doc, @source, @note)",
                        ("@v", version),
                        ("@now", now),
                        ("@doc", document),
                        ("@source", source),
                        ("@note", note));
                    return new RemoteValuesVersion(version, now, document, source, note);
                });
            }
            catch (DbException) when (attempt < 10)
            {
                // Another instance took the same version number first.
            }
        }
    }

    public IReadOnlyList<string> LoginKeys() => Read(connection => Rows(connection, null, "SELECT xml FROM login_keys ORDER BY name", r => r.GetString(0)));

    public void AddLoginKey(string name, string xml) => Write((connection, transaction) =>
        Execute(connection, transaction, "INSERT INTO login_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", ("@name", name), ("@xml", xml)));

    /// <summary>A stable, keyed stand-in for a client address, so that the database never holds the address itself.</summary>
    public string ClientKey(string clientAddress)
    {
        _clientSalt ??= MetaValue("client_salt", () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));
        byte[] hash = HMACSHA256.HashData(Convert.FromHexString(_clientSalt), Encoding.UTF8.GetBytes(clientAddress));
        return Convert.ToHexStringLower(hash.AsSpan(0, 12));
    }

    protected abstract DbConnection OpenConnection();

    /// <summary>Moves what a database of an earlier kind holds into the current tables, once.</summary>
    protected virtual void TakeInEarlierData(DbConnection connection)
    {
    }

    /// <summary>Keeps two instances that start together from migrating at once; disposing lets go.</summary>
    protected virtual IDisposable? LockForMigrations(DbConnection connection) => null;

    /// <summary>Makes publishers of remote values take turns, where the engine's writes alone do not.</summary>
    protected virtual void SerializePublishing(DbConnection connection, DbTransaction transaction)
    {
    }

    /// <summary>Runs <paramref name="work"/> in a transaction and commits it.</summary>
    protected virtual T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        using DbConnection connection = OpenConnection();
        using DbTransaction transaction = connection.BeginTransaction();
        T result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    protected T Read<T>(Func<DbConnection, T> work)
    {
        using DbConnection connection = OpenConnection();
        return work(connection);
    }

    /// <summary>Runs independent reads at once, each on a connection of its own (the console's figures of one page).</summary>
    /// <remarks>Each read is a task of its own: a loop over them would take them a few at a time, in turn.</remarks>
    protected void ReadAtOnce(params Action<DbConnection>[] reads) => Parallel.Invoke(reads.Select(read => (Action)(() => Read(connection =>
    {
        read(connection);
        return 0;
    }))).ToArray());

    private string MetaValue(string name, Func<string> create) => Write((connection, transaction) =>
    {
        Execute(connection, transaction, "INSERT INTO meta (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING", ("@name", name), ("@value", create()));
        using DbCommand select = Command(connection, transaction, "SELECT value FROM meta WHERE name = @name", ("@name", name));
        return (string)select.ExecuteScalar()!;
    });

    private static RemoteValuesVersion ReadVersion(DbDataReader r) => new(r.GetLong(0), r.GetLong(1), r.GetString(2), r.GetString(3), r.GetString(4));
}
