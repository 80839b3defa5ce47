using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Turns the screen joystick into the player's running, firing and manual aim. It listens from the player's
/// respawn to its death, and does nothing at all while player input is not allowed.
/// </summary>
public class UnitPlayerJoystickController : ActorObserver<UnitPlayer>
{
    /// <summary>The screen joystick; the one in the loaded scenes when none is set.</summary>
    public VirtualJoystick? Joystick;

    VirtualJoystick? listened;

    RaidStage? currentStage => SignalBus.CurrentStage.Value;
    UnitPlayerMovement? movement => Actor?.GetObserver<UnitPlayerMovement>();
    UnitPlayerGunShooting? gunShooting => Actor?.GetObserver<UnitPlayerGunShooting>();
    UnitPlayerManualGunShooting? manualShooting => Actor?.GetObserver<UnitPlayerManualGunShooting>();

    static bool InCombat(RaidStage stage) => stage.IsAwake && !stage.AllEnemiesDead;

    protected override void OnRespawn()
    {
        // The joystick sits in the start scene, the player in the level scene: find it when it was not given.
        if (!Joystick.Exists())
        {
            var found = FindObjectsOfType<VirtualJoystick>();
            Joystick = found.Length > 0 ? found[0] : null;
        }
        // A second respawn while alive must not listen twice.
        Unlisten();
        if (!Joystick.Exists()) return;
        listened = Joystick;
        listened!.OnStartDrag += OnStartDrag;
        listened.OnDrag += OnDrag;
        listened.OnFinishDrag += OnFinishDrag;
    }

    protected override void OnDead() => Unlisten();

    protected override void OnDestroy() => Unlisten();

    void Unlisten()
    {
        if (listened == null) return;
        listened.OnStartDrag -= OnStartDrag;
        listened.OnDrag -= OnDrag;
        listened.OnFinishDrag -= OnFinishDrag;
        listened = null;
    }

    // Standing still in a fight, the character keeps firing at whatever comes into reach: a kill, a reload or a
    // moment with nobody in sight lowers the gun only until the next target is there, not until the next drag.
    protected override void Update()
    {
        if (listened == null || !SignalBus.AllowPlayerInput.Value) return;
        var stage = currentStage;
        if (stage == null || stage is DefenceRaidStage || !InCombat(stage)) return;
        var shooting = gunShooting;
        if (shooting == null || shooting.IsFiring || movement is not { IsMoving: false }) return;
        if (!(shooting.CurrentTarget).Exists()) return;
        shooting.StartFiring();
    }

    void OnStartDrag()
    {
        if (!SignalBus.AllowPlayerInput.Value) return;
        var stage = currentStage;
        if (stage is DefenceRaidStage && InCombat(stage)) manualShooting?.StartFiring();
    }

    void OnDrag()
    {
        if (!SignalBus.AllowPlayerInput.Value || listened == null) return;
        var stage = currentStage;
        if (stage is DefenceRaidStage && InCombat(stage))
        {
            manualShooting?.Aimer?.MoveAim(listened.CurrentPos - listened.PreviousPos);
            return;
        }
        movement?.Move(listened.RelativePos);
    }

    void OnFinishDrag()
    {
        if (!SignalBus.AllowPlayerInput.Value) return;
        movement?.Stop();
        var stage = currentStage;
        if (stage == null || !InCombat(stage)) return;
        if (stage is DefenceRaidStage) manualShooting?.StopFiring();
        else gunShooting?.StartFiring();
    }
}
