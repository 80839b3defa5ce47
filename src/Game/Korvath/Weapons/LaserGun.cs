namespace DorivIriver.Korvath;

/// <summary>
/// One continuous beam: while active it casts from its fire pivot at a fixed rate, draws the beam to what it meets and
/// hurts each receiver once per activation, however long the beam rests on it.
/// </summary>
public class LaserGun : Behaviour
{
    public float LaserUpdateRate = 0.05f;
    public Raycaster Raycaster = new();
    public Template<LaserBeam>? LaserPrefab;
    public LaserData? LaserData;
    public Transform? FirePivot;
    public bool IsActive { get; set; }
    public float LastUpdateTime { get; set; }
    public LaserBeam? Laser { get; set; }
    // a beam seldom rests on more than a few receivers in one activation
    public List<LaserHitTrigger> SuccessHits { get; } = new(8);

    Vector3 hitPosition;

    /// <summary>The beam's end from the last update.</summary>
    public Vector3 HitPosition => hitPosition;

    Transform Pivot => FirePivot != null ? FirePivot : Transform;

    /// <summary>Played when the beam comes on.</summary>
    public string? ActivateSound;

    public void Activate()
    {
        if (IsActive) return;
        if (Laser == null && LaserPrefab != null)
        {
            Laser = LaserPrefab.Instantiate(Transform.Position, Transform.Rotation, Transform);
            Laser.Data = LaserData;
        }
        IsActive = true;
        if (Laser.Exists()) Laser!.SceneObject.SetActive(true);
        SoundCue.Play(ActivateSound, Transform.Position);
        SuccessHits.Clear();
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        if (Laser.Exists()) Laser!.SceneObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!IsActive) return;
        float now = Time.GameTime;
        if (now < LastUpdateTime + LaserUpdateRate) return;
        LastUpdateTime = now;
        UpdateLaser();
    }

    public void UpdateLaser()
    {
        var pivot = Pivot;
        var origin = pivot.Position;
        bool hit = Raycaster.Raycast(origin, pivot.Forward, out hitPosition);
        if (Laser.Exists()) Laser!.SetPoints(origin, hitPosition);
        if (!hit) return;
        // When the nearest hit is an ignored collider the caster keeps an older one: treat that as no hit.
        var all = Raycaster.HitCollidersAll;
        var collider = Raycaster.HitCollider;
        if (collider == null || all.Count == 0 || all[0] != collider || collider.IsDestroyed) return;
        if (ByReference.Contains(Raycaster.IgnoreColliders, collider)) return;
        var receiver = collider.SceneObject.GetComponent<LaserHitTrigger>();
        if (receiver == null || ByReference.Contains(SuccessHits, receiver) || !Laser.Exists()) return;
        if (receiver.HitBy(Laser!)) SuccessHits.Add(receiver);
    }
}
