using DorivIriver.Korvath;

namespace Content.Bot;

public sealed partial class AutoPlayer
{
    void PlayRoad(UnitPlayer player, RaidStage stage, bool rightLooking)
    {
        var pos = player.Transform.Position;
        var nearest = NearestEnemy(stage, pos, out float distance);
        // The nearest enemy left behind (run past, or come up from the back): turn round and go for it, then on again.
        // A little hysteresis so an enemy level with the player does not flip the run every frame.
        if (!stage.IsAwake || nearest == null) turnedBack = false;
        else
        {
            float along = AlongRoad(stage, pos, nearest.Transform.Position);
            if (along < -BehindMargin) turnedBack = true;
            else if (along > 0f) turnedBack = false;
        }
        bool fight = stage.IsAwake && nearest != null && distance <= FightRange && OnScreen(nearest);
        if (fight && Time.GameTime >= unstickUntil)
        {
            if (!ReleaseOncePerStop && IsStuck(stage)) unstickUntil = Time.GameTime + 1f;
            else
            {
                Stand();
                Activity = BotActivity.Fire;
                return;
            }
        }
        standSince = -1f;
        // A drag to the left runs forward when the camera looks to the right of the road, and the other way round.
        int forward = rightLooking ? -1 : 1;
        if (turnedBack && (lastRunSign == forward || !down)) TurnBacks++;
        Run(turnedBack ? -forward : forward);
        lastRunSign = turnedBack ? -forward : forward;
        Activity = turnedBack ? BotActivity.Back : BotActivity.Run;
    }

    /// <summary>Metres an enemy must lie behind the player along the road before the bot turns round.</summary>
    const float BehindMargin = 1.5f;
    bool turnedBack;
    int lastRunSign;

    /// <summary>How far ahead (+) or behind (−) a point lies along the road's forward direction at the player.</summary>
    static float AlongRoad(RaidStage stage, Vector3 pos, Vector3 at)
    {
        var zone = stage.MoveZone;
        if (zone == null) return 0f;
        var forward = zone.GetForward(pos);
        var d = at - pos;
        float len = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        if (len < 1e-6f) return 0f;
        return (d.X * forward.X + d.Z * forward.Z) / len;
    }
}
