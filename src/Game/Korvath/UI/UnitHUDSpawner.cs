using DorivIriver.Core;

namespace DorivIriver.Korvath;

/// <summary>Builds a unit's floating displays once, with the unit, and shows and binds them each time it respawns.</summary>
public class UnitHUDSpawner : ActorObserver<Unit>
{
    /// <summary>One display to build over the unit: its template and its offset from the spawn pivot.</summary>
    [Serializable]
    public class HudSetup
    {
        public Template<UnitHudBase>? Prefab;
        public Vector3 Offset;
    }

    public Transform? SpawnPivot;
    public List<HudSetup> Huds = new();

    readonly List<UnitHudBase> spawnedHuds = new();
    public IReadOnlyList<UnitHudBase> SpawnedHuds => spawnedHuds;

    // The displays are built with the unit and wait hidden: a stage waking its units builds nothing.
    protected override void OnCreate()
    {
        base.OnCreate();
        if (spawnedHuds.Count > 0) return;
        Build();
        for (int i = 0; i < spawnedHuds.Count; i++) spawnedHuds[i].SceneObject.SetActive(false);
    }

    protected override void OnRespawn()
    {
        base.OnRespawn();
        var unit = Actor;
        if (unit == null) return;
        // HUDs already made follow the unit again rather than stacking a new set on every respawn
        spawnedHuds.RemoveAll(h => !h.Exists());
        if (spawnedHuds.Count == 0) Build();
        for (int i = 0; i < spawnedHuds.Count; i++)
        {
            var hud = spawnedHuds[i];
            hud.Unbind();
            if (!hud.SceneObject.ActiveSelf) hud.SceneObject.SetActive(true);
            hud.Bind(unit, i < Huds.Count ? Huds[i].Offset : Vector3.Zero);
        }
    }

    void Build()
    {
        foreach (var setup in Huds)
        {
            if (setup?.Prefab == null) continue;
            spawnedHuds.Add(setup.Prefab.Instantiate(Transform.Position + setup.Offset, Quaternion.Identity, SpawnPivot));
        }
    }

    // A deleted unit takes its displays with it: nothing is left floating over an empty spot.
    protected override void OnDelete()
    {
        foreach (var hud in spawnedHuds)
        {
            if (!hud.Exists()) continue;
            hud.Unbind();
            Destroy(hud.SceneObject);
        }
        spawnedHuds.Clear();
    }

    protected override void OnDestroy() => OnDelete();
}
