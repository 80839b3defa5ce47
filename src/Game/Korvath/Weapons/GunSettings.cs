namespace DorivIriver.Korvath;

/// <summary>A kind of gun: what to build, how it fires, and how a shot shakes the camera.</summary>
public class GunSettings
{
    public string Name = "";
    public Template<Gun>? Prefab;
    public GunData Data = new();
    public CameraShakeData? ShootShake;
}
