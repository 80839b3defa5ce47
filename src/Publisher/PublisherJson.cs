using System.Text.Json;

namespace Publisher;

/// <summary>How publisher.json is read: member names in any case, comments and trailing commas allowed.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PublisherConfig))]
internal sealed partial class PublisherJson : System.Text.Json.Serialization.JsonSerializerContext;
