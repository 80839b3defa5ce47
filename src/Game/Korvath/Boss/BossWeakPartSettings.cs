namespace DorivIriver.Korvath;

/// <summary>How a part pulls its neighbours off with it.</summary>
public sealed class BossWeakPartSettings
{
    public bool Enabled = true;
    /// <summary>At most this many neighbours.</summary>
    public int Count = 3;
    /// <summary>Neighbours are parts whose position is within this distance.</summary>
    public float Radius = 1f;
    /// <summary>Seconds between successive neighbours.</summary>
    public float Delay = 0.5f;
}
