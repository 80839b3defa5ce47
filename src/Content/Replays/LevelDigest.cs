using System.Globalization;
using System.Text;
using DorivIriver.Korvath;

namespace Content.Replays;

/// <summary>
/// A short account of the game's state at each level end (the level, won or lost, its time, the player's health and
/// position, the monsters alive, the boss's health), as "name=value;..." text handed to <see cref="OnDigest"/> with
/// the frame. A recording stores it; a replay compares it with its own. Numbers are written exactly (round-trip),
/// so a difference in the last bit shows. Listens to the flow signals: make it after the host.
/// </summary>
public sealed class LevelDigest : IDisposable
{
    readonly Action<long, string> onDigest;
    double startedAt = -1;
    bool disposed;

    public LevelDigest(Action<long, string> onDigest)
    {
        this.onDigest = onDigest;
        SignalBus.LevelSceneStart.AddListener(OnStart);
        SignalBus.LevelSceneFinish.AddListener(OnFinish);
    }

    public int Count { get; private set; }

    void OnStart() => startedAt = Time.GameTime;

    void OnFinish()
    {
        var host = EngineHost.Current!;
        Count++;
        onDigest(host.TimeState.FrameCount, Describe(startedAt >= 0 ? Time.GameTime - startedAt : 0));
        startedAt = -1;
    }

    /// <summary>The state where a run ends (a recording's last frame), as digest text: the game time instead of a level's.</summary>
    public static string DescribeEnd() => "end=" + EngineHost.Current!.Scenes.ActiveScene.Name + ";" + Describe(EngineHost.Current!.TimeState.GameTime);

    /// <summary>The state now, as digest text.</summary>
    public static string Describe(double levelSeconds)
    {
        var sb = new StringBuilder();
        void Field(string name, string value) => sb.Append(name).Append('=').Append(value).Append(';');
        static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

        Field("level", SignalBus.CurrentLevel.Value?.SceneName ?? EngineHost.Current!.Scenes.ActiveScene.Name);
        Field("won", SignalBus.LevelSucceed.Value ? "1" : "0");
        Field("time", levelSeconds.ToString("R", CultureInfo.InvariantCulture));
        var player = SignalBus.Player.Value;
        if (player.Exists())
        {
            Field("health", (player!.GetObserver<UnitHealth>()?.CurrentHealth ?? 0).ToString(CultureInfo.InvariantCulture));
            var p = player.Transform.Position;
            Field("position", $"{F(p.X)},{F(p.Y)},{F(p.Z)}");
        }
        else Field("health", "none");
        int monsters = 0;
        foreach (var u in Unit.GlobalUnits) if (u is UnitMonster && u.IsAlive) monsters++;
        Field("monsters", monsters.ToString(CultureInfo.InvariantCulture));
        var boss = SignalBus.CurrentBoss.Value;
        Field("boss", boss.Exists() ? (boss!.GetObserver<UnitHealth>()?.CurrentHealth ?? 0).ToString(CultureInfo.InvariantCulture) : "none");
        return sb.ToString(0, sb.Length - 1);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SignalBus.LevelSceneStart.RemoveListener(OnStart);
        SignalBus.LevelSceneFinish.RemoveListener(OnFinish);
    }
}
