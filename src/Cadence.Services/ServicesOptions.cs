namespace Cadence.Services;

/// <summary>The server's settings, read from the "Services" section of its settings file.</summary>
public sealed class ServicesOptions
{
    public const string Section = "Services";

    /// <summary>Where the server listens, e.g. http://127.0.0.1:5080 (port 0 takes a free one).</summary>
    public string Listen { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Folder of the SQLite database; empty means the user's local application data + "Cadence.Services".</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// A PostgreSQL connection string (Npgsql's form, e.g. "Host=db;Database=cadence;Username=cadence;Password=...");
    /// empty keeps the data in SQLite in <see cref="DataFolder"/>. Several servers may share one database.
    /// Best given as the environment variable Services__PostgresConnectionString, out of the settings file.
    /// </summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>The admin endpoints' bearer token; empty turns them off.</summary>
    public string AdminToken { get; set; } = "";

    /// <summary>The games served, by project id.</summary>
    public Dictionary<string, ProjectOptions> Projects { get; set; } = new(StringComparer.Ordinal);

    public UploadOptions Uploads { get; set; } = new();

    public AnalyticsOptions Analytics { get; set; } = new();

    /// <summary>The data folder this server uses.</summary>
    public string ResolvedDataFolder() => DataFolder.Length > 0
        ? Path.GetFullPath(DataFolder)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Cadence.Services");
}

public sealed class ProjectOptions
{
    /// <summary>A name for people; the id is what the game sends.</summary>
    public string Name { get; set; } = "";
}

/// <summary>Bounds of the signed feedback upload.</summary>
public sealed class UploadOptions
{
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>How far a request's time may be from the server's, either way.</summary>
    public int ClockSkewSeconds { get; set; } = 600;

    public int RateWindowSeconds { get; set; } = 600;

    /// <summary>Uploads one device number may make per window.</summary>
    public int PerDevice { get; set; } = 5;

    /// <summary>Uploads one address may make per window.</summary>
    public int PerAddress { get; set; } = 60;
}

/// <summary>Bounds of one analytics batch.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>
    /// The game sends up to its whole in-memory queue (1,000 lines) in one request when it resends
    /// what it set aside offline, and drops a batch that is refused for its size: the bounds sit well
    /// above that.
    /// </summary>
    public int MaxBodyBytes { get; set; } = 4 * 1024 * 1024;

    public int MaxEvents { get; set; } = 5000;
}
