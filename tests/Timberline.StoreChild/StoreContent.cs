using System.Text;
using Timberline.Engine;

namespace Timberline.StoreChild;

/// <summary>The content of one generation, and the check that a store holds one whole generation.</summary>
public static class StoreContent
{
    public const string KEY_GENERATION = "GENERATION";
    public const string KEY_PAYLOAD = "PAYLOAD";
    public const string KEY_SCALE = "SCALE";

    public static void Write(ISettingsStore store, int generation, int seed)
    {
        store.SetInt(KEY_GENERATION, generation);
        store.SetString(KEY_PAYLOAD, Payload(generation, seed));
        store.SetFloat(KEY_SCALE, generation * 0.5f);
        // Keys that come and go, so generations differ in shape and not only in value.
        for (int i = 0; i < 8; i++)
        {
            string key = $"K{i}";
            if ((generation + i) % 3 == 0)
            {
                store.DeleteKey(key);
            }
            else
            {
                store.SetString(key, $"{generation}={i}\n\u00e9\u6728");
            }
        }
    }

    /// <summary>The generation the store holds, or an explanation of what is wrong with it.</summary>
    public static (int Generation, string? Problem) Check(ISettingsStore store, int seed)
    {
        if (!store.HasKey(KEY_GENERATION))
        {
            return (-1, "no generation key");
        }

        int generation = store.GetInt(KEY_GENERATION);
        if (store.GetString(KEY_PAYLOAD) != Payload(generation, seed))
        {
            return (generation, "payload of another generation");
        }

        if (store.GetFloat(KEY_SCALE) != generation * 0.5f)
        {
            return (generation, "scale of another generation");
        }

        for (int i = 0; i < 8; i++)
        {
            string key = $"K{i}";
            bool expected = (generation + i) % 3 != 0;
            if (store.HasKey(key) != expected || (expected && store.GetString(key) != $"{generation}={i}\n\u00e9\u6728"))
            {
                return (generation, $"key {key} of another generation");
            }
        }

        return (generation, null);
    }

    // Large enough that a write takes a while, so kills land inside writes too.
    private static string Payload(int generation, int seed)
    {
        var builder = new StringBuilder(64 * 1024);
        uint state = (uint)((generation * 7919) + seed) | 1u;
        while (builder.Length < 32 * 1024)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            builder.Append((char)('a' + (state % 26)));
        }

        return builder.ToString();
    }
}
