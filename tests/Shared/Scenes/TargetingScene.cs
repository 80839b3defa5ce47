using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Rendering;

namespace Scenes;

/// <summary>
/// 60 monsters and the player, each with three bullet triggers, shared by the targeting benchmark and its allocation
/// test: without target finders at first, then with one each (<see cref="AddFinders"/>, the player's with the
/// on-screen rule), refreshed every frame. The caller owns the host.
/// </summary>
public sealed class TargetingScene
{
    public const int Monsters = 60;

    readonly UnitPlayer player;
    readonly List<UnitMonster> monsters = new();

    public TargetingScene()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -12);
        player = Unit<UnitPlayer>("player", Vector3.Zero, Team.Player);
        for (int i = 0; i < Monsters; i++)
            monsters.Add(Unit<UnitMonster>("monster " + i, new Vector3((i % 10 - 5) * 3f, 0, 6 + (i / 10) * 4f), Team.Monsters));
    }

    /// <summary>A finder of 30 m on every unit; returns them, the player's first.</summary>
    public List<UnitTargetFinder> AddFinders()
    {
        var finders = new List<UnitTargetFinder> { player.SceneObject.AddComponent<UnitPlayerTargetFinder>() };
        foreach (var m in monsters) finders.Add(m.SceneObject.AddComponent<UnitTargetFinder>());
        foreach (var f in finders) f.Range = 30f;
        return finders;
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
}
