namespace DorivIriver.Core;

/// <summary>One analytics event: its name, token and parameters.</summary>
public class AnalyticEventData
{
    public string EventName = "";
    public string EventToken = "";
    public Dictionary<string, object?> EventParams = new();
}

public interface IAnalyticSender
{
    void Initialize();
    void SendEvent<T>(T eventData) where T : AnalyticEventData;
}

/// <summary>A sender kept as a settings asset.</summary>
public abstract class AnalyticSenderSO : IAnalyticSender
{
    public abstract bool IsInitialized { get; }
    public abstract void Initialize();
    public abstract void SendEvent<T>(T eventData) where T : AnalyticEventData;
}

/// <summary>Hands every event to each of its senders in list order.</summary>
public class AnalyticSendManager : Singleton<AnalyticSendManager>
{
    public List<AnalyticSenderSO> senders = new();

    protected override void Awake()
    {
        foreach (var sender in senders) sender.Initialize();
    }

    public bool IsInitializedAll => senders.All(s => s.IsInitialized);

    public void SendEvent<T>(T eventData) where T : AnalyticEventData
    {
        foreach (var sender in senders) sender.SendEvent(eventData);
    }
}
