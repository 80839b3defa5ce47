/*
 * Lets laser guns shine at test receivers and counts how often those are asked and how often they
 * accept. Activate starts the beam, the host's steps refresh it at the gun's own rate, and
 * Deactivate ends it. Accepted receivers are remembered in SuccessHits for one activation, which
 * is why a resting beam hits once and a new activation hits again.
 */
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;
using static Game.Tests.BossFixtures;

namespace Game.Tests;

/// <summary>Laser guns: one hit per receiver and activation, the nearest collider only, the update rate, the drawn beam.</summary>
public class LaserTests
{
    [Fact]
    public void A_beam_resting_on_a_receiver_hits_once_per_activation()
    {
        using var host = EngineHost.CreateHeadless();
        var target = LaserTarget(new Vector3(0, 0, 10));
        var gun = LaserGun(Vector3.Zero, Quaternion.Identity);
        gun.Activate();
        // Three seconds hold many beam updates, so a single hit shows that the receiver is
        // remembered.
        host.RunSeconds(3f);
        Assert.Equal(1, target.Hits);
        Assert.Single(gun.SuccessHits);
        // The beam ends on the box's near face.
        CombatFixtures.AssertClose(new Vector3(0, 0, 9.5f), gun.HitPosition, 0.05f);

        gun.Deactivate();
        Assert.False(gun.Laser!.SceneObject.ActiveSelf);
        var beam = gun.Laser;
        gun.Activate();
        host.RunSeconds(1f);
        Assert.Equal(2, target.Hits);
        // Switching off hides the beam object, and the next activation shows the same one instead
        // of creating another.
        Assert.Same(beam, gun.Laser);
    }

    [Fact]
    public void A_receiver_that_refused_is_asked_again()
    {
        using var host = EngineHost.CreateHeadless();
        var target = LaserTarget(new Vector3(0, 0, 10));
        target.Accept = false;
        var gun = LaserGun(Vector3.Zero, Quaternion.Identity);
        gun.Activate();
        host.RunSeconds(0.5f);
        // A refusal is not remembered, so the beam keeps asking. Once accepted, the count stays at
        // 1.
        Assert.True(target.Asks > 1);
        Assert.Equal(0, target.Hits);
        target.Accept = true;
        host.RunSeconds(1f);
        Assert.Equal(1, target.Hits);
    }

    [Fact]
    public void Only_the_collider_taken_as_the_casts_hit_is_considered()
    {
        using var host = EngineHost.CreateHeadless();
        var near = LaserTarget(new Vector3(0, 0, 5));
        var far = LaserTarget(new Vector3(0, 0, 10));
        var gun = LaserGun(Vector3.Zero, Quaternion.Identity);
        gun.Activate();
        host.RunSeconds(1f);
        Assert.Equal(1, near.Hits);
        Assert.Equal(0, far.Asks);

        // An ignored nearest collider: the caster keeps an older one, which the gun does not take as this hit.
        var nearCollider = near.GetComponent<Collider>()!;
        gun.Raycaster.IgnoreColliders = new[] { nearCollider };
        gun.Deactivate();
        gun.Activate();
        host.RunSeconds(1f);
        // Ignoring the near collider does not open the way to the far one: the near receiver gets
        // no second hit and the far one is not even asked.
        Assert.Equal(1, near.Hits);
        Assert.Equal(0, far.Asks);
    }

    [Fact]
    public void Nothing_in_front_draws_the_beam_at_full_length()
    {
        using var host = EngineHost.CreateHeadless();
        var gun = LaserGun(new Vector3(1, 2, 3), Quaternion.Identity);
        gun.Activate();
        host.RunSeconds(0.2f);
        var line = gun.Laser!.LineRend!;
        Assert.Equal(2, line.PositionCount);
        CombatFixtures.AssertClose(new Vector3(1, 2, 3), line.GetPosition(0), 1e-4f);
        // The beam's full length is 100, so from z = 3 it ends at 103.
        CombatFixtures.AssertClose(new Vector3(1, 2, 103), line.GetPosition(1), 1e-3f);
        Assert.Empty(gun.SuccessHits);
    }

    [Fact]
    public void At_a_rate_of_0_05_the_beam_updates_on_every_third_physics_step()
    {
        // With steps of 0.02 s, a rate of 0.05 s is not yet reached after two steps (0.04) and is
        // passed at the third, so updates come 0.06 s apart.
        using var host = EngineHost.CreateHeadless(new EngineOptions { FrameTime = 0.02f });
        var gun = LaserGun(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.05f, gun.LaserUpdateRate);
        host.RunFrames(3);
        gun.Activate();
        var updates = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            // Exact float comparison is right here: the stored time stays the same value until the
            // beam updates again.
            if (updates.Count == 0 || updates[^1] != gun.LastUpdateTime) updates.Add(gun.LastUpdateTime);
        }
        // 30 frames of 0.02 s are 0.6 s, room for 10 updates; 9 allows for where the first one
        // falls.
        Assert.True(updates.Count >= 9);
        for (int i = 1; i < updates.Count; i++) Assert.Equal(0.06f, updates[i] - updates[i - 1], 3);
    }
}
