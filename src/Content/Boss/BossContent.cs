namespace Content.Boss;

/// <summary>Registers the bosses' templates and their showcase scenes.</summary>
public static class BossContent
{
    public static void Register(EngineHost host)
    {
        BossTemplates.Register(host);
        BossShowcase.Register(host);
    }
}
