namespace Content.Bot;

/// <summary>The word for a bot activity as the log and the test messages show it ("tap", "run", ...); allocates nothing for a named activity.</summary>
public static class BotActivityText
{
    public static string Text(this BotActivity activity) => activity switch
    {
        BotActivity.Wait => "wait",
        BotActivity.Tap => "tap",
        BotActivity.Run => "run",
        BotActivity.Back => "back",
        BotActivity.Fire => "fire",
        BotActivity.Aim => "aim",
        BotActivity.Dodge => "dodge",
        _ => activity.ToString(),
    };
}
