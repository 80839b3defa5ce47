/*
 * Start revives the player and spawns the first boss; Update then walks the player round, refills
 * its health and watches the boss. A death is timed in diedAt, and once ReplaceDelay has passed
 * the fallen boss is destroyed and SpawnBoss makes the next.
 */
using DorivIriver.Korvath;

namespace Content.Boss;

/// <summary>Brings the player and the boss to life, keeps the player standing, and replaces a fallen boss.</summary>
public sealed class BossShowcaseDirector : Behaviour
{
    public Template<UnitBoss>? BossTemplate;
    public UnitPlayer? Player;
    public float ReplaceDelay = 5f;

    UnitBoss? boss;
    /// <summary>
    /// Negative while no death is being timed, so the moment of death is recorded once and not
    /// moved on by later updates.
    /// </summary>
    float diedAt = -1f;
    /// <summary>
    /// In degrees; -90 gives (0, 0, -11), where the player was built. At 9 degrees a second a lap
    /// takes 40 seconds.
    /// </summary>
    float angle = -90f;

    protected override void Start()
    {
        Player?.Respawn();
        SpawnBoss();
    }

    void SpawnBoss()
    {
        if (BossTemplate == null) return;
        boss = BossTemplate.Instantiate(Vector3.Zero, Quaternion.Identity);
        boss.Respawn();
        diedAt = -1f;
        var gunner = Player != null ? Player.GetComponent<ShowcaseGunner>() : null;
        if (gunner != null) gunner.Boss = boss;
    }

    protected override void Update()
    {
        if (Player != null)
        {
            // The stand-in player walks round the arena, facing the boss, and never falls.
            angle += 9f * Time.DeltaTime;
            float rad = angle * MathF.PI / 180f;
            Player.Transform.Position = new Vector3(MathF.Cos(rad) * 11f, 0, MathF.Sin(rad) * 11f);
            Player.Transform.Rotation = Quat.LookRotation(-Player.Transform.Position, Vec.Up);
            var health = Player.GetObserver<UnitHealth>();
            if (health != null && health.CurrentHealth < health.MaxHealth / 3) health.SetHealth(health.MaxHealth);
        }
        if (boss.Exists() && !boss!.IsAlive && diedAt < 0f) diedAt = Time.GameTime;
        if (diedAt >= 0f && Time.GameTime >= diedAt + ReplaceDelay)
        {
            if (boss.Exists()) Destroy(boss!.SceneObject);
            SpawnBoss();
        }
    }
}
