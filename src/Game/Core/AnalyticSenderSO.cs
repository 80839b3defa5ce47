namespace DorivIriver.Core;

/// <summary>A sender kept as a settings asset.</summary>
public abstract class AnalyticSenderSO : IAnalyticSender
{
    public abstract bool IsInitialized { get; }
    public abstract void Initialize();
    public abstract void SendEvent<T>(T eventData) where T : AnalyticEventData;
}
