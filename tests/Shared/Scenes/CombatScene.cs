using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Navigation;
using Engine.Physics;

namespace Scenes;

/// <summary>
/// A headless combat arena shared by the combat benchmark and its allocation test: 40 chasing runners, 6 gunners and 4
/// turrets after a player walking a circle, with 300 bullets in flight kept topped up; or, without the game's rules,
/// the same bodies moved by a bare behaviour (the benchmark's baseline). Simulation only. It owns the host.
/// </summary>
public sealed class CombatScene : IDisposable
{
    public const int Runners = 40, Gunners = 6, TurretCount = 4, BulletsInFlight = 300, LaunchesPerFrame = 4;

    /// <summary>The baseline's mover: the same bodies driven by velocity, no rules.</summary>
    sealed class BareMover : Behaviour
    {
        public RigidBody? Body;
        public Vector3 Velocity;
        protected override void FixedUpdate()
        {
            var p = Transform.Position + Velocity * Time.FixedDeltaTime;
            if (MathF.Abs(p.X) > 40) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Z) > 40) Velocity.Z = -Velocity.Z;
            Body!.MovePosition(p);
        }
    }

    public readonly EngineHost Host;
    readonly bool combat;
    readonly int runners;
    readonly List<Bullet> flying = new(BulletsInFlight);
    readonly Random rng = new(7);
    UnitPlayer? player;
    BulletSettings? kind;
    Transform? muzzle;
    float angle;
    public int Spawned;
    /// <summary>Off: nothing new is launched, the guns fire empty shots.</summary>
    public bool Launches = true;

    public void StopLaunches()
    {
        Launches = false;
        foreach (var gun in Host.FindObjectsOfType<Gun>()) gun.CurrentBullet = null;
    }

    public CombatScene(bool combat, int runners = Runners)
    {
        this.combat = combat;
        this.runners = runners;
        Host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = false });
        if (combat) BuildCombat(); else BuildBare();
    }

    void BuildCombat()
    {
        CombatContent.Register(Host);
        var b = new NavMeshBuilder();
        b.AddPolygon(new Vector3(-60, 0, -60), new Vector3(-60, 0, 60), new Vector3(60, 0, 60), new Vector3(60, 0, -60));
        Host.GetModule<NavigationSystem>().Add(b.Build("arena"));
        player = MakePlayer();
        var t = Host.Templates;
        for (int i = 0; i < runners; i++)
        {
            var m = t.Get<UnitMonster>("combat/monsters/runner").Instantiate(Ring(i, runners, 30f), Quaternion.Identity);
            // They keep chasing the moving player rather than arrive and stand.
            m.GetObserver<UnitMonsterChaseMovement>()!.StopDistance = 0.2f;
            m.Respawn();
        }
        for (int i = 0; i < Gunners; i++)
            t.Get<UnitMonster>("combat/monsters/gunner").Instantiate(Ring(i, Gunners, 26f), Quaternion.Identity).Respawn();
        for (int i = 0; i < TurretCount; i++)
        {
            var turret = t.Get<UnitTurret>("combat/turrets/turret").Instantiate(Ring(i, TurretCount, 20f), Quaternion.Identity);
            turret.GetObserver<UnitTurretGunShooting>()!.Settings = new TurretSettings { ActivationCooldown = 3f };
            turret.Respawn();
        }
        kind = CombatContent.Bullets["player"];
        muzzle = new SceneObject("muzzle").Transform;
    }

    UnitPlayer MakePlayer()
    {
        var root = new SceneObject("player") { Layer = CombatContent.PlayerLayer };
        root.SetActive(false);
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        root.AddComponent<UnitHealth>().MaxHealth = int.MaxValue;
        root.AddComponent<UnitMeleeTrigger>();
        root.AddComponent<UnitTargetable>();
        var body = new SceneObject("body") { Layer = CombatContent.PlayerLayer };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = body.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f; c.Height = 1.8f;
        body.AddComponent<UnitBulletTrigger>().Unit = unit;
        body.AddComponent<UnitPlayerTurretTrigger>();
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        root.SetActive(true);
        unit.Respawn();
        return unit;
    }

    void BuildBare()
    {
        CombatContent.DefineLayers();
        for (int i = 0; i < runners + Gunners + TurretCount; i++)
        {
            var o = new SceneObject("unit");
            o.Transform.Position = Ring(i, runners + Gunners + TurretCount, 25f);
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.45f; c.Height = 1.8f;
            Bare(o, RandomFlat(3f));
        }
        for (int i = 0; i < BulletsInFlight; i++)
        {
            var o = new SceneObject("bullet") { Layer = CombatContent.BulletsLayer };
            o.Transform.Position = new Vector3(rng.NextSingle() * 60 - 30, 1f, rng.NextSingle() * 60 - 30);
            var s = o.AddComponent<SphereCollider>();
            s.Radius = 0.12f; s.IsTrigger = true;
            Bare(o, RandomFlat(40f));
        }
        for (int i = 0; i < TurretCount; i++)
        {
            var z = new SceneObject("zone");
            z.Transform.Position = Ring(i, TurretCount, 20f);
            var s = z.AddComponent<SphereCollider>();
            s.Radius = 7f; s.IsTrigger = true;
        }
    }

    void Bare(SceneObject o, Vector3 velocity)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var m = o.AddComponent<BareMover>();
        m.Body = rb;
        m.Velocity = velocity;
    }

    Vector3 RandomFlat(float speed)
    {
        var d = new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) + new Vector3(1e-3f, 0, 0);
        return Vector3.Normalize(d) * speed;
    }

    static Vector3 Ring(int i, int n, float r)
    {
        float a = i * MathF.Tau / n;
        return new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
    }

    /// <summary>One frame: the player walks its circle and the sky keeps 300 bullets in flight.</summary>
    public void Frame()
    {
        // Two hosts take turns here: the one about to run must be current before anything is made.
        Host.MakeCurrent();
        if (combat)
        {
            angle += 0.3f * Host.Options.FrameTime;
            player!.Transform.Position = new Vector3(MathF.Sin(angle) * 20f, 0, MathF.Cos(angle) * 20f);
            flying.RemoveAll(IsDone);
            // a steady stream, as guns fire, rather than the whole sky in one frame
            for (int n = 0; Launches && n < LaunchesPerFrame && flying.Count < BulletsInFlight; n++) flying.Add(Launch());
        }
        Host.Frame();
    }

    static readonly Predicate<Bullet> IsDone = b => !b.IsMovingByPath || b.IsDestroyed;

    Bullet Launch()
    {
        // Shots from the middle of the arena, outward and a little up, so they fly their whole life.
        var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0.15f, rng.NextSingle() - 0.5f) + new Vector3(1e-3f, 0, 0));
        muzzle!.Position = new Vector3(0, 2f, 0) + dir * 2f;
        var bullet = kind!.Prefab!.Instantiate(muzzle.Position, Quat.LookRotation(dir, Vec.Up));
        bullet.Owner = player!.Owner;
        bullet.Data = kind.Data;
        bullet.Respawn();
        Spawned++;
        return bullet;
    }

    public void Dispose() => Host.Dispose();
}
