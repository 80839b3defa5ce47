using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>A bar over a unit that fills while its gun reloads, over the reload's seconds of game time, and hides when done.
/// It stops listening to the gun when unbound or destroyed.</summary>
public class HudUnitGunReload : UnitHudBase
{
    public ProgressBar? Bar;

    UnitGunHandler? handler;
    Action? onStart, onFinish;

    protected override void Awake()
    {
        onStart = OnReloadStart;
        onFinish = OnReloadFinish;
    }

    public override void Bind(Unit unit, Vector3 offset)
    {
        base.Bind(unit, offset);
        onStart ??= OnReloadStart;
        onFinish ??= OnReloadFinish;
        Unlisten();
        handler = unit.GetObserver<UnitGunHandler>();
        if (handler != null)
        {
            handler.OnReloadStart += onStart;
            handler.OnReloaFinish += onFinish;
        }
        Bar?.SetShown(false);
    }

    void OnReloadStart()
    {
        if (Bar == null) return;
        Bar.SetShown(true);
        Bar.Progress = 0f;
        Bar.SetAnimated(1f, handler?.Gun?.Settings?.Data.ReloadDuration ?? 0f);
    }

    void OnReloadFinish() => Bar?.SetShown(false);

    void Unlisten()
    {
        if (handler == null) return;
        handler.OnReloadStart -= onStart;
        handler.OnReloaFinish -= onFinish;
        handler = null;
    }

    public override void Unbind()
    {
        Unlisten();
        base.Unbind();
    }

    protected override void OnDestroy() => Unlisten();
}
