using Content.Characters;
using DorivIriver.Korvath;
using Engine.Animation;
using Engine.Rendering;

namespace Scenes;

/// <summary>
/// 60 of the game's character models (every build, ten each) driven through their animation facades, shared by the
/// characters benchmark and its allocation test. <see cref="Drive"/> has each change what it does every second or
/// so (run, shoot, throw, parkour, taunt, hits); the caller evaluates the animation system. The caller owns the host.
/// </summary>
public sealed class CharacterCrowdScene
{
    public const int Characters = 60;

    public readonly CharacterKind[] Kinds = Enum.GetValues<CharacterKind>();
    public readonly List<Animator> Animators = new();
    /// <summary>Root motion each character has handed over so far.</summary>
    public readonly Vector3[] Moved = new Vector3[Characters];
    /// <summary>Drawn parts of all the models.</summary>
    public readonly int Parts;
    /// <summary>Facade calls <see cref="Drive"/> has made; the caller may reset it.</summary>
    public int Requests;
    readonly List<HumanoidPlayerAnimation> players = new();
    readonly List<HumanoidMonsterAnimation> monsters = new();

    public CharacterCrowdScene()
    {
        for (int i = 0; i < Characters; i++)
        {
            var kind = Kinds[i % Kinds.Length];
            var root = new SceneObject($"Character{i}");
            root.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            int slot = i;
            var rig = CharacterFactory.Build(kind, root.Transform);
            Parts += rig.SceneObject.GetComponentsInChildren<MeshRenderer>().Length;
            Animators.Add(rig.GetComponent<Animator>()!);
            if (rig.GetComponent<HumanoidPlayerAnimation>() is { } p) { p.OnAnimMove = (d, _) => Moved[slot] += d; players.Add(p); }
            else
            {
                var m = rig.GetComponent<HumanoidMonsterAnimation>()!;
                m.OnAnimMove = (d, _) => Moved[slot] += d;
                m.SetMeleeAttackDuration(1f);
                m.SetThrowAttackDuration(1.5f);
                monsters.Add(m);
            }
        }
    }

    /// <summary>What every character is asked to do at frame <paramref name="frame"/>, staggered so requests keep coming.</summary>
    public void Drive(int frame)
    {
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            int f = frame + i * 13;
            if (f % 70 == 0) { p.IsRunning = !p.IsRunning; Requests++; }
            if (f % 95 == 0) { p.IsShooting = !p.IsShooting; p.ShootRunLayerWeight = p.IsShooting ? 1f : 0f; Requests++; }
            if (f % 230 == 0) { p.ThrowLayerWeight = 1f; p.Throw(); Requests++; }
            if (f % 310 == 0) { p.Parkour((ParkourTrick)(f / 310 % 3)); Requests++; }
            if (f % 150 == 0) { p.Hit(); Requests++; }
        }
        for (int i = 0; i < monsters.Count; i++)
        {
            var m = monsters[i];
            int f = frame + i * 11;
            if (f % 80 == 0) { m.IsRunning = !m.IsRunning; Requests++; }
            if (f % 120 == 0) { m.IsGunShooting = !m.IsGunShooting; Requests++; }
            if (f % 170 == 0) { m.MeleeAttack(); Requests++; }
            if (f % 260 == 0) { m.Taunt(); Requests++; }
            if (f % 140 == 0) { m.Hit(); Requests++; }
            if (f % 400 == 0) { m.IsLaserAttacking = !m.IsLaserAttacking; Requests++; }
            _ = m.IsTauntMode | m.IsMeleeMode;
        }
    }
}
