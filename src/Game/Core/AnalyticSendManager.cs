namespace DorivIriver.Core;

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
