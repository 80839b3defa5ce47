/*
 * Instantiates the shipped player template with the abilities added and checks the wiring of
 * grenade gun, thunder gun, parkour and hit box triggers. It then proves the hit box works by
 * running real frames: first a health kit within reach is collected, then the player is pushed
 * into a barrier zone until a trick starts. Both stages share one host and one player, so their
 * order matters.
 */
using Content.Abilities;
using Content.Pickups;
using Content.Player;
using DorivIriver.Korvath;

namespace Game.Tests;

/// <summary>The shipped player template, equipped with the abilities: what it carries and that its hit box collects and tricks.</summary>
public class AbilityEquipmentTests
{
    [Fact]
    public void The_equipped_player_template_carries_every_ability_and_its_hit_box_collects_and_plays_tricks()
    {
        using var host = EngineHost.CreateHeadless();
        var template = PlayerAbilities.Equipped(PlayerTemplate.Template);
        Assert.Equal(PlayerTemplate.Name, template.Name);
        var player = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        player.Respawn();
        var hitBox = PlayerAbilities.FindHitBox(player)!;
        Assert.NotNull(hitBox.GetComponent<UnitPlayerPickupTrigger>());
        Assert.NotNull(hitBox.GetComponent<UnitPlayerParkourZoneTrigger>());
        var throwing = player.GetObserver<UnitPlayerGrenadeThrowing>()!;
        Assert.Same(player.Owner, throwing.GrenadeGun!.Owner);
        Assert.Equal(1, throwing.GrenadeGun.CurrentBulletCount);
        var thunder = player.GetObserver<UnitPlayerThunderAbility>()!;
        Assert.Same(AbilityContent.ThunderGun, thunder.ThunderGun);
        Assert.Single(player.SceneObject.GetComponents<UnitPlayerParkour>());

        var health = player.GetObserver<UnitHealth>()!;
        // Damage comes first so that the heal shows up in CurrentHealth.
        health.TakeDamage(400);
        host.RunSeconds(0.2f);
        var kit = PickupPlacement.Place(new SceneObject("stage").Transform, new PickupEntry(PickupContent.HealthName, new Vector3(0f, 0f, 0.5f)));
        host.Until("the health kit collected", () => !kit.Pickups[0].IsActive, 2f);
        Assert.Equal(health.MaxHealth - 400 + ((HealPickup)kit.Pickups[0]).HealAmount, health.CurrentHealth);

        PickupPlacement.Place(new SceneObject("stage").Transform, new ParkourEntry("barrier", new Vector3(0f, 0f, 6f)));
        var parkour = player.GetObserver<UnitPlayerParkour>()!;
        bool played = false;
        // Up to 90 steps of 0.1 carry the player 9 units, past the barrier at z = 6. The loop
        // stops on the first frame with a trick playing, so CurrentTrick is read while it still
        // runs.
        for (int i = 0; i < 90 && !played; i++)
        {
            player.Transform.Position += new Vector3(0f, 0f, 0.1f);
            host.Frame();
            played = parkour.IsPlaying;
        }
        Assert.True(played);
        Assert.Equal(ParkourTrick.Barrier, parkour.CurrentTrick);
    }
}
