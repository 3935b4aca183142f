using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Timberline.OpsServer.Daily;

/// <summary>
/// The seed of each day's board: an HMAC of the date under the server's own secret, so that nobody without the
/// secret can work out a day's seed before the server gives it out, whatever seeds of other days they have seen.
/// </summary>
public static class DailySeeds
{
    public const int SECRET_BYTES = 32;

    /// <summary>A non-negative seed (the game's seeded source draws the same for a seed and its negation).</summary>
    public static int Seed(ReadOnlySpan<byte> secret, DateOnly date)
    {
        Span<byte> message = stackalloc byte[32];
        int length = Encoding.ASCII.GetBytes("timberline-daily:" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), message);
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, message[..length], hash);
        return BinaryPrimitives.ReadInt32LittleEndian(hash) & int.MaxValue;
    }

    public static byte[] NewSecret() => RandomNumberGenerator.GetBytes(SECRET_BYTES);
}
