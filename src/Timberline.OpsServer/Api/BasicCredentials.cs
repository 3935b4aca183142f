using System.Security.Cryptography;
using System.Text;

namespace Timberline.OpsServer.Api;

/// <summary>Checks an Authorization header of the Basic kind against the configured user name and password.</summary>
public sealed class BasicCredentials
{
    private readonly byte[] _expected;

    public BasicCredentials(string userName, string password)
    {
        _expected = Encoding.Latin1.GetBytes(userName + ":" + password);
    }

    public bool Accepts(string? authorization)
    {
        if (authorization == null || !authorization.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        byte[] given;
        try
        {
            given = Convert.FromBase64String(authorization[6..].Trim());
        }
        catch (FormatException)
        {
            return false;
        }

        // Length is not secret; the content comparison takes the same time wherever it differs.
        return given.Length == _expected.Length && CryptographicOperations.FixedTimeEquals(given, _expected);
    }
}
