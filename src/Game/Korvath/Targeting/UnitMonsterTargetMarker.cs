using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>The marker shown above a monster while the player targets it.</summary>
public class UnitMonsterTargetMarker : ActorObserver<UnitMonster>
{
    public SceneObject? Marker;

    protected override void OnCreate()
    {
        if (Marker.Exists()) Marker!.SetActive(false);
    }

    public void SetEnabled(bool isOn)
    {
        if (Marker.Exists()) Marker!.SetActive(isOn);
    }
}
