using System.Text.Json;
using System.Text.Json.Serialization;
using DorivIriver.Korvath;
using DorivIriver.Tindra;

namespace DorivIriver.Core;

/// <summary>
/// The descriptions of every record the game stores or reads as JSON (the save, the remote configuration and its
/// setting values), generated at build time so the natively compiled release needs no reflection. A new record
/// type that is read or written as JSON is added here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSaveData))]
[JsonSerializable(typeof(NexoGameConfig))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
public sealed partial class GameJson : JsonSerializerContext;
