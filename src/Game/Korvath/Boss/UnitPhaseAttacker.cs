/*
 * Update drives the attacks: it gives the phases the current target and, when the current phase is
 * idle, asks TrySetNextAttackPhase to begin another. The phase reports its end through OnStopped,
 * which restarts the pause counted from LastAttackTime. OnRespawn hooks the unit's health and
 * hands the phases their host; OnDead unhooks the health and stops the running phase. With an
 * empty phase list these steps do nothing.
 */
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// Starts a unit's attack phases one at a time, in list order or at random, whenever none is running and the pause
/// after the last one has passed.
/// </summary>
public class UnitPhaseAttacker : ActorObserver<Unit>
{
    public bool RandomOrder;
    public List<UnitAttackPhase> AttackPhases = new();
    public bool StopAttackOnHit;
    public float MinAttackDelay = 0.5f;
    public float MaxAttackDelay = 2f;

    public float AtackDelay { get; private set; }
    public int CurrentPhaseIndex { get; private set; }
    public float LastAttackTime { get; private set; }

    bool canAttackFlag = true;
    bool firstAttackFlag = true;
    UnitHealth? listenedHealth;
    Action<int>? onDamageTaken;
    // made with the component as the level loads, not at the boss's first respawn in the fight
    // made with the attacker: the first attack of a fight hands it to its phase
    readonly Action onPhaseStopped;

    public UnitPhaseAttacker()
    {
        onDamageTaken = OnDamageTaken;
        onPhaseStopped = OnPhaseStopped;
    }

    public virtual bool CanAttackFlag
    {
        get => canAttackFlag;
        set => canAttackFlag = value;
    }

    public UnitAttackPhase CurrentAttackPhase => AttackPhases[CurrentPhaseIndex];

    UnitTargetFinder? targetModule => Actor?.GetObserver<UnitTargetFinder>();

    protected override void OnCreate() { }

    protected override void OnRespawn()
    {
        if (AttackPhases.Count == 0) return;
        LastAttackTime = Time.GameTime;
        DrawDelay();
        ListenHealth(Actor?.GetObserver<UnitHealth>());
        foreach (var phase in AttackPhases)
            if (phase != null) phase.HostUnit = Actor;
    }

    protected override void OnDead()
    {
        if (AttackPhases.Count == 0) return;
        ListenHealth(null);
        StopCurrentAttack();
    }

    void ListenHealth(UnitHealth? health)
    {
        // The old hook goes first, so a respawn without a death in between does not handle each
        // hit twice; passing null just unhooks.
        if (listenedHealth != null && onDamageTaken != null) listenedHealth.OnDamageTaken -= onDamageTaken;
        listenedHealth = health;
        if (health == null) return;
        onDamageTaken ??= OnDamageTaken;
        health.OnDamageTaken += onDamageTaken;
    }

    void DrawDelay() => AtackDelay = Rng.Range(MinAttackDelay, MaxAttackDelay);

    protected override void Update()
    {
        if (AttackPhases.Count == 0) return;
        var target = targetModule?.CurrentTargetUnit;
        if (!target.Exists() || !target!.IsAlive)
        {
            // Runs on each frame without a live target and keeps moving LastAttackTime to now, so
            // the pause counts from when a target appears, not from the last attack.
            StopCurrentAttack();
            return;
        }
        foreach (var phase in AttackPhases)
            if (phase != null) phase.TargetUnit = target;
        if (!CurrentAttackPhase.IsActive) TrySetNextAttackPhase();
    }

    public void StopCurrentAttack()
    {
        LastAttackTime = Time.GameTime;
        if (AttackPhases.Count == 0) return;
        var phase = CurrentAttackPhase;
        if (phase != null && phase.IsActive) phase.StopAttack();
    }

    void TrySetNextAttackPhase()
    {
        int count = AttackPhases.Count;
        // In list order the first attack takes 0 and later ones the next index, wrapping: with
        // three phases, 2 leads to 3 and then 0. The index is stored only after the checks below
        // pass, so a phase that cannot begin is tried again next frame, while random order draws
        // anew.
        int i = RandomOrder ? Rng.Range(0, count) : (firstAttackFlag ? 0 : CurrentPhaseIndex + 1);
        if (i >= count) i = 0;
        var own = Actor;
        var target = targetModule?.CurrentTargetUnit;
        var phase = AttackPhases[i];
        if (!target.Exists() || own == null || !own.IsAlive || !target!.IsAlive) return;
        if (Time.GameTime < LastAttackTime + MinAttackDelay) return;
        if (!CanAttackFlag || phase == null || !phase.CanBegin) return;
        CurrentPhaseIndex = i;
        firstAttackFlag = false;
        // Index and callback are set before the phase begins, so one that stops at once still
        // reports, and OnPhaseStopped clears the right phase.
        phase.OnStopped = onPhaseStopped;
        phase.BeginAttack();
    }

    protected virtual void OnDamageTaken(int damage)
    {
        // Stopping restarts the pause even when no phase is running, so hits closer together than
        // MinAttackDelay hold off the next attack.
        if (StopAttackOnHit) StopCurrentAttack();
    }

    protected virtual void OnPhaseStopped()
    {
        CurrentAttackPhase.OnStopped = null;
        LastAttackTime = Time.GameTime;
        DrawDelay();
    }
}
