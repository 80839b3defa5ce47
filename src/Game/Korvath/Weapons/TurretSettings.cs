namespace DorivIriver.Korvath;

/// <summary>A turret's timing.</summary>
public class TurretSettings
{
    public string Name = "";
    /// <summary>The turret animation's shooting speed while woken.</summary>
    public float AnimSpeedMultiplier = 1f;
    /// <summary>Magazines per firing period.</summary>
    public int AmmoStuckCount = 1;
    /// <summary>Seconds from one wake-up to the earliest next one.</summary>
    public float ActivationCooldown = 30f;
}
