using Engine.Rendering;
using Engine.Tweening;

namespace DorivIriver.Korvath;

/// <summary>One camera shake: a position shake and a rotation shake, at most once per cooldown.</summary>
[Serializable]
public class CameraShakeData
{
    [Serializable]
    public class ShakeClip
    {
        public bool Enabled = true;
        public float Duration = 0.5f;
        /// <summary>Amplitude per axis: units for position, degrees for rotation.</summary>
        public Vector3 Strength = new(1f, 1f, 0f);
        /// <summary>How many swings the shake makes.</summary>
        public int Vibrato = 10;
        /// <summary>Degrees each new swing may turn away from the reverse of the last (0 … 180).</summary>
        public float Randomness = 90f;
        public bool FadeOut = true;
    }

    /// <summary>Least game time between two shakes of one shaker.</summary>
    public float Cooldown;
    public ShakeClip PositionShake = new();
    public ShakeClip RotationShake = new();
}

/// <summary>Shakes a camera by a <see cref="CameraShakeData"/>, no more often than its cooldown.</summary>
public class CameraShaker : Behaviour
{
    public Camera? Cam;
    float lastShakeTime;

    /// <summary>The player has not turned camera shake off.</summary>
    public static bool ShakeAllowed => !PlayerSettings.HasInstance || PlayerSettings.Instance.CameraShake;

    protected override void Awake()
    {
        if (!Cam.Exists()) Cam = GetComponent<Camera>();
    }

    /// <summary>Starts the shake unless the last one began less than its cooldown ago. True when it began.</summary>
    public bool Shake(CameraShakeData data)
    {
        if (data == null || !ShakeAllowed) return false;
        float now = Time.GameTime;
        if (now - lastShakeTime < data.Cooldown) return false;
        lastShakeTime = now;
        if (!Cam.Exists()) return false;
        // The last shake jumps to rest so the new one starts from the camera's true place.
        Tween.Kill(Cam, complete: true);
        var pos = data.PositionShake;
        if (pos != null && pos.Enabled)
            Tween.ShakePosition(Cam, pos.Duration, pos.Strength, pos.Vibrato, pos.Randomness, pos.FadeOut);
        var rot = data.RotationShake;
        if (rot != null && rot.Enabled)
            Tween.ShakeRotation(Cam, rot.Duration, rot.Strength, rot.Vibrato, rot.Randomness, rot.FadeOut);
        return true;
    }
}

/// <summary>
/// What the camera shake needs of the player's gun holder: the fire event and the shake record of the gun held now.
/// The player's gun handler provides it.
/// </summary>
public interface IShotShakeSource
{
    event Action OnFire;

    /// <summary>The shake of the current gun's shots; none when there is no gun.</summary>
    CameraShakeData? ShootShake { get; }
}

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
