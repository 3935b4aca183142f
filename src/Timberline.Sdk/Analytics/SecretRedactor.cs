using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// Masks known credentials in every line the stand-ins write, so that a key passed by mistake into an event or an
/// exception message, or copied back by a server into its answer, never lands in a file. Each secret is masked in
/// clear and URL-escaped, and in Base64 however it was written: padded or not, url-safe, wrapped over lines, and
/// inside a longer encoded text at any of the three byte alignments (the characters that depend on the secret
/// alone are masked). Lines are masked after they were written as JSON, so each form is also masked as JSON
/// escapes it.
/// </summary>
public sealed partial class SecretRedactor
{
    public const string MASK = "***";

    // Shorter texts would mask ordinary words and numbers everywhere.
    private const int MIN_SECRET_LENGTH = 4;
    private const int MIN_ENCODED_LENGTH = 6;

    private readonly object _gate = new();
    private string[] _forms = [];
    private string[] _encodedCores = [];

    public void Add(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < MIN_SECRET_LENGTH)
        {
            return;
        }

        var forms = new List<string> { secret, Uri.EscapeDataString(secret), System.Net.WebUtility.UrlEncode(secret) };
        var cores = new List<string>();
        foreach (byte[] bytes in Encodings(secret))
        {
            for (int offset = 0; offset < 3; offset++)
            {
                string core = Base64Core(bytes, offset);
                if (core.Length >= MIN_ENCODED_LENGTH)
                {
                    string urlSafe = core.Replace('+', '-').Replace('/', '_');
                    cores.Add(core);
                    cores.Add(urlSafe);
                    forms.Add(core);
                    forms.Add(urlSafe);
                    forms.Add(Uri.EscapeDataString(core));
                }
            }
        }

        forms.AddRange(forms.Where(f => f.Contains('%', StringComparison.Ordinal)).Select(LowerHex).ToList());
        forms.AddRange(forms.Select(f => JsonEncodedText.Encode(f).ToString()).ToList());
        lock (_gate)
        {
            // Longest first, so that a secret inside another is not left half masked.
            _forms = [.. _forms.Union(forms.Where(f => f.Length >= MIN_SECRET_LENGTH), StringComparer.Ordinal).OrderByDescending(s => s.Length)];
            _encodedCores = [.. _encodedCores.Union(cores, StringComparer.Ordinal)];
        }
    }

    /// <summary>
    /// The pair as a Basic authorization header carries it: the password, the pair, its token (in ISO-8859-1, and
    /// in UTF-8 as some clients send it) and the whole header value, each in every form.
    /// </summary>
    public void AddBasicCredentials(string? userName, string? password)
    {
        Add(password);
        if (string.IsNullOrEmpty(password))
        {
            return;
        }

        string pair = $"{userName}:{password}";
        Add(pair);
        foreach (byte[] bytes in Encodings(pair))
        {
            string token = Convert.ToBase64String(bytes);
            Add(token);
            Add("Basic " + token);
        }
    }

    public string Redact(string text)
    {
        string[] forms = Volatile.Read(ref _forms);
        foreach (string form in forms)
        {
            if (text.Contains(form, StringComparison.Ordinal))
            {
                text = text.Replace(form, MASK, StringComparison.Ordinal);
            }
        }

        string[] cores = Volatile.Read(ref _encodedCores);
        return cores.Length == 0 ? text : WrappedBase64().Replace(text, block => WrapsASecret(block.Value, cores) ? MASK : block.Value);
    }

    private static bool WrapsASecret(string block, string[] cores)
    {
        string joined = LineBreak().Replace(block, string.Empty)
            .Replace("\\u002B", "+", StringComparison.OrdinalIgnoreCase)
            .Replace("\\u002F", "/", StringComparison.OrdinalIgnoreCase)
            .Replace("\\u003D", "=", StringComparison.OrdinalIgnoreCase);
        foreach (string core in cores)
        {
            if (joined.Contains(core, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The Base64 characters that only the secret decides when it starts <paramref name="offset"/> bytes into a
    /// group of three: whatever comes before and after it, this run is in the encoding.
    /// </summary>
    private static string Base64Core(byte[] secret, int offset)
    {
        byte[] placed = new byte[offset + secret.Length];
        secret.CopyTo(placed, offset);
        string encoded = Convert.ToBase64String(placed);
        int start = ((8 * offset) + 5) / 6;
        int end = 8 * (offset + secret.Length) / 6;
        return end > start ? encoded[start..end] : string.Empty;
    }

    // A client may send the secret's characters in UTF-8 or, for a header, in ISO-8859-1 (which turns what it
    // cannot write into "?", as this game's own header does).
    private static IEnumerable<byte[]> Encodings(string secret)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(secret);
        yield return utf8;
        byte[] latin1 = Encoding.Latin1.GetBytes(secret);
        if (!latin1.AsSpan().SequenceEqual(utf8))
        {
            yield return latin1;
        }
    }

    private static string LowerHex(string escaped) =>
        EscapedByte().Replace(escaped, m => m.Value.ToLower(CultureInfo.InvariantCulture));

    // Base64 runs broken over lines, as MIME and PEM write them: the breaks may be real or written as JSON escapes.
    // Without backtracking: a long run with no break in it would otherwise cost the square of its length.
    [GeneratedRegex(@"(?:[A-Za-z0-9+/_=-]|\\u00(?:2[BbFf]|3[Dd]))+(?:(?:\\r\\n|\\n|\\r|\r\n|\n|\r)(?:[A-Za-z0-9+/_=-]|\\u00(?:2[BbFf]|3[Dd]))+)+", RegexOptions.NonBacktracking)]
    private static partial Regex WrappedBase64();

    [GeneratedRegex(@"\\r\\n|\\n|\\r|\r\n|\n|\r")]
    private static partial Regex LineBreak();

    [GeneratedRegex("%[0-9A-F]{2}")]
    private static partial Regex EscapedByte();
}
