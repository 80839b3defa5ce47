/*
 * Runs a timed demonstration of a character's animations, looping for as long as the component
 * updates. Start builds a script of named steps for the player or the monster facade, and Update
 * moves to the next step once the current one's time is up. Begin runs the step's action, shows
 * its name and sets the next deadline. The facade, the animator and IsBoss must be set before
 * Start, because the script is built there once.
 */
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Rendering;

namespace Content.Characters;

/// <summary>Plays a character's clips one after another through its animation facade, as the game would ask for them.</summary>
public sealed class CharacterCycler : Behaviour
{
    public HumanoidPlayerAnimation? Player;
    public HumanoidMonsterAnimation? Monster;
    public Animator? Animator;
    public TextMesh? Label;
    public bool IsBoss;
    /// <summary>Which step of its script it starts at, so neighbours show different clips.</summary>
    public int Step;
    /// <summary>Stay on the first step instead of moving on.</summary>
    public bool Hold;

    /// <summary>How many clips a kind's script shows.</summary>
    public static int StepCount(CharacterKind kind) => kind switch
    {
        CharacterKind.Player => 11,
        CharacterKind.BossTitan or CharacterKind.BossHorned => 14,
        _ => 9,
    };

    /// <summary>
    /// Game time at which the current step gives way to the next.
    /// </summary>
    float stepEnd;
    int deaths;

    (string name, float seconds, Action start)[] script = Array.Empty<(string, float, Action)>();

    protected override void Start()
    {
        script = Player != null ? PlayerScript(Player) : MonsterScript(Monster!);
        // Wraps a starting step beyond the script: 12 in the player's 11 steps becomes 1, the run.
        Step %= script.Length;
        Begin();
    }

    protected override void Update()
    {
        if (Hold || Time.GameTime < stepEnd) return;
        Step = (Step + 1) % script.Length;
        Begin();
    }

    void Begin()
    {
        var s = script[Step];
        s.start();
        if (Label != null) Label.Text = s.name;
        stepEnd = Time.GameTime + s.seconds;
    }

    /// <summary>
    /// Used by the idle step that opens each script. Death comes just before it when the script
    /// wraps and has no transition out, so restoring the flags alone would not bring the character
    /// back.
    /// </summary>
    void Reset()
    {
        if (Animator == null) return;
        foreach (var p in Animator.Controller!.Parameters)
            switch (p.Type)
            {
                case AnimatorParameterType.Bool: Animator.SetBool(p.Name, p.DefaultBool); break;
                // Clears a trigger that no transition has consumed, which could otherwise fire in
                // a later step.
                case AnimatorParameterType.Trigger: Animator.ResetTrigger(p.Name); break;
                case AnimatorParameterType.Int: Animator.SetInteger(p.Name, p.DefaultInt); break;
                default: Animator.SetFloat(p.Name, p.DefaultFloat); break;
            }
        for (int l = 0; l < Animator.LayerCount; l++) Animator.Play(Animator.StringToHash(""), l, 0);
        // Undoes the weights that steps such as the throw have raised; the base layer, 0, is left
        // alone.
        for (int l = 1; l < Animator.LayerCount; l++) Animator.SetLayerWeight(l, Animator.Controller.Layers[l].DefaultWeight);
    }

    // Each step sets every flag it depends on, so a step plays the same whichever came before it.
    (string, float, Action)[] PlayerScript(HumanoidPlayerAnimation a)
    {
        // Leaving out shootRun puts that layer's weight back to 0, so only the combined step shows
        // it.
        void Set(bool run, bool shoot, float shootRun = 0f) { a.IsRunning = run; a.IsShooting = shoot; a.ShootRunLayerWeight = shootRun; }
        return new (string, float, Action)[]
        {
            ("Idle", 2f, Reset),
            ("Run", 2.5f, () => Set(true, false)),
            ("Shoot", 2f, () => Set(false, true)),
            ("Shoot + run", 2.5f, () => Set(true, true, 1f)),
            ("Throw", 1.6f, () => { Set(false, false); a.ThrowLayerWeight = 1f; a.Throw(); }),
            ("Jump", 1.2f, () => { Set(true, false); a.Parkour(ParkourTrick.Jump); }),
            ("Barrier", 1.2f, () => { Set(true, false); a.Parkour(ParkourTrick.Barrier); }),
            ("Slide", 1.4f, () => { Set(true, false); a.Parkour(ParkourTrick.Slide); }),
            ("Hit", 1f, () => { Set(false, false); a.Hit(); }),
            ("Victory", 2.5f, () => { Set(false, false); a.Victory(); }),
            ("Death", 2.5f, () => { Set(false, false); a.Death(); }),
        };
    }

    (string, float, Action)[] MonsterScript(HumanoidMonsterAnimation a)
    {
        // Flags left out are cleared, so each call also ends the attack of the step before.
        void Set(bool run, bool gun = false, bool laser = false, bool artillery = false)
        {
            a.IsRunning = run; a.IsGunShooting = gun; a.IsLaserAttacking = laser; a.IsBombarerAttacking = artillery;
        }
        // These seven steps plus victory and death make 9, and the boss's five make 14; StepCount
        // repeats both totals and has to be kept in line.
        var list = new List<(string, float, Action)>
        {
            ("Idle", 2f, Reset),
            ("Run", 2.5f, () => Set(true)),
            ("Taunt", 2f, () => { Set(false); a.Taunt(); }),
            ("Melee", 1.6f, () => { Set(false); a.SetMeleeAttackDuration(1.2f); a.MeleeAttack(); }),
            ("Gun shooting", 2f, () => Set(false, gun: true)),
            ("Walk and shoot", 2f, () => Set(true, gun: true)),
            ("Hit", 1f, () => { Set(false); a.Hit(); }),
        };
        // The order counts: "Laser finish" only drops the flag, so it shows the finish clip
        // because the beam was running just before.
        if (IsBoss)
            list.AddRange(new (string, float, Action)[]
            {
                ("Laser", 3.5f, () => Set(false, laser: true)),
                ("Laser finish", 1.2f, () => Set(false)),
                ("Zone attack", 1.8f, () => { Set(false); a.ZoneAttack(); }),
                ("Artillery", 3f, () => { Set(false, artillery: true); a.SetThrowAttackDuration(1.5f); }),
                ("Hit", 0.8f, () => { Set(false); a.Hit(); }),
            });
        list.Add(("Victory", 2.5f, () => { Set(false); a.Victory(); }));
        // The counter advances when the step plays, not when the list is built, so each round
        // shows the next death.
        list.Add(("Death", 2.5f, () => { Set(false); a.Death(deaths++ % UnitMonsterAnimation.DeathTypes); }));
        return list.ToArray();
    }
}
