namespace DorivIriver.Korvath;

/// <summary>A monster as a target; knows whether the player is aiming at it.</summary>
public class UnitMonsterTargetable : UnitTargetable
{
    public bool IsPlayerTarget { get; private set; }

    public void SetAsPlayerTarget(bool isOn)
    {
        IsPlayerTarget = isOn;
        var marker = Actor?.GetObserver<UnitMonsterTargetMarker>()?.Marker;
        if (marker.Exists()) marker!.SetActive(isOn);
    }

    protected override void OnDead() => SetAsPlayerTarget(false);
}
