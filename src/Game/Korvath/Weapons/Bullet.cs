using DorivIriver.Core;
using Engine.Physics;
using PhysicsQueries = Engine.Physics.Physics;

namespace DorivIriver.Korvath;

/// <summary>
/// A gun's projectile: launched once from where the gun made it, flies a closed-form path in the physics step and dies
/// on its first accepted contact (any contact when it splashes) or when its lifetime runs out.
/// </summary>
public class Bullet : Actor
{
    public const int SplashBufferSize = 20;

    public TriggerInformer? Trigger;
    public RigidBody? RigBody;
    /// <summary>The visual child that spins.</summary>
    public Transform? View;

    /// <summary>The gun's muzzle point; may be none.</summary>
    public Transform? LaunchParent { get; set; }
    /// <summary>Called once when the bullet dies.</summary>
    public Action? DeathCallback { get; set; }
    public float SpeedMultiplier { get; set; } = 1f;
    /// <summary>Copied from the gun; the receiving side compares its team.</summary>
    public Ownership Owner { get; set; } = new();
    public bool IsMovingByPath { get; private set; }
    /// <summary>The death came from a contact: the impact effect plays.</summary>
    public bool Hit { get; set; }
    public Vector3 StartPosition { get; private set; }
    public Vector3 StartDirection { get; private set; }
    public float MoveTime { get; private set; }
    public Vector3 MoveVelocity { get; private set; }
    public BulletData? Data { get; set; }

    // the lifetime runs out on a frame timer rather than a routine per shot (a routine is garbage)
    FrameTimer? lifeTimer;
    readonly Collider[] splashHits = new Collider[SplashBufferSize];
    Action<Collider>? onTriggerEnter;

    // made with the shot, so that a reserved shot's first launch in a fight makes nothing
    public Bullet()
    {
        onTriggerEnter = TriggerOnEnter;
        lifeTimer = new FrameTimer(this, LifeOver);
    }

    /// <summary>How many colliders the last splash reached (at most the buffer's size).</summary>
    public int LastSplashCount { get; private set; }

    public Vector3 StartVelocity => Data == null ? Vector3.Zero : StartDirection * Data.PhysicsData.StartSpeed;
    public Vector3 MoveAcceleration => Data == null ? Vector3.Zero : new Vector3(0f, -Data.PhysicsData.Gravity, 0f);

    public void Launch(BulletData data)
    {
        Data = data;
        Respawn();
    }

    public override void Create()
    {
        // No physics steps until launched.
        Enabled = false;
        RigBody ??= GetComponent<RigidBody>();
        if (RigBody != null)
        {
            RigBody.UseGravity = false;
            RigBody.IsKinematic = true;
        }
        base.Create();
    }

    public override void Respawn()
    {
        var body = RigBody != null ? RigBody.Transform : Transform;
        StartPosition = body.Position;
        StartDirection = body.Forward;
        MoveTime = 0f;
        Hit = false;
        onTriggerEnter ??= TriggerOnEnter;
        if (Trigger != null)
        {
            Trigger.OnEnter.Remove(onTriggerEnter);
            Trigger.OnEnter.Add(onTriggerEnter);
        }
        Enabled = true;
        IsMovingByPath = true;
        lifeTimer ??= new FrameTimer(this, LifeOver);
        if (lifeTimer.CanStart()) lifeTimer.Seconds(Data?.AutoDestoryTimer ?? 0f);
        base.Respawn();
    }

    public override void Death()
    {
        // A bullet dies once: a second call (a late contact, the level unloading) changes nothing.
        if (!IsMovingByPath && !IsAlive) return;
        lifeTimer?.Stop();
        if (Trigger != null && onTriggerEnter != null) Trigger.OnEnter.Remove(onTriggerEnter);
        Enabled = false;
        IsMovingByPath = false;
        var callback = DeathCallback;
        DeathCallback = null;
        callback?.Invoke();
        base.Death();
        Destroy(SceneObject);
    }

    protected override void FixedUpdate()
    {
        if (IsMovingByPath) UpdateMovement(Time.FixedDeltaTime);
    }

    /// <summary>Advances the flight; position and heading always come from the launch values, never integrated.</summary>
    public void UpdateMovement(float timeDelta)
    {
        MoveTime += timeDelta;
        var u = StartVelocity * SpeedMultiplier;
        var a = MoveAcceleration;
        var p = BulletPhysics.PositionAtTime(StartPosition, u, a, MoveTime);
        var v = BulletPhysics.VelocityAtTime(u, a, MoveTime);
        MoveVelocity = v;
        var rotation = v.LengthSquared() > 1e-12f ? Quat.LookRotation(v, Vec.Up) : (RigBody != null ? RigBody.Transform.Rotation : Transform.Rotation);
        if (RigBody != null && RigBody.IsActiveAndEnabled)
        {
            RigBody.MoveRotation(rotation);
            RigBody.MovePosition(p);
        }
        else
        {
            Transform.Rotation = rotation;
            Transform.Position = p;
        }
        if (View != null && Data != null && Data.RotationSpeed != Vector3.Zero)
            View.LocalRotation = View.LocalRotation * Quat.Euler(Data.RotationSpeed * timeDelta);
    }

    void TriggerOnEnter(Collider other)
    {
        if (!IsMovingByPath || Data == null) return;
        var receiver = other.SceneObject.GetComponent<BulletHitTrigger>();
        // A zone (a trigger that takes no hits: wake-up zones, checkpoints, turret zones) is not a thing to hit.
        if (receiver == null && other.IsTrigger) return;
        if (Data.Splash)
        {
            Hit = true;
            ApplySplashDamage();
            Death();
            return;
        }
        if (receiver == null)
        {
            // Walls, ground and anything else solid stop the bullet.
            Hit = true;
            Death();
            return;
        }
        Hit = receiver.HitBy(this);
        if (Hit) Death();
    }

    /// <summary>Hits every receiver in the splash sphere, once per collider, at most <see cref="SplashBufferSize"/> colliders.</summary>
    public void ApplySplashDamage()
    {
        if (Data == null) return;
        var centre = RigBody != null ? RigBody.Transform.Position : Transform.Position;
        int count = PhysicsQueries.OverlapSphereNonAlloc(centre, Data.SplashRadius, splashHits, PhysicsQueries.AllLayers);
        LastSplashCount = count;
        for (int i = 0; i < count; i++)
        {
            var c = splashHits[i];
            splashHits[i] = null!;
            if (c == null || c.IsDestroyed) continue;
            var receiver = c.SceneObject.GetComponent<BulletHitTrigger>();
            receiver?.HitBy(this);
        }
    }

    void LifeOver()
    {
        if (IsMovingByPath) Death();
    }
}
