using System.Text.Json.Nodes;
using DorivIriver.Core;
using DorivIriver.Korvath;
using Engine.Physics;

namespace Game.Tests;

/// <summary>
/// Stand-in unit templates under the names the shipped levels use, until the real player and monsters are
/// registered: a player that walks its move zone (as the real movement does, by progress) and plain monsters.
/// </summary>
public static class LevelStandIns
{
    public const string Player = "units/player";
    public static readonly string[] Monsters = { "monsters/grunt", "monsters/shooter", "monsters/sweeper", "turrets/turret" };
    public const string Boss = "monsters/boss";
    // the shipped levels name the real bosses
    public static readonly string[] ShippedBosses = { "bosses/titan", "bosses/horned" };

    /// <summary>
    /// A shipped level loaded alone, as the game plays it: the real player and combat templates, stand-ins for the
    /// bosses, the level started at once, and the start scene's camera and joystick built beside it.
    /// </summary>
    public static void LoadShippedLevel(EngineHost host, string level)
    {
        RaidSceneLogic.AutoBegin = true;
        Register(host);   // the bosses, until they land
        Content.Combat.CombatContent.Register(host);
        Content.Player.PlayerTemplate.Register(host);
        Content.Levels.LevelScenes.Register(host);
        host.Scenes.LoadSceneNow(level);
        Content.Player.PlayerStartScene.Build();
    }

    public static void Register(EngineHost host)
    {
        host.Templates.Add(new Template<UnitPlayer>(Player, BuildPlayer));
        foreach (var name in Monsters)
            host.Templates.Add(new Template<UnitMonster>(name, () => BuildMonster<UnitMonster>(name)));
        host.Templates.Add(new Template<UnitBoss>(Boss, () => BuildMonster<UnitBoss>(Boss)));
        foreach (var name in ShippedBosses) host.Templates.Add(new Template<UnitBoss>(name, () => BuildMonster<UnitBoss>(name)));
    }

    static UnitPlayer BuildPlayer()
    {
        var root = new SceneObject("player (stand-in)");
        var unit = root.AddComponent<UnitPlayer>();
        unit.Owner.Team = Team.Player;
        unit.Owner.IsHumanPlayer = true;
        root.AddComponent<UnitPlayerDataHolder>().settings = new UnitPlayerSettings { Data = { MaxHealth = 1000 } };
        root.AddComponent<UnitPlayerHealth>();
        root.AddComponent<UnitPlayerMovement>();
        root.AddComponent<RigidBody>().IsKinematic = true;
        root.AddComponent<StandInWalker>();
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var collider = body.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.IsTrigger = true;
        body.AddComponent<UnitPlayerWakeUpTrigger>();
        return unit;
    }

    static T BuildMonster<T>(string name) where T : Unit, new()
    {
        var root = new SceneObject(name + " (stand-in)");
        var unit = root.AddComponent<T>();
        unit.Owner.Team = Team.Monsters;
        root.AddComponent<UnitHealth>().MaxHealth = 50;
        return unit;
    }
}

/// <summary>Walks the player along the current stage's move zone while input is allowed, as the player's movement does.</summary>
public sealed class StandInWalker : Behaviour
{
    public float Speed = 10f;

    protected override void FixedUpdate()
    {
        var movement = GetComponent<UnitPlayerMovement>();
        var zone = movement?.MoveZone;
        var unit = GetComponent<UnitPlayer>();
        if (zone == null || unit == null || !unit.IsAlive || !SignalBus.AllowPlayerInput.Value) return;
        var next = zone.MoveAlongPath(ref movement!.PathProgress, Speed * Time.FixedDeltaTime);
        GetComponent<RigidBody>()!.MovePosition(next);
    }
}

/// <summary>A small valid level in code (a road into an arena), for tests to break one field at a time.</summary>
public static class LevelJson
{
    public static JsonObject Valid() => (JsonObject)JsonNode.Parse("""
    {
      "player": "units/player",
      "stages": [
        {
          "name": "Road", "kind": "road", "isRightLooking": true,
          "road": { "points": [[0, 0, -60], [4, 0, -40], [0, 0, -16]], "width": 6 },
          "wakeUp": { "at": 0.2 },
          "finishGate": { "at": 0.8 },
          "checkpoint": { "at": 0.9 },
          "units": [ { "template": "monsters/grunt", "position": [0, 0, -40] } ]
        },
        {
          "name": "Arena", "kind": "arena",
          "arena": { "center": [0, 0, 0], "minRadius": 6, "maxRadius": 16 },
          "wakeUp": { "center": [0, 0, 0], "radius": 16 },
          "units": [ { "template": "monsters/boss", "position": [0, 0, 0] } ]
        }
      ]
    }
    """)!;

    public static JsonArray Point(float x, float y, float z) => new(x, y, z);
}
