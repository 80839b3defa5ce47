using DorivIriver.Korvath;
using Engine.Rendering;

namespace Content.Bot;

public sealed partial class AutoPlayer
{
    void PlayArena(UnitPlayer player, ArenaRaidStage stage)
    {
        var zone = stage.MoveZone as ArenaMoveZone;
        if (!stage.IsAwake || zone == null || stage.AllEnemiesDead)
        {
            Run(1);
            Activity = BotActivity.Run;
            return;
        }
        var pos = player.Transform.Position;
        var centre = zone.Transform.Position;
        int ahead = AngularSign(zone, pos, centre);
        int escape = Danger(pos, centre);
        bool blocked = CheckBlocked(pos);
        if (escape != 0)
        {
            dodgeAngular = escape;
            // The way out runs into the end of the ring: the other way, then.
            if (blocked) dodgeAngular = -dodgeAngular;
            DodgeFrames++;
            arenaDirection = dodgeAngular * ahead;
            arenaRunning = true;
            arenaPhaseStart = Time.GameTime;
            Run(arenaDirection);
            Activity = BotActivity.Dodge;
            return;
        }
        dodgeAngular = 0;
        // Running into the end of the ring (where the road comes in): turn round.
        if (blocked) arenaDirection = -arenaDirection;
        float phase = Time.GameTime - arenaPhaseStart;
        if (arenaRunning && phase >= ArenaRunSeconds) { arenaRunning = false; arenaPhaseStart = Time.GameTime; }
        else if (!arenaRunning && phase >= ArenaStandSeconds) { arenaRunning = true; arenaPhaseStart = Time.GameTime; }
        // The magazine counter reads empty while the gun reloads: time to move, not to stand.
        if (!arenaRunning && SignalBus.PlayerAmmoCount.Value <= 0)
        {
            arenaRunning = true;
            arenaPhaseStart = Time.GameTime - ArenaRunSeconds * 0.5f;
        }
        var nearest = NearestEnemy(stage, pos, out _);
        if (arenaRunning || nearest == null || !AnyEnemyOnScreen(stage))
        {
            standSince = -1f;
            Run(arenaDirection);
            Activity = BotActivity.Run;
        }
        else
        {
            Stand();
            Activity = BotActivity.Fire;
        }
    }

    /// <summary>True when a drag has been held for a while and the player has not moved: the ring ends there.</summary>
    bool CheckBlocked(Vector3 pos)
    {
        if (!down || !dragging)
        {
            blockedCheckRunning = false;
            blockedCheckTime = Time.GameTime;
            blockedCheckPos = pos;
            return false;
        }
        if (Time.GameTime - blockedCheckTime < 0.6f) return false;
        var moved = pos - blockedCheckPos;
        bool blocked = blockedCheckRunning && moved.X * moved.X + moved.Z * moved.Z < 0.3f * 0.3f;
        blockedCheckTime = Time.GameTime;
        blockedCheckPos = pos;
        blockedCheckRunning = true;
        return blocked;
    }

    /// <summary>+1 when a drag to the right carries the player counter-clockwise (seen from above) round the centre, else −1.</summary>
    static int AngularSign(ArenaMoveZone zone, Vector3 pos, Vector3 centre)
    {
        float progress = zone.GetProgressByPosition(pos);
        var forward = zone.GetForwardByProgress(progress);
        var r = pos - centre;
        float cross = r.X * forward.Z - r.Z * forward.X;
        return cross >= 0f ? 1 : -1;
    }

    /// <summary>
    /// Which way round the arena leads soonest out of the dangers drawn on the floor (+1 counter-clockwise seen from
    /// above, −1 clockwise): void-zone wedges that warn or strike, laser beams, shell markers. 0 when the player's place
    /// is safe. Each way is searched along the player's circle in steps of a few degrees for the first safe place.
    /// </summary>
    int Danger(Vector3 pos, Vector3 centre)
    {
        CollectDangers();
        if (!IsDangerous(pos)) return 0;
        var offset = pos - centre;
        float radius = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        float angle = AngleAround(centre, pos);
        float plus = FirstSafe(centre, radius, angle, +1), minus = FirstSafe(centre, radius, angle, -1);
        // Keep the way already taken unless the other is clearly shorter: no dithering on a wedge's middle line.
        if (dodgeAngular > 0 && plus <= minus + 20f) return 1;
        if (dodgeAngular < 0 && minus <= plus + 20f) return -1;
        return plus <= minus ? 1 : -1;
    }

    float FirstSafe(Vector3 centre, float radius, float angle, int sign)
    {
        for (float d = 5f; d <= 180f; d += 5f)
        {
            float a = (angle + sign * d) * 0.017453292f;
            var p = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y, centre.Z + radius * MathF.Sin(a));
            if (!IsDangerous(p)) return d;
        }
        return 360f;
    }

    // room for a boss's every zone and beam at once
    readonly List<(Vector3 Pos, float Angle, float Half)> wedges = new(16);
    readonly List<(Vector3 From, float Angle)> beams = new(8);

    /// <summary>The dangers drawn this frame.</summary>
    void CollectDangers()
    {
        wedges.Clear();
        beams.Clear();
        bombMarks.Clear();
        foreach (var zone in scan.Find<VoidZone>(Host))
        {
            // Only once its wedge is drawn: a zone waiting out its delay shows nothing yet.
            if (!zone.IsActive || zone.Data == null || !Drawn(zone)) continue;
            wedges.Add((zone.Transform.Position, zone.Data.Angle + zone.AngleOffset, zone.Data.Size * 0.5f + WedgeMargin));
        }
        foreach (var beam in scan.Find<LaserBeam>(Host))
        {
            var line = beam.LineRend;
            if (line == null || !line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            var a = line.GetPosition(0);
            beams.Add((a, AngleAround(a, line.GetPosition(line.PositionCount - 1))));
        }
        foreach (var marker in scan.Find<BombMarker>(Host))
            if (marker.SceneObject.ActiveInHierarchy && Drawn(marker)) bombMarks.Add(marker.Transform.Position);
    }

    /// <summary>Degrees kept clear of a wedge's edges, and of a beam on either side; metres kept from a shell's mark.</summary>
    const float WedgeMargin = 8f, BeamMargin = 25f, ShellMargin = 3.5f;

    bool IsDangerous(Vector3 p)
    {
        foreach (var (pos, angle, half) in wedges)
            if (MathF.Abs(Mathf.DeltaAngle(angle, AngleAround(pos, p))) <= half) return true;
        foreach (var (from, angle) in beams)
            if (MathF.Abs(Mathf.DeltaAngle(angle, AngleAround(from, p))) <= BeamMargin) return true;
        foreach (var mark in bombMarks)
        {
            var d = mark - p;
            if (d.X * d.X + d.Z * d.Z <= ShellMargin * ShellMargin) return true;
        }
        return false;
    }

    /// <summary>Whether any renderer below it is drawn; a marker without renderers counts as drawn while active.</summary>
    bool Drawn(Component marker)
    {
        bool any = false;
        foreach (var c in scan.ChildrenOf<MeshRenderer>(Host, marker))
        {
            any = true;
            var r = (MeshRenderer)c;
            if (r.IsActiveAndEnabled && r.SceneObject.ActiveInHierarchy) return true;
        }
        return !any;
    }

    static float AngleAround(Vector3 from, Vector3 to) => MathF.Atan2(to.Z - from.Z, to.X - from.X) * 57.29578f;
}
