/*
 * Plays hits, kills and lost boss parts on headless engine hosts and checks the feedback they
 * leave: tint alpha, bars over units, number labels, bursts and pooled sounds. A test makes its
 * host first, since the objects it builds live in that host, then respawns the unit before hurting
 * it and steps frames so the effects can run. BlinkingUnit builds a bare unit for the blink and
 * number tests, while Spawn takes real ones from the registered templates. AudioPlayer gives the
 * sound tests a player, whose active sources Playing counts by sound name.
 */
using Content;
using Content.Audio;
using Content.Boss;
using Content.Combat;
using Content.Feel;
using Content.Player;
using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Audio;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Hits, kills and break-offs are seen and heard: blinks, bars, value labels and sounds.</summary>
public class FeelTests
{
    /// <summary>
    /// The mesh goes on a child because AddBlink takes the model's transform apart from the unit.
    /// The handler is read back from that child once AddBlink has run.
    /// </summary>
    static UnitMonster BlinkingUnit(out ColorPropertyBlockHandler handler, bool damageLabel = false)
    {
        // built asleep, as a template builds, so the unit meets its observers when it wakes
        var root = new SceneObject("unit");
        root.SetActive(false);
        var unit = root.AddComponent<UnitMonster>();
        root.AddComponent<UnitHealth>().MaxHealth = 100;
        var model = new SceneObject("model");
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<MeshRenderer>().Set(Meshes.Box(1f), new Material(Color.White, "body"));
        FeelContent.AddBlink(unit, model.Transform);
        handler = model.GetComponent<ColorPropertyBlockHandler>()!;
        if (damageLabel) FeelContent.AddDamageLabel(unit, 2f);
        root.SetActive(true);
        return unit;
    }

    /// <summary>
    /// Steps are 0.05 s, so the frame counts below are times on the blink's curve: 3 frames reach
    /// the peak at 0.15 s and 7 frames, 0.35 s, are past its end.
    /// </summary>
    [Fact]
    public void A_hit_blinks_once_per_cooldown_and_a_dead_unit_no_more()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.05f });
        var unit = BlinkingUnit(out var handler);
        Assert.NotNull(handler);
        unit.Respawn();
        // clear of the first cooldown after the clock's start
        host.RunSeconds(0.2f);
        var health = unit.GetObserver<UnitHealth>()!;
        float peak = FeelContent.HitTint.A;

        health.TakeDamage(1);
        host.Frame();
        // a second hit inside the cooldown does not restart the blink: it goes on to its peak at 0.15 s
        health.TakeDamage(1);
        host.RunFrames(2);
        // One frame plus two is 0.15 s after the first hit. Had the second hit restarted the
        // blink, it would be only 0.10 s in and still short of the peak.
        Assert.InRange(handler.Color.A, peak * 0.95f, peak);
        // the blink ends at rest
        host.RunFrames(4);
        Assert.Equal(0f, handler.Color.A, 3);

        // past the cooldown each hit starts a new blink
        health.TakeDamage(1);
        host.Frame();
        Assert.True(handler.Color.A > 0.05f, "the hit after the cooldown blinks");
        // Eight frames, 0.4 s, let this blink run out. Otherwise the zero expected after death
        // could be missed because of the old blink's tail, not a new one.
        host.RunFrames(8);

        unit.Death();
        health.TakeDamage(1);
        host.Frame();
        Assert.Equal(0f, handler.Color.A, 3);
    }

    [Fact]
    public void Fast_hits_pop_one_summed_number_and_the_killing_blow_always_shows()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.05f });
        var unit = BlinkingUnit(out _, damageLabel: true);
        var label = unit.GetObserver<UnitDamageLabel>()!;
        unit.Respawn();
        var health = unit.GetObserver<UnitHealth>()!;
        // Looks the labels up afresh on each call and sorts the texts, so the order in which the
        // scene returns them does not matter.
        string[] Texts() => EngineObject.FindObjectsOfType<HitPointLabel>().Select(l => l.Text!.Text).OrderBy(t => t).ToArray();

        health.TakeDamage(5);
        Assert.Equal(new[] { "-5 hp" }, Texts());
        // The label for 5 has just opened the interval, so 7 and 8 are held back and summed
        // without a label of their own.
        health.TakeDamage(7);
        health.TakeDamage(8);
        Assert.Single(Texts());
        // One frame more than the interval. The next hit then shows the held sum with its own
        // damage: 7 + 8 + 1 = 16.
        host.RunSeconds(label.MinInterval + 0.05f);
        health.TakeDamage(1);
        Assert.Contains("-16 hp", Texts());
        // the blow that kills shows at once, inside the interval
        health.TakeDamage(200);
        Assert.Contains("-200 hp", Texts());
        int shown = Texts().Length;
        // A hit on the dead unit must add no label, so the count stays as it was after the killing
        // blow.
        health.TakeDamage(3);
        Assert.Equal(shown, Texts().Length);
    }

    [Fact]
    public void A_hit_number_shows_in_full_colour_fades_as_it_flies_and_the_next_one_recycled_shows_again()
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.05f });
        var gold = new Color(1f, 0.8f, 0.2f, 1f);
        var first = HitPointLabel.Spawn(Content.UI.UnitHudTemplates.HitLabel, new Vector3(0, 2, 0), 12, gold)!;
        host.Frame();
        Assert.Equal("-12 hp", first.Text!.Text);
        Assert.True(first.Text.Color.A > 0.9f, $"alpha {first.Text.Color.A} at birth");
        // Half the label's life should leave about half its alpha; the wide range allows for frame
        // steps and the shape of the fade.
        host.RunSeconds(first.Duration * 0.5f);
        Assert.InRange(first.Text.Color.A, 0.3f, 0.7f);
        Assert.True(first.Transform.Position.Y > 2f, "the number flies up");
        host.RunSeconds(first.Duration * 0.5f + 0.1f);
        Assert.False(first.Exists());

        var second = HitPointLabel.Spawn(Content.UI.UnitHudTemplates.HitLabel, new Vector3(5, 1, 0), 3, Color.White)!;
        // The same object comes back from the pool, so the checks after this prove that text,
        // alpha and position are set anew. It ended its first flight faded out and above height 2.
        Assert.Same(first, second);
        host.Frame();
        Assert.Equal("-3 hp", second.Text!.Text);
        Assert.True(second.Text.Color.A > 0.9f, $"alpha {second.Text.Color.A} when recycled");
        // Spawned at height 1, it may have risen for one frame only. A height kept from the first
        // flight would be above 2 and fail.
        Assert.InRange(second.Transform.Position.Y, 1f, 1.6f);
    }

    /// <summary>
    /// Counts are written out per template, so one that gains or loses a bar fails here. A count of
    /// 2 means health and reload, 1 means health alone.
    /// </summary>
    public static TheoryData<string, int> UnitTemplates => new()
    {
        // name, bars over the unit (health, reload)
        { "combat/monsters/runner", 1 },
        { "combat/monsters/gunner", 2 },
        { "combat/monsters/sweeper", 1 },
        { "combat/turrets/turret", 2 },
        { BossTemplates.TitanName, 1 },
        { BossTemplates.HornedName, 1 },
        { PlayerTemplate.Name, 1 },
    };

    [Theory]
    [MemberData(nameof(UnitTemplates))]
    public void Every_unit_template_carries_its_bars_and_a_blink_over_its_model(string name, int bars)
    {
        using var host = EngineHost.CreateHeadless();
        GameBoot.Register(host);
        var unit = Spawn(host, name, new Vector3(0, 0, 20));
        unit.Respawn();
        // Gets past the blink's first cooldown after the clock's start, as in the cooldown test,
        // so that the hit below can blink.
        host.RunSeconds(0.2f);

        var spawner = unit.SceneObject.GetComponent<UnitHUDSpawner>();
        Assert.NotNull(spawner);
        Assert.Equal(bars, spawner!.SpawnedHuds.Count);
        Assert.All(spawner.SpawnedHuds, h => Assert.Same(unit, h.BindedUnit));

        var blink = unit.SceneObject.GetComponent<UnitDamageBlinkEffect>();
        Assert.NotNull(blink);
        var anim = Assert.IsType<RendererPropBlockColorAnimator>(blink!.ColorAnim);
        Assert.NotEmpty(anim.ColorHandlers);

        unit.GetObserver<UnitHealth>()!.TakeDamage(1);
        // At 0.1 s the blink is still rising towards its peak at 0.15 s. One lit handler is
        // enough, since a model may have several.
        host.RunSeconds(0.1f);
        Assert.Contains(anim.ColorHandlers, h => h.Color.A > 0.05f);
    }

    /// <summary>
    /// Tries the name as a monster, a turret and a boss in turn. A Find that misses gives null and
    /// lets the next one run; what is left is taken as a player. The casts to Unit give the chain
    /// one common type. The templates must be registered on the host beforehand.
    /// </summary>
    static Unit Spawn(EngineHost host, string name, Vector3 at)
    {
        var t = host.Templates;
        return (Unit?)t.Find<UnitMonster>(name)?.Instantiate(at, Quaternion.Identity)
            ?? (Unit?)t.Find<UnitTurret>(name)?.Instantiate(at, Quaternion.Identity)
            ?? (Unit?)t.Find<UnitBoss>(name)?.Instantiate(at, Quaternion.Identity)
            ?? t.Get<UnitPlayer>(name).Instantiate(at, Quaternion.Identity);
    }

    /// <summary>
    /// Sets the player up by hand with the template its pooled sources are made from and the game's
    /// sounds on two mixer groups. Sounds are played without naming a player, so this one must
    /// exist before the first of them.
    /// </summary>
    static GameAudioPlayer AudioPlayer()
    {
        var player = new SceneObject("audio").AddComponent<GameAudioPlayer>();
        player.sourcePrefab = GameBoot.PooledSourceTemplate;
        player.Audios = GameSounds.CreateAssets(new AudioMixerGroup("s"), new AudioMixerGroup("m"));
        return player;
    }

    /// <summary>
    /// A source without a sound compares as null and is not counted.
    /// </summary>
    static int Playing(GameAudioPlayer player, string sound) => player.ActiveSources.Count(s => s.Audio?.Name == sound);

    [Theory]
    [InlineData("combat/turrets/turret", GameSounds.Explosion)]
    [InlineData("combat/monsters/runner", GameSounds.Impact)]
    public void A_kill_plays_its_sound_through_the_pool_once(string name, string sound)
    {
        using var host = EngineHost.CreateHeadless(new EngineOptions { CaptureLog = true });
        CombatContent.Register(host);
        var audio = AudioPlayer();
        var unit = Spawn(host, name, Vector3.Zero);
        unit.Respawn();
        host.Frame();
        // Counted before the kill, so a sound already playing from the spawn does not pass for the
        // death sound.
        int before = Playing(audio, sound);

        // Health is set straight to zero, so the death itself must raise the sound, without a
        // damaging hit before it.
        unit.GetObserver<UnitHealth>()!.SetHealth(0);
        host.Frame();
        Assert.Equal(before + 1, Playing(audio, sound));
        Assert.All(audio.ActiveSources.Where(s => s.Audio?.Name == sound), s => Assert.Equal(1f, s.Source!.SpatialBlend));
        Assert.DoesNotContain(host.Log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_burst_of_the_same_sound_takes_one_source()
    {
        using var host = EngineHost.CreateHeadless();
        var audio = AudioPlayer();
        // No frame runs between the five calls, so they fall within one MinInterval and only the
        // first may take a source.
        for (int i = 0; i < 5; i++) SoundCue.Play(GameSounds.Shot, Vector3.Zero);
        Assert.Equal(1, Playing(audio, GameSounds.Shot));
        host.RunSeconds(SoundCue.MinInterval * 2f);
        Assert.NotNull(SoundCue.Play(GameSounds.Shot, Vector3.Zero));
        // An unknown name gives null instead of throwing, so a missing sound does not stop the
        // caller.
        Assert.Null(SoundCue.Play("no such sound", Vector3.Zero));
    }

    [Fact]
    public void A_boss_part_shot_off_pops_its_value_and_the_boss_fall_blasts_and_sounds()
    {
        using var host = EngineHost.CreateHeadless();
        var audio = AudioPlayer();
        var pivot = new SceneObject("shake pivot");
        var feel = pivot.AddComponent<FeelDirector>();
        // The director is made bare here, so the burst and sounds it answers with have to be
        // assigned before the boss loses a part.
        feel.Burst = FeelContent.BigBurst;
        feel.BossDeathSound = GameSounds.Explosion;
        feel.PartBreakSound = GameSounds.Explosion;

        var boss = BossTemplates.Titan.Instantiate(Vector3.Zero, Quaternion.Identity);
        boss.Respawn();
        host.Frame();
        var part = boss.GetObserver<UnitMonsterPartsHandler>()!.Parts[0];
        part.Detach(0f);
        host.Frame();

        var label = Assert.Single(EngineObject.FindObjectsOfType<HitPointLabel>());
        // The label shows the part's full health as its value, although the part was detached
        // without being shot down.
        Assert.Contains(part.MaxHealth.ToString(), label.Text!.Text);
        Assert.Single(EngineObject.FindObjectsOfType<ParticleEffect>(), fx => fx.SceneObject.Name == "Big burst");
        Assert.Equal(1, Playing(audio, GameSounds.Explosion));
        Assert.True(Engine.Tweening.Tween.IsTweening(pivot.Transform), "a part coming off shakes the camera");

        host.RunSeconds(0.5f);
        boss.GetObserver<UnitBossHealth>()!.SetHealth(0);
        host.Frame();
        // Two, because the burst from the part is still there half a second later and the fall
        // adds its own.
        Assert.Equal(2, EngineObject.FindObjectsOfType<ParticleEffect>().Count(fx => fx.SceneObject.Name == "Big burst"));
    }
}
