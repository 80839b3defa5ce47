namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = EngineHost.CreateHeadless();
        Content.GameBoot.Boot(host);
        host.RunFrames(1);
        return 0;
    }
}
