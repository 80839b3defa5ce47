namespace DorivIriver.Core;

/// <summary>Sends the game's analytics events somewhere. Initialised once before the first event.</summary>
public interface IAnalyticSender
{
    void Initialize();
    void SendEvent<T>(T eventData) where T : AnalyticEventData;
}
