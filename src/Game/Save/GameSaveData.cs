using System.Text.Json.Serialization;

namespace DorivIriver.Tindra;

/// <summary>The stored progress.</summary>
[Serializable]
public class GameSaveData
{
    /// <summary>The level manager's index into the level list.</summary>
    [JsonPropertyOrder(0)] public int CurrentLevel;
    /// <summary>The shown level number minus one.</summary>
    [JsonPropertyOrder(1)] public int CurrentViewLevel;
    /// <summary>The most bosses beaten in a row.</summary>
    [JsonPropertyOrder(2)] public int BossBeatedRecord;
}
