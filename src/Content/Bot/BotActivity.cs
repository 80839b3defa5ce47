namespace Content.Bot;

/// <summary>
/// What the bot does in one frame: waits, taps a button, runs (forward or back for an enemy left behind), stands to
/// fire, aims in a defence stand or dodges a danger. <see cref="BotActivityText.Text"/> gives the word a message shows.
/// </summary>
public enum BotActivity
{
    Wait,
    Tap,
    Run,
    Back,
    Fire,
    Aim,
    Dodge,
}
