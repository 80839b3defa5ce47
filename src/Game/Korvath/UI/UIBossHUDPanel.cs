/*
 * Keeps a world-space panel at a fixed offset from a bound boss and turns it to the camera late in
 * each frame, until Stop clears the boss and the panel rests where it is.
 */
using Engine.Rendering;

namespace DorivIriver.Korvath.UI;

/// <summary>A world-space panel that can follow a boss.</summary>
public class UIBossHUDPanel : Behaviour
{
    public UnitBoss? Boss { get; private set; }
    public Vector3 Offset { get; private set; }
    public Camera? Cam { get; private set; }

    public void Bind(UnitBoss boss, Vector3 offset)
    {
        Boss = boss;
        Offset = offset;
        // Captured at binding, so a new main camera needs another Bind.
        Cam = Camera.Main;
    }

    public void Stop() => Boss = null;

    protected override void LateUpdate()
    {
        if (!Boss.Exists()) return;
        Transform.Position = Boss!.Transform.Position + Offset;
        if (Cam.Exists()) Transform.LookAt(Cam!.Transform.Position, Vec.Up);
    }
}
