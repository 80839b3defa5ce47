namespace Content;

/// <summary>Calls actions after some seconds of real time, across level loads (a headless interstitial closing itself).</summary>
public sealed class ServiceTimer : Behaviour
{
    readonly List<(double Due, Action Action)> pending = new();

    /// <summary>The host's timer, made on first use on a persistent object.</summary>
    public static ServiceTimer For(EngineHost host)
    {
        foreach (var t in host.FindObjectsOfType<ServiceTimer>()) return t;
        var obj = new SceneObject("Publisher services");
        var timer = obj.AddComponent<ServiceTimer>();
        host.Scenes.MarkPersistent(obj);
        return timer;
    }

    public int PendingCount => pending.Count;

    public object? Schedule(float seconds, Action action)
    {
        pending.Add((Time.UnscaledTime + Math.Max(0f, seconds), action));
        return null;
    }

    protected override void Update()
    {
        double now = Time.UnscaledTime;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now) continue;
            var action = pending[i].Action;
            pending.RemoveAt(i--);
            try { action(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
