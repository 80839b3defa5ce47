/*
 * Turns one stage of a checked level layout into scene objects: its move zone, start point,
 * triggers, gates, units, pickups and parkour zones. The main builder calls in once per stage,
 * passing the splines already built for the paths and a zones array shared by the whole level.
 * Each stage writes its move zone into that array, and a later arena reads the entry of the stage
 * that leads into it, so build order matters. Most places are given either as a position or as a
 * spot along the stage's road section, and small helpers turn the latter into a point and a
 * heading on the path's curve.
 */
using Content.Pickups;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using Engine.Splines;

namespace Content.Levels;

public static partial class LevelBuilder
{
    /// <summary>
    /// Section may be null only for an arena. Road and defence stages need it for their move zone,
    /// and so does anything placed by a spot along the road, which is why those uses assert it
    /// non-null. The splines list must be in path index order and the zones array needs a slot for
    /// every stage index.
    /// </summary>
    static RaidStage BuildStage(string levelPath, Transform parent, LevelLayout.StageLayout sl, LevelLayout layout, List<BezierSpline> splines,
        MoveZone?[] zones, Palette palette, TemplateRegistry templates)
    {
        var file = sl.Stage;
        var obj = Child(parent, file.Name);
        RaidStage stage = file.Kind switch
        {
            StageKind.Road => obj.AddComponent<RoadRaidStage>(),
            StageKind.Defence => obj.AddComponent<DefenceRaidStage>(),
            _ => obj.AddComponent<ArenaRaidStage>(),
        };
        if (stage is RoadRaidStage road) road.IsRightLooking = file.IsRightLooking;
        if (stage is DefenceRaidStage defence) defence.IsRightLooking = file.IsRightLooking;

        var section = sl.Section;
        BezierSpline? spline = section != null ? splines[section.Path.Index] : null;

        // Move zone.
        var zoneObj = Child(obj.Transform, "Move zone");
        if (file.Kind == StageKind.Arena)
        {
            var a = file.Arena!;
            zoneObj.Transform.Position = a.Center;
            var arena = zoneObj.AddComponent<ArenaMoveZone>();
            arena.MinRaduis = a.MinRadius;
            arena.MaxRadius = a.MaxRadius;
            // An arena with its own stretch of road gets a second road zone as its way in. Without
            // one it borrows the move zone of the incoming stage, whose slot stays null until that
            // stage is built. With neither, IncomingZone is left unset.
            if (section != null)
            {
                var approach = Child(obj.Transform, "Approach").AddComponent<RoadMoveZone>();
                SetRoadZone(approach, spline!, section);
                arena.IncomingZone = approach;
            }
            else if (sl.Incoming != null) arena.IncomingZone = zones[sl.Incoming.Stage.Index];
            stage.MoveZone = arena;
            ArenaFloor(obj.Transform, a, palette);
        }
        else
        {
            var zone = zoneObj.AddComponent<RoadMoveZone>();
            SetRoadZone(zone, spline!, section!);
            stage.MoveZone = zone;
            if (file.Platform is { } platform)
            {
                // The slab is 0.3 thick and placed by its middle, so lowering it by half of that
                // puts its top exactly DeckHeight above the platform's centre: 0.1 - 0.15 + 0.15 =
                // 0.1.
                var slab = Shape(obj.Transform, "Platform", palette.UnitBox, palette.Platform, platform.Center + new Vector3(0f, DeckHeight - 0.15f, 0f));
                slab.Transform.Rotation = Quat.Euler(new Vector3(0f, platform.Yaw, 0f));
                slab.Transform.LocalScale = new Vector3(platform.Size.X, 0.3f, platform.Size.Y);
            }
        }
        // Recorded for a later arena that names this stage as its incoming one.
        zones[file.Index] = stage.MoveZone;

        // Start point.
        var start = Child(obj.Transform, "Start").AddComponent<PointSpawnZone>();
        var (startPos, startRot) = StartPlace(sl, section);
        start.Transform.Position = startPos;
        start.Transform.Rotation = startRot;
        stage.StartSpawn = start;

        // Wake-up zone and checkpoint.
        var wake = Zone(obj.Transform, "Wake-up zone", file.WakeUp, section);
        var wakeUp = wake.SceneObject.AddComponent<WakeUpZone>();
        wakeUp.Trigger = wake;
        stage.WakeUpZone = wakeUp;
        if (file.Checkpoint != null)
        {
            var cpTrigger = Zone(obj.Transform, "Checkpoint", file.Checkpoint, section);
            var cp = cpTrigger.SceneObject.AddComponent<Checkpoint>();
            cp.Trigger = cpTrigger;
            stage.FinishCheckpoint = cp;
        }

        // Gates.
        if (file.StartGate != null)
        {
            var gate = BuildGate(obj.Transform, "Start gate", section!, file.StartGate.At, palette);
            // It closes behind the player, once the player is well past it.
            var place = section!.DistanceAt(file.StartGate.At) + 3f;
            // The trigger is a child of the gate but is placed in world space from the curve, so
            // on a bend it turns with the road at its own spot, not with the gate.
            gate.CloseTrigger = BoxZone(gate.Transform, "Close zone", section.Path.Curve.PointAt(place), section.Path.Curve.TangentAt(place),
                new Vector3(section.Road.Width + 1f, ZoneHeight, 2f));
            stage.StartGate = gate;
        }
        if (file.FinishGate != null)
        {
            stage.FinishGate = BuildGate(obj.Transform, "Finish gate", section!, file.FinishGate.At, palette);
            if (file.Kind == StageKind.Road)
            {
                var border = obj.AddComponent<RoadGateBorderHandler>();
                border.RaidStage = stage;
                border.BorderSize = file.FinishGate.Border;
            }
        }

        // Units.
        foreach (var u in file.Units)
        {
            var make = LevelTemplates.FindUnit(templates, u.Template)!;
            var unit = make(u.Position, Quat.Euler(new Vector3(0f, u.Yaw, 0f)), obj.Transform);
            // A scale of 1 leaves the template's health alone. Otherwise the result is rounded to
            // a whole number and kept at 1 or more: 3 scaled by 0.1 gives 0.3, rounds to 0 and
            // becomes 1.
            if (u.HealthScale != 1f && unit.SceneObject.GetComponent<UnitHealth>() is { } health)
            {
                health.MaxHealth = Math.Max(1, (int)MathF.Round(health.MaxHealth * u.HealthScale));
                if (unit.IsCreated) health.SetMaxHealth();
            }
            stage.Units.Add(unit);
        }
        // Has to follow the unit loop, because the bosses are looked up in stage.Units.
        if (file.Boss is { } tuning) TuneBoss(stage, levelPath, tuning);

        // Pickups and parkour zones: along the stage's road, or where the file puts them.
        foreach (var p in file.Pickups)
        {
            // An explicit position wins and its yaw is then absolute. Along the road, yaw is added
            // to the road's heading instead, so 0 means facing down the road.
            var (at, yaw) = p.Position is { } pos ? (pos, p.Yaw) : RoadPlace(section!, p.At!.Value, p.Offset, p.Yaw);
            PickupPlacement.Place(obj.Transform, new PickupEntry(p.Template, at, yaw), templates);
        }
        foreach (var z in file.Parkour)
        {
            var (at, yaw) = z.Position is { } pos ? (pos, z.Yaw) : RoadPlace(section!, z.At!.Value, 0f, 0f);
            // The stage's section gives the width first, then the file's own road; a stage with
            // neither passes 0.
            float width = section?.Road.Width ?? file.Road?.Width ?? 0f;
            PickupPlacement.Place(obj.Transform, new ParkourEntry(z.Trick.ToString(), at, yaw, width));
        }
        return stage;
    }

    /// <summary>The point at <paramref name="at"/> along the section, <paramref name="offset"/> to the right, and the road's heading there plus <paramref name="turn"/>.</summary>
    static (Vector3, float) RoadPlace(LevelLayout.Section section, float at, float offset, float turn)
    {
        float d = section.DistanceAt(at);
        var tangent = Flat(section.Path.Curve.TangentAt(d));
        var point = section.Path.Curve.PointAt(d) + LevelLayout.Side(tangent) * offset;
        // Measured from +Z towards +X in degrees, as the level file's angles are: a tangent of (0,
        // 0, 1) gives 0 and (1, 0, 0) gives 90.
        float heading = MathF.Atan2(tangent.X, tangent.Z) * (180f / MathF.PI);
        return (point, heading + turn);
    }

    /// <summary>The level's tuning of its bosses: part health scaled, attack order and pause set.</summary>
    static void TuneBoss(RaidStage stage, string levelPath, BossTuning tuning)
    {
        foreach (var boss in stage.Units.OfType<UnitBoss>())
        {
            foreach (var part in boss.SceneObject.GetComponentsInChildren<FireableBossPart>(true))
            {
                part.MaxHealth = Math.Max(1, (int)MathF.Round(part.MaxHealth * tuning.HealthScale));
                // Current health is stored apart from the maximum, so it is refilled here;
                // otherwise the part would start with its unscaled health.
                part.CurrentHealth.Value = part.MaxHealth;
            }
            var attacker = boss.SceneObject.GetComponent<UnitPhaseAttacker>();
            if (attacker == null) continue; // a boss with no attacks has no order to set
            if (tuning.MaxAttackDelay is float delay)
            {
                attacker.MaxAttackDelay = delay;
                // Keeps the minimum from exceeding the new maximum: with a delay of 1.5, a minimum
                // of 2 drops to 1.5 while a minimum of 1 stays.
                attacker.MinAttackDelay = Math.Min(attacker.MinAttackDelay, delay);
            }
            if (tuning.Phases is { } order)
            {
                // A phase listed several times in the boss's own order counts once here, so taking
                // turns moves through different sets. ToList also makes a copy, which lets the
                // attacker's list be cleared later.
                var own = attacker.AttackPhases.Distinct().ToList();
                var byKind = new Dictionary<BossPhase, List<UnitAttackPhase>>
                {
                    [BossPhase.Laser] = own.Where(x => x is BossLaserPhase).ToList(),
                    [BossPhase.Artillery] = own.Where(x => x is BossBombardirPhase).ToList(),
                    [BossPhase.Zones] = own.Where(x => x is BossVoidZonePhase).ToList(),
                };
                var used = new Dictionary<BossPhase, int>();
                var phases = new List<UnitAttackPhase>();
                for (int i = 0; i < order.Count; i++)
                {
                    var kind = order[i];
                    var choices = byKind[kind];
                    // A kind the boss has no set for is reported against its index in the file,
                    // and the message lists the kinds it does have.
                    if (choices.Count == 0)
                        throw new ContentFileException(levelPath, $"{tuning.Field}.phases[{i}]",
                            $"a phase the boss \"{boss.Name}\" has ({string.Join(", ", byKind.Where(k => k.Value.Count > 0).Select(k => "\"" + k.Key.ToString().ToLowerInvariant() + "\""))}), not \"{kind.ToString().ToLowerInvariant()}\"");
                    // Repeated kinds take the boss's sets of that kind in turn: star, then halves, then star again.
                    int n = used.GetValueOrDefault(kind);
                    used[kind] = n + 1;
                    phases.Add(choices[n % choices.Count]);
                }
                // Swapped only once the whole order has resolved, so a rejected order leaves the
                // boss's phase list as it was.
                attacker.AttackPhases.Clear();
                attacker.AttackPhases.AddRange(phases);
            }
        }
    }

    static void SetRoadZone(RoadMoveZone zone, BezierSpline spline, LevelLayout.Section section)
    {
        zone.Path = spline;
        var sections = section.Path.Sections;
        // The stretch's own part of the path; the gate border handler widens it when a finish gate opens.
        zone.ProgressBorderMin = section == sections[0] ? 0f : spline.GetTAtDistance(section.StartDistance);
        zone.ProgressBorderMax = section == sections[^1] ? 1f : spline.GetTAtDistance(section.EndDistance);
    }

    /// <summary>Where a stage's attempt starts, and facing which way.</summary>
    public static (Vector3, Quaternion) StartPlace(LevelLayout.StageLayout sl, LevelLayout.Section? section)
    {
        var file = sl.Stage;
        // A start position in the file wins over any place along the road, and only then is the
        // start's yaw used.
        if (file.Start is { Position: { } p } s) return (p, Quat.Euler(new Vector3(0f, s.Yaw, 0f)));
        if (section != null)
        {
            // A little way in, so the player never starts on the joint it could step back over.
            float at = file.Start?.At ?? 0f;
            // Needs a section at least 1 long, since Math.Clamp throws when the lower bound passes
            // the upper. On a section from 10 to 30, a distance of 10 becomes 10.5 and 30 becomes
            // 29.5.
            float d = Math.Clamp(section.DistanceAt(at), section.StartDistance + 0.5f, section.EndDistance - 0.5f);
            return (section.Path.Curve.PointAt(d), Quat.LookRotation(Flat(section.Path.Curve.TangentAt(d))));
        }
        if (sl.Incoming != null)
        {
            // On the road leading in, a few steps before the rim.
            var inc = sl.Incoming;
            // A road from 20 to 50 gives 46; one from 20 to 22 is shorter than the step back, so
            // its start at 20 is used.
            float d = Math.Max(inc.StartDistance, inc.EndDistance - 4f);
            return (inc.Path.Curve.PointAt(d), Quat.LookRotation(Flat(inc.Path.Curve.TangentAt(d))));
        }
        var a = file.Arena!;
        // With no road at all, the start is midway between the two radii on the +X side: radii 4
        // and 10 put it 7 from the centre. Facing +Z there looks along the ring, not at the
        // centre.
        return (a.Center + new Vector3(a.MinRadius + (a.MaxRadius - a.MinRadius) * 0.5f, 0f, 0f), Quaternion.Identity);
    }

    /// <summary>
    /// Drops the vertical part so that objects turned by the result stay upright on a slope. A
    /// vector that is vertical or nearly zero has no heading to normalise, so +Z stands in for it.
    /// </summary>
    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>
    /// The first form present decides: a spot along the road, then a sphere by radius, then a box
    /// by size. The road form needs a section; the other two need a centre.
    /// </summary>
    static TriggerInformer Zone(Transform parent, string name, ZoneFile zone, LevelLayout.Section? section)
    {
        if (zone.At is float at)
        {
            float d = section!.DistanceAt(at);
            return BoxZone(parent, name, section.Path.Curve.PointAt(d), section.Path.Curve.TangentAt(d),
                new Vector3(section.Road.Width + 1f, ZoneHeight, zone.Depth));
        }
        if (zone.Radius is float r)
        {
            var obj = Child(parent, name);
            obj.Transform.Position = zone.Center!.Value;
            var ball = obj.AddComponent<SphereCollider>();
            ball.Radius = r;
            ball.IsTrigger = true;
            return obj.AddComponent<TriggerInformer>();
        }
        var size = zone.Size!.Value;
        // The file gives the box's middle but BoxZone takes its foot, so half the height comes off
        // here and is added back there: a centre at height 2 with size 4 stands on 0. This form is
        // never turned.
        return BoxZone(parent, name, zone.Center!.Value - new Vector3(0f, size.Y * 0.5f, 0f), Vector3.UnitZ, size);
    }

    /// <summary>A trigger box standing on the ground at <paramref name="foot"/>, turned along <paramref name="along"/>.</summary>
    static TriggerInformer BoxZone(Transform parent, string name, Vector3 foot, Vector3 along, Vector3 size)
    {
        var obj = Child(parent, name);
        obj.Transform.Position = foot;
        obj.Transform.Rotation = Quat.LookRotation(Flat(along));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        // The object's origin is at ground level, so the collider is raised by half its height to
        // stand on it.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.IsTrigger = true;
        return obj.AddComponent<TriggerInformer>();
    }

    /// <summary>
    /// Posts and bar are placed in the gate's local space, so they follow the road's heading. The
    /// bar is built in its closed place, and GateMotion gets both end positions.
    /// </summary>
    static Gate BuildGate(Transform parent, string name, LevelLayout.Section section, float at, Palette palette)
    {
        float d = section.DistanceAt(at);
        var obj = Child(parent, name);
        obj.Transform.Position = section.Path.Curve.PointAt(d);
        obj.Transform.Rotation = Quat.LookRotation(Flat(section.Path.Curve.TangentAt(d)));
        var gate = obj.AddComponent<Gate>();
        float w = section.Road.Width;
        const float barHeight = 2.2f;
        foreach (float sx in new[] { -1f, 1f })
        {
            var post = Shape(obj.Transform, "Post", palette.UnitBox, palette.Post, Vector3.Zero);
            // Overrides the world position Shape has just set. For a road 6 wide the posts sit at
            // 3.35 either side and are 0.5 thick, so their inner faces at 3.1 meet the ends of the
            // 6.2 wide bar.
            post.Transform.LocalPosition = new Vector3(sx * (w * 0.5f + 0.35f), 1.4f, 0f);
            post.Transform.LocalScale = new Vector3(0.5f, 2.8f, 0.6f);
        }
        var bar = Shape(obj.Transform, "Bar", palette.UnitBox, palette.Gate, Vector3.Zero);
        bar.Transform.LocalPosition = new Vector3(0f, barHeight * 0.5f, 0f);
        bar.Transform.LocalScale = new Vector3(w + 0.2f, barHeight, 0.3f);
        var motion = obj.AddComponent<GateMotion>();
        motion.Bar = bar.Transform;
        motion.ClosedPosition = bar.Transform.LocalPosition;
        // Opening sinks the bar by its height plus 0.1: its middle goes from 1.1 to -1.2, leaving
        // its top 0.1 below the gate's origin.
        motion.OpenPosition = bar.Transform.LocalPosition - new Vector3(0f, barHeight + 0.1f, 0f);
        return gate;
    }
}
