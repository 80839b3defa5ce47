using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>Manual aim in defence stages: a dragged screen crosshair and a cast through it for a living target.</summary>
public class GunManualAimer : GunAimer
{
    /// <summary>Screen pixels of crosshair movement per pixel of drag.</summary>
    public float AimScreenSpeed = 1f;
    public Raycaster TargetCaster = new();

    public Vector2 CurrentScreenAim { get; set; }
    public Camera? Cam { get; set; }

    // made with the aimer, not at the first aim of a fight
    readonly Func<Damagable, bool> alive = d => d.Alive;

    protected override void Start()
    {
        base.Start();
        Cam = Camera.Main;
        CurrentScreenAim = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    /// <summary>Moves the crosshair; nothing keeps it on the screen.</summary>
    public void MoveAim(Vector2 screenDelta) => CurrentScreenAim += AimScreenSpeed * screenDelta;

    public override void StartAiming() => base.StartAiming();

    public override void UpdateAiming()
    {
        if (!Cam.Exists()) Cam = Camera.Main;
        if (!Cam.Exists()) return;
        var ray = Cam!.ScreenPointToRay(CurrentScreenAim);
        if (TargetCaster.Raycast<Damagable>(ray.Origin, ray.Direction, out var d, alive) && d != null)
        {
            CurrentTarget = d;
            base.UpdateAiming();
        }
        else CurrentTarget = null;
    }
}
