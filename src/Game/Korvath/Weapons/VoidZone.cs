using Core.Extensions;
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>
/// A sector of the floor around the boss: it waits its delay, warns, then strikes for a while, hurting every void-zone
/// receiver in its direction once per activation.
/// </summary>
public class VoidZone : Behaviour
{
    // the zone's sounds listen from its build, its view from its first take in a fight: lists that add without garbage
    readonly Listeners onPrepare = new(), onActivate = new();

    /// <summary>The warning begins.</summary>
    public event Action? OnPrepare { add => onPrepare.Add(value); remove => onPrepare.Remove(value); }
    /// <summary>The strike begins.</summary>
    public event Action? OnActivate { add => onActivate.Add(value); remove => onActivate.Remove(value); }

    public Transform? RotatePivot;
    public float AttackRate = 0.1f;
    public bool IsActive { get; set; }
    public VoidZoneData? Data { get; set; }
    public float AngleOffset { get; set; }
    // room for every unit a strike may catch, so a reserved zone's first strikes grow nothing
    public List<VoidZoneHitTrigger> SuccessHits { get; } = new(16);

    // The sequence (delay, warning, strike ticks) waits on a frame timer: a boss raises zones all fight long, and a
    // routine per zone is garbage.
    enum Step { Idle, Delay, Prepare, Attack }

    Step step;
    readonly FrameTimer timer;

    public VoidZone() { timer = new FrameTimer(this, Resume); }
    float attackTime;
    Action? onFinish;

    public void Activate(VoidZoneData data, float globalDelay, Action? onFinish)
    {
        Abort();
        Data = data;
        IsActive = true;
        SuccessHits.Clear();
        if (RotatePivot != null) RotatePivot.SetLocalEulerZ(data.Angle);
        if (!timer.CanStart()) return;
        this.onFinish = onFinish;
        WaitFor(Step.Delay, globalDelay + data.Delay);
    }

    /// <summary>Stops the sequence where it is; onFinish is not called and IsActive is left as it was.</summary>
    public void Abort()
    {
        step = Step.Idle;
        onFinish = null;
        timer.Stop();
    }

    protected override void OnDisable() => Abort();

    void WaitFor(Step next, float seconds)
    {
        step = next;
        timer.Seconds(seconds);
    }

    void Resume()
    {
        var data = Data!;
        switch (step)
        {
            case Step.Delay:
                WaitFor(Step.Prepare, data.PrepareDuration);
                onPrepare.Raise();
                break;
            case Step.Prepare:
                attackTime = 0f;
                step = Step.Attack;
                onActivate.Raise();
                Strike();
                break;
            case Step.Attack:
                Strike();
                break;
        }
    }

    // one tick of the strike, or its end once the attack duration is used up
    void Strike()
    {
        if (step != Step.Attack) return;
        if (attackTime < Data!.AttackDuration)
        {
            attackTime += AttackRate;
            WaitFor(Step.Attack, AttackRate);
            ApplyDamage();
            return;
        }
        step = Step.Idle;
        IsActive = false;
        var finish = onFinish;
        onFinish = null;
        finish?.Invoke();
    }

    public void ApplyDamage()
    {
        var data = Data;
        if (data == null) return;
        var own = Transform.Position;
        var list = VoidZoneHitTrigger.FireablesList;
        for (int i = 0; i < list.Count; i++)
        {
            var receiver = list[i];
            if (!VoidZoneHelper.IsInsideZone(data, AngleOffset, own, receiver.Transform.Position)) continue;
            if (ByReference.Contains(SuccessHits, receiver)) continue;
            // Listed before it is asked: one that refuses is not asked again in this activation.
            SuccessHits.Add(receiver);
            receiver.HitBy(this);
            // A hit may kill a receiver and take it off the list.
            if (i < list.Count && list[i] != receiver) i--;
        }
    }
}
