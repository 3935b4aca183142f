namespace Timberline.Tools;

/// <summary>What the seed command plays and where it delivers.</summary>
public sealed record SeedOptions
{
    public const string DEFAULT_URL = "http://127.0.0.1:5280";

    public int Games { get; init; } = 300;

    /// <summary>Players; by default one for every six games.</summary>
    public int? Players { get; init; }

    public int Days { get; init; } = 14;

    public int Seed { get; init; } = 1;

    /// <summary>The first simulated day (UTC); by default the day <see cref="Days"/> before today.</summary>
    public DateTime? FirstDay { get; init; }

    /// <summary>The back end's root address.</summary>
    public string BaseUrl { get; init; } = DEFAULT_URL;

    /// <summary>The game's credentials at the back end; the shipped app_configs' when null.</summary>
    public string? UserName { get; init; }

    public string? Password { get; init; }

    /// <summary>Where the players' data folders go; a temporary folder, removed at the end, when null.</summary>
    public string? DataRoot { get; init; }

    public int PlayerCount => Players ?? Math.Max(3, Games / 6);
}
