namespace DorivIriver.Core;

/// <summary>One analytics event: its name, token and parameters.</summary>
public class AnalyticEventData
{
    public string EventName = "";
    public string EventToken = "";
    public Dictionary<string, object?> EventParams = new();
}
