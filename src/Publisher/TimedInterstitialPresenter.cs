namespace Publisher;

/// <summary>Closes every interstitial after a fixed time of real frames (headless runs and tests).</summary>
public sealed class TimedInterstitialPresenter : IInterstitialPresenter
{
    readonly Func<float, Action, object?> schedule;
    public TimedInterstitialPresenter(Func<float, Action, object?> schedule, float seconds) { this.schedule = schedule; Seconds = seconds; }
    public float Seconds { get; }
    public void Show(string placement, Action close) => schedule(Seconds, close);
}
