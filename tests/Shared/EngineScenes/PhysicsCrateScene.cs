using Engine.Physics;

namespace EngineScenes;

/// <summary>
/// 24 crates tumbling on the ground under a kinematic paddle that sweeps back and forth every 8 s: the
/// collision-report path (enter, stay, exit with contacts). Shared by the physics benchmark and its allocation test;
/// the caller owns the host and steps the scene.
/// </summary>
public sealed class PhysicsCrateScene
{
    public const int Crates = 24;
    public const float Dt = PhysicsBattleScene.Dt;

    /// <summary>Counts the collision reports and contacts its crate is sent.</summary>
    public sealed class CrateCounter : Behaviour
    {
        public int Reports;
        protected override void OnCollisionEnter(Collision c) => Reports += c.ContactCount + 1;
        protected override void OnCollisionStay(Collision c) => Reports += c.ContactCount + 1;
        protected override void OnCollisionExit(Collision c) => Reports++;
    }

    readonly PhysicsWorld world;
    readonly RigidBody paddle;
    readonly CrateCounter[] counters = new CrateCounter[Crates];

    public PhysicsCrateScene(EngineHost host)
    {
        world = host.GetModule<PhysicsWorld>();
        new SceneObject("ground").AddComponent<GroundCollider>();
        for (int i = 0; i < Crates; i++)
        {
            var o = new SceneObject("crate");
            o.Transform.Position = CrateAt(i);
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
            counters[i] = o.AddComponent<CrateCounter>();
        }
        var paddleObj = new SceneObject("paddle");
        paddleObj.Transform.Position = new Vector3(-8, 0.5f, 0);
        paddleObj.AddComponent<BoxCollider>().Size = PaddleSize;
        paddle = paddleObj.AddComponent<RigidBody>();
        paddle.IsKinematic = true;
    }

    public static readonly Vector3 PaddleSize = new(0.5f, 1f, 12f);
    public static Vector3 CrateAt(int i) => new((i % 6) * 1.3f - 3f, 0.5f + (i / 6) * 1.05f, (i % 3) * 0.2f);
    /// <summary>Where the paddle stands at step k.</summary>
    public static Vector3 PaddleAt(int k) => new(8f * MathF.Sin(k * Dt * MathF.PI / 4f), 0.5f, 0);

    /// <summary>Moves the paddle to its place at step k (the world steps after).</summary>
    public void MovePaddle(int k) => paddle.MovePosition(PaddleAt(k));

    public void Step() => world.FixedStep(Dt);

    public int Reports { get { int n = 0; foreach (var c in counters) n += c.Reports; return n; } }
}
