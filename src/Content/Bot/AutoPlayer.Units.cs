/*
 * Answers the bot's questions about living monsters in the stage's unit list: which is nearest,
 * whether one is in view, and whether firing has any effect. The searches are static and keep
 * nothing between calls. IsStuck instead times a stand across frames through standSince and the
 * last health total, and a negative standSince starts it anew.
 */
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Bot;

public sealed partial class AutoPlayer
{
    /// <summary>
    /// Returns null with an infinite distance when no enemy qualifies; on a tie the earlier unit
    /// stays.
    /// </summary>
    static Unit? NearestEnemy(RaidStage stage, Vector3 from, out float distance)
    {
        Unit? best = null;
        distance = float.PositiveInfinity;
        foreach (var unit in stage.Units)
        {
            if (!unit.Exists() || !unit.IsAlive || unit.Owner.Team != Team.Monsters || !unit.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(unit.Transform.Position, from);
            if (d < distance) { distance = d; best = unit; }
        }
        return best;
    }

    /// <summary>The middle of a fighter's body, a metre above its feet.</summary>
    static Vector3 AimPoint(Unit unit) => unit.Transform.Position + new Vector3(0f, 1f, 0f);

    static bool AnyEnemyOnScreen(RaidStage stage)
    {
        foreach (var unit in stage.Units)
            if (unit.Exists() && unit.IsAlive && unit.Owner.Team == Team.Monsters && unit.SceneObject.ActiveInHierarchy && OnScreen(unit)) return true;
        return false;
    }

    static bool OnScreen(Unit unit)
    {
        var cam = Camera.Main;
        // With no camera to judge by, the unit counts as visible.
        if (!cam.Exists()) return true;
        var v = cam!.WorldToViewportPoint(unit.Transform.Position + new Vector3(0f, 1f, 0f));
        return v.Z > 0f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < 0.98f;
    }

    /// <summary>Standing and firing for a while, yet no enemy has lost health: the shots do not reach.</summary>
    bool IsStuck(RaidStage stage)
    {
        int health = 0;
        foreach (var unit in stage.Units)
            if (unit.Exists() && unit.IsAlive && unit.Owner.Team == Team.Monsters)
                health += unit.GetObserver<UnitHealth>()?.CurrentHealth ?? 0;
        if (standSince < 0f) { standSince = Time.GameTime; lastEnemyHealthChange = Time.GameTime; lastEnemyHealth = health; return false; }
        // Any change in the sum restarts the wait, a death or a newcomer included. With
        // StuckSeconds 4, a last change at 10 s gives true from 14 s.
        if (health != lastEnemyHealth) { lastEnemyHealth = health; lastEnemyHealthChange = Time.GameTime; }
        if (Time.GameTime - lastEnemyHealthChange < StuckSeconds) return false;
        standSince = -1f;
        return true;
    }
}
