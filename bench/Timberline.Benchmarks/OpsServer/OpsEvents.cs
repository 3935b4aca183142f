/*
 * Builds the JSON bodies of event posts and compresses them. Batch draws its events from one
 * seeded Random and numbers them with a counter that runs on from call to call, so the same seed
 * and the same sequence of calls give the same text. The caller keeps the time: it goes in by
 * reference and comes back at the last event's stamp, ready for the next batch. Neither the Random
 * nor the counter is locked, so one instance must not be used by several threads at once.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// Event batches in the back end's wire format with lines like the SDK stand-ins write: a launch, games with
/// per-turn samples and game overs, advert impressions and failures, tutorial steps. Seeded, so runs compare.
/// </summary>
public sealed class OpsEvents(int seed)
{
    private static readonly string[] _placements = ["game_over", "app_launch", "home", "banner_bottom"];
    private static readonly string[] _networks = ["HouseAds", "Birchwood Exchange", "Pinecone Media"];
    private readonly Random _random = new(seed);
    /// <summary>
    /// Not reset between batches: after a batch of 500 the next one starts at id 500. Two
    /// generators both start at 0 and need different prefixes to keep their ids apart.
    /// </summary>
    private long _next;

    public static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>One batch of <paramref name="count"/> events of one installation, from <paramref name="time"/> on.</summary>
    public string Batch(string install, int count, ref DateTime time, string idPrefix = "")
    {
        var text = new StringBuilder(count * 260);
        text.Append("{\"install\":\"").Append(install).Append("\",\"app_version\":\"1.0.2\",\"platform\":\"linux\",\"events\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            time = time.AddSeconds(1 + _random.Next(20));
            string stamp = time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            text.Append("{\"id\":\"").Append(idPrefix).Append(_next++.ToString(CultureInfo.InvariantCulture)).Append("\",\"sdk\":\"analytics\",\"line\":{\"time\":\"").Append(stamp).Append("\",");
            // Of the 20 values, 0 to 11 give a turn sample (60%), 12 to 14 a game over (15%), 15
            // to 17 an impression (15%), 18 a failed advert and 19 a tutorial step (5% each).
            int kind = _random.Next(20);
            text.Append(kind switch
            {
                < 12 => $"\"op\":\"log_event\",\"name\":\"Difficult\",\"params\":{{\"Moves\":{_random.Next(1, 80)},\"Rows\":6.5,\"Times\":{_random.Next(5, 400)}.5,\"Preset\":\"default\"}}",
                < 15 => $"\"op\":\"log_event\",\"name\":\"game_over\",\"params\":{{\"score\":{_random.Next(0, 500) * 10},\"move\":{_random.Next(5, 90)},\"streak\":{_random.Next(1, 6)},\"board_fill\":50,\"colors\":4,\"hole_fill\":0,\"preset\":\"default\"}}",
                < 18 => $"\"op\":\"log_event\",\"name\":\"bi_ad_impression\",\"params\":{{\"ad_platform\":\"max\",\"ad_format\":\"{(_random.Next(2) == 0 ? "banner" : "interstitial")}\",\"ad_platform_unit_id\":\"house\",\"ad_source\":\"{_networks[_random.Next(_networks.Length)]}\",\"ad_number\":1,\"ad_placement\":\"{_placements[_random.Next(_placements.Length)]}\",\"est_value_usd\":0.0{_random.Next(10, 99)},\"cum_value_usd\":1.5}}",
                18 => "\"op\":\"log_event\",\"name\":\"bi_ad_request_failed\",\"params\":{\"ad_platform\":\"max\",\"ad_format\":\"interstitial\",\"ad_platform_unit_id\":\"house\",\"error_message\":\"No fill\"}",
                _ => $"\"op\":\"log_event\",\"name\":\"tutorial_step\",\"params\":{{\"step_id\":{_random.Next(1, 7)}}}",
            });
            // Closes the line and the event; each arm above has closed its own params.
            text.Append("}}");
        }

        return text.Append("]}").ToString();
    }

    public static byte[] Gzip(string text)
    {
        using var compressed = new MemoryStream();
        // The gzip stream must be disposed before ToArray, as that writes the last block and the
        // trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        return compressed.ToArray();
    }
}
