/*
 * Hooks the FireableBossPart components found under the boss and turns their hit and detach events
 * into boss health, animation and further detachments. A hit that leaves a part at zero health
 * asks it to detach. The detach event then zeroes the part, drops it from Parts and asks its weak
 * parts, and optionally its nearest neighbours, to detach after growing delays, so the chain can
 * run on. OnCreate must fill Parts before Start sums them.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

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
        // A repeated create would hook the same parts twice and handle each hit twice, so the old
        // list is unhooked before it is rebuilt.
        foreach (var part in Parts) Unlisten(part);
        Parts.Clear();
        var root = Actor != null ? Actor.SceneObject : SceneObject;
        Parts.AddRange(root.GetComponentsInChildren<FireableBossPart>(false));
        // a part coming off may rank every other one
        nearest.EnsureCapacity(Parts.Count);
        nearestDistances.EnsureCapacity(Parts.Count);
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
        // The maximum is set before the fill: parts of 100, 50 and 50 give 200 of 200.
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
        // A falling sum goes through TakeDamage as the difference, so 200 now against a sum of 170
        // deals 30; an equal or higher sum is written directly.
        if (sum < current) health.TakeDamage(current - sum);
        else health.SetHealth(sum);
    }

    void OnPartDetached(FireableBossPart part)
    {
        Unlisten(part);
        part.Alive = false;
        // Health the part still had is taken from the boss: one torn off at 40 lowers the sum by
        // 40. Its removal from Parts then changes nothing in the sum.
        part.CurrentHealth.Value = 0;
        ProceedHealth();
        ByReference.Remove(Parts, part);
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
            // Counts only weak parts still attached, so gaps add no wait: with a Delay of 0.2 and
            // the second of three already off, the others get 0.2 and 0.4.
            k++;
            weak.Detach(part.WeakSettings.Delay * k);
        }
    }

    void ProceedWeakSettings(FireableBossPart part)
    {
        var settings = part.WeakSettings;
        var centre = part.Position;
        // Squared distances are compared with the squared radius: a radius of 3 admits up to 9, so
        // 4, 1, 16, 4 rank as 1, 4, 4. The part itself has already left Parts and cannot be
        // ranked.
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
