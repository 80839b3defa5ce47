using System.Text.Json.Nodes;

namespace Publisher;

/// <summary>Settings of the stand-in, read from publisher.json in the data folder.</summary>
public sealed class PublisherConfig
{
    /// <summary>Seconds after start before the services report ready.</summary>
    public float InitDelay { get; set; } = 0.5f;
    public bool InterstitialsEnabled { get; set; } = true;
    /// <summary>How long a headless house advertisement stays before it closes itself.</summary>
    public float HeadlessAdSeconds { get; set; } = 1f;
    /// <summary>The remote game configuration handed to the game.</summary>
    public JsonObject GameConfig { get; set; } = new();
}
