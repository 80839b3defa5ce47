/*
 * Registers the weapon settings and combat templates in a headless host and checks them two ways:
 * shipped files must load, build and fight, and damaged or absent ones must raise a
 * ContentFileException naming file, field and expectation. Register comes first in each test,
 * since it fills the static Bullets, Guns and Turrets tables and the host's templates that the
 * rest reads. The failure tests point it at a temporary directory instead and delete that
 * directory whatever the outcome.
 */
using Content;
using Content.Combat;
using DorivIriver.Core;
using DorivIriver.Korvath;
using static Game.Tests.CombatFixtures;

namespace Game.Tests;

/// <summary>The shipped weapon settings and combat templates: they load, build and fight; bad files say where and what.</summary>
public class CombatContentTests
{
    [Fact]
    public void Shipped_settings_load_and_every_template_builds()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        // Bullets are matched as a complete set, sorted because a dictionary promises no order. A
        // new bullet kind must be added here, while guns are only checked for the rifle.
        Assert.Equal(new[] { "bomb", "monster", "pellet", "player" }, CombatContent.Bullets.Keys.OrderBy(k => k));
        Assert.Contains("rifle", CombatContent.Guns.Keys);
        Assert.True(CombatContent.Guns["rifle"].Data.InfiniteAmmo);
        Assert.True(CombatContent.Bullets["bomb"].Data.Splash);
        Assert.Equal(30f, CombatContent.Turrets["turret"].ActivationCooldown);
        // The names are copied to a list first, so the registry is not being enumerated while
        // templates are instantiated from it.
        foreach (var name in host.Templates.Names.Where(n => n.StartsWith("combat/")).ToList())
        {
            var at = new Vector3(0, 0, -50);
            // A template is found only by its component type, so the types are tried in turn until
            // one answers. A template of a type missing from this chain ends as null and fails
            // with its name.
            Component? built = host.Templates.Find<Bullet>(name)?.Instantiate(at, Quaternion.Identity)
                ?? host.Templates.Find<Gun>(name)?.Instantiate(at, Quaternion.Identity)
                ?? host.Templates.Find<UnitMonster>(name)?.Instantiate(at, Quaternion.Identity)
                ?? host.Templates.Find<UnitTurret>(name)?.Instantiate(at, Quaternion.Identity)
                ?? host.Templates.Find<FollowingParticleEffect>(name)?.Instantiate(at, Quaternion.Identity)
                ?? host.Templates.Find<ParticleEffect>(name)?.Instantiate(at, Quaternion.Identity)
                ?? (Component?)host.Templates.Find<Engine.UI.RectTransform>(name)?.Instantiate();
            Assert.True(built != null, name);
        }
        // Some faults appear only once the new objects are updated, so a few frames run before the
        // log is read.
        host.RunFrames(10);
        Assert.DoesNotContain(host.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Shipped_gunner_shoots_the_player_and_the_runner_strikes_it()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        FlatNavMesh(40f);
        var player = TargetPlayer(new Vector3(0, 0, 0));
        player.Transform.Position = Vector3.Zero;
        var health = player.GetObserver<UnitHealth>()!;
        var gunner = host.Templates.Get<UnitMonster>("combat/monsters/gunner").Instantiate(new Vector3(0, 0, 8), Quaternion.Identity);
        // Instantiating alone does not start the fight; the monster is brought to life by Respawn,
        // as the runner is below.
        gunner.Respawn();
        host.RunSeconds(3f);
        Assert.True(health.CurrentHealth < health.MaxHealth, "the gunner's bullets reached the player");
        // The baseline for the runner's part: its blows must take health below what the gunner
        // left.
        int afterShots = health.CurrentHealth;
        gunner.GetObserver<UnitHealth>()!.SetHealth(0);

        var runner = host.Templates.Get<UnitMonster>("combat/monsters/runner").Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        runner.Respawn();
        // Waits for arrival instead of a fixed time, so the three seconds that follow are spent
        // within reach of the player.
        host.Until("the runner at the player", () => runner.GetObserver<UnitMonsterChaseMovement>()!.ReachTarget, 10f);
        host.RunSeconds(3f);
        Assert.True(health.CurrentHealth < afterShots, "the runner's blows landed");
    }

    [Fact]
    public void A_shipped_shot_recycled_for_the_next_one_flies_hits_and_shows_its_effects_like_a_new_one()
    {
        using var host = EngineHost.CreateHeadless();
        CombatContent.Register(host);
        var player = TargetPlayer(Vector3.Zero);
        var health = player.GetObserver<UnitHealth>()!;
        var kind = CombatContent.Bullets["monster"];
        var trace = host.Templates.Find<FollowingParticleEffect>("combat/effects/trace-monster")!;
        var impact = host.Templates.Find<ParticleEffect>("combat/effects/impact")!;

        // Fires from a point towards the player at the origin, so the point must not be the origin
        // itself. Data is assigned before Respawn, which starts the flight with it.
        Bullet Shoot(Vector3 from)
        {
            var b = kind.Prefab!.Instantiate(from, Quat.LookRotation(-from, Vec.Up));
            b.Data = kind.Data;
            b.Respawn();
            return b;
        }

        int full = health.CurrentHealth;
        var first = Shoot(new Vector3(0, 0, 8));
        // The end of movement marks the landing; the Hit flag then tells a strike from a shot that
        // simply ran out.
        host.Until("the first shot landed", () => !first.IsMovingByPath, 3f);
        Assert.True(first.Hit);
        int afterFirst = health.CurrentHealth;
        Assert.True(afterFirst < full);
        // the shot, its flash, its trace and its impact all go back to their templates
        host.Until("the impact and the trace back with their templates", () => host.ParkedCount(impact) == 1 && host.ParkedCount(trace) == 1, 2f);
        // With the only shot parked, the next Instantiate has something to reuse, which the second
        // half depends on.
        Assert.Equal(1, host.ParkedCount(kind.Prefab!));

        var second = Shoot(new Vector3(8, 0, 0));
        // The same object must come back, otherwise the checks below would only describe a fresh
        // bullet.
        Assert.Same(first, second);
        // State left over from the first flight, above all the Hit flag, has to be cleared by the
        // respawn.
        Assert.True(second.IsMovingByPath && !second.Hit);
        Assert.Equal(new Vector3(8, 0, 0), second.StartPosition);
        host.Frame();
        // Exactly one active trace, tied to the bullet: a stale one from the first shot would make
        // two.
        var following = Assert.Single(EngineObject.FindObjectsOfType<FollowingParticleEffect>());
        Assert.Same(second.Transform, following.Target);
        Assert.True(following.Particles!.IsAlive());
        host.Until("the second shot landed", () => !second.IsMovingByPath, 3f);
        Assert.True(health.CurrentHealth < afterFirst, "the recycled shot hurt too");
        host.Frame();
        // The name and type filter leaves out the trace and other effects, so only the impact
        // spark is counted.
        var spark = Assert.Single(EngineObject.FindObjectsOfType<ParticleEffect>(), e => e is not FollowingParticleEffect && e.Name == "combat/effects/impact");
        Assert.True(spark.Particles!.ParticleCount > 0, "the recycled impact plays again");
        Assert.DoesNotContain(host.Log.Captured, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each row gives a folder, the file's text, the start of the reported field and a piece of the
    /// expectation. The last row is cut off in mid-value, so no field can be named and the position
    /// in the text stands in its place.
    /// </summary>
    [Theory]
    [InlineData("guns", "{ \"Data\": { \"Cooldown\": \"fast\" } }", "Data.Cooldown", "a number")]
    [InlineData("guns", "{ \"Data\": { \"Coldown\": 1 } }", "Data.Coldown", "one of the fields")]
    [InlineData("guns", "{ \"Prefab\": \"combat/guns/none\" }", "Prefab", "registered gun template")]
    [InlineData("bullets", "{ \"Data\": { \"RotationSpeed\": [1, 2] } }", "Data.RotationSpeed", "three numbers")]
    [InlineData("bullets", "{ \"Data\": { \"Damage\": -3 } }", "Data.Damage", "at least 0")]
    // limits, each named
    [InlineData("guns", "{ \"Data\": { \"Cooldown\": 0 } }", "Data.Cooldown", "a number above 0 and at most 10, not 0")]
    [InlineData("guns", "{ \"Data\": { \"BulletsPerShot\": 4000 } }", "Data.BulletsPerShot", "at most 50, not 4000")]
    [InlineData("guns", "{ \"Data\": { \"BulletsPerShot\": 0 } }", "Data.BulletsPerShot", "at least 1")]
    [InlineData("guns", "{ \"Data\": { \"ReloadDuration\": 100 } }", "Data.ReloadDuration", "at most 30, not 100")]
    [InlineData("turrets", "{ \"ActivationCooldown\": 1e9 }", "ActivationCooldown", "at most 600")]
    [InlineData("guns", "{ \"Data\": { \"Cooldown\": 1, \"Cooldown\": 2 } }", "Data.Cooldown", "named once")]
    [InlineData("turrets", "{ \"AmmoStuckCount\": 1.5 }", "AmmoStuckCount", "a whole number")]
    [InlineData("turrets", "{ \"AmmoStuckCount\": ", "(line", "valid JSON")]
    public void Bad_settings_file_names_the_file_the_field_and_what_was_expected(string folder, string text, string field, string expected)
    {
        using var host = EngineHost.CreateHeadless();
        // A fresh GUID keeps runs going on at the same time out of each other's directories.
        var dir = Path.Combine(Path.GetTempPath(), "korvath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, folder));
            var file = Path.Combine(dir, folder, "broken.json");
            File.WriteAllText(file, text);
            // The directory holds nothing but the broken file, so the exception must name that
            // file and not one of the settings that are absent.
            var e = Assert.Throws<ContentFileException>(() => CombatContent.Register(host, dir));
            Assert.Equal(file, e.File);
            Assert.StartsWith(field, e.Field);
            Assert.Contains(expected, e.Expected);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The last argument is the template that needs the file, which may be indirect: without the
    /// "player" bullet it is the rifle that cannot be built.
    /// </summary>
    [Theory]
    [InlineData("guns", "rifle", "combat/guns/rifle")]
    [InlineData("bullets", "player", "combat/guns/rifle")]
    [InlineData("turrets", "turret", "combat/turrets/turret")]
    public void A_missing_settings_file_names_the_file_and_the_weapon_that_needs_it(string folder, string name, string user)
    {
        using var host = EngineHost.CreateHeadless();
        var dir = Path.Combine(Path.GetTempPath(), "korvath-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Starts from a complete copy, so the deleted file is the only thing wrong and the
            // error can be pinned to it.
            CopyShippedSettings(dir);
            File.Delete(Path.Combine(dir, folder, name + ".json"));
            var e = Assert.Throws<ContentFileException>(() => CombatContent.Register(host, dir));
            Assert.Equal(Path.Combine(dir, folder, name + ".json"), e.File);
            Assert.Equal("(file)", e.Field);
            Assert.Contains(user, e.Expected);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Copies the files directly inside each of the three folders. File.Copy refuses to overwrite,
    /// so the target must not hold them already.
    /// </summary>
    static void CopyShippedSettings(string to)
    {
        foreach (var sub in new[] { "bullets", "guns", "turrets" })
        {
            Directory.CreateDirectory(Path.Combine(to, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(CombatContent.SettingsDirectory, sub)))
                File.Copy(f, Path.Combine(to, sub, Path.GetFileName(f)));
        }
    }
}
