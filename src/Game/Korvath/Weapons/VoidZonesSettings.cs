namespace DorivIriver.Korvath;

/// <summary>A series of wedges with the zone template they are played on.</summary>
public class VoidZonesSettings
{
    public string Name = "";
    public Template<VoidZone>? ZonePrefab;
    public int Damage = 10;
    public float PrepareDuration;
    public float AttackDuration;
    public List<VoidZoneData> Zones = new();

    /// <summary>What the editor does whenever the asset is edited: zones without their own options take the common ones.</summary>
    public void ApplyCommonOptions()
    {
        foreach (var zone in Zones)
        {
            if (zone == null || zone.CustomOptions) continue;
            zone.PrepareDuration = PrepareDuration;
            zone.AttackDuration = AttackDuration;
            zone.Damage = Damage;
        }
    }
}
