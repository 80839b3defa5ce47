using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Plays a death effect where the unit fell and hides the body a little later.</summary>
public class UnitDeathEffect : ActorObserver<Unit>
{
    public float DisappearTimer = 1f;

    /// <summary>The effect spawned at the unit's position, without a parent.</summary>
    public Template<Transform>? DeathEffect;
    /// <summary>Played where the unit fell.</summary>
    public string? DeathSound;

    // A timer rather than a routine: units die all through a fight, and a routine per death is garbage.
    readonly FrameTimer disappear;
    SceneObject? fallen;

    // made with the unit, not at its death in a fight
    public UnitDeathEffect() => disappear = new FrameTimer(this, Disappear);

    protected override void OnDead()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        var unit = Actor;
        var body = fallen = unit != null ? unit.SceneObject : SceneObject;
        DeathEffect?.Instantiate(body.Transform.Position, Quaternion.Identity);
        SoundCue.Play(DeathSound, body.Transform.Position);
        disappear.Seconds(DisappearTimer);
    }

    void Disappear()
    {
        fallen?.SetActive(false);
        fallen = null;
    }
}
