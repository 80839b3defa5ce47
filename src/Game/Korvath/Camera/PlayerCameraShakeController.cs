namespace DorivIriver.Korvath;

/// <summary>Shakes the camera on every shot of the player's gun.</summary>
public class PlayerCameraShakeController : Behaviour
{
    public CameraShaker? CameraShaker;

    IShotShakeSource? source;

    protected override void Start()
    {
        // The player may be made after this starts (the level creates it on Begin): follow the value.
        SignalBus.Player.AddListener(OnPlayerChanged);
        Bind(SignalBus.Player.Value);
    }

    protected override void OnDestroy()
    {
        SignalBus.Player.RemoveListener(OnPlayerChanged);
        Bind(null);
    }

    void OnPlayerChanged(UnitPlayer? player) => Bind(player);

    void Bind(UnitPlayer? player)
    {
        if (source != null) source.OnFire -= OnPlayerFire;
        source = player.Exists() ? player.GetObserver<IShotShakeSource>() : null;
        if (source != null) source.OnFire += OnPlayerFire;
    }

    void OnPlayerFire()
    {
        var shake = source?.ShootShake;
        if (shake != null && CameraShaker.Exists()) CameraShaker.Shake(shake);
    }
}
