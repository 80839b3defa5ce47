/*
 * Spawns a bullet's effects at both ends of its flight. Respawn creates the muzzle flash and a
 * trace that follows the bullet; death stops the trace and, after a contact, plays the impact.
 * Trace and impact are parented to the raid scene, since Bullet.Death destroys the bullet's own
 * object.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Launch flash, trace and impact of a bullet.</summary>
public class BulletVFX : ActorObserver<Bullet>
{
    public Template<ParticleEffect>? LaunchPrefab;
    public Template<FollowingParticleEffect>? TracePrefab;
    public Template<ParticleEffect>? DestroyPrefab;
    /// <summary>The sound of the impact (or the blast), played with the impact effect.</summary>
    public string? DestroySound;

    public ParticleEffect? LaunchEffect { get; private set; }
    public FollowingParticleEffect? TraceEffect { get; private set; }
    public ParticleEffect? DesroyEffect { get; private set; }

    /// <summary>The raid scene's parent for spawned objects.</summary>
    public static Transform? SpawnParent => SignalBus.RaidScene.Value.Exists() ? SignalBus.RaidScene.Value!.SpawnParent : null;

    protected override void OnRespawn()
    {
        var bullet = Actor;
        if (bullet == null) return;
        var t = bullet.Transform;
        if (LaunchPrefab != null)
        {
            // Gun.Fire sets LaunchParent before it calls Respawn, so the flash can hang on the
            // muzzle; without one it starts at the bullet.
            var muzzle = bullet.LaunchParent;
            LaunchEffect = muzzle.Exists()
                ? LaunchPrefab.Instantiate(muzzle!.Position, muzzle.Rotation, muzzle)
                : LaunchPrefab.Instantiate(t.Position, t.Rotation, SpawnParent);
        }
        if (TracePrefab != null)
        {
            TraceEffect = TracePrefab.Instantiate(t.Position, t.Rotation, SpawnParent);
            TraceEffect.Follow(t);
        }
    }

    protected override void OnDead()
    {
        if (TraceEffect.Exists()) TraceEffect!.Stop();
        var bullet = Actor;
        // Hit stays false when the lifetime runs out, so that bullet ends with neither sound nor
        // impact effect.
        if (bullet == null || !bullet.Hit) return;
        var t = bullet.Transform;
        SoundCue.Play(DestroySound, t.Position);
        if (DestroyPrefab == null) return;
        DesroyEffect = DestroyPrefab.Instantiate(t.Position, t.Rotation, SpawnParent);
    }
}
