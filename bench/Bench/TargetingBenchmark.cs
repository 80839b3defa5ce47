using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Bench;

/// <summary>Frame cost and allocation of every unit's target finder, against the same units without finders.</summary>
public sealed class TargetingBenchmark : IBenchmark
{
    public string Name => "targeting";
    public string Description => "60 monsters and the player, each with a target finder refreshed every frame (the player's with the on-screen rule), beside the same units without";

    const int Monsters = 60, Frames = 2000;

    public void Run()
    {
        using var host = EngineHost.CreateHeadless();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -12);
        var player = Unit<UnitPlayer>("player", Vector3.Zero, Team.Player);
        var monsters = new List<UnitMonster>();
        for (int i = 0; i < Monsters; i++)
            monsters.Add(Unit<UnitMonster>("monster " + i, new Vector3((i % 10 - 5) * 3f, 0, 6 + (i / 10) * 4f), Team.Monsters));
        host.RunFrames(10);
        var (baseMs, baseBytes) = Measure(host);

        var finders = new List<UnitTargetFinder> { player.SceneObject.AddComponent<UnitPlayerTargetFinder>() };
        foreach (var m in monsters) finders.Add(m.SceneObject.AddComponent<UnitTargetFinder>());
        foreach (var f in finders) f.Range = 30f;
        host.RunFrames(10);
        var (ms, bytes) = Measure(host);
        Console.WriteLine($"{Monsters} monsters and the player without finders {baseMs * 1000:0.0} µs, {baseBytes:0.#} B/frame | with finders {ms * 1000:0.0} µs, {bytes:0.#} B/frame");
    }

    static T Unit<T>(string name, Vector3 at, Team team) where T : Unit, new()
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = at;
        var unit = root.AddComponent<T>();
        unit.Owner.Team = team;
        root.AddComponent<UnitTargetable>();
        for (int k = 0; k < 3; k++)
        {
            var part = new SceneObject("part " + k);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(0, 0.5f + k * 0.6f, 0);
            part.AddComponent<UnitBulletTrigger>();
        }
        root.SetActive(true);
        unit.Respawn();
        return unit;
    }

    static (double ms, double bytes) Measure(EngineHost host) => FrameCost.Measure(host, Frames);
}
