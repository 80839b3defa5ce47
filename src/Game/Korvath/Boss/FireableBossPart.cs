using System.Collections;
using DorivIriver.Core;
using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Korvath;

/// <summary>How a part pulls its neighbours off with it.</summary>
public sealed class BossWeakPartSettings
{
    public bool Enabled = true;
    /// <summary>At most this many neighbours.</summary>
    public int Count = 3;
    /// <summary>Neighbours are parts whose position is within this distance.</summary>
    public float Radius = 1f;
    /// <summary>Seconds between successive neighbours.</summary>
    public float Delay = 0.5f;
}

/// <summary>
/// A detachable armour piece of the boss with its own health. Shot to zero it comes off: after its delay it falls
/// away under physics with a push, and is gone after its fade delay.
/// </summary>
public class FireableBossPart : BulletHitTrigger
{
    static float globalPushForce = 5f;

    static FireableBossPart() => StaticReset.Register(() => globalPushForce = 5f);

    /// <summary>Default push speed of every part.</summary>
    public static float GlobalPushForce
    {
        get => globalPushForce;
        set => globalPushForce = value;
    }

    public new event Action<FireableBossPart, Bullet>? OnHit;
    public event Action<FireableBossPart>? OnDetach;

    public int MaxHealth = 100;
    public float FadeDelay = 5f;
    public bool OverrideDefaultForce;
    public float CustomPushForce = 5f;
    public PhysicsResolver? PhysicsResolver;
    /// <summary>The part's drawn mesh; its bounds give the aim point.</summary>
    public MeshRenderer? MeshFilter;
    /// <summary>What holds the part on its bone.</summary>
    public AutoConstraint? ParentConstraint;
    public Transform? DetachParent;
    public List<FireableBossPart> WeakParts = new();
    public BossWeakPartSettings WeakSettings = new();

    public GameValue<int> CurrentHealth { get; } = new(0);
    public bool IsAttached { get; private set; } = true;

    RoutineHandle? detachRoutine;

    public override Vector3 Position => MeshFilter.Exists() && MeshFilter!.Mesh != null ? MeshFilter.Bounds.Center : Transform.Position;

    public float PushForce => OverrideDefaultForce ? CustomPushForce : GlobalPushForce;

    int currentHealth => CurrentHealth.Value;

    protected override void Awake()
    {
        // What the editor fills in from the same object, or the holder above.
        if (!PhysicsResolver.Exists()) PhysicsResolver = GetComponent<PhysicsResolver>();
        if (!MeshFilter.Exists()) MeshFilter = GetComponent<MeshRenderer>() ?? SceneObject.GetComponentInChildren<MeshRenderer>(true);
        if (!ParentConstraint.Exists()) ParentConstraint = GetComponent<AutoConstraint>() ?? SceneObject.GetComponentInParent<AutoConstraint>();
        WeakParts.RemoveAll(p => p == null);
        CurrentHealth.Value = MaxHealth;
    }

    protected override bool OnHitBy(Bullet bullet)
    {
        if (!IsAttached || !Alive) return false;
        CurrentHealth.Value = Math.Clamp(currentHealth - (bullet.Data?.Damage ?? 0), 0, MaxHealth);
        OnHit?.Invoke(this, bullet);
        return true;
    }

    public void Detach(float delay)
    {
        if (!IsAttached) return;
        IsAttached = false;
        detachRoutine = StartRoutine(DelayedDetaching(delay));
    }

    IEnumerator DelayedDetaching(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        OnDetach?.Invoke(this);
        CurrentHealth.Value = 0;
        if (PhysicsResolver.Exists()) PhysicsResolver!.PhysicsEnabled = true;
        Transform.SetParent(DetachParent, true);
        // The boss's death switches off every collider on it; a falling part still needs its own to land.
        foreach (var collider in SceneObject.GetComponents<Collider>()) collider.Enabled = true;
        DetachPushing();
        yield return Wait.Seconds(FadeDelay);
        detachRoutine = null;
        Destroy(SceneObject);
    }

    void DetachPushing()
    {
        var body = PhysicsResolver.Exists() ? PhysicsResolver!.RigBody : GetComponent<RigidBody>();
        if (!body.Exists()) return;
        var bone = ParentConstraint.Exists() ? ParentConstraint!.Source : null;
        var from = bone != null ? bone.Position : Transform.Position;
        var d = Transform.Position - from;
        d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vec.Up;
        body!.AddForce(d * PushForce, ForceMode.VelocityChange);
    }
}

/// <summary>
/// The boss's armour: keeps the boss's health equal to the sum of its parts, plays the hit reaction and runs the chain
/// of parts coming off.
/// </summary>
public class UnitMonsterPartsHandler : ActorObserver<UnitBoss>
{
    public event Action<FireableBossPart, Bullet>? OnPartHit;
    public event Action<FireableBossPart>? OnPartDetach;

    public Transform? DetachParent;
    public List<FireableBossPart> Parts = new();

    Action<FireableBossPart, Bullet>? onPartHitted;
    Action<FireableBossPart>? onPartDetached;
    readonly List<FireableBossPart> nearest = new();
    readonly List<float> nearestDistances = new();

    UnitMonsterAnimation? animModule => Actor?.GetObserver<UnitMonsterAnimation>();
    UnitBossHealth? healthModule => Actor?.GetObserver<UnitBossHealth>();

    protected override void OnCreate()
    {
        onPartHitted ??= OnPartHitted;
        onPartDetached ??= OnPartDetached;
        foreach (var part in Parts) Unlisten(part);
        Parts.Clear();
        var root = Actor != null ? Actor.SceneObject : SceneObject;
        Parts.AddRange(root.GetComponentsInChildren<FireableBossPart>(false));
        foreach (var part in Parts)
        {
            if (DetachParent != null && part.DetachParent == null) part.DetachParent = DetachParent;
            part.OnHit += onPartHitted;
            part.OnDetach += onPartDetached;
        }
    }

    protected override void Start()
    {
        // No part can be hit before the boss respawns; a boss respawned before its first frame keeps them hittable.
        bool alive = Actor != null && Actor.IsAlive;
        foreach (var part in Parts) part.Alive = alive;
        var health = healthModule;
        if (health == null) return;
        int sum = 0;
        foreach (var part in Parts) sum += part.CurrentHealth.Value;
        health.MaxHealth = sum;
        health.SetHealth(health.MaxHealth);
    }

    protected override void OnRespawn()
    {
        foreach (var part in Parts) part.Alive = true;
    }

    void Unlisten(FireableBossPart part)
    {
        if (!part.Exists()) return;
        if (onPartHitted != null) part.OnHit -= onPartHitted;
        if (onPartDetached != null) part.OnDetach -= onPartDetached;
    }

    void OnPartHitted(FireableBossPart part, Bullet bullet)
    {
        OnPartHit?.Invoke(part, bullet);
        if (part.CurrentHealth.Value == 0) part.Detach(0f);
        ProceedHealth();
        animModule?.Animation?.Hit();
    }

    void ProceedHealth()
    {
        var health = healthModule;
        if (health == null) return;
        int sum = 0;
        foreach (var part in Parts) sum += part.CurrentHealth.Value;
        int current = health.CurrentHealth;
        if (sum < current) health.TakeDamage(current - sum);
        else health.SetHealth(sum);
    }

    void OnPartDetached(FireableBossPart part)
    {
        Unlisten(part);
        part.Alive = false;
        part.CurrentHealth.Value = 0;
        ProceedHealth();
        Parts.Remove(part);
        ProceedWeakParts(part);
        if (part.WeakSettings.Enabled) ProceedWeakSettings(part);
        OnPartDetach?.Invoke(part);
    }

    void ProceedWeakParts(FireableBossPart part)
    {
        int k = 0;
        foreach (var weak in part.WeakParts)
        {
            if (!weak.Exists() || !weak.IsAttached) continue;
            k++;
            weak.Detach(part.WeakSettings.Delay * k);
        }
    }

    void ProceedWeakSettings(FireableBossPart part)
    {
        var settings = part.WeakSettings;
        var centre = part.Position;
        float radius2 = settings.Radius * settings.Radius;
        nearest.Clear();
        nearestDistances.Clear();
        foreach (var other in Parts)
        {
            if (!other.Exists()) continue;
            float d = Vector3.DistanceSquared(other.Position, centre);
            if (d > radius2) continue;
            // Insertion after equals keeps the order stable.
            int at = nearest.Count;
            while (at > 0 && nearestDistances[at - 1] > d) at--;
            nearest.Insert(at, other);
            nearestDistances.Insert(at, d);
        }
        int count = Math.Min(settings.Count, nearest.Count);
        for (int k = 1; k <= count; k++) nearest[k - 1].Detach(settings.Delay * k);
    }
}
