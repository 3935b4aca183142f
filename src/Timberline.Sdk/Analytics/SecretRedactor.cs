using System.Text;
using System.Text.Json;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// Masks known credentials, in clear and in Base64, in every line the stand-ins write, so that a key passed by
/// mistake into an event or an exception message never lands in a file. Lines are masked after they were written
/// as JSON, so each form is also masked as JSON escapes it (a quote, a plus, a letter outside ASCII).
/// </summary>
public sealed class SecretRedactor
{
    public const string MASK = "***";

    // Shorter texts would mask ordinary words and numbers everywhere.
    private const int MIN_SECRET_LENGTH = 4;

    private readonly object _gate = new();
    private string[] _secrets = [];

    public void Add(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < MIN_SECRET_LENGTH)
        {
            return;
        }

        AddForm(secret);
        AddForm(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret)));
    }

    /// <summary>The pair as a Basic authorization header carries it: in ISO-8859-1, and in UTF-8 as some clients send it.</summary>
    public void AddBasicCredentials(string? userName, string? password)
    {
        Add(password);
        if (!string.IsNullOrEmpty(password))
        {
            AddForm(Convert.ToBase64String(Encoding.UTF8.GetBytes($"{userName}:{password}")));
            AddForm(Convert.ToBase64String(Encoding.Latin1.GetBytes($"{userName}:{password}")));
        }
    }

    public string Redact(string text)
    {
        string[] secrets = Volatile.Read(ref _secrets);
        foreach (string secret in secrets)
        {
            if (text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, MASK, StringComparison.Ordinal);
            }
        }

        return text;
    }

    private void AddForm(string form)
    {
        string escaped = JsonEncodedText.Encode(form).ToString();
        lock (_gate)
        {
            // Longest first, so that a secret inside another is not left half masked.
            _secrets = [.. _secrets.Union([form, escaped], StringComparer.Ordinal).OrderByDescending(s => s.Length)];
        }
    }
}
