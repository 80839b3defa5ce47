namespace DorivIriver.Korvath;

/// <summary>The game's part of the publisher's remote configuration.</summary>
[Serializable]
public class NexoGameConfig
{
    public int playerCameraVariant;
}
