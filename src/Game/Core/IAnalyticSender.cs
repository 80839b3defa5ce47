namespace DorivIriver.Core;

public interface IAnalyticSender
{
    void Initialize();
    void SendEvent<T>(T eventData) where T : AnalyticEventData;
}
