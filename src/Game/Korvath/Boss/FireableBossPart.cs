using DorivIriver.Core;
using Engine.Physics;
using Engine.Rendering;

namespace DorivIriver.Korvath;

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

    // the coming off and the fade wait on one timer made with the part: a routine per part is garbage in the fight
    readonly FrameTimer detachTimer;
    bool fading;

    public FireableBossPart() => detachTimer = new FrameTimer(this, DelayedDetaching);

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
        if (!detachTimer.CanStart()) return;
        fading = false;
        if (delay > 0f) detachTimer.Seconds(delay);
        else detachTimer.NextFrame();
    }

    // shared by every part: a part's colliders are switched on one part at a time
    static readonly List<Collider> collidersScratch = new(8);

    void DelayedDetaching()
    {
        if (fading)
        {
            Destroy(SceneObject);
            return;
        }
        fading = true;
        OnDetach?.Invoke(this);
        CurrentHealth.Value = 0;
        if (PhysicsResolver.Exists()) PhysicsResolver!.PhysicsEnabled = true;
        Transform.SetParent(DetachParent, true);
        // The boss's death switches off every collider on it; a falling part still needs its own to land.
        var colliders = collidersScratch;
        colliders.Clear();
        SceneObject.GetComponents(colliders);
        foreach (var collider in colliders) collider.Enabled = true;
        colliders.Clear();
        DetachPushing();
        detachTimer.Seconds(FadeDelay);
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
