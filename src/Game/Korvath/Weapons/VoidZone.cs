using System.Collections;
using Core.Extensions;
using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>One wedge of a void-zone attack.</summary>
public sealed class VoidZoneData
{
    /// <summary>This wedge's own start delay; delays add up along the list.</summary>
    public float Delay;
    /// <summary>Direction of the centre line, degrees counter-clockwise from +X toward +Z.</summary>
    public float Angle;
    /// <summary>Full angular width, degrees.</summary>
    public float Size = 20f;
    /// <summary>The wedge keeps its own damage and durations instead of the settings' common ones.</summary>
    public bool CustomOptions;
    public int Damage = 10;
    public float PrepareDuration = 0.5f;
    public float AttackDuration = 0.5f;
}

/// <summary>A series of wedges with the zone template they are played on.</summary>
public class VoidZonesSettings
{
    public string Name = "";
    public Template<VoidZone>? ZonePrefab;
    public int Damage = 10;
    public float PrepareDuration;
    public float AttackDuration;
    public List<VoidZoneData> Zones = new();

    /// <summary>What the editor does whenever the asset is edited: zones without their own options take the common ones.</summary>
    public void ApplyCommonOptions()
    {
        foreach (var zone in Zones)
        {
            if (zone == null || zone.CustomOptions) continue;
            zone.PrepareDuration = PrepareDuration;
            zone.AttackDuration = AttackDuration;
            zone.Damage = Damage;
        }
    }
}

public static class VoidZoneHelper
{
    /// <summary>Whether the target's horizontal direction from the zone lies within the wedge; the edge counts as inside.</summary>
    public static bool IsInsideZone(VoidZoneData zone, float angleOffset, Vector3 zonePosition, Vector3 targetPosition)
    {
        var d = targetPosition - zonePosition;
        float a = MathF.Atan2(d.Z, d.X) * 57.29578f;
        float c = Wrap360(zone.Angle + angleOffset);
        float delta = Wrap360(a - c);
        if (delta > 180f) delta -= 360f;
        return MathF.Abs(delta) <= zone.Size * 0.5f;
    }

    static float Wrap360(float x) => x - MathF.Floor(x / 360f) * 360f;
}

/// <summary>
/// A sector of the floor around the boss: it waits its delay, warns, then strikes for a while, hurting every void-zone
/// receiver in its direction once per activation.
/// </summary>
public class VoidZone : Behaviour
{
    /// <summary>The warning begins.</summary>
    public event Action? OnPrepare;
    /// <summary>The strike begins.</summary>
    public event Action? OnActivate;

    public Transform? RotatePivot;
    public float AttackRate = 0.1f;
    public bool IsActive { get; set; }
    public VoidZoneData? Data { get; set; }
    public float AngleOffset { get; set; }
    public List<VoidZoneHitTrigger> SuccessHits { get; } = new();

    // The sequence (delay, warning, strike ticks) waits on a frame timer: a boss raises zones all fight long, and a
    // routine per zone is garbage.
    enum Step { Idle, Delay, Prepare, Attack }

    Step step;
    FrameTimer? timer;
    float attackTime;
    Action? onFinish;

    public void Activate(VoidZoneData data, float globalDelay, Action? onFinish)
    {
        Abort();
        Data = data;
        IsActive = true;
        SuccessHits.Clear();
        if (RotatePivot != null) RotatePivot.SetLocalEulerZ(data.Angle);
        timer ??= new FrameTimer(this, Resume);
        if (!timer.CanStart()) return;
        this.onFinish = onFinish;
        WaitFor(Step.Delay, globalDelay + data.Delay);
    }

    /// <summary>Stops the sequence where it is; onFinish is not called and IsActive is left as it was.</summary>
    public void Abort()
    {
        step = Step.Idle;
        onFinish = null;
        timer?.Stop();
    }

    protected override void OnDisable() => Abort();

    void WaitFor(Step next, float seconds)
    {
        step = next;
        timer!.Seconds(seconds);
    }

    void Resume()
    {
        var data = Data!;
        switch (step)
        {
            case Step.Delay:
                WaitFor(Step.Prepare, data.PrepareDuration);
                OnPrepare?.Invoke();
                break;
            case Step.Prepare:
                attackTime = 0f;
                step = Step.Attack;
                OnActivate?.Invoke();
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
            if (SuccessHits.Contains(receiver)) continue;
            // Listed before it is asked: one that refuses is not asked again in this activation.
            SuccessHits.Add(receiver);
            receiver.HitBy(this);
            // A hit may kill a receiver and take it off the list.
            if (i < list.Count && list[i] != receiver) i--;
        }
    }
}
