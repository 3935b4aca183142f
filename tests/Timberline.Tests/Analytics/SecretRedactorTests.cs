/*
 * Checks that SecretRedactor masks registered credentials in many encodings and leaves other text
 * unchanged. Forms pairs a description with a short recipe, Make turns the recipe into text, and
 * SecretScanner then searches the redacted result for anything that still gives the secret away. A
 * second test does the same with random surroundings, alignments and line widths, and a third
 * covers text that must come back as it was.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Reliability;

namespace Timberline.Tests.Analytics;

/// <summary>Every encoding a server or a careless line may give a credential is masked; ordinary text is left alone.</summary>
public sealed class SecretRedactorTests
{
    private const string USER = "timberline";
    /// <summary>
    /// Chosen to be awkward: plus and slash change under URL escaping, quote and backslash under
    /// JSON, and the one letter outside ASCII takes one byte in Latin-1 but two in UTF-8.
    /// </summary>
    private const string PASSWORD = "p+ss/w\u00f6rd\"\\1";
    private const string PLAIN_PASSWORD = "s3cret-Pa55";

    /// <summary>
    /// Encodes the pair as Latin-1, while B64 below uses UTF-8, so the redactor meets the non-ASCII
    /// password in both byte forms.
    /// </summary>
    private static string Header(string password) => "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes($"{USER}:{password}"));

    /// <summary>(form, how the text around the secret is made from the header value).</summary>
    public static TheoryData<string, string> Forms => new()
    {
        { "clear", "h" },
        { "Base64, padded", "b64(h)" },
        { "Base64, unpadded", "b64(h)-" },
        { "base64url, unpadded", "url(h)-" },
        { "base64url, padded", "url(h)" },
        { "Base64 inside a longer text, one byte in", "b64(x+h)" },
        { "Base64 inside a longer text, two bytes in", "b64(xx+h)" },
        { "Base64 wrapped at 76 with CRLF", "wrap76(request)" },
        { "Base64 wrapped at 64 with LF", "wrap64(request)" },
        { "URL-escaped", "esc(h)" },
        { "URL-escaped, lower-case hex", "lower(esc(h))" },
        { "URL-escaped decoded credentials", "esc(pair)" },
        { "URL-escaped Base64 of the header", "esc(b64(h))" },
        { "form-encoded", "form(pair)" },
        { "JSON-escaped inside a JSON line", "json(b64(x+h))" },
        { "JSON line with wrapped Base64", "json(wrap76(request))" },
        { "the password alone in Base64 at an odd alignment", "b64(xx+p)" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void EveryFormOfTheCredentialsIsMasked(string form, string make)
    {
        foreach (string password in new[] { PLAIN_PASSWORD, PASSWORD })
        {
            // A new redactor for each password, so secrets registered for the first cannot help to
            // mask the second.
            var redactor = new SecretRedactor();
            redactor.AddBasicCredentials(USER, password);
            string header = Header(password);
            // The text in front is 8 characters long and the text behind 6, which is what the
            // slice [8..^6] below removes to get the bare JSON back.
            string text = "answer: " + Make(make, header, password) + " (end)";

            string redacted = redactor.Redact(text);

            var scanner = new SecretScanner(password, header, $"{USER}:{password}");
            // JSON forms are searched twice, as raw text and as JSON lines, because escaping may
            // hide a secret from the raw search.
            string[] found = [.. scanner.Find(redacted), .. make.StartsWith("json(", StringComparison.Ordinal) ? scanner.FindInJsonLines(redacted[8..^6]) : []];
            Assert.True(found.Length == 0, $"{form} with {password}: {string.Join("; ", found)}\n{redacted}");
            // The words in front must survive, so blanking the whole text would not pass.
            Assert.StartsWith("answer: ", redacted, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheCredentialsAreMaskedInsideAnyEncodedText()
    {
        var redactor = new SecretRedactor();
        redactor.AddBasicCredentials(USER, PLAIN_PASSWORD);
        var scanner = new SecretScanner(PLAIN_PASSWORD, Header(PLAIN_PASSWORD));
        // The random text in front shifts the secret to any of the three Base64 alignments. The
        // third value picks one of four secrets, and the width counts groups of four characters,
        // so lines are 8 to 320 long.
        Gen.Select(Gen.String[0, 40], Gen.String[0, 40], Gen.Int[0, 3], Gen.Int[2, 80], Gen.Bool).Sample((before, after, secret, width, urlSafe) =>
        {
            string inside = before + new[] { PLAIN_PASSWORD, Header(PLAIN_PASSWORD), $"{USER}:{PLAIN_PASSWORD}", "x" + PLAIN_PASSWORD }[secret] + after;
            string encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(inside));
            if (urlSafe)
            {
                // Makes the base64url form without padding, so the last line may be shorter than a
                // full group of four.
                encoded = encoded.TrimEnd('=').Replace('+', '-').Replace('/', '_');
            }

            string wrapped = string.Join("\n", encoded.Chunk(width * 4).Select(c => new string(c)));
            string redacted = redactor.Redact("body " + wrapped);
            Assert.Empty(scanner.Find(redacted));
        }, iter: 2000);
    }

    [Theory]
    [InlineData("Registering user ... Success with tessra id: tgs_81f3a2")]
    [InlineData("HttpError_HTTP/1.1 401 Unauthorized")]
    [InlineData("{\"time\":\"2026-03-05T10:00:00.000Z\",\"op\":\"event\",\"name\":\"level_end\",\"score\":120}")]
    [InlineData("dGltYmVybGluZQ==\nYW5vdGhlcg==")]
    public void OrdinaryTextIsLeftAlone(string text)
    {
        // Secrets are registered first, since a redactor with nothing to look for would return any
        // text unchanged. One of the cases has the shape of wrapped Base64 and must still be left
        // alone.
        var redactor = new SecretRedactor();
        redactor.AddBasicCredentials(USER, PLAIN_PASSWORD);
        redactor.Add("max-sdk-key-123");

        Assert.Equal(text, redactor.Redact(text));
    }

    private static string Make(string make, string header, string password)
    {
        // Each recipe in Forms needs its arm in the switch below; an unknown one throws, so a
        // typing error there fails the test instead of testing nothing.
        string pair = $"{USER}:{password}";
        // The header stands in the middle of a request, so in the wrapped forms line breaks can
        // fall inside the secret.
        string request = $"POST /api/users HTTP/1.1\r\nHost: 127.0.0.1\r\nAUTHORIZATION: {header}\r\nContent-Type: application/json\r\n\r\n{{}}";
        return make switch
        {
            "h" => header,
            "b64(h)" => B64(header),
            "b64(h)-" => B64(header).TrimEnd('='),
            "url(h)-" => Url(B64(header)).TrimEnd('='),
            "url(h)" => Url(B64(header)),
            "b64(x+h)" => B64("x" + header),
            "b64(xx+h)" => B64("xx" + header),
            "wrap76(request)" => Convert.ToBase64String(Encoding.UTF8.GetBytes(request), Base64FormattingOptions.InsertLineBreaks),
            "wrap64(request)" => string.Join("\n", B64(request).Chunk(64).Select(c => new string(c))),
            "esc(h)" => Uri.EscapeDataString(header),
            "lower(esc(h))" => System.Text.RegularExpressions.Regex.Replace(Uri.EscapeDataString(header), "%[0-9A-F]{2}", m => m.Value.ToLowerInvariant()),
            "esc(pair)" => Uri.EscapeDataString(pair),
            "esc(b64(h))" => Uri.EscapeDataString(B64(header)),
            "form(pair)" => System.Net.WebUtility.UrlEncode(pair),
            "json(b64(x+h))" => JsonSerializer.Serialize(new { message = "echo " + B64("x" + header) }),
            "json(wrap76(request))" => JsonSerializer.Serialize(new { message = Convert.ToBase64String(Encoding.UTF8.GetBytes(request), Base64FormattingOptions.InsertLineBreaks) }),
            "b64(xx+p)" => B64("xx" + password),
            _ => throw new ArgumentOutOfRangeException(nameof(make), make, null),
        };
    }

    /// <summary>
    /// The header has 6 + 32 = 38 bytes for either password, so its Base64 ends in one "=" and the
    /// padded and unpadded forms really differ.
    /// </summary>
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Swaps only the two special characters and keeps the padding; the unpadded recipe trims it
    /// afterwards.
    /// </summary>
    private static string Url(string base64) => base64.Replace('+', '-').Replace('/', '_');
}
